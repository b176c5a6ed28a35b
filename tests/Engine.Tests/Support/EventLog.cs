namespace Caprivolt.Engine.Tests.Support;

/// <summary>A world service the test components write their calls to, as "Name.Event@frame".</summary>
internal sealed class EventLog
{
    public readonly List<string> Lines = new();

    public static EventLog Of(World w)
    {
        var log = w.GetService<EventLog>();
        if (log is null)
        {
            log = new EventLog();
            w.SetService(log);
        }
        return log;
    }

    public void Add(string who, string what, int frame) => Lines.Add($"{who}.{what}@{frame}");

    /// <summary>Lines of the given objects only, in order.</summary>
    public string[] Of(params string[] names)
        => Lines.Where(l => names.Contains(l[..l.IndexOf('.')])).ToArray();

    public int Count(string who, string what) => Lines.Count(l => l.StartsWith($"{who}.{what}@", StringComparison.Ordinal));
}
