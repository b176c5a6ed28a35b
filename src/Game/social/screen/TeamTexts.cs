using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>The teams screens' texts (table "teams_tab") and their floating messages.</summary>
internal static class TeamTexts
{
    public static string Get(string key, params object?[] args) => UiBuilder.Text(TeamTab.TABLE, key, args);

    public static void Show(string key, params object?[] args) => ScreenTextMessageManager.instance?.Show(Get(key, args));

    /// <summary>"n/50".</summary>
    public static string Members(int count)
        => count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + TeamsManager.TEAM_MAX_PLAYERS.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The icon picture of an icon id "icon_n"; picture 0 for an id without a number.</summary>
    public static Engine.Sprite? Icon(string? iconID)
    {
        var sprites = TeamsManager.instance?.teamIconSprites;
        if (sprites is null || sprites.Count == 0) return null;
        int n = IconNumber(iconID);
        return n >= 0 && n < sprites.Count ? sprites[n] : sprites[0];
    }

    /// <summary>The number after the first '_' of an icon id; 0 when there is none.</summary>
    public static int IconNumber(string? iconID)
    {
        if (iconID is null) return 0;
        int cut = iconID.IndexOf('_');
        return cut >= 0 && int.TryParse(iconID.AsSpan(cut + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
