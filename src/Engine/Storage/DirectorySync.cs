using System.Runtime.InteropServices;

namespace Caprivolt.Engine;

/// <summary>
/// Flushes a folder's entries to disk so that a rename in it survives a power cut. Best effort:
/// where the C library is not reachable the rename is still atomic, only its durability is left
/// to the file system.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    private static bool unavailable;

    public static void Flush(string folder)
    {
        if (unavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0) return;
            // Best effort: the renamed file is already in place; a folder that cannot be synced only
            // loses the guarantee against a power cut, not the save.
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }
}
