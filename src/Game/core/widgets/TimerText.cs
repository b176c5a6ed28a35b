using System.Text;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// A countdown label ("01:00:31", "05:00"). The label is rewritten every <see cref="interval"/>
/// seconds, so it may lag the true time by up to one interval; at zero it shows the zero text and
/// runs <see cref="callback"/> once.
/// </summary>
public sealed class TimerText : MonoBehaviour
{
    public const string separator = ":";

    public Text? text;
    public Text? meshText;
    public bool initialized;
    public bool alwaysShowHour;
    public bool alwaysShowMinutes;
    public float currTime;
    public float interval;
    public float currTimeInterval;
    public Action? callback;

    private readonly StringBuilder buffer = new(10);

    /// <summary>Starts (or restarts) a countdown of <paramref name="seconds"/>, written every <paramref name="refreshInterval"/> seconds.</summary>
    public void init(float seconds, float refreshInterval, bool alwaysShowHour, bool alwaysShowMinutes, Action? callback)
    {
        currTime = seconds;
        interval = refreshInterval;
        currTimeInterval = refreshInterval;
        this.alwaysShowHour = alwaysShowHour;
        this.alwaysShowMinutes = alwaysShowMinutes;
        this.callback = callback;
        Write(Format(currTime));
        initialized = true;
    }

    protected override void Update()
    {
        if (!initialized) return;
        float dt = world.Time.deltaTime;
        currTime -= dt;
        currTimeInterval -= dt;
        if (currTime <= 0)
        {
            currTime = 0;
            Write(ZeroText());
            initialized = false;
            callback?.Invoke();
        }
        else if (currTimeInterval <= 0)
        {
            currTimeInterval += interval;
            Write(Format(currTime));
        }
    }

    /// <summary>The label for <paramref name="t"/> seconds left: the started second counts as a whole one.</summary>
    public string Format(float t)
    {
        var b = buffer.Clear();
        long s = (long)t + 1;
        bool hours = false;
        if (s >= 3600)
        {
            long h = s / 3600;
            if (s <= 35999) b.Append('0');
            b.Append(h).Append(separator);
            hours = true;
        }
        else if (alwaysShowHour) b.Append("00").Append(separator);
        s %= 3600;
        if (s >= 60 || hours)
        {
            long m = s / 60;
            if (m < 10) b.Append('0');
            b.Append(m).Append(separator);
        }
        else if (alwaysShowMinutes) b.Append("00").Append(separator);
        long sec = s % 60;
        if (sec <= 9) b.Append('0');
        b.Append(sec);
        return b.ToString();
    }

    public string ZeroText()
    {
        var b = buffer.Clear();
        if (alwaysShowHour) b.Append("00").Append(separator);
        if (alwaysShowMinutes) b.Append("00").Append(separator);
        return b.Append("00").ToString();
    }

    private void Write(string label)
    {
        if (text is not null) text.text = label;
        if (meshText is not null) meshText.text = label;
    }
}
