using System.Text;

namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>Script steps that win levels in a row with the game's greedy player, from whatever level the player is on.</summary>
internal static class WinScript
{
    public const string LevelLabel = "Level Screen/Upper HUD/main_panel/level_title";
    public const string ContinueButton = "Level Complete Popup/Layout/Continue Button";

    /// <summary>Wins <paramref name="levels"/> levels, going on to the next after each, then lets <paramref name="waitAfter"/> seconds pass and quits.</summary>
    public static string Levels(int levels, float waitAfter = 0)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < levels; i++)
        {
            sb.AppendLine($"wait-until \"{LevelLabel}\" 40");
            sb.AppendLine("wait 3");
            sb.AppendLine("autoplay");
            sb.AppendLine($"wait-until \"{ContinueButton}\" 60");
            sb.AppendLine("wait 1");
            if (i < levels - 1) sb.AppendLine($"click \"{ContinueButton}\"");
        }
        if (waitAfter > 0) sb.AppendLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"wait {waitAfter}"));
        sb.AppendLine("quit");
        return sb.ToString();
    }
}
