using System.Globalization;

namespace Caprivolt.Game.DevTools;

/// <summary>How the self-tests print values: flags as "True"/"False", dates in the culture's own form.</summary>
internal static class SelfTestText
{
    public static string Flag(bool b) => b ? "True" : "False";

    public static string Date(DateTime t) => t.ToString(CultureInfo.CurrentCulture);

    public static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
