using System.Globalization;
using System.Text;
using Caprivolt.Engine.Diagnostics;
using Newtonsoft.Json;

namespace Caprivolt.Engine;

/// <summary>
/// The persistent key-value store: ints, floats and strings by key. Reads see writes at once;
/// <see cref="Save"/> writes everything to one file in the data folder so that a crash at any point
/// of a save leaves the last completed save readable: the new content goes to a temp file that is
/// flushed to disk, the current file becomes the backup, and the temp file is renamed over it.
/// A file that fails its length and checksum test is logged and set aside, and the backup is used.
/// </summary>
public sealed class KeyValueStore
{
    public const string DefaultFileName = "prefs.kv";

    private const string Magic = "caprivolt-kv";
    private const int FormatVersion = 1;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Log? log;
    private bool dirty;
    private int atomicDepth;
    private List<Action>? afterAtomic;
    // Work held back while the disk refuses saves: it runs once a save has gone through.
    private List<Action>? afterDisk;
    private bool saveFailing;
    private int failedSaves;

    // Whether the main file holds a completed save; only then may it become the backup.
    private bool mainIsGood;

    /// <summary>The store's file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    internal string? TempPath => FilePath is null ? null : FilePath + ".tmp";

    /// <summary>Where an unreadable main file is moved so its bytes are not lost.</summary>
    public string? CorruptPath => FilePath is null ? null : FilePath + ".corrupt";

    /// <summary>Test hook: called at each step of a save, so a test can stop the save there as a crash would.</summary>
    internal Action<SaveStage>? OnSaveStage { get; set; }

    internal enum SaveStage { TempPartlyWritten, TempWritten, BackupMade, Replaced }

    /// <summary>Opens the store kept in <paramref name="folder"/> (created when missing); null keeps it in memory only.</summary>
    public KeyValueStore(string? folder, Log? log = null, string fileName = DefaultFileName)
    {
        this.log = log;
        if (folder is null) return;
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, fileName);
        Load();
    }

    public static KeyValueStore InMemory(Log? log = null) => new(null, log);

    /// <summary>
    /// True from a save the disk refused until a save goes through: the values are kept in memory
    /// and the next <see cref="Save"/> tries again.
    /// </summary>
    public bool SaveFailing
    {
        get { lock (gate) return saveFailing; }
    }

    /// <summary>True when there are changes not yet saved.</summary>
    public bool IsDirty
    {
        get { lock (gate) return dirty; }
    }

    // ---- values ------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return entries.TryGetValue(Check(key), out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>Stores the text; null is stored as the empty text.</summary>
    public void SetString(string key, string? value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public bool HasKey(string key)
    {
        lock (gate) return entries.ContainsKey(Check(key));
    }

    public void DeleteKey(string key)
    {
        lock (gate)
            if (entries.Remove(Check(key))) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (entries.Count == 0) return;
            entries.Clear();
            dirty = true;
        }
    }

    /// <summary>The keys in ordinal order (for developer screens and tests).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                var keys = entries.Keys.ToList();
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    private void Put(string key, Entry e)
    {
        lock (gate)
        {
            if (entries.TryGetValue(Check(key), out var old) && old.Equals(e)) return;
            entries[key] = e;
            dirty = true;
        }
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    // ---- saving ------------------------------------------------------------------------------

    /// <summary>
    /// Opens a group of changes that must reach the disk together. Until the returned scope is
    /// disposed, <see cref="Save"/> saves nothing; disposing the outermost scope saves once, so a
    /// crash leaves either every change of the group on disk or none. Scopes nest.
    /// </summary>
    public IDisposable Atomic()
    {
        lock (gate) atomicDepth++;
        return new AtomicScope(this);
    }

    /// <summary>True while an <see cref="Atomic"/> scope is open.</summary>
    public bool InAtomic
    {
        get { lock (gate) return atomicDepth > 0; }
    }

    private sealed class AtomicScope(KeyValueStore store) : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            List<Action>? waiting = null;
            lock (store.gate)
            {
                if (--store.atomicDepth > 0) return;
                (waiting, store.afterAtomic) = (store.afterAtomic, null);
            }
            if (store.Save())
            {
                if (waiting is null) return;
                foreach (var action in waiting) action();
            }
            else if (waiting is not null)
            {
                lock (store.gate) (store.afterDisk ??= new()).AddRange(waiting);
            }
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> once the changes made so far have been saved: at once outside
    /// an <see cref="Atomic"/> scope, else right after the outermost scope's save; while the disk
    /// refuses saves, after the first save that goes through. Work that tells the world about a
    /// change (an upload) waits here so it never runs ahead of the disk.
    /// </summary>
    public void WhenSaved(Action action)
    {
        lock (gate)
        {
            if (atomicDepth > 0)
            {
                (afterAtomic ??= new()).Add(action);
                return;
            }
            if (saveFailing && dirty)
            {
                (afterDisk ??= new()).Add(action);
                return;
            }
        }
        action();
    }

    /// <summary>
    /// Saves what is not saved yet, and says whether everything the store holds is on disk now
    /// (false inside an <see cref="Atomic"/> scope with changes, or when the disk refused).
    /// </summary>
    public bool EnsureSaved()
    {
        lock (gate)
        {
            if (FilePath is null || !dirty) return true;
            if (atomicDepth > 0) return false;
        }
        return Save();
    }

    /// <summary>
    /// Writes the values to disk when they changed since the last save. Returns false (and logs)
    /// when the disk refused; the values stay in memory and the next save tries again. Inside an
    /// <see cref="Atomic"/> scope the save waits for the scope's end.
    /// </summary>
    public bool Save()
    {
        List<Action>? released;
        lock (gate)
        {
            if (FilePath is null || !dirty || atomicDepth > 0) return true;
            var bytes = Encode();
            try
            {
                WriteDurably(TempPath!, bytes);
                if (mainIsGood && File.Exists(FilePath))
                {
                    File.Move(FilePath, BackupPath!, overwrite: true);
                    OnSaveStage?.Invoke(SaveStage.BackupMade);
                }
                File.Move(TempPath!, FilePath, overwrite: true);
                mainIsGood = true;
                dirty = false;
                OnSaveStage?.Invoke(SaveStage.Replaced);
                DirectorySync.Flush(Path.GetDirectoryName(FilePath)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One error when the disk starts refusing; the retries that follow are traced only.
                if (!saveFailing) log?.Error($"saving the key-value store to {FilePath} failed; values kept in memory and saved again as soon as the disk takes them: {e.Message}", e);
                else log?.Debug($"saving the key-value store still fails ({++failedSaves} retries): {e.Message}");
                saveFailing = true;
                TryDelete(TempPath!);
                return false;
            }
            if (saveFailing) log?.Info($"the key-value store is saved again to {FilePath} after {failedSaves + 1} failed save(s)");
            saveFailing = false;
            failedSaves = 0;
            (released, afterDisk) = (afterDisk, null);
        }
        if (released is not null)
            foreach (var action in released) action();
        return true;
    }

    private void WriteDurably(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        int half = bytes.Length / 2;
        fs.Write(bytes, 0, half);
        if (OnSaveStage is not null)
        {
            fs.Flush();
            OnSaveStage(SaveStage.TempPartlyWritten);
        }
        fs.Write(bytes, half, bytes.Length - half);
        fs.Flush(flushToDisk: true);
        OnSaveStage?.Invoke(SaveStage.TempWritten);
    }

    // Header line "caprivolt-kv <version> <body bytes> <sha-256 of body>", then a JSON body of
    // three maps by type. Floats are written as invariant round-trip text (NaN and infinities too).
    private byte[] Encode()
    {
        var sw = new StringWriter(CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(sw) { Formatting = Formatting.Indented, Culture = CultureInfo.InvariantCulture })
        {
            var keys = entries.Keys.ToList();
            keys.Sort(StringComparer.Ordinal);
            w.WriteStartObject();
            foreach (var (name, kind) in new[] { ("int", Kind.Int), ("float", Kind.Float), ("string", Kind.String) })
            {
                w.WritePropertyName(name);
                w.WriteStartObject();
                foreach (var k in keys)
                {
                    var e = entries[k];
                    if (e.Kind != kind) continue;
                    w.WritePropertyName(k);
                    switch (kind)
                    {
                        case Kind.Int: w.WriteValue(e.Int); break;
                        case Kind.Float: w.WriteValue(e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                        default: w.WriteValue(e.Text); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        var body = Utf8.GetBytes(sw.ToString());
        var header = Utf8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"{Magic} {FormatVersion} {body.Length} {Sha256.HexOf(body)}\n"));
        var all = new byte[header.Length + body.Length];
        header.CopyTo(all, 0);
        body.CopyTo(all, header.Length);
        return all;
    }

    // ---- loading -----------------------------------------------------------------------------

    private void Load()
    {
        var path = FilePath!;
        // A temp file is never part of a completed save.
        TryDelete(TempPath!);

        var main = TryRead(path, out var mainValues);
        if (main is null)
        {
            Fill(mainValues!);
            mainIsGood = true;
            return;
        }
        bool mainMissing = main.Length == 0;
        if (!mainMissing)
        {
            log?.Warning($"key-value store {path} is unreadable ({main}); kept as {CorruptPath}, using the backup");
            try { File.Move(path, CorruptPath!, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Warning($"could not set aside {path}: {e.Message}"); }
        }

        var backup = TryRead(BackupPath!, out var backupValues);
        if (backup is null)
        {
            Fill(backupValues!);
            if (mainMissing) log?.Info($"key-value store {path} missing; restored from the backup of the last completed save");
            dirty = true; // the next save writes a sound main file again
            return;
        }
        if (backup.Length > 0) log?.Error($"key-value store backup {BackupPath} is unreadable too ({backup}); starting empty");
        else if (!mainMissing) log?.Error($"key-value store {path} was unreadable and there is no backup; starting empty");
    }

    /// <summary>The text stored under <paramref name="key"/> in the backup of the save before the last one, or null.</summary>
    public string? BackupString(string key)
    {
        if (BackupPath is null) return null;
        lock (gate)
            return TryRead(BackupPath, out var values) is null && values!.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text : null;
    }

    private void Fill(Dictionary<string, Entry> values)
    {
        entries.Clear();
        foreach (var (k, v) in values) entries[k] = v;
    }

    /// <summary>Null when read; "" when the file does not exist; else what is wrong with it.</summary>
    private static string? TryRead(string path, out Dictionary<string, Entry>? values)
    {
        values = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return "";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "cannot read: " + e.Message; }

        int nl = Array.IndexOf(bytes, (byte)'\n');
        if (nl < 0) return "no header";
        var parts = Encoding.ASCII.GetString(bytes, 0, nl).Split(' ');
        if (parts.Length != 4 || parts[0] != Magic) return "not a key-value store file";
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version != FormatVersion)
            return $"unknown format version {parts[1]}";
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var length) || length != bytes.Length - nl - 1)
            return $"truncated or padded: {bytes.Length - nl - 1} of {parts[2]} bytes";
        var body = bytes.AsSpan(nl + 1);
        if (!string.Equals(Sha256.HexOf(body), parts[3], StringComparison.Ordinal))
            return "checksum mismatch";
        try
        {
            values = Decode(Utf8.GetString(body));
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or DecoderFallbackException or OverflowException)
        {
            return "bad content: " + e.Message;
        }
    }

    private static Dictionary<string, Entry> Decode(string json)
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var root = Newtonsoft.Json.Linq.JObject.Parse(json);
        foreach (var (name, kind) in new[] { ("int", Kind.Int), ("float", Kind.Float), ("string", Kind.String) })
        {
            if (root[name] is not Newtonsoft.Json.Linq.JObject map) throw new FormatException($"missing '{name}' map");
            foreach (var p in map.Properties())
            {
                result[p.Name] = kind switch
                {
                    Kind.Int => new Entry(Kind.Int, checked((int)(long)p.Value!), 0, null),
                    Kind.Float => new Entry(Kind.Float, 0, float.Parse((string)p.Value!, NumberStyles.Float, CultureInfo.InvariantCulture), null),
                    _ => new Entry(Kind.String, 0, 0, (string?)p.Value ?? ""),
                };
            }
        }
        return result;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
