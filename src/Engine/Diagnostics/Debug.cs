namespace Caprivolt.Engine.Diagnostics;

/// <summary>Static access for game code (Debug.Log style), writing to the current world's log.</summary>
public static class Debug
{
    private static Log? Current => World.CurrentOrNull?.Log;
    public static void Log(object? m) => Current?.Info(m?.ToString() ?? "null");
    public static void LogWarning(object? m) => Current?.Warning(m?.ToString() ?? "null");
    public static void LogError(object? m) => Current?.Error(m?.ToString() ?? "null");
    public static void LogException(Exception e) => Current?.Error($"{e.GetType().Name}: {e.Message}", e);
}
