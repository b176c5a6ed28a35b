using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Engine.RaylibBackend.Art;

/// <summary>
/// Rasterised art kept on disk between runs, so a start reads pixels instead of parsing SVG. Entries
/// are named by the SVG file's content hash and the raster size, so an edited picture never reads a
/// stale entry. Each entry is written atomically (temporary file, then rename) and carries a checksum;
/// an entry that does not check out is logged, deleted and made again. Without a usable folder the
/// cache is off and everything is rasterised as before.
/// </summary>
public sealed class RasterDiskCache
{
    /// <summary>Bumped when the rasteriser's output changes, so older entries are not read.</summary>
    private const string FormatVersion = "1";

    private const uint Magic = 0x31525643; // "CVR1"
    private const int HeaderSize = 4 + 4 + 4 + 8;
    private const int MaxSide = 4096;

    private readonly Log? log;
    private bool writable = true;

    public RasterDiskCache(string folder, Log? log = null)
    {
        Folder = Path.GetFullPath(folder);
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>$XDG_CACHE_HOME/caprivolt/art, or ~/.cache/caprivolt/art.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "caprivolt", "art");
    }

    /// <summary>
    /// The content hash of a file (32 hex digits), or null when it cannot be read. A key needs no
    /// cryptographic hash, and one would load the system's crypto libraries at every start.
    /// </summary>
    public static string? HashOf(string file)
    {
        try
        {
            var hash = new XxHash128();
            using (var s = File.OpenRead(file)) hash.Append(s);
            return Convert.ToHexString(hash.GetCurrentHash());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The entry name of a raster: content, quantised scale level and the region, if any.</summary>
    public static string KeyOf(string contentHash, Rect? region, int level)
    {
        var key = string.Create(CultureInfo.InvariantCulture, $"{contentHash}-v{FormatVersion}-l{level}");
        return region is { } r ? key + string.Create(CultureInfo.InvariantCulture, $"-r{r.x:R}_{r.y:R}_{r.width:R}_{r.height:R}") : key;
    }

    private string PathOf(string key, string ext) => Path.Combine(Folder, key + ext);

    /// <summary>The raster stored under <paramref name="key"/>; null when there is none or it was corrupt (logged, deleted).</summary>
    public RasterImage? TryRead(string key)
    {
        var path = PathOf(key, ".rgba");
        if (!File.Exists(path)) return null;
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
            Span<byte> head = stackalloc byte[HeaderSize];
            if (s.Length < HeaderSize) return Corrupt(path, "shorter than its header");
            s.ReadExactly(head);
            if (BinaryPrimitives.ReadUInt32LittleEndian(head) != Magic) return Corrupt(path, "not a raster entry");
            int w = BinaryPrimitives.ReadInt32LittleEndian(head[4..]), h = BinaryPrimitives.ReadInt32LittleEndian(head[8..]);
            ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(head[12..]);
            if (w < 1 || h < 1 || w > MaxSide || h > MaxSide) return Corrupt(path, $"size {w}x{h} out of range");
            if (s.Length != HeaderSize + (long)w * h * 4) return Corrupt(path, "its length does not match its size");
            var img = RasterImage.Allocate(w, h);
            try
            {
                s.ReadExactly(img.Pixels);
                if (Checksum(img.Pixels) != sum)
                {
                    img.Dispose();
                    return Corrupt(path, "checksum mismatch");
                }
            }
            catch
            {
                img.Dispose();
                throw;
            }
            return img;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"art cache: cannot read {path}: {e.Message}; rasterising again");
            return null;
        }
    }

    /// <summary>Stores a raster; a failure is logged once and turns writing off for this run.</summary>
    public void Write(string key, RasterImage img)
    {
        if (!writable) return;
        Span<byte> head = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(head, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(head[4..], img.Width);
        BinaryPrimitives.WriteInt32LittleEndian(head[8..], img.Height);
        BinaryPrimitives.WriteUInt64LittleEndian(head[12..], Checksum(img.Pixels));
        var bytes = new byte[HeaderSize];
        head.CopyTo(bytes);
        WriteAtomically(PathOf(key, ".rgba"), s =>
        {
            s.Write(bytes);
            s.Write(img.Pixels);
        });
    }

    /// <summary>A picture's view-box size stored for its content hash, or null.</summary>
    public Vector2? TryReadViewSize(string contentHash)
    {
        var path = PathOf(contentHash + "-v" + FormatVersion, ".size");
        try
        {
            if (!File.Exists(path)) return null;
            var parts = File.ReadAllText(path).Split(' ');
            if (parts.Length == 2
                && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var h)
                && w > 0 && h > 0 && float.IsFinite(w) && float.IsFinite(h))
                return new Vector2(w, h);
            Corrupt(path, "not a size");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"art cache: cannot read {path}: {e.Message}");
        }
        return null;
    }

    public void WriteViewSize(string contentHash, Vector2 size)
    {
        if (!writable) return;
        var text = string.Create(CultureInfo.InvariantCulture, $"{size.X:R} {size.Y:R}");
        WriteAtomically(PathOf(contentHash + "-v" + FormatVersion, ".size"), s => s.Write(System.Text.Encoding.ASCII.GetBytes(text)));
    }

    private void WriteAtomically(string path, Action<Stream> write)
    {
        var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var s = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                write(s);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            log?.Warning($"art cache: cannot write under {Folder} ({e.Message}); rasterised art is not kept on disk this run");
            try { File.Delete(temp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
    }

    private RasterImage? Corrupt(string path, string why)
    {
        log?.Warning($"art cache: {Path.GetFileName(path)} is corrupt ({why}); deleted and rasterised again");
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>FNV-1a over 64-bit words: cheap enough for megabytes, enough to catch a torn or damaged file.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words) h = (h ^ w) * 1099511628211UL;
        for (int i = words.Length * 8; i < data.Length; i++) h = (h ^ data[i]) * 1099511628211UL;
        return h ^ (ulong)data.Length;
    }
}
