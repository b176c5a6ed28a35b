namespace Caprivolt.Platform.Cloud;

/// <summary>
/// The cloud database plug-in as the game's wrapper speaks to it: named method calls with a path id
/// and a data string, answered later by name on the main thread.
/// </summary>
public interface IFirestorePlugin : IDisposable
{
    void Call(string methodName, params object?[] args);
}
