using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>
/// The key-value store as the game uses it. Until the engine's store is wired in this keeps the
/// values of one world in memory.
/// </summary>
internal static class Prefs
{
    private sealed class Memory
    {
        public readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, object> Values
    {
        get
        {
            var w = World.Current;
            var m = w.GetService<Memory>();
            if (m is null)
            {
                m = new Memory();
                w.SetService(m);
            }
            return m.values;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetString(string key, string value) => Values[key] = value;

    public static int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static void SetInt(string key, int value) => Values[key] = value;

    public static float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static void SetFloat(string key, float value) => Values[key] = value;

    public static void DeleteKey(string key) => Values.Remove(key);

    public static void Save() { }
}
