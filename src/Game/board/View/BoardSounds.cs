using Caprivolt.Engine;
using Caprivolt.Engine.Audio;

namespace Caprivolt.Game.Board;

/// <summary>
/// The board's sound cues on the sounds the game ships, until the level screen's audio manager
/// takes them over. One cue of a name a frame, so a cleared group pops once, not once a piece.
/// </summary>
public static class BoardSounds
{
    public const string NormalPieceExplode = "pop";
    public const string WrongMove = "click";
    public const string PowerCreated = "chime";
    public const string Explosion = "explosion";
    public const string Shuffle = "whoosh";

    private sealed class LastPlayed
    {
        public readonly Dictionary<string, int> frames = new(StringComparer.Ordinal);
    }

    public static void Play(World w, string name)
    {
        var audio = w.GetService<IAudioBackend>();
        if (audio is null) return;
        var last = w.GetService<LastPlayed>();
        if (last is null)
        {
            last = new LastPlayed();
            w.SetService(last);
        }
        int frame = w.Time.frameCount;
        if (last.frames.TryGetValue(name, out var f) && f == frame) return;
        last.frames[name] = frame;
        audio.PlaySound(name);
    }

    /// <summary>The destruction sound of a special kind; power pieces and most kinds have none.</summary>
    public static void PlaySpecialDestroy(World w, string kind)
    {
        if (kind.Length == 0 || kind is "bomb" or "ball" or "horizontal_rocket" or "vertical_rocket" or "wall" or "empty") return;
        Play(w, NormalPieceExplode);
    }
}
