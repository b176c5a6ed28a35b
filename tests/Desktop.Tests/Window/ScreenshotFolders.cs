namespace Caprivolt.Desktop.Tests.Window;

/// <summary>Where the window runs keep their screenshots: under TEST_RESULTS_DIR when set, else next to the tests.</summary>
internal static class ScreenshotFolders
{
    public static string For(string name)
    {
        var root = Environment.GetEnvironmentVariable("TEST_RESULTS_DIR") ?? AppContext.BaseDirectory;
        var dir = Path.Combine(root, "screens", name);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
