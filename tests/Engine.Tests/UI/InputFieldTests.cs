/*
 * Drives a text field through simulated taps, typed text and key presses, and checks its text,
 * focus and events. Field builds the control and sends its events to a log; Type feeds input and
 * advances the scene by a step. Typed text only counts while the field has focus, so the tests tap
 * its centre before they type. The order of the log entries shows when an edit starts, changes and
 * ends.
 */
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The listeners are added after the parts and the limit are set, so the log holds only what a
    /// test causes. Each entry is the event's name, a space and the text passed with it, hence
    /// "select " for an empty field.
    /// </summary>
    private static InputField Field(UiScene s, List<string> log)
    {
        var rt = s.Rect("name field", s.Root, Vector2.Zero, new Vector2(600, 100));
        var label = s.Fill("input", rt, image: false).gameObject.AddComponent<Text>();
        var hint = s.Fill("placeholder", rt, image: false).gameObject.AddComponent<Text>();
        hint.text = "Your name";
        var f = rt.gameObject.AddComponent<InputField>();
        f.textComponent = label;
        f.placeholder = hint;
        f.characterLimit = 12;
        f.onSelect.AddListener(v => log.Add("select " + v));
        f.onValueChanged.AddListener(v => log.Add("value " + v));
        f.onEndEdit.AddListener(v => log.Add("end " + v));
        return f;
    }

    /// <summary>
    /// The keys go down before the step and come up after it, so the step sees them held. Pressing
    /// the same key twice takes two calls, as the two Backspace calls below show.
    /// </summary>
    private static void Type(UiScene s, string text, params Key[] keys)
    {
        s.World.Input.Type(text);
        foreach (var k in keys) s.World.Input.SetKey(k, true);
        s.Step();
        foreach (var k in keys) s.World.Input.SetKey(k, false);
    }

    [Fact]
    public void Click_focuses_typing_is_capped_at_the_limit_and_backspace_deletes()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var f = Field(s, log);
        s.Step();
        Type(s, "ignored"); // not focused yet
        Assert.Equal("", f.text);

        s.Tap(s.Centre());
        Assert.True(f.isFocused);
        Assert.Equal(new[] { "select " }, log);
        Type(s, "Bruno Ñúñez the Great");
        // Six characters for "Bruno " and five for the name leave room for one more under the
        // limit of 12, the space.
        Assert.Equal("Bruno Ñúñez ", f.text);
        Assert.Equal("Bruno Ñúñez ", f.textComponent!.text);
        Assert.False(f.placeholder!.enabled);

        Type(s, "", Key.Backspace);
        Type(s, "", Key.Backspace);
        Assert.Equal("Bruno Ñúñe", f.text);
        Type(s, "x");
        Assert.Equal("Bruno Ñúñex", f.text);
        // Two deletions took 12 characters to 10, and the x makes 11, with the caret after it.
        Assert.Equal(11, f.caretPosition);

        Type(s, "", Key.Enter);
        Assert.False(f.isFocused);
        Assert.Equal("end Bruno Ñúñex", log[^1]);
        Type(s, "more");
        Assert.Equal("Bruno Ñúñex", f.text);
    }

    [Fact]
    public void Assigned_text_obeys_the_limit_and_tags_stay_characters()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var f = Field(s, log);
        f.text = "<b>abcdefghijklmnop";
        // The three characters of the tag use up part of the limit, so nine letters remain. The
        // label's count of 12 confirms that it does not parse the tag.
        Assert.Equal("<b>abcdefghi", f.text);
        Assert.Equal(12, f.textComponent!.characterCount);
        f.text = "";
        Assert.True(f.placeholder!.enabled);
        // Assigning text raises the change event with the already shortened value, and no select
        // or end event.
        Assert.Equal(new[] { "value <b>abcdefghi", "value " }, log);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit()
    {
        using var s = new UiScene();
        var log = new List<string>();
        var f = Field(s, log);
        s.Tap(s.Centre());
        Type(s, "Ann");
        // The field reaches only 50 above its centre, so a press 500 above lands outside it.
        s.Tap(s.Centre(0, 500));
        Assert.False(f.isFocused);
        Assert.Equal("end Ann", log[^1]);
        Assert.True(f.TryGetCaretLocalRect(out var caret));
        Assert.Equal(36 * ApproximateTextMeasurer.LineHeightEm, caret.height, 3);
    }
}
