using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// Debug lines of the form "call Manager.method(args)" written by the managers' least forms, so a
/// run's log shows who was told what, in which order.
/// </summary>
internal static class ManagerTrace
{
    public const string Prefix = "call ";

    public static void Call(string what) => World.CurrentOrNull?.Log.Debug(Prefix + what);

    /// <summary>Waits, one frame at a time, until each condition holds, in order.</summary>
    public static System.Collections.IEnumerator WaitFor(params Func<bool>[] conditions)
    {
        foreach (var c in conditions)
            while (!c()) yield return null;
    }
}
