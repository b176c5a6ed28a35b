namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The window's focus reaches the game as the application's focus. (Minimising needs a window
/// manager, which the test display has not; the pause is checked with a fake backend.)
/// </summary>
public class FocusWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public FocusWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    [Fact]
    public void Another_window_takes_the_focus_and_the_game_hears_it_lose_and_regain_it()
    {
        // On the real clock: the script's wait has to outlast the focus changes the test makes.
        using var game = new GameProcess(x.Display, new GameProcess.Launch { FixedStep = false },
            "wait 1\nshot {folder}/ready.png\nwait 8\nexpect-scene GameScreen\nquit\n");
        var window = XDoTool.FindWindow(x.Display, game, TimeSpan.FromSeconds(120));
        Assert.True(window is not null, $"no game window appeared\n{game.Output}\n{game.Error}");
        Assert.True(game.WaitForFile("ready.png", TimeSpan.FromSeconds(180)), $"the game did not start drawing\n{game.Output}\n{game.Error}");

        using (var client = new X11Client(x.Display))
        {
            var other = client.CreateWindow("Other window");
            Focus(other);
            Thread.Sleep(500);
            Focus(window!);
            Thread.Sleep(500);
        }

        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // Informational lines are in the game's log file (the terminal shows warnings and errors).
        var seen = game.LogText.Split('\n').Select(l => l.IndexOf(" application ", StringComparison.Ordinal) is var i and >= 0 ? l[(i + 1)..].Trim() : null)
            .OfType<string>().ToList();
        Assert.Equal(["application focus lost", "application focus regained"], seen);
    }

    private void Focus(string window) =>
        Assert.True(XDoTool.Run(x.Display, "windowfocus", "--sync", window) is not null, $"xdotool could not focus window {window}");
}
