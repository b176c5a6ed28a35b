/*
 * Pairs game keys with the window library's key codes in one array, built once when the type is
 * initialised. RaylibWindow.ReadInput walks it to copy key states, so a key without a pair here is
 * not reported to the game.
 */
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Window;

/// <summary>The game's keys and the window library's.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Native)[] All = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace), (Key.Enter, KeyboardKey.Enter),
            (Key.Space, KeyboardKey.Space), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        // Relies on the letters being numbered consecutively in both enums; the digits and
        // function keys below need the same, so i = 11 pairs F12 with F12.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
