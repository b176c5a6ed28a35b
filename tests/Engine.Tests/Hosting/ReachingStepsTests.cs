/*
 * Runs one-line host scripts against a small UI and checks what gets pressed. Scene builds the
 * objects and a list in which its buttons record their presses, Run plays the script through a
 * headless GameHost, and the two theories compare the exit code, the error text and that list.
 * Positions given to Scene are offsets from the centre of a 1080x1920 screen, and the points in
 * the expected messages follow from them, so moving an object means changing the messages too.
 */
using System.Numerics;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.Tests.UI;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.Hosting;

/// <summary>
/// <c>click</c> and <c>click-name</c> press only what a mouse at the object's point would press: the
/// topmost element the hit test finds there.
/// </summary>
public class ReachingStepsTests
{
    /// <summary>
    /// A "Play" button with a label, a "Team" button under a "Popup" canvas's full-screen "Shade" when
    /// <paramref name="popup"/>, a "Caption" text that takes no press, and a button pushed past the screen's right edge.
    /// </summary>
    private static (UiScene ui, List<string> clicks) Scene(bool popup)
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        var play = ui.Button("Play", ui.Root, new Vector2(0, -600), new Vector2(300, 120), clicks);
        ui.Rect("Label", play.transform, Vector2.Zero, new Vector2(200, 60), image: false).gameObject.AddComponent<Text>().text = "PLAY";
        ui.Button("Team", ui.Root, new Vector2(0, 500), new Vector2(300, 120), clicks);
        var caption = ui.Rect("Caption", ui.Root, new Vector2(0, 800), new Vector2(300, 60), image: false).gameObject.AddComponent<Text>();
        caption.text = "x";
        // With raycastTarget off the hit test passes over the text, and nothing else lies at its
        // point, y 960 + 800 = 1760.
        caption.raycastTarget = false;
        // The centre x is 540, so this button's point is 540 + 900 = 1440, past the 1080 width.
        ui.Button("Away", ui.Root, new Vector2(900, 0), new Vector2(200, 100), clicks);
        if (popup)
        {
            var canvas = ui.AddCanvas("Popup", 10);
            ui.Fill("Shade", canvas.transform);
            // Shares Play's position, so a press aimed at Play lands on Close, while one aimed at
            // Team meets the Shade.
            ui.Button("Close", canvas.transform, new Vector2(0, -600), new Vector2(300, 120), clicks);
        }
        return (ui, clicks);
    }

    private static (int code, string error) Run(World world, string script)
    {
        var error = new StringWriter();
        var host = new GameHost(world, new HeadlessBackend(), new HostOptions { Headless = true, Frames = 2000 }, HostScript.Parse(script), error);
        return (host.Run(), error.ToString());
    }

    [Theory]
    [InlineData(false, "click Canvas/Team", "Team")]
    [InlineData(false, "click Canvas/Play/Label", "Play")]
    [InlineData(false, "click-name Label", "Play")]
    [InlineData(true, "click Popup/Close", "Close")]
    [InlineData(true, "click-name Close", "Close")]
    public void Presses_what_is_on_top_at_the_object_s_point(bool popup, string step, string pressed)
    {
        var (ui, clicks) = Scene(popup);
        using var _ = ui;
        var (code, error) = Run(ui.World, step);
        // The error text is the assertion message, so a failing script shows its own reason.
        Assert.True(code == 0, error);
        Assert.Equal([pressed], clicks);
    }

    [Theory]
    [InlineData(true, "click Canvas/Team", "the object is covered at its point 540 1460: a press there lands on 'Popup/Shade'")]
    [InlineData(true, "click-name Play", "the object is covered at its point 540 360: a press there lands on 'Popup/Close'")]
    [InlineData(false, "click Canvas/Away", "the object is off screen: its point 1440 960 is outside the 1080x1920 screen")]
    [InlineData(false, "click Canvas/Caption", "nothing of the UI takes a press at its point 540 1760")]
    public void Fails_with_one_line_on_an_object_a_mouse_cannot_press(bool popup, string step, string reason)
    {
        var (ui, clicks) = Scene(popup);
        using var _ = ui;
        var (code, error) = Run(ui.World, step);
        Assert.Equal(1, code);
        Assert.Contains($"line 1: {step}: {reason}", error);
        // A refused step must not press the covering object either, so the list has to stay empty.
        Assert.Empty(clicks);
    }
}
