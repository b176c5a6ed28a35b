using System.Numerics;

namespace Caprivolt.Engine;

/// <summary>
/// What the host reports of the mouse and keyboard, frame by frame. Positions are logical screen
/// pixels (1080×1920 by default), origin bottom-left, y up. The window backend and the scripted
/// host both feed this; the UI event system and game code read it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private readonly System.Text.StringBuilder typed = new();
    private bool pointerHeld, pointerDown, pointerUp;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer is inside the logical screen (false when the mouse is over the bars or outside).</summary>
    public bool PointerPresent { get; private set; } = true;

    public bool PointerHeld => pointerHeld;
    public bool PointerWentDown => pointerDown;
    public bool PointerWentUp => pointerUp;

    /// <summary>Scroll wheel movement this frame (positive up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame (for input fields).</summary>
    public string TypedText => typed.ToString();

    public bool KeyHeld(Key k) => held.Contains(k);
    public bool KeyWentDown(Key k) => down.Contains(k);
    public bool KeyWentUp(Key k) => up.Contains(k);

    /// <summary>Host: clears the one-frame edges; call before feeding a frame's input.</summary>
    public void BeginFrame()
    {
        down.Clear();
        up.Clear();
        typed.Clear();
        pointerDown = pointerUp = false;
        ScrollDelta = 0;
    }

    public void SetPointer(Vector2 position, bool present = true)
    {
        PointerPosition = position;
        PointerPresent = present;
    }

    public void SetPointerButton(bool isHeld)
    {
        if (isHeld && !pointerHeld) pointerDown = true;
        if (!isHeld && pointerHeld) pointerUp = true;
        pointerHeld = isHeld;
    }

    public void SetKey(Key k, bool isHeld)
    {
        if (isHeld && held.Add(k)) down.Add(k);
        else if (!isHeld && held.Remove(k)) up.Add(k);
    }

    public void Type(string text) => typed.Append(text);

    public void Scroll(float delta) => ScrollDelta += delta;
}

