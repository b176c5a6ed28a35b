/*
 * Opens the debug console in a game with release mode off, saves once, then drives the coins field
 * through script commands to check focus, typing and filling.
 */
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.DevTools;

public class DebugConsoleTests
{
    [Fact]
    public void Probe()
    {
        using var game = new TestGame(new TestGame.Setup { Scene = GameScenes.DebugConsole, Before = g => GameParams.RELEASE_MODE = false });
        game.Until(() => game.IsActive("Debug Canvas/Scroll/Content/coins/Input"));
        game.Press("Debug Canvas/Scroll/Content/Save Button");
        game.Frames(2);
        Assert.True(game.IsActive("Debug Canvas/OK Panel"));
        game.Press("Debug Canvas/OK Panel/Close Button");
        var f = game.Find("Debug Canvas/Scroll/Content/coins/Input")!.GetComponent<Caprivolt.Engine.UI.InputField>()!;
        game.Script("click \"Debug Canvas/Scroll/Content/coins/Input\"");
        Assert.True(f.isFocused, "focus " + Caprivolt.Engine.UI.EventSystem.current?.currentSelectedGameObject?.name);
        // Typing adds to the text already there, so 100 becomes 1005, while the fill command below
        // replaces the whole text.
        game.Script("type 5");
        Assert.Equal("1005", f.text);
        game.Script("fill \"Debug Canvas/Scroll/Content/coins/Input\" 777");
        Assert.Equal("777", f.text);
    }
}
