using System.Globalization;
using System.Runtime.InteropServices;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>A connection of the test's own to the test display, for a second window to take the focus away from the game.</summary>
public sealed unsafe partial class X11Client : IDisposable
{
    private readonly nint display;
    private readonly List<nuint> windows = new();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XStoreName(nint display, nuint window, string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapWindow(nint display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    // Xlib's own handler ends the process on any protocol error; a test only needs to go on.
    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    public X11Client(string displayName)
    {
        XSetErrorHandler(&IgnoreError);
        display = XOpenDisplay(displayName);
        Assert.True(display != 0, $"cannot open display {displayName}");
    }

    /// <summary>A small mapped window with the title; its id as xdotool writes it.</summary>
    public string CreateWindow(string title)
    {
        var w = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 120, 80, 0, 0, 0);
        windows.Add(w);
        XStoreName(display, w, title);
        XMapWindow(display, w);
        XSync(display, 0);
        return w.ToString(CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        foreach (var w in windows) XDestroyWindow(display, w);
        XSync(display, 0);
        XCloseDisplay(display);
    }
}
