namespace Caprivolt.Game.Core;

/// <summary>
/// A developer scene opened before the services were up (from the command line) asks the start-up
/// to come back to it instead of opening the menu or the level.
/// </summary>
internal static class StartupReturn
{
    private sealed class Pending
    {
        public string? scene;
    }

    public static void Set(string scene) => WorldLocal<Pending>.Current.scene = scene;

    /// <summary>The scene asked for, once; null when none was.</summary>
    public static string? Take()
    {
        var p = WorldLocal<Pending>.Current;
        var s = p.scene;
        p.scene = null;
        return s;
    }
}
