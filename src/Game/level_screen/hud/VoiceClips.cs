using System.Globalization;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// Where the characters' voices live in the sound bank: one lower-case scheme for heroes and
/// villains alike, so every voice resolves on a case-sensitive file system
/// (data/sounds/voices/heroes/hero_2_combo.json).
/// </summary>
public static class VoiceClips
{
    public const string COMBO = "combo";
    public const string LAUGH = "laugh";
    public const string RECHARGE = "recharge";
    public const string SUCCESS = "success";
    public const string DAMAGE = "damage";

    /// <summary>The superpower-charged sound of the top bars.</summary>
    public const string SUPERPOWER_CHARGED = "game/superpower_charged";

    /// <summary>The hero leaving the bar for the superpower.</summary>
    public const string HERO_GO_DOWN = "game/hero_go_down";

    public static string Hero(int heroId, string kind) => Voice("heroes/hero_", heroId, kind);

    public static string Villain(int villainId, string kind) => Voice("villains/villain_", villainId, kind);

    private static string Voice(string folderAndPrefix, int id, string kind)
        => "voices/" + folderAndPrefix + id.ToString(CultureInfo.InvariantCulture) + "_" + kind.ToLowerInvariant();
}
