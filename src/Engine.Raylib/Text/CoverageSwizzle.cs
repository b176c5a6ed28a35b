using System.Runtime.InteropServices;
using Raylib_cs;

namespace Caprivolt.Engine.RaylibBackend.Text;

/// <summary>
/// Makes a one-channel texture sample as white with its channel as alpha, (1, 1, 1, r), through the
/// graphics library's texture swizzle (OpenGL 3.3 and later), which the window library does not
/// expose. Glyph coverage then needs a byte a texel instead of two.
/// </summary>
internal static unsafe class CoverageSwizzle
{
    private const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    private static readonly delegate* unmanaged<int, uint, void> BindTexture;
    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv;
    private static readonly delegate* unmanaged<int> GetError;

    static CoverageSwizzle()
    {
        foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var param)
                && NativeLibrary.TryGetExport(lib, "glGetError", out var error))
            {
                BindTexture = (delegate* unmanaged<int, uint, void>)bind;
                TexParameteriv = (delegate* unmanaged<int, int, int*, void>)param;
                GetError = (delegate* unmanaged<int>)error;
                return;
            }
        }
    }

    /// <summary>True when the current graphics context can swizzle (needs the window's context).</summary>
    public static bool Available => BindTexture != null && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>Sets the texture to sample as (1, 1, 1, red); false when the graphics library refused it.</summary>
    public static bool Apply(uint texture)
    {
        if (!Available) return false;
        // An error left by earlier calls is not ours.
        for (int i = 0; i < 8 && GetError() != 0; i++) { }
        var mask = stackalloc int[] { One, One, One, Red };
        BindTexture(Texture2D, texture);
        TexParameteriv(Texture2D, TextureSwizzleRgba, mask);
        BindTexture(Texture2D, 0);
        return GetError() == 0;
    }
}
