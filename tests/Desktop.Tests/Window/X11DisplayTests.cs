using System.Runtime.InteropServices;
using Caprivolt.Engine.RaylibBackend.Window;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// An X server started without -noreset resets when its last client leaves, and a connection made
/// during the reset fails; the window library then crashes the process. The window is made while the
/// probe's connection is held, so the server has a client all along.
/// </summary>
public partial class X11DisplayTests
{
    // The window library connects once, with no retry: so does this.
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [Fact]
    public void A_held_display_lets_the_next_connection_in_on_a_server_that_resets_when_empty()
    {
        using var x = new XvfbFixture(resetsWhenEmpty: true);
        x.Require();
        for (int i = 0; i < 100; i++)
        {
            // The first connection of each round comes while the server may still be resetting from
            // the last round's close: the probe waits that out.
            using var held = X11Display.Hold(out var problem, out bool opens, x.Display);
            Assert.True(opens, $"round {i}: the probe did not open: {problem}");
            var window = XOpenDisplay(x.Display);
            Assert.True(window != IntPtr.Zero, $"round {i}: the window's connection did not open while the probe was held");
            _ = XCloseDisplay(window);
        }
    }

    [Fact]
    public void A_display_that_is_not_there_is_refused_in_words()
    {
        using var held = X11Display.Hold(out var problem, out bool opens, ":4097");
        Assert.False(opens);
        Assert.Null(held);
        Assert.Contains("cannot open display \":4097\"", problem, StringComparison.Ordinal);
    }
}
