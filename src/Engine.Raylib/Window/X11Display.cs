using System.Runtime.InteropServices;

namespace Caprivolt.Engine.RaylibBackend.Window;

/// <summary>
/// Checks that an X display can be opened before the window is made: with none, the native window
/// library crashes the process in a way .NET cannot catch.
/// </summary>
public static partial class X11Display
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when the display named by DISPLAY opens; otherwise false and why, in words.</summary>
    public static bool CanOpen(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no X display: DISPLAY is not set (start an X server or Xvfb, or run headless with a script)";
            return false;
        }
        IntPtr d;
        try { d = XOpenDisplay(name); }
        catch (DllNotFoundException)
        {
            problem = "no X display: libX11.so.6 is not installed";
            return false;
        }
        if (d == IntPtr.Zero)
        {
            problem = $"no X display: cannot open display \"{name}\"";
            return false;
        }
        _ = XCloseDisplay(d); // the probe's connection; its close status cannot change the answer
        return true;
    }
}
