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

/// <summary>Keys the game reads. Escape is the Back key.</summary>
public enum Key
{
    None, Escape, Backspace, Enter, Space, Tab, Delete, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>Static access in the style game components expect.</summary>
public static class Input
{
    private static InputState State => World.Current.Input;
    public static bool GetKeyDown(Key k) => State.KeyWentDown(k);
    public static bool GetKey(Key k) => State.KeyHeld(k);
    public static bool GetKeyUp(Key k) => State.KeyWentUp(k);
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerWentDown;
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerWentUp;
    public static Vector3 mousePosition => new(State.PointerPosition, 0);
    public static string inputString => State.TypedText;
}

/// <summary>The logical screen. The window letterboxes it; headless it is just numbers.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 1080;
    public int height { get; set; } = 1920;

    /// <summary>The area free of notches, in screen pixels (the whole screen on the desktop).</summary>
    public Rect safeArea => new(0, 0, width, height);

    public int targetFrameRate { get; set; } = 60;
    public bool multiTouchEnabled { get; set; }
}

public static class Screen
{
    public static int width => World.Current.Screen.width;
    public static int height => World.Current.Screen.height;
    public static Rect safeArea => World.Current.Screen.safeArea;
}

/// <summary>
/// Finds where on the logical screen an object can be pressed (its rectangle's centre), so the
/// scripted host clicks through the same hit test as a mouse. The UI registers an implementation.
/// </summary>
public interface IScreenLocator
{
    Vector2? ScreenPointOf(GameObject go);
}
