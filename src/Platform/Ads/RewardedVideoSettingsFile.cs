using System.Text.Json;
using System.Text.Json.Nodes;

namespace Caprivolt.Platform.Ads;

/// <summary>
/// "ads.json" in the data folder: the network's switches for a run by hand. Read at each call; a
/// changed file is laid over the options, so a "failLoads" count is taken once per edit and then
/// counts down. A broken file is reported once and leaves the options as they are.
/// </summary>
internal sealed class RewardedVideoSettingsFile(string? path)
{
    public const string FileName = "ads.json";

    private string? lastText;
    private string? reportedText;

    public void ApplyTo(RewardedVideoOptions options, Action<string> warn)
    {
        if (path is null) return;
        var text = Caprivolt.Engine.SmallFile.Read(path, out var problem);
        if (problem is not null)
        {
            if (reportedText != problem) warn($"{FileName} is not used: {problem}");
            reportedText = problem;
        }
        if (text is null || text == lastText) return;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) throw new JsonException("not an object");
            if (o["duration"] is { } d) options.duration = Math.Max(0f, d.GetValue<float>());
            if (o["loadTime"] is { } l) options.loadTime = Math.Max(0f, l.GetValue<float>());
            if (o["failLoads"] is { } f) options.failLoads = Math.Max(0, f.GetValue<int>());
            if (o["show"] is { } s)
            {
                var name = s.GetValue<string>();
                if (!Enum.TryParse<RewardedVideoShowMode>(name, ignoreCase: true, out var mode) || !Enum.IsDefined(mode))
                    throw new JsonException($"unknown show mode '{name}'");
                options.show = mode;
            }
            lastText = text;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            if (reportedText != text) warn($"{FileName} ignored ({e.Message}); the video switches stay as they were");
            reportedText = text;
        }
    }
}
