/*
 * Checks the desktop notification service, which keeps channels and scheduled reminders in a JSON
 * file and shows due ones through a presenter when it is ticked. Most tests open a service on
 * StoreFile with a clock the test controls, and a second service on the same file plays the
 * restarted game. Others pin down the exact bytes of the store, the recovery from an unreadable
 * one, and how NotifySend hands texts to an external program. Presenter records titles in place of
 * real pop-ups.
 */
using System.Diagnostics;
using Caprivolt.Engine;

namespace Caprivolt.Platform.Tests.Notifications;

public sealed class DesktopNotificationsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("caprivolt-notify-").FullName;
    /// <summary>
    /// Open passes a lambda that reads this field, so assigning it moves the time for services that
    /// are already open too.
    /// </summary>
    private DateTime now = new(2021, 3, 7, 18, 0, 0);

    private sealed class Presenter : INotificationPresenter
    {
        public readonly List<string> Shown = new();

        public bool Show(string title, string text)
        {
            Shown.Add(title);
            return true;
        }
    }

    private string StoreFile => Path.Combine(folder, DesktopNotifications.DefaultFileName);

    /// <summary>
    /// The tests open a second service without closing the first, so a change has to be on disk by
    /// the time the call that made it returns.
    /// </summary>
    private DesktopNotifications Open(Presenter? p = null) => new(StoreFile, () => now, p);

    /// <summary>
    /// The quotes inside the intent data need escaping in JSON, so a round trip through the store
    /// covers that as well.
    /// </summary>
    private static LocalNotification At(DateTime t, string title = "t") => new() { title = title, text = "x", fireTime = t, intentData = "\"data:\": 100", largeIcon = "icon_1", smallIcon = "icon_0", autoCancel = true };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Scheduled_notifications_and_channels_survive_a_restart_with_every_field()
    {
        var first = Open();
        first.RegisterChannel(new NotificationChannel("c", "C", "the channel", NotificationImportance.High));
        // 1234567 ticks are 0.1234567 s, so the time survives only if all seven fractional digits
        // are stored.
        int a = first.SendNotification(At(now.AddHours(1).AddTicks(1234567), "a"), "c");
        int b = first.SendNotification(At(now.AddDays(1), "b"), "c");

        var second = Open();
        Assert.Equal(new NotificationChannel("c", "C", "the channel", NotificationImportance.High), Assert.Single(second.Channels));
        Assert.Equal(new[] { a, b }, second.Scheduled.Select(s => s.id));
        var n = second.Scheduled[0].notification;
        Assert.Equal((now.AddHours(1).AddTicks(1234567), "a", "x", "\"data:\": 100", "icon_1", "icon_0", true),
            (n.fireTime, n.title, n.text, n.intentData, n.largeIcon, n.smallIcon, n.autoCancel));
        // The id counter is stored along with the entries; if it restarted, the new reminder could
        // take the id of a stored one, and cancelling one would hit the other.
        Assert.NotEqual(a, second.SendNotification(At(now.AddDays(2)), "c"));
        Assert.NotEqual(b, second.Scheduled[^1].id);
    }

    [Fact]
    public void Cancelling_by_kind_and_status_reports()
    {
        var p = new Presenter();
        var s = Open(p);
        // Due at the current time, so the single Tick below delivers it while the other two stay
        // scheduled.
        int shown = s.SendNotification(At(now), "c");
        int later = s.SendNotification(At(now.AddHours(1)), "c");
        int other = s.SendNotification(At(now.AddHours(2)), "c");
        using var w = new World();
        s.Tick(w);
        Assert.Equal(NotificationStatus.Delivered, s.CheckStatus(shown));
        Assert.Equal(NotificationStatus.Scheduled, s.CheckStatus(later));

        // CancelScheduled leaves a delivered notification alone, whereas Cancel forgets it and its
        // status becomes Unknown.
        s.CancelScheduled(shown);
        Assert.Equal(NotificationStatus.Delivered, s.CheckStatus(shown));
        s.Cancel(shown);
        Assert.Equal(NotificationStatus.Unknown, s.CheckStatus(shown));
        s.CancelScheduled(later);
        Assert.Equal(NotificationStatus.Unknown, s.CheckStatus(later));
        // An id that was never handed out is ignored without an exception.
        s.Cancel(12345);

        s.CancelAllScheduled();
        Assert.Equal(NotificationStatus.Unknown, s.CheckStatus(other));
        Assert.Equal(new[] { "t" }, p.Shown);
    }

    [Fact]
    public void A_reminder_that_came_due_while_the_game_was_closed_is_dropped_not_shown_late()
    {
        var first = Open();
        first.SendNotification(At(now.AddMinutes(5), "missed"), "c");
        first.SendNotification(At(now.AddDays(1), "tomorrow"), "c");

        // One hour on, the five-minute reminder is 55 minutes overdue and the one for the next day
        // is still ahead. The second service must drop the first without calling the presenter.
        now = now.AddHours(1);
        var p = new Presenter();
        var second = Open(p);
        using var w = new World();
        second.Tick(w);
        Assert.Empty(p.Shown);
        Assert.Equal(new[] { "tomorrow" }, second.Scheduled.Select(s => s.notification.title));
    }

    [Fact]
    public void A_reminder_is_shown_on_the_first_frame_at_its_time_and_the_clock_is_read_only_twice_a_second_meanwhile()
    {
        var p = new Presenter();
        int reads = 0;
        var start = now;
        using var w = new World();
        // The device clock follows the frames, as it does on a running desktop.
        var s = new DesktopNotifications(StoreFile, () => { reads++; return start.AddSeconds(w.Time.unscaledTime); }, p);
        s.SendNotification(At(start.AddSeconds(3.5), "due"), "c");
        w.AddSystem(s);
        // 240 frames of 1/60 s make 4 s, and the reminder is due around frame 210 (3.5 × 60).
        // Before that the list must be empty, and from then on it must hold the title just once.
        // The 1e-9 allows for rounding in the time.
        for (int frame = 1; frame <= 240; frame++)
        {
            w.Step(1 / 60f);
            if (w.Time.unscaledTime < 3.5 - 1e-9) Assert.Empty(p.Shown);
            else Assert.Equal(new[] { "due" }, p.Shown);
        }
        // Two looks a second over 4 s come to about 8 reads; reading on each frame would give at
        // least 240.
        Assert.InRange(reads, 2, 12);

        // A reminder sent for right now is not kept waiting for the next regular look.
        s.SendNotification(At(start.AddSeconds(w.Time.unscaledTime), "now"), "c");
        w.Step(1 / 60f);
        Assert.Equal(new[] { "due", "now" }, p.Shown);
    }

    /// <summary>
    /// The first text does not parse at all; the second is valid JSON but an array where the store
    /// needs an object. Both must take the same recovery path.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    public void An_unreadable_store_is_moved_aside_and_the_service_starts_empty(string content)
    {
        File.WriteAllText(StoreFile, content);
        var log = new Engine.Diagnostics.Log();
        var s = new DesktopNotifications(StoreFile, () => now, null, log);
        Assert.Empty(s.Scheduled);
        Assert.Equal(content, File.ReadAllText(StoreFile + ".corrupt"));
        Assert.Contains(log.Entries, e => e.Message.Contains("cannot be read"));
        s.SendNotification(At(now.AddHours(1)), "c");
        // A fresh service finds the new reminder, so the store was rewritten in readable form at
        // its usual path.
        Assert.Single(Open().Scheduled);
    }

    [Fact]
    public void The_notifier_gets_the_texts_as_separate_arguments_after_its_options()
    {
        // The title starts with a dash and would be taken for options without the "--" before it.
        // Each text is its own ArgumentList entry and no shell is involved, so quotes, "$(" and
        // "|" stay plain characters. Arguments must remain empty, as Process refuses to start with
        // both filled.
        var psi = NotifySend.StartInfo("/usr/bin/notify-send", "-rf \"quoted\"; $(reboot)", "line one\nline 'two' | tee");
        Assert.False(psi.UseShellExecute);
        Assert.Equal("/usr/bin/notify-send", psi.FileName);
        Assert.Equal("", psi.Arguments);
        Assert.Equal(new[] { "--app-name=Caprivolt", "--", "-rf \"quoted\"; $(reboot)", "line one\nline 'two' | tee" }, psi.ArgumentList);
    }

    [Fact]
    public void The_notifier_program_receives_the_texts_verbatim()
    {
        if (!OperatingSystem.IsLinux()) return;
        var script = Path.Combine(folder, "fake-notify-send");
        var output = Path.Combine(folder, "args.txt");
        // Prints an end mark after each argument, so a line break inside one cannot pass for a
        // boundary. The output is written under a temporary name and then renamed, so once the
        // awaited file exists it is complete.
        File.WriteAllText(script, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n--end--\\n' \"$a\"; done > \"" + output + ".tmp\"\nmv \"" + output + ".tmp\" \"" + output + "\"\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var notifier = new NotifySend(script);
        Assert.True(notifier.Show("Lives; $(rm -rf ~) `x`", "a \"b\" 'c'\nd"));

        // The script may still be running when Show returns, so the test polls for its output, for
        // at most 20 s.
        var sw = Stopwatch.StartNew();
        while (!File.Exists(output) && sw.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
        Assert.Equal("--app-name=Caprivolt\n--end--\n--\n--end--\nLives; $(rm -rf ~) `x`\n--end--\na \"b\" 'c'\nd\n--end--\n", File.ReadAllText(output));
    }

    [Fact]
    public void Without_the_notifier_nothing_is_shown_and_nothing_fails()
    {
        // The empty test folder serves as the whole search path, so the lookup finds nothing and
        // gives null.
        Assert.Null(NotifySend.FindOnPath("notify-send", folder));
        var notifier = new NotifySend(programPath: Path.Combine(folder, "no-such-program"));
        Assert.False(notifier.Show("t", "x"));
    }

    // The store file's bytes as the earlier writer (Newtonsoft's indented JObject) made them, so files
    // on players' machines and new ones stay alike.
    [Fact]
    public void The_store_file_keeps_its_layout_and_escaping_byte_for_byte()
    {
        // Mixes characters that JSON must escape, others that writers treat differently, a
        // surrogate pair, and a lone surrogate that UTF-8 cannot represent.
        const string odd = "quote \" back \\ line\n tab\t cr\r bell\u0007 del\u007f é 漢 😀 \u0085\u2028\u2029 <&>+'` lone\ud800 end";
        var s = Open();
        s.RegisterChannel(new NotificationChannel("c", odd, "", NotificationImportance.Low));
        var n = At(now.AddHours(1).AddTicks(7), odd);
        n.text = odd;
        // A null has to be written as an explicit null; leaving the key out would change the
        // bytes.
        n.intentData = null;
        int id = s.SendNotification(n, "c");
        s.SendNotification(At(now.AddHours(2)), "c");

        // Key order matters because bytes are compared. Two reminders take id and id + 1, which
        // leaves id + 2 as the next.
        var expected = new Newtonsoft.Json.Linq.JObject
        {
            ["nextId"] = id + 2,
            ["channels"] = new Newtonsoft.Json.Linq.JArray(new Newtonsoft.Json.Linq.JObject
            {
                ["id"] = "c", ["name"] = odd, ["description"] = "", ["importance"] = "Low",
            }),
            ["notifications"] = new Newtonsoft.Json.Linq.JArray(
                Entry(id, n, "Scheduled"),
                Entry(id + 1, At(now.AddHours(2)), "Scheduled")),
        }.ToString(Newtonsoft.Json.Formatting.Indented);
        // GetBytes adds no byte order mark and turns the lone surrogate into U+FFFD, so the store
        // must do both alike; the title therefore reads back with that replacement.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(StoreFile));
        Assert.Equal(odd.Replace("\ud800", "\ufffd", StringComparison.Ordinal), Open().Scheduled[0].notification.title);

        var empty = new DesktopNotifications(Path.Combine(folder, "empty.json"), () => now, null);
        // With nothing scheduled this must not fail, nor use up an id: nextId is still 1 below.
        empty.CancelAllScheduled();
        empty.RegisterChannel(new NotificationChannel("d", "D", "x", NotificationImportance.Default));
        Assert.Equal(
            new Newtonsoft.Json.Linq.JObject
            {
                ["nextId"] = 1,
                ["channels"] = new Newtonsoft.Json.Linq.JArray(new Newtonsoft.Json.Linq.JObject { ["id"] = "d", ["name"] = "D", ["description"] = "x", ["importance"] = "Default" }),
                ["notifications"] = new Newtonsoft.Json.Linq.JArray(),
            }.ToString(Newtonsoft.Json.Formatting.Indented),
            File.ReadAllText(Path.Combine(folder, "empty.json")));
    }

    /// <summary>
    /// Adds the keys in the order the store writes them. The time has seven fractional digits and
    /// no zone, so 7 ticks past 19:00 end in "19:00:00.0000007".
    /// </summary>
    private static Newtonsoft.Json.Linq.JObject Entry(int id, LocalNotification n, string status) => new()
    {
        ["id"] = id,
        ["channelId"] = "c",
        ["status"] = status,
        ["fireTime"] = n.fireTime.ToString("yyyy-MM-ddTHH:mm:ss.fffffff", System.Globalization.CultureInfo.InvariantCulture),
        ["title"] = n.title,
        ["text"] = n.text,
        ["autoCancel"] = n.autoCancel,
        ["intentData"] = n.intentData,
        ["largeIcon"] = n.largeIcon,
        ["smallIcon"] = n.smallIcon,
    };
}
