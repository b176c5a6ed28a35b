/*
 * Checks the script steps that find objects by their own name, click-name and wait-name, and the
 * tree step that lists active objects. Scene builds two canvases with equally named buttons,
 * objects that are off, and a sprite, while Run plays a script through a headless GameHost and
 * reports exit code, error text and frames used. Clicks are recorded by button listeners, and the
 * tree is read back from its file. Badly written steps must already fail in HostScript.Parse.
 */
using System.Numerics;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.Tests.Support;
using Caprivolt.Engine.Tests.UI;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Tests.Hosting;

/// <summary>The script steps that find objects by their own name and list what is on screen.</summary>
public class FindingStepsTests
{
    private sealed class SwitchOnLater : MonoBehaviour
    {
        public GameObject? target;
        /// <summary>
        /// Start comes on the first frame, so the target goes on about 30 frames of 1/60 s into the
        /// run.
        /// </summary>
        protected internal override void Start() => Invoke(nameof(On), 0.5f);
        private void On() => target?.SetActive(true);
    }

    /// <summary>
    /// Canvas (order 0) with a "Panel" holding a label and an "OK Button" at the centre, a second root
    /// canvas "Popup" of <paramref name="popupOrder"/> with its own "OK Button" 300 px higher, a
    /// "Later" object switched on after 0.5 s, a "Hidden" one never on, and a sprite at the camera's centre.
    /// </summary>
    private static (UiScene ui, List<string> clicks) Scene(int popupOrder)
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        var panel = ui.Rect("Panel", ui.Root, Vector2.Zero, new Vector2(600, 400), image: false);
        var label = ui.Rect("Label", panel, new Vector2(0, 100), new Vector2(400, 80), image: false).gameObject.AddComponent<Text>();
        label.text = "Level \"5\"";
        ui.Button("OK Button", panel, Vector2.Zero, new Vector2(200, 100)).onClick.AddListener(() => clicks.Add("canvas"));

        var popup = ui.AddCanvas("Popup", popupOrder);
        ui.Button("OK Button", popup.transform, new Vector2(0, 300), new Vector2(200, 100)).onClick.AddListener(() => clicks.Add("popup"));

        var later = new GameObject("Later");
        later.SetActive(false);
        // The timer sits on an object of its own, because a component on the inactive Later would
        // never start.
        new GameObject("Switch").AddComponent<SwitchOnLater>().target = later;
        new GameObject("Hidden").SetActive(false);

        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject("Piece").AddComponent<SpriteRenderer>().sprite = new Sprite("piece", new Vector2(100, 100));
        return (ui, clicks);
    }

    private static (int code, string error, int frames) Run(World world, string script)
    {
        var error = new StringWriter();
        var host = new GameHost(world, new HeadlessBackend(), new HostOptions { Headless = true, Frames = 2000 }, HostScript.Parse(script), error);
        int code = host.Run();
        return (code, error.ToString(), host.FramesRun);
    }

    [Theory]
    [InlineData(10, "popup")]
    [InlineData(-10, "canvas")]
    public void Click_name_presses_the_one_drawn_on_top(int popupOrder, string pressed)
    {
        // The first canvas has order 0, so 10 puts the popup above it and -10 below. The buttons
        // do not overlap; the recorded click tells which of the two was chosen.
        var (ui, clicks) = Scene(popupOrder);
        using var _ = ui;
        var (code, error, frames) = Run(ui.World, "click-name \"OK Button\"");
        Assert.True(code == 0, error);
        // The click is held for HoldFrames frames, and the whole run takes two more.
        Assert.Equal(ScriptRunner.HoldFrames + 2, frames);
        Assert.Equal([pressed], clicks);
    }

    [Fact]
    public void Wait_name_waits_for_the_object_anywhere_and_fails_after_its_time_out()
    {
        var (ui, _) = Scene(10);
        using var _u = ui;
        // Later appears after 0.5 s, within its 2 s limit. Label is already active deep inside the
        // canvas, so finding it by its bare name adds hardly any frames.
        var (code, error, frames) = Run(ui.World, "wait-name Later 2\nwait-name Label");
        Assert.True(code == 0, error);
        // 0.5 s is 30 frames; the range leaves room for the frames around the wait.
        Assert.InRange(frames, 30, 32);

        (code, error, _) = Run(ui.World, "wait-name Hidden 0.5");
        Assert.Equal(1, code);
        Assert.Contains("line 1: wait-name Hidden 0.5: no active object of that name after 0.5 s", error);
        (code, error, _) = Run(ui.World, "click-name Hidden");
        // The message gives no waiting time, unlike that of wait-name.
        Assert.Contains("line 1: click-name Hidden: no active object of that name", error);
    }

    [Fact]
    public void Tree_lists_every_active_object_with_its_text_and_screen_rectangle()
    {
        var (ui, _) = Scene(10);
        using var _u = ui;
        using var folder = new TempFolder();
        // The out folder is not created here, so the step has to make it before writing.
        var file = Path.Combine(folder.Path, "out", "tree.txt");
        // Long enough for the scene to run some frames, yet short of the 0.5 s at which Later
        // would join the list.
        var (code, error, _) = Run(ui.World, $"wait 0.1\ntree \"{file}\"");
        Assert.True(code == 0, error);

        // Each line holds path, quoted text and rectangle, split by tabs; a part that does not
        // apply stays empty, as for Switch and the camera.
        var lines = File.ReadAllLines(file);
        // Rectangles are left, bottom, width and height, with y going up. The panel is centred at
        // 540 960 and measures 600 by 400, so it begins at 540 - 300 = 240 and 960 - 200 = 760.
        // The label's centre lies 100 higher, so its bottom is 1060 - 40 = 1020. Later and Hidden
        // are off and therefore missing.
        Assert.Equal(
            [
                "Canvas\t\t0 0 1080 1920",
                "Canvas/Panel\t\t240 760 600 400",
                "Canvas/Panel/Label\t\"Level \\\"5\\\"\"\t340 1020 400 80",
                "Canvas/Panel/OK Button\t\t440 910 200 100",
                "Popup\t\t0 0 1080 1920",
                "Popup/OK Button\t\t440 1210 200 100",
                "Switch\t\t",
                "Main Camera\t\t",
                "Piece\t\t444 864 192 192",
            ],
            lines);
    }

    [Theory]
    [InlineData("focus", "expected focus out|in")]
    [InlineData("focus away", "expected focus out or focus in, not 'away'")]
    [InlineData("tree", "expected tree FILE")]
    [InlineData("wait-name", "expected wait-name NAME [TIMEOUT]")]
    [InlineData("wait-name Popup/OK 2", "is not an object name")]
    [InlineData("wait-name Later 0", "above 0")]
    [InlineData("click-name OK Button", "quote arguments that contain spaces")]
    public void A_bad_finding_or_focus_step_is_refused_before_the_run(string line, string reason)
    {
        // Parsing alone throws, so a bad step stops the script before any earlier step could run.
        var e = Assert.Throws<ScriptFormatException>(() => HostScript.Parse(line));
        Assert.Contains(reason, e.Message);
    }
}
