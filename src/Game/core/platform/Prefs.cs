using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// The key-value store as the game uses it: the world's <see cref="KeyValueStore"/> (the host
/// opens the one in the data folder; saves are atomic). A world without one, as in most tests,
/// gets a store kept in memory.
/// </summary>
internal static class Prefs
{
    private static KeyValueStore Store
    {
        get
        {
            var w = World.Current;
            return GameWorldServices.OrStandIn(w, () => KeyValueStore.InMemory(w.Log));
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();

    /// <summary>Saves what is not saved; true when the disk holds everything (see <see cref="KeyValueStore.EnsureSaved"/>).</summary>
    public static bool EnsureSaved() => Store.EnsureSaved();

    /// <summary>True while the disk refuses saves (see <see cref="KeyValueStore.SaveFailing"/>).</summary>
    public static bool SaveFailing => Store.SaveFailing;

    /// <summary>Changes made until the scope is disposed reach the disk in one save (see <see cref="KeyValueStore.Atomic"/>).</summary>
    public static IDisposable Atomic() => Store.Atomic();

    /// <summary>Runs the action once the changes so far are on disk (see <see cref="KeyValueStore.WhenSaved"/>).</summary>
    public static void WhenSaved(Action action) => Store.WhenSaved(action);
}
