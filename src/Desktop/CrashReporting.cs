using Caprivolt.Engine;
using Caprivolt.Platform;

namespace Caprivolt.Desktop;

/// <summary>The crash log of a run: the data folder's crash.log, fed by the world and by the whole process.</summary>
internal static class CrashReporting
{
    /// <summary>Registers the reporter as the world's <see cref="ICrashReporter"/>; disposing it stops the watching.</summary>
    public static LocalCrashReporter Install(World world)
    {
        var folder = world.Service<GameResources>().DataFolder;
        var reporter = new LocalCrashReporter(Path.Combine(folder, LocalCrashReporter.DefaultFileName), log: world.Log);
        reporter.Attach(world);
        reporter.WatchProcess();
        world.SetService<ICrashReporter>(reporter);
        return reporter;
    }
}
