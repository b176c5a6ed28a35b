/*
 * Checks which reminders NotificationsManager schedules, replaces and cancels, at fixed times on 7
 * March 2021. The rig sets up a store, a clock, a DesktopNotifications service and a recording
 * presenter, then creates the managers and steps one frame so that the daily reminders are set.
 * Tests then move the clock, change the player's lives or report a taken reward, and compare the
 * service's schedule with the expected times. The service shows due reminders only in tests that
 * add it to the world as a system. The last tests check the day keys, the escapes and the
 * translations.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform;

namespace Caprivolt.Game.Tests.Sync;

public class NotificationsTests
{
    /// <summary>Zone of the fake device: local time is UTC + 2.</summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");

    private sealed class Presenter : INotificationPresenter
    {
        public readonly List<(string title, string text)> Shown = new();

        /// <summary>
        /// Returning true tells the service that the reminder was shown.
        /// </summary>
        public bool Show(string title, string text)
        {
            Shown.Add((title, text));
            return true;
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly World w = new(1) { RethrowErrors = true };
        public readonly GameClock clock;
        public readonly DesktopNotifications service;
        public readonly Presenter presenter = new();
        public NotificationsManager manager = null!;

        /// <summary>A device whose local clock reads the given time on 7 March 2021.</summary>
        public Rig(int hour, int minute = 0, bool enabled = true, Action? beforeStart = null, string? storeFile = null)
        {
            w.SetService(KeyValueStore.InMemory(w.Log));
            clock = GameClock.For(w);
            clock.LocalZone = Zone;
            // The arguments are a local reading, so two hours are taken off to get UTC: 18:00
            // becomes 16:00 UTC, which the zone turns back into 18:00. Device and server clocks
            // get the same instant, so they agree.
            var utc = new DateTime(2021, 3, 7, hour, minute, 0, DateTimeKind.Utc).AddHours(-2);
            clock.SetDeviceTime(utc);
            clock.SetServerTime(utc);
            // Held by the type and not by the world, so it outlives a rig. It is set on every
            // construction so that the test with it switched off does not affect the next rig.
            GameParams.NOTIFICATIONS_ENABLED = enabled;
            Prefs.SetString(LocaleManager.key_language, "English");
            service = new DesktopNotifications(storeFile, () => clock.DeviceLocalNow, presenter, w.Log);
            w.SetService<INotificationService>(service);
            // Runs when the store, clock and service exist but no manager does, so marks or a
            // language written here are already there when the managers start.
            beforeStart?.Invoke();
            new GameObject(nameof(LocaleManager)).AddComponent<LocaleManager>();
            new GameObject(nameof(LoginManager)).AddComponent<LoginManager>();
            // Created after the locale manager, whose texts the reminders use. The frame stepped
            // below lets the managers start.
            manager = new GameObject(nameof(NotificationsManager)).AddComponent<NotificationsManager>();
            w.Step(1 / 60f);
        }

        public DateTime LocalNow => clock.DeviceLocalNow;

        public List<DateTime> Times => service.Scheduled.Select(s => s.notification.fireTime).ToList();

        /// <summary>
        /// The clock jumps the whole span first, then the matching frames run at 60 a second, so
        /// those frames see the end time. One minute is 3600 frames. To catch a moment in between,
        /// split the span into several calls.
        /// </summary>
        public void Advance(TimeSpan by)
        {
            clock.Advance(by);
            int frames = (int)Math.Round(by.TotalSeconds * 60);
            for (int i = 0; i < frames; i++) w.Step(1 / 60f);
        }

        public PlayerDataManager Player(int lives, TimeSpan nextLifeIn)
        {
            var pdm = new GameObject(nameof(PlayerDataManager)).AddComponent<PlayerDataManager>();
            // The frame lets the component start, so that playerData is there to be filled.
            w.Step(1 / 60f);
            pdm.playerData.lives = lives;
            // Dates the last life so that the next one is due after nextLifeIn: with 10 minutes to
            // go, it was given lives_ttl minus 10 minutes ago.
            pdm.playerData.lastTimeLifeGiven = clock.Ticks - PlayerDataManager.lives_ttl + nextLifeIn.Ticks;
            return pdm;
        }

        public void Dispose() => w.Dispose();
    }

    private static DateTime At(int day, int hour, int minute = 0, int second = 0) => new(2021, 3, day, hour, minute, second);

    [Fact]
    public void Started_at_six_pm_seven_daily_reminders_are_set_from_today_at_seven_pm()
    {
        using var r = new Rig(18);
        // Range(7, 7) gives the days 7 to 13. At 18:00 today's 19:00 is still ahead, so today
        // counts as the first of the seven.
        Assert.Equal(Enumerable.Range(7, 7).Select(d => At(d, 19)), r.Times);
        var first = r.service.Scheduled[0];
        Assert.Equal("Your daily reward is waiting!", first.notification.title);
        Assert.Equal("Spin the daily roulette and grab today's prize, hero.", first.notification.text);
        Assert.Equal(("\"data:\": 100", "icon_1", "icon_0", true),
            (first.notification.intentData, first.notification.largeIcon, first.notification.smallIcon, first.notification.autoCancel));
        // Counts the characters of the text itself, inner quotes included, so an extra escape
        // would be noticed.
        Assert.Equal(12, first.notification.intentData!.Length);
        // The id is stored under a key ending in the day, which is how one day's reminder can be
        // found again and cancelled.
        Assert.Equal(first.id, Prefs.GetInt("key_scheduled_daily_reward_notifications_7-3-2021", -1));
        Assert.Equal(7, r.manager.androidPendingNotifications.Count);
        var ch = Assert.Single(r.service.Channels);
        Assert.Equal(new NotificationChannel("com.tarnwick.caprivolt.channel", "Caprivolt Channel", "Caprivolt Notification Channel", NotificationImportance.High), ch);
    }

    [Fact]
    public void Started_at_half_past_seven_today_is_skipped()
    {
        using var r = new Rig(19, 30);
        // Today's slot has passed and no extra day is added: six reminders remain, for the 8th to
        // the 13th.
        Assert.Equal(Enumerable.Range(8, 6).Select(d => At(d, 19)), r.Times);
        Assert.False(Prefs.HasKey("key_scheduled_daily_reward_notifications_7-3-2021"));
    }

    [Fact]
    public void A_reward_taken_today_before_the_start_skips_today_even_before_seven()
    {
        // The mark is in place before the manager starts. At 9:00 today's slot is still ahead, so
        // the mark alone explains why it is skipped.
        using var r = new Rig(9, beforeStart: () => Prefs.SetInt("key_obtained_daily_rewards_7-3-2021", 1));
        Assert.Equal(Enumerable.Range(8, 6).Select(d => At(d, 19)), r.Times);
    }

    [Fact]
    public void Taking_the_reward_at_ten_cancels_todays_reminder_and_keeps_the_later_ones()
    {
        using var r = new Rig(10);
        Assert.Equal(7, r.Times.Count);
        // Does two things: it marks today as taken and cancels today's reminder, leaving the other
        // six.
        r.manager.dailyRewardObtained();
        Assert.Equal(1, Prefs.GetInt("key_obtained_daily_rewards_7-3-2021"));
        Assert.Equal(Enumerable.Range(8, 6).Select(d => At(d, 19)), r.Times);
    }

    [Fact]
    public void Each_start_replaces_the_reminders_of_the_last_one()
    {
        using var folder = new TempFolder();
        var store = folder.File(DesktopNotifications.DefaultFileName);
        // The first rig is closed before the second opens the same file. The extra reminder is for
        // 9 March, still ahead for the second rig, so it can disappear only by being replaced and
        // not by falling due.
        using (var first = new Rig(18, storeFile: store))
            first.service.SendNotification(new LocalNotification { title = "left over", fireTime = At(9, 8) }, NotificationsManager.channel_id);

        using var second = new Rig(18, 30, storeFile: store);
        Assert.Equal(Enumerable.Range(7, 7).Select(d => At(d, 19)), second.Times);
        Assert.DoesNotContain(second.service.Scheduled, s => s.notification.title == "left over");
    }

    /// <summary>
    /// The wait is the time to the next life, plus 30 minutes for each further life missing, plus 2
    /// seconds. With 2 lives and 10 minutes to go that is 10 + 2 * 30 = 70 minutes, and with none
    /// and 1 minute it is 1 + 4 * 30 = 121.
    /// </summary>
    [Theory]
    [InlineData(4, 30, 30 * 60 + 2)]
    [InlineData(2, 10, 70 * 60 + 2)]
    [InlineData(0, 1, 121 * 60 + 2)]
    public void The_lives_reminder_fires_when_the_fifth_life_is_back(int lives, int nextLifeMinutes, int secondsFromNow)
    {
        using var r = new Rig(12);
        r.Player(lives, TimeSpan.FromMinutes(nextLifeMinutes));
        int before = r.Times.Count;
        r.manager.refreshLivesNotification();
        var lifeId = Prefs.GetInt(NotificationsManager.key_lives_notification_id, -1);
        var reminder = r.service.Scheduled.Single(s => s.id == lifeId).notification;
        Assert.Equal(r.LocalNow.AddSeconds(secondsFromNow), reminder.fireTime);
        Assert.Equal("Lives refilled!", reminder.title);
        // The text holds a real line break, which is why the manager has to resolve escapes in it.
        Assert.Equal("All five lives are back.\nThe villains won't beat themselves!", reminder.text);
        Assert.Equal(before + 1, r.Times.Count);
    }

    [Fact]
    public void A_refresh_replaces_the_lives_reminder_and_full_lives_leave_none()
    {
        using var r = new Rig(12);
        var pdm = r.Player(3, TimeSpan.FromMinutes(5));
        r.manager.refreshLivesNotification();
        int first = Prefs.GetInt(NotificationsManager.key_lives_notification_id);

        pdm.playerData.lives = 4;
        r.manager.refreshLivesNotification();
        int second = Prefs.GetInt(NotificationsManager.key_lives_notification_id);
        Assert.NotEqual(first, second);
        // Unknown means the service no longer has the id: the old reminder was cancelled, not left
        // beside the new one.
        Assert.Equal(NotificationStatus.Unknown, r.service.CheckStatus(first));
        Assert.Equal(NotificationStatus.Scheduled, r.service.CheckStatus(second));

        pdm.playerData.lives = 5;
        r.manager.refreshLivesNotification();
        Assert.Equal(NotificationStatus.Unknown, r.service.CheckStatus(second));
        // With five lives the old reminder goes and no new one is set, so just the seven daily
        // ones are left.
        Assert.Equal(7, r.Times.Count);
        Assert.False(r.manager.androidPendingNotifications.ContainsKey(second));
    }

    [Fact]
    public void A_lives_reminder_already_shown_is_taken_down_by_the_next_refresh()
    {
        using var r = new Rig(12);
        // Makes the service run with the frames; without this it would not deliver the reminder.
        r.w.AddSystem(r.service);
        var pdm = r.Player(4, TimeSpan.FromSeconds(1));
        r.manager.refreshLivesNotification();
        int id = Prefs.GetInt(NotificationsManager.key_lives_notification_id);
        // The reminder is due after 3 seconds, 1 to the next life plus 2 extra, so 4 seconds take
        // it past its time.
        r.Advance(TimeSpan.FromSeconds(4));
        Assert.Equal(NotificationStatus.Delivered, r.service.CheckStatus(id));
        r.manager.refreshLivesNotification();
        Assert.Equal(NotificationStatus.Unknown, r.service.CheckStatus(id));
    }

    [Fact]
    public void A_due_reminder_is_shown_once_while_the_game_runs()
    {
        using var r = new Rig(18, 59);
        r.w.AddSystem(r.service);
        // Stops at 18:59:59, one second early. The next step reaches 19:00:01, and two more
        // minutes must not show the reminder again.
        r.Advance(TimeSpan.FromSeconds(59));
        Assert.Empty(r.presenter.Shown);
        r.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(new[] { ("Your daily reward is waiting!", "Spin the daily roulette and grab today's prize, hero.") }, r.presenter.Shown);
        r.Advance(TimeSpan.FromSeconds(120));
        Assert.Single(r.presenter.Shown);
        Assert.Equal(6, r.Times.Count);
    }

    [Fact]
    public void The_periodic_check_keeps_future_reminders_and_cancels_ones_left_scheduled_past_their_time()
    {
        // The service here never shows anything, so a reminder past its time stays scheduled until the check.
        using var r = new Rig(18, 58);
        // At 18:59 the reminder is still ahead, so a check must leave it alone. Three minutes
        // later it is overdue and has to be gone from both the service and the manager's own list.
        r.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(7, r.Times.Count);
        r.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal(Enumerable.Range(8, 6).Select(d => At(d, 19)), r.Times);
        Assert.Equal(6, r.manager.androidPendingNotifications.Count);
        r.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(6, r.Times.Count);
    }

    [Fact]
    public void Switched_off_nothing_happens_but_a_taken_reward_is_not_marked_either()
    {
        using var r = new Rig(18, enabled: false);
        Assert.Empty(r.service.Channels);
        Assert.Empty(r.Times);
        r.manager.dailyRewardObtained();
        Assert.False(Prefs.HasKey("key_obtained_daily_rewards_7-3-2021"));
        // The manager reports ready even when switched off, so code waiting for it is not held up.
        Assert.True(r.manager.isReady);
    }

    [Fact]
    public void Without_a_notification_service_only_the_daily_marks_are_kept()
    {
        using var w = new World(1) { RethrowErrors = true };
        w.SetService(KeyValueStore.InMemory(w.Log));
        // 8:00 UTC is 10:00 in the test zone, still 7 March, which gives the day key checked
        // below. No notification service is set, so both calls must get by without one.
        GameClock.For(w).SetDeviceTime(new DateTime(2021, 3, 7, 8, 0, 0, DateTimeKind.Utc));
        GameClock.For(w).LocalZone = Zone;
        new GameObject(nameof(LocaleManager)).AddComponent<LocaleManager>();
        var m = new GameObject(nameof(NotificationsManager)).AddComponent<NotificationsManager>();
        w.Step(1 / 60f);
        m.dailyRewardObtained();
        m.refreshLivesNotification();
        Assert.Equal(1, Prefs.GetInt("key_obtained_daily_rewards_7-3-2021"));
        Assert.Empty(m.androidPendingNotifications);
    }

    /// <summary>
    /// Day, month and year without padding, as in the stored keys above. The time of 23:59 shows
    /// that the late hour does not move the day on.
    /// </summary>
    [Theory]
    [InlineData(2021, 3, 7, "7-3-2021")]
    [InlineData(2021, 12, 31, "31-12-2021")]
    [InlineData(2022, 1, 1, "1-1-2022")]
    public void Day_keys_have_no_leading_zeros(int y, int m, int d, string key)
        => Assert.Equal(key, NotificationsManager.DayKey(new DateTime(y, m, d, 23, 59, 0)));

    [Theory]
    [InlineData("a\\nb", "a\nb")]
    [InlineData("tab\\there", "tab\there")]
    [InlineData("back\\\\slash", "back\\slash")]
    [InlineData("\\u00e9t\\u00E9", "été")]
    [InlineData("odd \\q and end\\", "odd \\q and end\\")]
    [InlineData("\\u12", "\\u12")]
    public void Escapes_in_the_lives_text_become_their_characters(string text, string expected)
        => Assert.Equal(expected, NotificationsManager.Unescape(text));

    [Theory]
    [InlineData("English", "Your daily reward is waiting!")]
    [InlineData("Spanish", "¡Tu premio diario te espera!")]
    [InlineData("French", "Ta récompense du jour t'attend\u00a0!")]
    [InlineData("German", "Deine Tagesbelohnung wartet!")]
    public void The_reminders_speak_the_players_language(string language, string title)
    {
        // Overrides the English that the rig stored just before, in time for the locale manager's
        // start.
        using var r = new Rig(18, beforeStart: () => Prefs.SetString(LocaleManager.key_language, language));
        Assert.All(r.service.Scheduled, s => Assert.Equal(title, s.notification.title));
        // These texts are checked only for being present in the language, not for their wording.
        foreach (var key in new[] { "notification_daily_reward.message", "notification_lives_refill.title", "notification_lives_refill.message" })
            Assert.False(string.IsNullOrEmpty(LocaleManager.instance!.dictionary["notifications"][key]));
    }
}
