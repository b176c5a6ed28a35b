/*
 * Forwards each query to the current world's InputState, looked up anew on every call, so answers
 * follow whichever world is current.
 */
using System.Numerics;

namespace Caprivolt.Engine;

/// <summary>Static access in the style game components expect.</summary>
public static class Input
{
    private static InputState State => World.Current.Input;
    public static bool GetKeyDown(Key k) => State.KeyWentDown(k);
    public static bool GetKey(Key k) => State.KeyHeld(k);
    public static bool GetKeyUp(Key k) => State.KeyWentUp(k);
    /// <summary>
    /// The one pointer stands for button 0; any other index answers false, even while the pointer
    /// is held.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerWentDown;
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerWentUp;
    public static Vector3 mousePosition => new(State.PointerPosition, 0);
    public static string inputString => State.TypedText;
}
