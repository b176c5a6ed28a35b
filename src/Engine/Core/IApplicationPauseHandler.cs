namespace Caprivolt.Engine;

/// <summary>A component told when the application is paused (its window minimised) and resumed.</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}
