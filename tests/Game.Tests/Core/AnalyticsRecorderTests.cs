/*
 * Checks how AnalyticsRecorder keeps events and writes them as JSON lines. Analytics.LogEvent
 * reaches the recorder through the IAnalyticsSink service registered in a World, and the recorder
 * then holds the event in Events and appends a line to its file. The last test skips that path and
 * compares ToJsonLine with the output of Utf8JsonWriter.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Core;

public class AnalyticsRecorderTests
{
    [Fact]
    public void Events_are_kept_in_memory_and_appended_to_the_file_as_json_lines_with_their_parameters_in_order()
    {
        // A new name per run, because the recorder appends: lines left from an earlier run would
        // break the comparison.
        var path = Path.Combine(Path.GetTempPath(), "caprivolt-analytics-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            using var w = new World();
            var rec = new AnalyticsRecorder(path);
            w.SetService<IAnalyticsSink>(rec);
            Analytics.LogEvent("loading_tracking", ("b", 1L), ("a", 0L));
            Analytics.LogEvent("coins_spent", ("screen", "level \"3\""), ("amount", 2.5));

            Assert.Equal(2, rec.Events.Count);
            // Parameters stay in the order they were passed, "b" before "a", and are not sorted.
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
        // A directory cannot be created under /proc, so writing fails there.
        var rec = new AnalyticsRecorder("/proc/caprivolt-no-such-dir/a.jsonl");
        w.SetService<IAnalyticsSink>(rec);
        Analytics.LogEvent("x");
        Analytics.LogEvent("y");
        Assert.Equal(2, rec.Events.Count);
        // Two events failed to be written but one message is logged, so the log does not fill up
        // with repeats.
        Assert.Single(w.Log.Entries, e => e.Message.Contains("cannot be written"));
    }

    // The lines as the earlier writer (System.Text.Json's default escaping and number form) made them.
    [Fact]
    public void A_line_keeps_its_escaping_and_number_form_byte_for_byte()
    {
        // Mixes quotes, control characters, accents, an emoji made of two UTF-16 units, a line
        // separator and HTML signs, since the default encoder treats these differently.
        const string odd = "quote \" back \\ line\n tab\t bell\u0007 del\u007f é 漢 😀 \u2028 <&>+'` ~";
        var e = new AnalyticsEvent("ev " + odd, new List<KeyValuePair<string, object>>
        {
            new(odd, odd), new("l", long.MinValue), new("i", -7), new("d", 0.1), new("d2", 1e21), new("d3", 5.0), new("d4", -0.0),
            new("f", 0.1f), new("f2", 3.4028235e38f), new("b", true), new("n", null!),
        });
        var reference = new MemoryStream();
        // The writer is buffered; leaving this block flushes it, so the stream is complete when it
        // is read below.
        using (var w = new System.Text.Json.Utf8JsonWriter(reference))
        {
            w.WriteStartObject();
            w.WriteString("event", e.name);
            w.WriteStartObject("params");
            foreach (var (k, v) in e.parameters)
            {
                switch (v)
                {
                    case long l: w.WriteNumber(k, l); break;
                    case int i: w.WriteNumber(k, i); break;
                    case double d: w.WriteNumber(k, d); break;
                    case float f: w.WriteNumber(k, f); break;
                    // Takes what is not one of the four number types: true becomes the text
                    // "True", and a null value is written as JSON null.
                    default: w.WriteString(k, v?.ToString()); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        Assert.Equal(System.Text.Encoding.UTF8.GetString(reference.ToArray()), AnalyticsRecorder.ToJsonLine(e));
    }
}
