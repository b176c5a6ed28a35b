using System.Collections;
using System.Globalization;
using System.Text;
using Caprivolt.Platform;

namespace Caprivolt.Game.Core;

/// <summary>
/// The game's local reminders: a daily-reward reminder at 19:00 on each of the next seven days whose
/// reward has not been taken, and a lives-refilled reminder for the moment the fifth life is back.
/// Days are the device's local calendar days. Reminders go to the device's notification service;
/// with none (a platform without one) only the daily-reward marks are kept.
/// </summary>
public sealed class NotificationsManager : ReadyServiceManager<NotificationsManager>
{
    public const string channel_id = "com.tarnwick.caprivolt.channel";
    public const string channel_name = "Caprivolt Channel";
    public const string channel_description = "Caprivolt Notification Channel";

    public const string key_lives_notification_id = "key_lives_notification_id";
    public const string key_scheduled_daily_reward_notifications = "key_scheduled_daily_reward_notifications_";
    public const string key_obtained_daily_rewards = "key_obtained_daily_rewards_";

    public const string texts_table = "notifications";

    /// <summary>Intent data of every reminder, double quotes included.</summary>
    public const string intent_data = "\"data:\": 100";

    public const string large_icon = "icon_1";
    public const string small_icon = "icon_0";

    public const int daily_reminder_hour = 19;
    public const int daily_reminder_days = 7;
    public const float check_period_seconds = 60f;

    public static readonly NotificationChannel channel = new(channel_id, channel_name, channel_description, NotificationImportance.High);

    /// <summary>Reminders scheduled in this run, by id.</summary>
    public Dictionary<int, LocalNotification> androidPendingNotifications = new();

    private GameClock Clock => GameClock.For(world);

    protected override void OnCreated() => MarkReady();

    protected override void Start() => StartCoroutine(StartUp());

    /// <summary>The device's notification service; null only in a bare world without one (the daily marks are still kept).</summary>
    private INotificationService? Service() => GameWorldServices.Get<INotificationService>(world);

    private IEnumerator StartUp()
    {
        if (!GameParams.NOTIFICATIONS_ENABLED) yield break;
        while (!LocaleManager.IsInstanceReady) yield return null;
        var s = Service();
        if (s is not null)
        {
            s.RegisterChannel(channel);
            s.CancelAllScheduled();
            androidPendingNotifications = new Dictionary<int, LocalNotification>();
        }
        InvokeRepeating(nameof(checkNotificationsExpiration), check_period_seconds, check_period_seconds);
        scheduleDailyRewardNotifications();
    }

    /// <summary>A day's key: day-month-year of the local date, without leading zeros.</summary>
    public static string DayKey(DateTime localDate)
        => string.Create(CultureInfo.InvariantCulture, $"{localDate.Day}-{localDate.Month}-{localDate.Year}");

    /// <summary>Today and the next six local days at 19:00, skipping days whose reward was taken and times already past.</summary>
    public void scheduleDailyRewardNotifications()
    {
        var now = Clock.DeviceLocalNow;
        var s = Service();
        for (int d = 0; d < daily_reminder_days; d++)
        {
            var day = now.Date.AddDays(d);
            var dayKey = DayKey(day);
            if (Prefs.GetInt(key_obtained_daily_rewards + dayKey, 0) != 0) continue;
            var fire = day.AddHours(daily_reminder_hour);
            if (fire <= now || s is null) continue;
            var n = Reminder("notification_daily_reward.title", "notification_daily_reward.message", fire);
            int id = s.SendNotification(n, channel_id);
            androidPendingNotifications[id] = n;
            Prefs.SetInt(key_scheduled_daily_reward_notifications + dayKey, id);
            Prefs.Save();
        }
    }

    /// <summary>Today's reward was taken: the day is marked and its reminder cancelled.</summary>
    public void dailyRewardObtained()
    {
        if (!GameParams.NOTIFICATIONS_ENABLED || !GameParams.DAILY_REWARD_ENABLED) return;
        var dayKey = DayKey(Clock.DeviceLocalNow);
        Prefs.SetInt(key_obtained_daily_rewards + dayKey, 1);
        Prefs.Save();
        var s = Service();
        if (s is null || !Prefs.HasKey(key_scheduled_daily_reward_notifications + dayKey)) return;
        int id = Prefs.GetInt(key_scheduled_daily_reward_notifications + dayKey);
        s.CancelScheduled(id);
        androidPendingNotifications.Remove(id);
    }

    /// <summary>
    /// Replaces the lives reminder: none with 5 lives or more, otherwise one at the moment the fifth
    /// life is back (the next life, then 30 minutes for each further one, plus 2 seconds).
    /// </summary>
    public void refreshLivesNotification()
    {
        var s = Service();
        var player = PlayerDataManager.instance;
        if (!GameParams.NOTIFICATIONS_ENABLED || s is null || player is null) return;
        int lives = player.getLives();
        if (Prefs.HasKey(key_lives_notification_id))
        {
            int old = Prefs.GetInt(key_lives_notification_id);
            s.Cancel(old);
            androidPendingNotifications.Remove(old);
        }
        if (lives > 4) return;
        var fire = Clock.DeviceLocalNow
            .AddMilliseconds(player.getNextLifeTime())
            .AddMinutes((4 - lives) * 30)
            .AddSeconds(2);
        var n = Reminder("notification_lives_refill.title", "notification_lives_refill.message", fire);
        n.text = Unescape(n.text);
        int id = s.SendNotification(n, channel_id);
        Prefs.SetInt(key_lives_notification_id, id);
        Prefs.Save();
        androidPendingNotifications[id] = n;
    }

    /// <summary>Does nothing: no permission is asked for.</summary>
    public void requestNotificationsAuthorization() { }

    /// <summary>Waits one frame and ends; nothing starts it.</summary>
    public IEnumerator callNotificationAuthorization()
    {
        yield return null;
    }

    /// <summary>Cancels reminders the service still holds as scheduled more than a second after their time.</summary>
    public void checkNotificationsExpiration()
    {
        if (androidPendingNotifications.Count == 0) return;
        var s = Service();
        if (s is null) return;
        var now = Clock.DeviceLocalNow;
        // Collected first: the dictionary cannot change while it is walked. The list is kept, as this runs on a timer.
        expiredScratch.Clear();
        foreach (var (id, n) in androidPendingNotifications)
            if (s.CheckStatus(id) == NotificationStatus.Scheduled && now - n.fireTime > TimeSpan.FromSeconds(1)) expiredScratch.Add(id);
        foreach (var id in expiredScratch)
        {
            s.CancelScheduled(id);
            androidPendingNotifications.Remove(id);
        }
    }

    private readonly List<int> expiredScratch = new();

    private static LocalNotification Reminder(string titleKey, string textKey, DateTime fire)
    {
        var texts = LocaleManager.instance;
        return new LocalNotification
        {
            title = texts?.get(texts_table, titleKey) ?? "",
            text = texts?.get(texts_table, textKey) ?? "",
            fireTime = fire,
            autoCancel = true,
            intentData = intent_data,
            largeIcon = large_icon,
            smallIcon = small_icon,
        };
    }

    /// <summary>Backslash escapes (\n, \t, \r, \\, \", \', \uXXXX) as the characters they stand for; others stay as written.</summary>
    public static string Unescape(string text)
    {
        if (!text.Contains('\\')) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\' || i + 1 >= text.Length)
            {
                sb.Append(c);
                continue;
            }
            char next = text[i + 1];
            switch (next)
            {
                case 'n': sb.Append('\n'); i++; break;
                case 't': sb.Append('\t'); i++; break;
                case 'r': sb.Append('\r'); i++; break;
                case '\\': sb.Append('\\'); i++; break;
                case '"': sb.Append('"'); i++; break;
                case '\'': sb.Append('\''); i++; break;
                case 'u' when i + 5 < text.Length && int.TryParse(text.AsSpan(i + 2, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    i += 5;
                    break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }
}
