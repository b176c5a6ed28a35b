/*
 * Checks a countdown label: the text it shows, how often it is rewritten and what happens when it
 * runs out. Make returns the scene along with the timer, so each test takes ownership and disposes
 * it. No frame has run when init is called, so a text read straight afterwards was written by init
 * itself.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Widgets;

public class TimerTextTests
{
    private static (WidgetScene s, TimerText t, Text label) Make()
    {
        var s = new WidgetScene();
        var go = GameObject.CreateUI("Timer", s.Root);
        var label = go.AddComponent<Text>();
        var t = go.AddComponent<TimerText>();
        t.text = label;
        return (s, t, label);
    }

    /// <summary>
    /// The label shows the whole seconds plus one, so 9 gives 10 and 59.5 gives 60, written 01:00.
    /// The flags only ask for extra fields: 3599 becomes 3600 and shows hours even with both flags
    /// off.
    /// </summary>
    [Theory]
    [InlineData(3630.4f, false, false, "01:00:31")]
    [InlineData(59.5f, false, true, "01:00")]
    [InlineData(0.2f, false, true, "00:01")]
    [InlineData(40000f, false, false, "11:06:41")]
    [InlineData(35999f, false, false, "10:00:00")]
    [InlineData(3599f, false, false, "01:00:00")]
    [InlineData(9f, false, false, "10")]
    [InlineData(9f, true, false, "00:10")]
    [InlineData(125f, true, true, "00:02:06")]
    [InlineData(600f, false, true, "10:01")]
    public void The_label_counts_the_started_second_and_pads_its_fields(float seconds, bool hours, bool minutes, string expected)
    {
        var (s, t, label) = Make();
        using var _ = s;
        t.init(seconds, 0.5f, hours, minutes, null);
        Assert.Equal(expected, label.text);
    }

    [Theory]
    [InlineData(false, false, "00")]
    [InlineData(false, true, "00:00")]
    [InlineData(true, true, "00:00:00")]
    public void At_zero_the_zero_text_shows_and_the_callback_runs_once(bool hours, bool minutes, string zero)
    {
        var (s, t, label) = Make();
        using var _ = s;
        int calls = 0;
        t.init(0.2f, 0.5f, hours, minutes, () => calls++);
        // 30 frames take the timer from 0.2 s past zero. The further second below would show a
        // callback that repeats.
        s.Seconds(0.5f);
        Assert.Equal(zero, label.text);
        Assert.Equal(1, calls);
        Assert.False(t.initialized);
        s.Seconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_label_is_rewritten_only_every_interval_and_a_new_init_restarts_it()
    {
        var (s, t, label) = Make();
        using var _ = s;
        t.init(10f, 0.5f, false, true, null);
        Assert.Equal("00:11", label.text);
        // After 15 frames 9.75 s are left, which would read 00:10, but the half-second interval
        // has not passed and the old text stays.
        s.Seconds(0.25f);
        Assert.Equal("00:11", label.text);
        // 0.26 s rounds to 16 frames, 31 in all or about 0.517 s, so the interval has just passed.
        s.Seconds(0.26f);
        Assert.Equal("00:10", label.text);
        s.Seconds(1f);
        Assert.Equal("00:09", label.text);

        t.init(3600f, 0.5f, false, true, null);
        // The new text appears without a frame in between, so init does not wait for the interval:
        // 3600 + 1 seconds is 01:00:01.
        Assert.Equal("01:00:01", label.text);
    }
}
