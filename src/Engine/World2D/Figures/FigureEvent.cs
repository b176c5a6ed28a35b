namespace Caprivolt.Engine.World2D;

/// <summary>A named moment of a clip, handed to the event listeners when playback passes it.</summary>
public sealed class FigureEvent
{
    public FigureEvent(string name, float time, int intValue = 0, float floatValue = 0f, string? stringValue = null)
    {
        this.name = name;
        this.time = time;
        this.intValue = intValue;
        this.floatValue = floatValue;
        this.stringValue = stringValue;
    }

    public string name { get; }
    public float time { get; }
    public int intValue { get; }
    public float floatValue { get; }
    public string? stringValue { get; }

    public override string ToString() => $"{name}@{time}";
}
