namespace Caprivolt.Platform.Cloud;

/// <summary>
/// The cloud database plug-in as the game's wrapper speaks to it: named method calls with a path id
/// and a data string, answered later by name on the main thread.
/// </summary>
public interface IFirestorePlugin : IDisposable
{
    void Call(string methodName, params object?[] args);

    /// <summary>Where the plug-in keeps the cloud (a database file, or a name for one in memory); null when it does not say.</summary>
    string? DatabaseSource => null;
}
