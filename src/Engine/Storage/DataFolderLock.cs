using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Caprivolt.Engine;

/// <summary>
/// Keeps a data folder to one game: an exclusive OS lock on the folder's lock file, held for the
/// life of the process (the OS lets it go when the process ends, however it ends, so a killed game
/// leaves no stale lock). The file holds the holder's process id, so a second game can name it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "caprivolt.lock";

    private readonly SafeFileHandle handle;

    private DataFolderLock(SafeFileHandle handle, string path)
    {
        this.handle = handle;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, or returns null with <paramref name="problem"/>
    /// saying why not (another process holds it, or the lock file cannot be opened).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        problem = null;
        if (!OperatingSystem.IsLinux()) return AcquireShared(folder, path, out problem);

        int fd = Open(path, OpenReadWrite | OpenCreate | OpenCloseOnExec, 420 /* 0644 */);
        if (fd < 0)
        {
            problem = $"the data folder {folder} cannot be used: its lock file {FileName} cannot be opened (errno {Marshal.GetLastPInvokeError()})";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string holder = errno == WouldBlock ? HolderText(handle) : $"its lock file cannot be locked (errno {errno})";
            handle.Dispose();
            problem = errno == WouldBlock
                ? $"the data folder {folder} is in use by another game ({holder})"
                : $"the data folder {folder} cannot be used: {holder}";
            return null;
        }
        try
        {
            var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            RandomAccess.SetLength(handle, 0);
            RandomAccess.Write(handle, pid, 0);
        }
        catch (IOException)
        {
            // The lock holds without the id; a second game then names no process.
        }
        return new DataFolderLock(handle, path);
    }

    private static string HolderText(SafeFileHandle handle)
    {
        try
        {
            var bytes = new byte[32];
            int n = RandomAccess.Read(handle, bytes, 0);
            var text = Encoding.ASCII.GetString(bytes, 0, n).Trim();
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return $"process {pid}";
        }
        catch (IOException) { }
        return "a process that has not written its id yet";
    }

    // Elsewhere the runtime's own exclusive share mode is the lock.
    private static DataFolderLock? AcquireShared(string folder, string path, out string? problem)
    {
        problem = null;
        try
        {
            var h = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(h, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} is in use by another game ({e.Message})";
            return null;
        }
    }

    public void Dispose() => handle.Dispose();

    private const int OpenReadWrite = 2;
    private const int OpenCreate = 0x40;
    private const int OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);
}
