using System.Globalization;

namespace Caprivolt.Game.Tests.Support;

/// <summary>Pins the thread's culture for a test and puts the old one back.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo ui = CultureInfo.CurrentUICulture;

    /// <summary>The invariant culture: the test machines run .NET in globalization-invariant mode.</summary>
    public CultureScope() : this(CultureInfo.InvariantCulture) { }

    public CultureScope(CultureInfo pinned)
    {
        CultureInfo.CurrentCulture = pinned;
        CultureInfo.CurrentUICulture = pinned;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = ui;
    }
}
