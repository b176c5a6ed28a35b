/*
 * Reads the current world's screen on each access, so a refit shows at once.
 */
using System.Numerics;

namespace Caprivolt.Engine;

public static class Screen
{
    public static int width => World.Current.Screen.width;
    public static int height => World.Current.Screen.height;
    public static Rect safeArea => World.Current.Screen.safeArea;
}
