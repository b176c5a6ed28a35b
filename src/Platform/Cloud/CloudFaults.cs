using System.Globalization;
using System.Text.Json;
using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Platform.Cloud;

/// <summary>
/// A tester's bad connection for the local cloud, read at the start from <see cref="FileName"/> in the
/// data folder, for example <c>{ "failEvery": 3, "answerAfterSeconds": 2, "forSeconds": 60 }</c>:
/// every third call fails as when offline, answers come two seconds late, and after the first minute
/// of play the cloud answers normally again. <c>"silent": true</c> takes calls and never answers.
/// Without the file nothing changes; a file that cannot be used is logged and ignored.
/// </summary>
public sealed class CloudFaults
{
    public const string FileName = "cloud_faults.json";

    /// <summary>Frames a second the answer delay is counted in (the host's frame rate).</summary>
    public const int FramesPerSecond = 60;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Every N-th call that expects an answer fails (1: every call); 0 for none.</summary>
    public int FailEvery { get; set; }

    /// <summary>Seconds between a call and its answer.</summary>
    public double AnswerAfterSeconds { get; set; }

    /// <summary>Calls are taken and never answered.</summary>
    public bool Silent { get; set; }

    /// <summary>Seconds of play the faults last; null for the whole run.</summary>
    public double? ForSeconds { get; set; }

    /// <summary>The faults in <paramref name="file"/>; null when there is no such file or it cannot be used (logged).</summary>
    public static CloudFaults? Read(string file, Log log)
    {
        var text = Caprivolt.Engine.SmallFile.Read(file, out var unusable);
        if (unusable is not null)
        {
            log.Error($"cloud faults: {file} cannot be used ({unusable}); the local cloud runs without faults");
            return null;
        }
        if (text is null) return null;
        CloudFaults? faults;
        try
        {
            faults = JsonSerializer.Deserialize<CloudFaults>(text, Json);
        }
        catch (JsonException e)
        {
            log.Error($"cloud faults: {file} cannot be used ({e.Message}); the local cloud runs without faults");
            return null;
        }
        var problem = faults is null ? "it holds no settings" : faults.Problem();
        if (problem is null) return faults;
        log.Error($"cloud faults: {file} cannot be used ({problem}); the local cloud runs without faults");
        return null;
    }

    private string? Problem()
    {
        if (FailEvery < 0) return $"failEvery is {FailEvery}; it counts calls, 0 for none";
        if (!double.IsFinite(AnswerAfterSeconds) || AnswerAfterSeconds < 0) return $"answerAfterSeconds is {AnswerAfterSeconds}; it is 0 or more";
        if (ForSeconds is { } s && (!double.IsFinite(s) || s <= 0)) return $"forSeconds is {s}; it is above 0";
        return null;
    }

    /// <summary>What the faults do, for the log.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        if (FailEvery == 1) parts.Add("every call fails");
        else if (FailEvery > 1) parts.Add($"one call in {FailEvery} fails");
        if (AnswerAfterSeconds > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"answers come after {AnswerAfterSeconds:0.###} s"));
        if (Silent) parts.Add("no call is answered");
        if (parts.Count == 0) parts.Add("none");
        var span = ForSeconds is { } s ? string.Create(CultureInfo.InvariantCulture, $"for the first {s:0.###} s of play") : "for the whole run";
        return string.Join(", ", parts) + ", " + span;
    }

    /// <summary>
    /// Reads the data folder's faults file and, when it holds faults, sets them on <paramref name="options"/>
    /// and takes them off again once their time is over.
    /// </summary>
    public static CloudFaults? Install(World world, FirestorePluginOptions options, string dataFolder)
    {
        var file = Path.Combine(dataFolder, FileName);
        var faults = Read(file, world.Log);
        if (faults is null) return null;
        var (failEvery, answerAfter, silent) = (options.FailEveryNthCall, options.AnswerAfterFrames, options.NeverAnswer);
        options.FailEveryNthCall = faults.FailEvery;
        options.AnswerAfterFrames = Math.Max(answerAfter, (int)Math.Ceiling(faults.AnswerAfterSeconds * FramesPerSecond));
        options.NeverAnswer = faults.Silent;
        world.Log.Warning($"cloud faults from {file}: {faults.Describe()}");
        if (faults.ForSeconds is { } seconds)
        {
            world.Scheduler.Delay((float)seconds, () =>
            {
                (options.FailEveryNthCall, options.AnswerAfterFrames, options.NeverAnswer) = (failEvery, answerAfter, silent);
                world.Log.Warning("cloud faults are over: the local cloud answers normally again");
            }, realtime: true);
        }
        return faults;
    }
}
