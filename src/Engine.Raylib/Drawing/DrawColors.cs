namespace Caprivolt.Engine.RaylibBackend.Drawing;

internal static class DrawColors
{
    /// <summary>The engine's float colour, times an extra alpha, as 8-bit channels.</summary>
    public static Raylib_cs.Color ToRaylib(Engine.Color c, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Raylib_cs.Color(B(c.r), B(c.g), B(c.b), B(c.a * alpha));
    }
}
