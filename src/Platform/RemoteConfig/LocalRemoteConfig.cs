using System.Globalization;
using Caprivolt.Engine;
using System.Text.Json;

namespace Caprivolt.Platform;

/// <summary>
/// Remote configuration on the desktop: the defaults, overridden by a JSON object of key → value in
/// a file (in the data folder). A missing file is the offline case: the fetch fails and the
/// defaults stay. A file that cannot be read fails the fetch too, with a log line.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    public const string DefaultFileName = "remote_config.json";

    private readonly World world;
    private readonly string? filePath;
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private RemoteConfigFetchStatus lastStatus;
    private RemoteConfigFailure lastFailure;
    private DateTime fetchTime;

    /// <param name="filePath">The overriding file; null when there is none to read.</param>
    public LocalRemoteConfig(World world, string? filePath)
    {
        this.world = world;
        this.filePath = filePath;
    }

    public bool developerMode { get; set; }

    public TimeSpan defaultCacheExpiration { get; } = TimeSpan.FromHours(12);

    public void SetDefaults(IReadOnlyDictionary<string, string> values)
    {
        defaults.Clear();
        foreach (var (k, v) in values) defaults[k] = v;
    }

    public void Fetch(TimeSpan cacheExpiration, Action<RemoteConfigFetch> done)
    {
        string? error = null;
        var values = ReadFile(ref error);
        fetchTime = DateTime.UtcNow;
        if (values is not null)
        {
            fetched = values;
            lastStatus = RemoteConfigFetchStatus.Success;
            lastFailure = RemoteConfigFailure.None;
        }
        else
        {
            lastStatus = RemoteConfigFetchStatus.Failure;
            lastFailure = RemoteConfigFailure.Error;
        }
        var result = new RemoteConfigFetch(false, error, lastStatus, lastFailure, default, fetchTime);
        world.Messages.Post(() => done(result));
    }

    public bool ActivateFetched()
    {
        if (fetched is null) return false;
        active.Clear();
        foreach (var (k, v) in fetched) active[k] = v;
        fetched = null;
        return true;
    }

    public long GetLong(string key)
    {
        if (!active.TryGetValue(key, out var text) && !defaults.TryGetValue(key, out text)) return 0;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= long.MinValue && d <= long.MaxValue) return (long)d;
        world.Log.Warning($"remote config: '{key}' = '{text}' is not a number; read as 0");
        return 0;
    }

    private Dictionary<string, string>? ReadFile(ref string? error)
    {
        if (filePath is null || !File.Exists(filePath))
        {
            error = "no remote configuration available (offline)";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(filePath), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (ValueText(p.Value) is { } text) values[p.Name] = text;
            return values;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or OverflowException)
        {
            error = $"{filePath} cannot be read: {e.Message}";
            world.Log.Error($"remote config: {error}; the current values stay");
            return null;
        }
    }

    /// <summary>
    /// A value as the configuration has always read it: a string as it is, a number as written
    /// (exponents spelled out, trailing zeros kept), true and false as "True" and "False"; none for
    /// null, objects and arrays.
    /// </summary>
    /// <exception cref="OverflowException">A number too large to read.</exception>
    private static string? ValueText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.True => bool.TrueString,
        JsonValueKind.False => bool.FalseString,
        JsonValueKind.Number => NumberText(v.GetRawText()),
        _ => null,
    };

    private static string NumberText(string raw)
    {
        if (!raw.Contains('.') && !raw.Contains('e') && !raw.Contains('E'))
            return System.Numerics.BigInteger.Parse(raw, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        return decimal.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
    }
}
