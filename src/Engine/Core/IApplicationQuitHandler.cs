namespace Caprivolt.Engine;

/// <summary>A component told once, on the main thread, when the application is about to end.</summary>
public interface IApplicationQuitHandler
{
    void OnApplicationQuit();
}
