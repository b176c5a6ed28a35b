/*
 * Shows a text entry over the whole screen and reports the outcome through status instead of a
 * callback. Open cancels any earlier keyboard, has Build create the overlay, then sets the limit,
 * filter and text and registers the result as the current one. The buttons, Enter and Escape all
 * end in Close, which keeps the text, sets the status and destroys the object. A caller may hold
 * on to its reference and still read status and text afterwards, since neither then depends on the
 * input.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Core;

/// <summary>
/// The touch keyboard of the desktop: an overlay "Touch Keyboard" with a one-line "Field", "Done"
/// and "Cancel". It takes the computer's keys while it is open; Enter is Done, Escape is Cancel.
/// Callers poll <see cref="status"/> each frame, as on a phone. Only one keyboard is open at a
/// time: opening another cancels the earlier one.
/// </summary>
public sealed class TouchScreenKeyboard : MonoBehaviour
{
    public const string NAME = "Touch Keyboard";
    public const string TABLE = "misc";
    public const int SORTING_ORDER = 90;

    public enum Status { Visible, Done, Canceled }

    public Status status { get; private set; } = Status.Visible;

    public InputField? input;

    /// <summary>The keyboard's text: the input's while it is open, the last one after.</summary>
    public string text
    {
        get => input is { IsDestroyed: false } f ? f.text : closedText;
        set
        {
            if (input is { IsDestroyed: false } f) f.text = value;
        }
    }

    /// <summary>
    /// The IsDestroyed test covers an overlay destroyed without Close, whose status would still be
    /// Visible.
    /// </summary>
    public bool active => status == Status.Visible && !IsDestroyed;

    public int characterLimit { get; private set; }

    /// <summary>Only printable ASCII goes in (the phone keyboard's ASCII layout).</summary>
    public bool asciiOnly { get; private set; }

    /// <summary>
    /// Filled by Close just before the object is destroyed, because the input goes with it.
    /// </summary>
    private string closedText = "";

    private sealed class Opened
    {
        public TouchScreenKeyboard? keyboard;
    }

    private static Opened Current => WorldLocal<Opened>.Current;

    /// <summary>Opens the keyboard on a one-line input holding <paramref name="text"/>.</summary>
    public static TouchScreenKeyboard Open(string text, int characterLimit, bool asciiOnly, string placeholder = "")
    {
        // The earlier caller learns of this at its next poll, when it reads Canceled.
        if (Current.keyboard is { IsDestroyed: false } earlier) earlier.Close(Status.Canceled);
        var keyboard = Build(placeholder);
        keyboard.characterLimit = characterLimit;
        keyboard.asciiOnly = asciiOnly;
        keyboard.input!.characterLimit = characterLimit;
        // Returning '\0' refuses the character. The accepted range runs from space (32) to tilde
        // (126), so 'é' is dropped.
        if (asciiOnly) keyboard.input.onValidateInput = (_, _, c) => c is >= ' ' and <= '~' ? c : '\0';
        keyboard.input.text = text;
        keyboard.input.onSubmit.AddListener(_ => keyboard.OnDone());
        Current.keyboard = keyboard;
        return keyboard;
    }

    protected override void Start() => input?.ActivateInputField();

    protected override void Update()
    {
        if (status != Status.Visible) return;
        // Takes the focus back when the field has lost it, for instance after a press on the
        // background, so typing goes on while the overlay is open.
        if (input is { isFocused: false } f && f.isActiveAndEnabled) f.ActivateInputField();
        if (world.Input.KeyWentDown(Key.Escape)) OnCancel();
    }

    public void OnDone() => Close(Status.Done);

    public void OnCancel() => Close(Status.Canceled);

    private void Close(Status how)
    {
        // The first close wins: a Cancel that follows Done finds the status already set and cannot
        // change it or the saved text.
        if (status != Status.Visible) return;
        closedText = input is { IsDestroyed: false } f ? f.text : "";
        status = how;
        // Clears the entry only if it is this keyboard's own, so closing one never unregisters
        // another.
        if (Current.keyboard == this) Current.keyboard = null;
        Destroy(gameObject);
    }

    private static TouchScreenKeyboard Build(string placeholder)
    {
        var root = UiBuilder.Canvas(NAME, SORTING_ORDER);
        var keyboard = root.AddComponent<TouchScreenKeyboard>();
        var dim = UiBuilder.Stretch(root.transform, "Background");
        UiBuilder.Picture(dim, "core/white", LevelPopupParts.DimColor).raycastTarget = true;
        // Panel, field and buttons are all children of the root and share its origin, so moving
        // the panel alone leaves the others behind.
        var panel = UiBuilder.Box(root.transform, "Panel", new Vector2(0, -560), new Vector2(1040, 520));
        LevelPopupParts.Sliced(panel, LevelPopupParts.Panel);

        var box = UiBuilder.Box(root.transform, "Field", new Vector2(0, -450), new Vector2(940, 150));
        var face = LevelPopupParts.Sliced(box, "menu/input_field");
        face.raycastTarget = true;
        var input = box.AddComponent<InputField>();
        input.targetGraphic = face;
        var shown = UiBuilder.Label(Inset(box.transform, "Text"), "", 44, LevelPopupParts.InkColor, TextAnchor.MiddleLeft, bold: false);
        shown.resizeTextForBestFit = true;
        shown.resizeTextMinSize = 24;
        shown.resizeTextMaxSize = 44;
        input.textComponent = shown;
        input.placeholder = UiBuilder.Label(Inset(box.transform, "Placeholder"), placeholder, 40, new Color(0.3f, 0.32f, 0.5f, 0.7f), TextAnchor.MiddleLeft, bold: false);
        keyboard.input = input;

        LevelPopupParts.Button(root.transform, "Cancel", LevelPopupParts.RedButton, new Vector2(-230, -660), new Vector2(400, 140),
            UiBuilder.Text(TABLE, "keyboard.cancel"), keyboard.OnCancel);
        LevelPopupParts.Button(root.transform, "Done", LevelPopupParts.GreenButton, new Vector2(230, -660), new Vector2(400, 140),
            UiBuilder.Text(TABLE, "keyboard.done"), keyboard.OnDone);
        return keyboard;
    }

    /// <summary>
    /// Stretches a child over its parent and pulls the edges in by 36 units at the sides and 8
    /// above and below; in the 940 by 150 field that leaves 868 by 134 for the text.
    /// </summary>
    private static GameObject Inset(Transform parent, string name)
    {
        var go = UiBuilder.Stretch(parent, name);
        var rt = UiBuilder.Rect(go);
        rt.offsetMin = new Vector2(36, 8);
        rt.offsetMax = new Vector2(-36, -8);
        return go;
    }
}
