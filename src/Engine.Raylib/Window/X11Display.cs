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

    /// <summary>
    /// Opens the display named by DISPLAY and keeps the connection until disposed (null on systems
    /// without X, or with <paramref name="opens"/> false and why in words when it does not open): the
    /// window is made while it is held. An X server started without -noreset resets
    /// when its last client leaves, and the window library, connecting during that reset, fails and
    /// then crashes the process.
    /// </summary>
    /// <param name="display">The display to open; DISPLAY's when null.</param>
    public static IDisposable? Hold(out string problem, out bool opens, string? display = null)
    {
        problem = "";
        opens = true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        opens = false;
        var name = display ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no X display: DISPLAY is not set (start an X server or Xvfb, or run headless with a script)";
            return null;
        }
        IntPtr d = IntPtr.Zero;
        // A server that is resetting (its last client just left) refuses connections for a moment.
        try
        {
            for (int attempt = 0; attempt < ConnectAttempts && d == IntPtr.Zero; attempt++)
            {
                if (attempt > 0) Thread.Sleep(ConnectRetryMilliseconds);
                d = XOpenDisplay(name);
            }
        }
        catch (DllNotFoundException)
        {
            problem = "no X display: libX11.so.6 is not installed";
            return null;
        }
        if (d == IntPtr.Zero)
        {
            problem = $"no X display: cannot open display \"{name}\"";
            return null;
        }
        opens = true;
        return new Connection(d);
    }

    private const int ConnectAttempts = 5, ConnectRetryMilliseconds = 40;

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            // Its close status cannot change anything the game does.
            if (display != IntPtr.Zero) _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }
}
