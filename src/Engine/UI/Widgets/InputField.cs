namespace Caprivolt.Engine.UI;

/// <summary>
/// A one-line text field. Pressing it selects and focuses it (<see cref="onSelect"/>); while focused it
/// takes the frame's typed characters from <see cref="World.Input"/>, Backspace and Delete, the arrow,
/// Home and End keys; Enter ends the edit (<see cref="onSubmit"/>, then <see cref="onEndEdit"/>), as
/// does selecting anything else. <see cref="characterLimit"/> caps typed and assigned text alike.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ITextSource
{
    public enum LineType { SingleLine, MultiLineNewline }

    private string textV = "";
    private int caret;
    private double blinkStart;

    public string text
    {
        get => textV;
        set => SetText(value, true);
    }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public LineType lineType { get; set; } = LineType.SingleLine;

    public bool readOnly { get; set; }

    /// <summary>The label that shows the text (its rich text is switched off: typed "&lt;" stays a character).</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>Checks each typed character (text, caret, character); '\0' refuses it.</summary>
    public Func<string, int, char, char>? onValidateInput { get; set; }

    public UIEvent<string> onValueChanged { get; set; } = new();
    public UIEvent<string> onEndEdit { get; set; } = new();
    public UIEvent<string> onSubmit { get; set; } = new();

    /// <summary>The field took focus (a press on it).</summary>
    public UIEvent<string> onSelect { get; set; } = new();
    public UIEvent<string> onDeselect { get; set; } = new();

    public bool isFocused { get; private set; }

    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, textV.Length);
    }

    /// <summary>Seconds per caret blink cycle (visible for the first half).</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>Whether the caret shows this frame.</summary>
    public bool caretVisible
    {
        get
        {
            if (!isFocused) return false;
            if (caretBlinkRate <= 0) return true;
            double t = (world.Time.unscaledTime - blinkStart) % caretBlinkRate;
            return t < caretBlinkRate * 0.5;
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == textV)
        {
            UpdateLabel();
            return;
        }
        textV = value;
        caret = Math.Min(caret, textV.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(textV);
    }

    private void UpdateLabel()
    {
        if (textComponent is { } t && !t.IsDestroyed)
        {
            t.supportRichText = false;
            t.text = textV;
        }
        if (placeholder is { } p && !p.IsDestroyed) p.enabled = textV.Length == 0;
    }

    public void ActivateInputField()
    {
        if (isFocused || !isActiveAndEnabled || !IsInteractable()) return;
        isFocused = true;
        caret = textV.Length;
        blinkStart = world.Time.unscaledTime;
        onSelect.Invoke(textV);
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(textV);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        onDeselect.Invoke(textV);
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        ActivateInputField();
    }

    protected internal override void Start() => UpdateLabel();

    protected internal override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = world.Input;
        foreach (char c in input.TypedText)
        {
            if (c is '\n' or '\r')
            {
                if (lineType == LineType.SingleLine) { Submit(); return; }
                Insert('\n');
                continue;
            }
            if (char.IsControl(c)) continue;
            Insert(c);
        }
        if (input.KeyWentDown(Key.Backspace) && !readOnly && caret > 0)
        {
            int from = caret - 1;
            if (from > 0 && char.IsLowSurrogate(textV[from]) && char.IsHighSurrogate(textV[from - 1])) from--;
            Replace(textV.Remove(from, caret - from), from);
        }
        if (input.KeyWentDown(Key.Delete) && !readOnly && caret < textV.Length) Replace(textV.Remove(caret, 1), caret);
        if (input.KeyWentDown(Key.Left)) MoveCaret(caret - 1);
        if (input.KeyWentDown(Key.Right)) MoveCaret(caret + 1);
        if (input.KeyWentDown(Key.Home)) MoveCaret(0);
        if (input.KeyWentDown(Key.End)) MoveCaret(textV.Length);
        if (input.KeyWentDown(Key.Enter) && lineType == LineType.SingleLine) Submit();
    }

    private void Submit()
    {
        onSubmit.Invoke(textV);
        DeactivateInputField();
    }

    private void Insert(char c)
    {
        if (readOnly) return;
        if (characterLimit > 0 && textV.Length >= characterLimit) return;
        if (onValidateInput is { } validate && (c = validate(textV, caret, c)) == '\0') return;
        Replace(textV.Insert(caret, c.ToString()), caret + 1);
    }

    private void Replace(string value, int newCaret)
    {
        textV = value;
        caret = Math.Clamp(newCaret, 0, textV.Length);
        blinkStart = world.Time.unscaledTime;
        UpdateLabel();
        onValueChanged.Invoke(textV);
    }

    private void MoveCaret(int to)
    {
        caret = Math.Clamp(to, 0, textV.Length);
        blinkStart = world.Time.unscaledTime;
    }

    /// <summary>
    /// Where to draw the caret, in the text component's local space: a thin rect at the caret's
    /// character on its line. False without a text component.
    /// </summary>
    public bool TryGetCaretLocalRect(out Rect caretRect)
    {
        caretRect = default;
        if (textComponent is not { } t || t.IsDestroyed) return false;
        var l = t.GetLayout();
        float width = MathF.Max(2f, l.fontSize * 0.08f);
        int n = l.characterCount;
        int i = Math.Min(caret, n);
        float x;
        int line;
        if (i < n && l.charLine[i] >= 0) { x = l.charX[i]; line = l.charLine[i]; }
        else if (i > 0 && l.charLine[i - 1] >= 0) { x = l.charX[i - 1] + l.advances[i - 1]; line = l.charLine[i - 1]; }
        else if (l.lines.Count > 0) { x = l.lines[0].x; line = 0; }
        else return false;
        var ln = l.lines[Math.Clamp(line, 0, l.lines.Count - 1)];
        caretRect = new Rect(x - width * 0.5f, ln.top - ln.height, width, ln.height);
        return true;
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        onValueChanged = onValueChanged.Clone();
        onEndEdit = onEndEdit.Clone();
        onSubmit = onSubmit.Clone();
        onSelect = onSelect.Clone();
        onDeselect = onDeselect.Clone();
        isFocused = false;
    }
}
