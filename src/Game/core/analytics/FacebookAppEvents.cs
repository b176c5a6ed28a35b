using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// The Facebook platform's app events ("fb_mobile_level_achieved", "level_failed", …), kept apart
/// from the Firebase events because both platforms use some of the same names. The desktop has no
/// Facebook SDK: the events stay in memory for the run and go to the log.
/// </summary>
public sealed class FacebookAppEvents
{
    private readonly List<(AnalyticsEvent e, float value)> events = new();

    public IReadOnlyList<(AnalyticsEvent e, float value)> Events => events;

    public IEnumerable<AnalyticsEvent> Named(string name) => events.Where(x => x.e.name == name).Select(x => x.e);

    public static FacebookAppEvents Of(World w)
    {
        var s = w.GetService<FacebookAppEvents>();
        if (s is null)
        {
            s = new FacebookAppEvents();
            w.SetService(s);
        }
        return s;
    }

    public static void LogAppEvent(string name, float valueToSum, params (string name, object value)[] parameters)
    {
        var w = World.Current;
        var list = new List<KeyValuePair<string, object>>(parameters.Length);
        foreach (var (n, v) in parameters) list.Add(new(n, v));
        Of(w).events.Add((new AnalyticsEvent(name, list), valueToSum));
        w.Log.Debug("facebook app event " + name);
    }
}
