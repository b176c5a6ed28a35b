using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// Files shipped with the game (the data/ tree) by their path relative to it, read through the
/// world's resources; a world without them (a test) gets resources over the data/ folder found
/// from the program's folder.
/// </summary>
internal static class PackagedFiles
{
    private static GameResources Resources
    {
        get
        {
            var w = World.Current;
            return GameWorldServices.OrStandIn(w, () => new GameResources(dataFolder: Path.Combine(Path.GetTempPath(), "caprivolt-tests"), log: w.Log));
        }
    }

    /// <summary>The text of a shipped file, or null when it does not exist (not logged) or cannot be read (logged).</summary>
    public static string? ReadText(string relativePath)
    {
        var r = Resources;
        return r.Exists(relativePath) ? r.LoadText(relativePath) : null;
    }
}
