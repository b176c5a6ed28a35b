using Caprivolt.Engine;

namespace Caprivolt.Game.Tests.Core;

public class AnalyticsRecorderTests
{
    [Fact]
    public void Events_are_kept_in_memory_and_appended_to_the_file_as_json_lines_with_their_parameters_in_order()
    {
        var path = Path.Combine(Path.GetTempPath(), "caprivolt-analytics-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            using var w = new World();
            var rec = new AnalyticsRecorder(path);
            w.SetService<IAnalyticsSink>(rec);
            Analytics.LogEvent("loading_tracking", ("b", 1L), ("a", 0L));
            Analytics.LogEvent("coins_spent", ("screen", "level \"3\""), ("amount", 2.5));

            Assert.Equal(2, rec.Events.Count);
            Assert.Equal(new[] { "b", "a" }, rec.Events[0].parameters.Select(p => p.Key));
            Assert.Equal(new[]
            {
                "{\"event\":\"loading_tracking\",\"params\":{\"b\":1,\"a\":0}}",
                "{\"event\":\"coins_spent\",\"params\":{\"screen\":\"level \\u00223\\u0022\",\"amount\":2.5}}",
            }, File.ReadAllLines(path));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void An_unwritable_file_loses_no_event_in_memory_and_stops_nothing()
    {
        using var w = new World { RethrowErrors = true };
        var rec = new AnalyticsRecorder("/proc/caprivolt-no-such-dir/a.jsonl");
        w.SetService<IAnalyticsSink>(rec);
        Analytics.LogEvent("x");
        Analytics.LogEvent("y");
        Assert.Equal(2, rec.Events.Count);
        Assert.Single(w.Log.Entries, e => e.Message.Contains("cannot be written"));
    }
}
