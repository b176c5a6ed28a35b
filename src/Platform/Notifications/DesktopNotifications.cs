using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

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
            using var reader = new JsonTextReader(new StreamReader(filePath)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject o) throw new JsonReaderException("not a JSON object");
            nextId = Math.Max(1, o.Value<int?>("nextId") ?? 1);
            foreach (var c in o["channels"] as JArray ?? new JArray())
            {
                var ch = new NotificationChannel(c.Value<string>("id") ?? "", c.Value<string>("name") ?? "", c.Value<string>("description") ?? "",
                    Enum.TryParse<NotificationImportance>(c.Value<string>("importance"), out var imp) ? imp : NotificationImportance.Default);
                channels[ch.id] = ch;
            }
            var now = localNow();
            int missed = 0;
            foreach (var item in o["notifications"] as JArray ?? new JArray())
            {
                var e = ReadEntry(item);
                if (e is null) continue;
                if (e.status == NotificationStatus.Scheduled && e.n.fireTime <= now) missed++;
                else if (e.status == NotificationStatus.Delivered && e.n.fireTime + DeliveredKept < now) { }
                else entries.Add(e);
            }
            if (missed > 0) log?.Info($"notifications: {missed} reminder(s) came due while the game was closed; dropped");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            var aside = filePath + ".corrupt";
            log?.Error($"notifications: {filePath} cannot be read ({e.Message}); moved to {aside}, starting empty");
            try { File.Move(filePath, aside, overwrite: true); }
            catch (IOException) { }
            entries.Clear();
        }
    }

    private static Entry? ReadEntry(JToken item)
    {
        if (item is not JObject o) return null;
        if (!DateTime.TryParseExact(o.Value<string>("fireTime"), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) return null;
        if (!Enum.TryParse<NotificationStatus>(o.Value<string>("status"), out var status) || status == NotificationStatus.Unknown) return null;
        return new Entry
        {
            id = o.Value<int>("id"),
            channelId = o.Value<string>("channelId") ?? "",
            status = status,
            n = new LocalNotification
            {
                title = o.Value<string>("title") ?? "",
                text = o.Value<string>("text") ?? "",
                fireTime = t,
                autoCancel = o.Value<bool?>("autoCancel") ?? false,
                intentData = o.Value<string>("intentData"),
                largeIcon = o.Value<string>("largeIcon"),
                smallIcon = o.Value<string>("smallIcon"),
            },
        };
    }

    private void Store()
    {
        if (filePath is null) return;
        var o = new JObject
        {
            ["nextId"] = nextId,
            ["channels"] = new JArray(channels.Values.Select(c => new JObject
            {
                ["id"] = c.id,
                ["name"] = c.name,
                ["description"] = c.description,
                ["importance"] = c.importance.ToString(),
            })),
            ["notifications"] = new JArray(entries.Select(e => new JObject
            {
                ["id"] = e.id,
                ["channelId"] = e.channelId,
                ["status"] = e.status.ToString(),
                ["fireTime"] = e.n.fireTime.ToString(TimeFormat, CultureInfo.InvariantCulture),
                ["title"] = e.n.title,
                ["text"] = e.n.text,
                ["autoCancel"] = e.n.autoCancel,
                ["intentData"] = e.n.intentData,
                ["largeIcon"] = e.n.largeIcon,
                ["smallIcon"] = e.n.smallIcon,
            })),
        };
        var temp = filePath + ".tmp";
        if (Directory.Exists(filePath)) return; // said once at the load
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(o.ToString(Formatting.Indented));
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
}
