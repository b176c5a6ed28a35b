/*
 * Pins down the text format of host scripts by parsing strings alone, with no world or window. One
 * test reads a script of valid steps and checks the line, kind and arguments kept for them;
 * another feeds one bad line at a time and checks the exception's line number, step text and
 * reason. The last covers tabs and carriage returns.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Hosting;

namespace Caprivolt.Desktop.Tests.Hosting;

public class HostScriptTests
{
    [Fact]
    public void Parses_every_step_with_its_line_and_skips_comments_and_blank_lines()
    {
        var script = HostScript.Parse("""
            # a comment

            wait 0.25
            wait-until Canvas/Popup 2.5
            wait-until "Canvas/Level Label"
              click   "Canvas/Play Button"
            tap 540 960.5
            key escape
            shot shots/first.png
            expect-active Canvas
            expect-text "Layout/Level Label/Level Text" Level 5  of 10
            expect-text Canvas/Label "  padded \"quote\" "
            expect-scene Menu
            quit
            """.Replace("\r", ""));

        var s = script.Steps;
        Assert.Equal(12, s.Count);
        Assert.Equal((3, ScriptStepKind.Wait, 0.25), (s[0].Line, s[0].Kind, s[0].Seconds));
        Assert.Equal(("Canvas/Popup", 2.5), (s[1].Argument, s[1].Seconds));
        Assert.Equal(("Canvas/Level Label", HostScript.DefaultWaitUntilTimeout), (s[2].Argument, s[2].Seconds));
        // Source drops the indent but keeps the inner spaces and the quotes, while Argument is the
        // path without its quotes.
        Assert.Equal((6, "click   \"Canvas/Play Button\"", "Canvas/Play Button"), (s[3].Line, s[3].Source, s[3].Argument));
        Assert.Equal(new Vector2(540, 960.5f), s[4].Point);
        Assert.Equal(Key.Escape, s[5].Key);
        Assert.Equal("shots/first.png", s[6].Argument);
        Assert.Equal(ScriptStepKind.ExpectActive, s[7].Kind);
        // Unquoted text runs to the end of the line with its double space intact. Quoted text,
        // checked next, also keeps its outer spaces and turns \" into a plain quote.
        Assert.Equal(("Layout/Level Label/Level Text", "Level 5  of 10"), (s[8].Argument, s[8].Text));
        Assert.Equal("  padded \"quote\" ", s[9].Text);
        Assert.Equal((ScriptStepKind.ExpectScene, "Menu"), (s[10].Kind, s[10].Argument));
        Assert.Equal(ScriptStepKind.Quit, s[11].Kind);
        Assert.Equal("line 6: click   \"Canvas/Play Button\"", s[3].ToString());
    }

    /// <summary>
    /// Step names are matched with their case, so "Wait" is unknown. Each reason is only a fragment
    /// of the message, which leaves the rest of the wording free to change.
    /// </summary>
    [Theory]
    [InlineData("press Canvas/Button", "unknown step 'press'")]
    [InlineData("Wait 1", "unknown step 'Wait'")]
    [InlineData("wait", "expected wait SECONDS")]
    [InlineData("wait soon", "not a number of seconds")]
    [InlineData("wait -1", "not a number of seconds")]
    [InlineData("wait NaN", "not a number of seconds")]
    [InlineData("wait-until Canvas 0", "above 0")]
    [InlineData("wait-until Canvas 1 2", "expected wait-until PATH [TIMEOUT]")]
    [InlineData("click Canvas/Play Button", "quote arguments that contain spaces")]
    [InlineData("click \"Canvas/Play", "missing closing quote")]
    [InlineData("click Canvas//Button", "is not a scene path")]
    [InlineData("click /", "is not a scene path")]
    [InlineData("tap 10", "expected tap X Y")]
    [InlineData("tap 10 up", "Y 'up' is not a number")]
    [InlineData("key Backk", "unknown key 'Backk'")]
    [InlineData("key 3", "unknown key '3'")]
    [InlineData("key None", "unknown key 'None'")]
    [InlineData("expect-text Canvas/Label", "expected PATH TEXT")]
    [InlineData("expect-text Canvas/Label \"a\" b", "TEXT in quotes must end the line")]
    [InlineData("quit now", "takes no arguments")]
    [InlineData("type", "expected type TEXT")]
    [InlineData("type \"a\" b", "TEXT in quotes must end the line")]
    public void A_bad_line_is_named_with_its_number_and_the_reason(string line, string reason)
    {
        // The header puts the bad line second, so a parser that counted steps instead of lines
        // would report 1 and fail here.
        var e = Assert.Throws<ScriptFormatException>(() => HostScript.Parse("# header\n" + line + "\nquit\n"));
        Assert.Equal(2, e.Line);
        Assert.Equal(line, e.StepText);
        Assert.StartsWith($"line 2: {line}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Windows_line_ends_and_tabs_are_accepted()
    {
        // A carriage return left on the line would end up in the unquoted text, giving "clicks
        // 0\r" instead of "clicks 0".
        var s = HostScript.Parse("wait\t1\r\nexpect-text Canvas/Label clicks 0\r\n").Steps;
        Assert.Equal(1.0, s[0].Seconds);
        Assert.Equal("clicks 0", s[1].Text);
    }
}
