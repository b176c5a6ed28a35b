using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>
/// The key-value store as the board's managers use it. A world installs the real store as an
/// <see cref="IStore"/> service; without one, values live in memory for the world's lifetime.
/// </summary>
public static class BoardPrefs
{
    public interface IStore
    {
        bool HasKey(string key);
        string? GetString(string key);
        void SetString(string key, string value);
        void DeleteKey(string key);
        void Save();
    }

    private sealed class MemoryStore : IStore
    {
        private readonly Dictionary<string, string> values = new();
        public bool HasKey(string key) => values.ContainsKey(key);
        public string? GetString(string key) => values.TryGetValue(key, out var v) ? v : null;
        public void SetString(string key, string value) => values[key] = value;
        public void DeleteKey(string key) => values.Remove(key);
        public void Save() { }
    }

    public static IStore Store
    {
        get
        {
            var w = World.Current;
            var s = w.GetService<IStore>();
            if (s is null)
            {
                s = new MemoryStore();
                w.SetService(s);
            }
            return s;
        }
    }
}
