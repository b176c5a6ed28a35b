using System.Globalization;
using Newtonsoft.Json;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The JSON forms of the task definitions and of the player's task state. Dates are local wall-clock
/// values written without a zone; the state leaves out every field that holds its default.
/// </summary>
internal static class TasksJson
{
    public const string DateFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss";

    private static readonly JsonSerializerSettings ReadSettings = new()
    {
        DateParseHandling = DateParseHandling.DateTime,
        DateTimeZoneHandling = DateTimeZoneHandling.Unspecified,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        Culture = CultureInfo.InvariantCulture,
    };

    private static readonly JsonSerializerSettings WriteSettings = new()
    {
        DefaultValueHandling = DefaultValueHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        DateTimeZoneHandling = DateTimeZoneHandling.Unspecified,
        DateFormatString = DateFormat,
        Culture = CultureInfo.InvariantCulture,
        Formatting = Formatting.None,
    };

    /// <summary>
    /// The definitions in <paramref name="text"/>; null (with the reason in <paramref name="error"/>)
    /// when the text is not a definitions object. Missing fields keep their defaults, empty lists
    /// become absent ones, and a definition without an id is left out (named in <paramref name="warn"/>).
    /// </summary>
    public static TasksConfigGO? ReadConfig(string text, out string? error, Action<string>? warn = null)
    {
        TasksConfigGO? config;
        try
        {
            config = JsonConvert.DeserializeObject<TasksConfigGO>(text, ReadSettings);
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
        if (config is null)
        {
            error = "not a definitions object";
            return null;
        }
        error = null;
        var kept = new List<TaskConfigGO>();
        int index = 0;
        foreach (var t in config.tasks ?? [])
        {
            index++;
            if (t is null) continue;
            if (string.IsNullOrEmpty(t.id))
            {
                warn?.Invoke($"task definition {index} has no id; left out");
                continue;
            }
            Normalise(t);
            kept.Add(t);
        }
        config.tasks = kept;
        return config;
    }

    private static void Normalise(TaskConfigGO t)
    {
        t.requirements ??= new TaskRequirements();
        t.objectives ??= new TaskObjectives();
        t.rewards ??= new TaskRewards();
        var r = t.requirements;
        r.completedTasks = Present(r.completedTasks?.Where(s => s is not null).ToList());
        var o = t.objectives;
        o.destroyNormalPieces = Present(o.destroyNormalPieces);
        o.destroySpecialPieces = Present(o.destroySpecialPieces);
        o.usePowerups = Present(o.usePowerups);
        o.useBoosters = Present(o.useBoosters);
        o.useBoosterCombinations = Present(o.useBoosterCombinations);
        o.completeLevelsWithHero = Present(o.completeLevelsWithHero);
    }

    /// <summary>The list without null items, or null when nothing is left: an empty list means an absent one.</summary>
    private static List<T>? Present<T>(List<T>? list) where T : class
    {
        if (list is null) return null;
        list.RemoveAll(x => x is null);
        return list.Count == 0 ? null : list;
    }

    /// <summary>The state in <paramref name="text"/>, or null when it cannot be read as one.</summary>
    public static TasksGO? ReadState(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonConvert.DeserializeObject<TasksGO>(text, ReadSettings);
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            return null;
        }
    }

    public static string WriteState(TasksGO state) => JsonConvert.SerializeObject(state, WriteSettings);
}
