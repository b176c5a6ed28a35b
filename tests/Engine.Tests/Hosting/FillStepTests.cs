/*
 * Runs the fill script step against an input field in a headless game host. Scene builds a canvas
 * with a field and a label, and Run parses the script, plays it through GameHost and returns the
 * exit code with the error text. Successful runs must leave the field holding the typed text and
 * end the edit once. Failing steps give exit code 1, while malformed lines are refused by
 * HostScript.Parse before there is a host.
 */
using System.Numerics;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.Tests.UI;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.Hosting;

/// <summary>The <c>fill</c> step: press a field, empty it with Backspace, type, Enter.</summary>
public class FillStepTests
{
    private static (UiScene ui, InputField field, List<string> ended) Scene(string start)
    {
        var ui = new UiScene();
        var rt = ui.Rect("Field", ui.Root, Vector2.Zero, new Vector2(600, 120));
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = ui.Rect("Text", rt, Vector2.Zero, new Vector2(600, 120), image: false).gameObject.AddComponent<Text>();
        field.text = start;
        var ended = new List<string>();
        // Collects the text of each ended edit, so a test can check both how often the edit ended
        // and with what.
        field.onEndEdit.AddListener(ended.Add);
        ui.Rect("Label", ui.Root, new Vector2(0, 400), new Vector2(300, 100), image: false).gameObject.AddComponent<Text>().text = "x";
        return (ui, field, ended);
    }

    /// <summary>
    /// The frame limit ends a run whose script never finishes. The error writer receives the reason
    /// why a step failed.
    /// </summary>
    private static (int code, string error) Run(World world, string script)
    {
        var error = new StringWriter();
        var host = new GameHost(world, new HeadlessBackend(), new HostOptions { Headless = true, Frames = 2000 }, HostScript.Parse(script), error);
        return (host.Run(), error.ToString());
    }

    [Theory]
    [InlineData("12", "fill Canvas/Field 777", "777")]
    [InlineData("", "fill Canvas/Field 5", "5")]
    [InlineData("abc", "fill Canvas/Field \" a b \"", " a b ")]
    [InlineData("9999", "fill Canvas/Field \"\"", "")]
    public void Replaces_the_text_and_ends_the_edit_once_with_it(string start, string step, string typed)
    {
        var (ui, field, ended) = Scene(start);
        using var _ = ui;
        var (code, error) = Run(ui.World, step);
        // Passes the error text as the assertion message, so a failing run shows what the script
        // complained about.
        Assert.True(code == 0, error);
        Assert.Equal(typed, field.text);
        Assert.False(field.isFocused);
        // Exactly one entry: clearing the old text must not end the edit, and filling with an
        // empty text must still end it.
        Assert.Equal([typed], ended);
    }

    [Theory]
    [InlineData("fill Missing 1", "no object at that path")]
    [InlineData("fill Canvas/Label/Nothing 1", "no object at that path")]
    public void Fails_on_a_path_with_no_field(string step, string reason)
    {
        var (ui, _, _) = Scene("1");
        using var _u = ui;
        var (code, error) = Run(ui.World, step);
        Assert.Equal(1, code);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Fails_when_the_field_cannot_be_emptied()
    {
        var (ui, field, _) = Scene("locked");
        using var _u = ui;
        // Backspace has no effect on a read-only field, so the step gives up after its limit of
        // presses instead of pressing on.
        field.readOnly = true;
        var (code, error) = Run(ui.World, "fill Canvas/Field 1");
        Assert.Equal(1, code);
        Assert.Contains($"after {ScriptRunner.FillEraseLimit} Backspace presses", error);
    }

    [Fact]
    public void Fails_when_the_typed_text_does_not_reach_the_field()
    {
        var (ui, field, ended) = Scene("");
        using var _u = ui;
        // Cuts 12345 down to 123. The step reads the field back after typing and fails on the
        // difference.
        field.characterLimit = 3;
        var (code, error) = Run(ui.World, "fill Canvas/Field 12345");
        Assert.Equal(1, code);
        Assert.Contains("fill Canvas/Field 12345: the field holds \"123\" after typing, not the text typed", error);
        // The failure comes before Enter is pressed, so the edit is never ended with the wrong
        // text.
        Assert.Empty(ended);
    }

    [Theory]
    [InlineData("fill Field", "expected fill PATH TEXT")]
    [InlineData("fill", "expected fill PATH TEXT")]
    [InlineData("fill Canvas/Field \"a\" b", "TEXT in quotes must end the line")]
    public void Bad_lines_fail_before_the_run(string line, string reason)
    {
        var e = Assert.Throws<ScriptFormatException>(() => HostScript.Parse(line));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Parses_the_path_and_the_rest_of_the_line()
    {
        // Quotes let the path contain spaces. The text needs none: it runs to the end of the line,
        // so 7 7 stays one text.
        var s = HostScript.Parse("fill \"Debug Canvas/Scroll/Content/coins/Input\" 7 7").Steps[0];
        Assert.Equal((ScriptStepKind.Fill, "Debug Canvas/Scroll/Content/coins/Input", "7 7"), (s.Kind, s.Argument, s.Text));
    }
}
