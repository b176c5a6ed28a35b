using System.Runtime.InteropServices;

namespace Caprivolt.Engine.RaylibBackend.Window;

/// <summary>
/// The C library's heap, as the window's pictures use it. glibc raises its threshold for giving a
/// large block a mapping of its own to the size of the largest one freed, so once the first picture
/// is let go after its upload, later pictures and textures come from the heap and their pages stay
/// resident after they are freed. A fixed threshold keeps every large block in a mapping of its own,
/// returned to the system when it is freed.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Blocks from this size on get a mapping of their own (glibc's default before it adapts).</summary>
    public const int LargeBlock = 128 * 1024;

    private const int MmapThreshold = -3;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    /// <summary>Fixes the threshold; true when the C library took it (glibc on Linux), false elsewhere.</summary>
    public static bool KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { var r = Mallopt(MmapThreshold, LargeBlock) == 1; if (Environment.GetEnvironmentVariable("DUMP_ATLAS") == "1") Console.Error.WriteLine($"mallopt {r}"); return r; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
