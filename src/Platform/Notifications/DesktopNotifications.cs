using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Caprivolt.Platform;

/// <summary>
/// Local notifications on the desktop: scheduled and cancelled in a store file (a JSON document in
/// the data folder, replaced atomically at every change), and shown through the presenter when due
/// while the game runs; run it once per frame as a frame system (it reads the clock only when the
/// soonest reminder is due, or after <see cref="LongestWait"/>). A reminder whose time passed
/// while the game was closed is dropped when the store is opened, as the desktop had nobody to
/// show it to.
/// </summary>
public sealed class DesktopNotifications : INotificationService, IFrameSystem
{
    public const string DefaultFileName = "notifications.json";

    /// <summary>Shown notifications are forgotten this long after their time.</summary>
    public static readonly TimeSpan DeliveredKept = TimeSpan.FromDays(1);

    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffffff";

    private sealed class Entry
    {
        public int id;
        public string channelId = "";
        public LocalNotification n = new();
        public NotificationStatus status;
    }

    private readonly string? filePath;
    private readonly Func<DateTime> localNow;
    private readonly INotificationPresenter? presenter;
    private readonly Log? log;
    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly List<Entry> entries = new();
    private int nextId = 1;

    // Unscaled game time of the next look at the clock: when the soonest reminder is due, and at
    // least once a second (the device clock may jump while frames do not run).
    private double nextCheck;

    /// <param name="filePath">The store file; null keeps the store in memory.</param>
    /// <param name="localNow">The device's local wall-clock time.</param>
    /// <param name="presenter">Shows due notifications; null shows nothing.</param>
    public DesktopNotifications(string? filePath, Func<DateTime> localNow, INotificationPresenter? presenter, Log? log = null)
    {
        this.filePath = filePath;
        this.localNow = localNow;
        this.presenter = presenter;
        this.log = log;
        Load();
    }

    public FramePhase Phase => FramePhase.AfterFrame;

    /// <summary>The longest the frames go without reading the clock. Kept under the game's one-second grace before it cancels an unshown reminder.</summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(0.5);

    /// <summary>Notifications shown so far in this run, in order (for tools and tests).</summary>
    public List<LocalNotification> Shown { get; } = new();

    public IReadOnlyCollection<NotificationChannel> Channels => channels.Values;

    /// <summary>The scheduled notifications, soonest first.</summary>
    public IReadOnlyList<(int id, LocalNotification notification)> Scheduled
        => entries.Where(e => e.status == NotificationStatus.Scheduled).OrderBy(e => e.n.fireTime).Select(e => (e.id, e.n)).ToList();

    public void RegisterChannel(NotificationChannel channel)
    {
        channels[channel.id] = channel;
        Store();
    }

    public void CancelAllScheduled()
    {
        if (entries.RemoveAll(e => e.status == NotificationStatus.Scheduled) > 0) Store();
    }

    public int SendNotification(LocalNotification notification, string channelId)
    {
        if (!channels.ContainsKey(channelId)) log?.Warning($"notifications: channel '{channelId}' is not registered");
        var e = new Entry { id = nextId++, channelId = channelId, n = notification, status = NotificationStatus.Scheduled };
        if (nextId == int.MaxValue) nextId = 1;
        entries.Add(e);
        Store();
        nextCheck = 0;
        return e.id;
    }

    public NotificationStatus CheckStatus(int id)
    {
        // A loop, not a search with a closure: the game asks this on a timer for each pending notification.
        foreach (var e in entries)
            if (e.id == id) return e.status;
        return NotificationStatus.Unknown;
    }

    public void CancelScheduled(int id)
    {
        if (entries.RemoveAll(e => e.id == id && e.status == NotificationStatus.Scheduled) > 0) Store();
    }

    public void Cancel(int id)
    {
        if (entries.RemoveAll(e => e.id == id) > 0) Store();
    }

    /// <summary>Shows every scheduled notification whose time has come.</summary>
    public void Tick(World world)
    {
        double t = world.Time.unscaledTime;
        if (t < nextCheck) return;
        var now = localNow();
        bool changed = false;
        var soonest = DateTime.MaxValue;
        foreach (var e in entries)
        {
            if (e.status != NotificationStatus.Scheduled) continue;
            if (e.n.fireTime > now)
            {
                if (e.n.fireTime < soonest) soonest = e.n.fireTime;
                continue;
            }
            e.status = NotificationStatus.Delivered;
            changed = true;
            Shown.Add(e.n);
            presenter?.Show(e.n.title, e.n.text);
        }
        if (changed) Store();
        var wait = soonest == DateTime.MaxValue ? LongestWait : soonest - now;
        nextCheck = t + Math.Min(wait.TotalSeconds, LongestWait.TotalSeconds);
    }

    // ---- the store file ---------------------------------------------------------------------

    private bool storeFailureReported;

    private void Load()
    {
        if (filePath is null) return;
        if (Directory.Exists(filePath))
        {
            storeFailureReported = true;
            log?.Error($"notifications: {filePath} is a folder, not a file; reminders are kept in memory this run");
            return;
        }
        if (!File.Exists(filePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(filePath), ReadOptions);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            nextId = Math.Max(1, Int(o, "nextId") ?? 1);
            foreach (var c in Items(o, "channels"))
            {
                var ch = new NotificationChannel(Text(c, "id") ?? "", Text(c, "name") ?? "", Text(c, "description") ?? "",
                    Enum.TryParse<NotificationImportance>(Text(c, "importance"), out var imp) ? imp : NotificationImportance.Default);
                channels[ch.id] = ch;
            }
            var now = localNow();
            int missed = 0;
            foreach (var item in Items(o, "notifications"))
            {
                var e = ReadEntry(item);
                if (e is null) continue;
                if (e.status == NotificationStatus.Scheduled && e.n.fireTime <= now) missed++;
                else if (e.status == NotificationStatus.Delivered && e.n.fireTime + DeliveredKept < now) { }
                else entries.Add(e);
            }
            if (missed > 0) log?.Info($"notifications: {missed} reminder(s) came due while the game was closed; dropped");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            var aside = filePath + ".corrupt";
            log?.Error($"notifications: {filePath} cannot be read ({e.Message}); moved to {aside}, starting empty");
            try { File.Move(filePath, aside, overwrite: true); }
            catch (IOException) { }
            entries.Clear();
        }
    }

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private static Entry? ReadEntry(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object) return null;
        if (!DateTime.TryParseExact(Text(o, "fireTime"), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) return null;
        if (!Enum.TryParse<NotificationStatus>(Text(o, "status"), out var status) || status == NotificationStatus.Unknown) return null;
        return new Entry
        {
            id = Int(o, "id") ?? 0,
            channelId = Text(o, "channelId") ?? "",
            status = status,
            n = new LocalNotification
            {
                title = Text(o, "title") ?? "",
                text = Text(o, "text") ?? "",
                fireTime = t,
                autoCancel = Bool(o, "autoCancel") ?? false,
                intentData = Text(o, "intentData"),
                largeIcon = Text(o, "largeIcon"),
                smallIcon = Text(o, "smallIcon"),
            },
        };
    }

    // ---- the store file's values, read as leniently as earlier versions did ----------------

    private static JsonElement? Member(JsonElement o, string name)
        => o.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    private static IEnumerable<JsonElement> Items(JsonElement o, string name)
        => Member(o, name) is { ValueKind: JsonValueKind.Array } a ? a.EnumerateArray() : Enumerable.Empty<JsonElement>();

    private static string? Text(JsonElement o, string name) => Member(o, name) switch
    {
        { ValueKind: JsonValueKind.String } v => v.GetString(),
        { ValueKind: JsonValueKind.Number } v => v.GetRawText(),
        { ValueKind: JsonValueKind.True } => bool.TrueString,
        { ValueKind: JsonValueKind.False } => bool.FalseString,
        _ => null,
    };

    /// <exception cref="FormatException">The value is not a number.</exception>
    /// <exception cref="OverflowException">The number is out of range.</exception>
    private static int? Int(JsonElement o, string name) => Member(o, name) switch
    {
        { ValueKind: JsonValueKind.Number } v => v.TryGetInt32(out var i) ? i : Convert.ToInt32(v.GetDouble()),
        { ValueKind: JsonValueKind.String } v => int.Parse(v.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture),
        null => null,
        _ => throw new FormatException($"'{name}' is not a number"),
    };

    private static bool? Bool(JsonElement o, string name) => Member(o, name) switch
    {
        { ValueKind: JsonValueKind.True } => true,
        { ValueKind: JsonValueKind.False } => false,
        { ValueKind: JsonValueKind.String } v => bool.Parse(v.GetString()!),
        null => null,
        _ => throw new FormatException($"'{name}' is not true or false"),
    };

    private void Store()
    {
        if (filePath is null) return;
        var text = StoreText();
        var temp = filePath + ".tmp";
        if (Directory.Exists(filePath)) return; // said once at the load
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, filePath, overwrite: true);
            storeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once until a write goes through again, not at every change.
            if (!storeFailureReported) log?.Error($"notifications: {filePath} could not be written ({e.Message}); kept in memory");
            storeFailureReported = true;
        }
    }

    /// <summary>The store file's text, laid out and escaped exactly as earlier versions wrote it.</summary>
    private string StoreText()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("nextId", nextId);
            w.WriteStartArray("channels");
            foreach (var c in channels.Values)
            {
                w.WriteStartObject();
                WriteText(w, "id", c.id);
                WriteText(w, "name", c.name);
                WriteText(w, "description", c.description);
                WriteText(w, "importance", c.importance.ToString());
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("notifications");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteNumber("id", e.id);
                WriteText(w, "channelId", e.channelId);
                WriteText(w, "status", e.status.ToString());
                WriteText(w, "fireTime", e.n.fireTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
                WriteText(w, "title", e.n.title);
                WriteText(w, "text", e.n.text);
                w.WriteBoolean("autoCancel", e.n.autoCancel);
                WriteText(w, "intentData", e.n.intentData);
                WriteText(w, "largeIcon", e.n.largeIcon);
                WriteText(w, "smallIcon", e.n.smallIcon);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteText(Utf8JsonWriter w, string name, string? value)
    {
        w.WritePropertyName(name);
        if (value is null) w.WriteNullValue();
        else w.WriteRawValue(Quote(value), skipInputValidation: true);
    }

    /// <summary>
    /// A JSON string as the store file has always had it: only quotes, backslashes, control
    /// characters and U+0085, U+2028, U+2029 escaped (lower-case hex), all else as it is.
    /// </summary>
    internal static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case < ' ' or '\u0085' or '\u2028' or '\u2029':
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                case >= '\uD800' and <= '\uDBFF' when i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]):
                    sb.Append(c).Append(s[++i]);
                    break;
                case >= '\uD800' and <= '\uDFFF':
                    // A lone half of a pair: the file's UTF-8 has always held the replacement character.
                    sb.Append('\uFFFD');
                    break;
                default: sb.Append(c); break;
            }
        }
        return sb.Append('"').ToString();
    }
}
