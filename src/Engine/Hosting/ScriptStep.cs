using System.Numerics;

namespace Caprivolt.Engine.Hosting;

/// <summary>One parsed line of a host script. Only the fields its kind uses are set.</summary>
public sealed record ScriptStep(int Line, string Source, ScriptStepKind Kind)
{
    /// <summary>Scene path (click, wait-until, expect-active, expect-text), object name (wait-name, click-name), scene name, file, or "in"/"out" (focus).</summary>
    public string Argument { get; init; } = "";

    /// <summary>Expected text of expect-text.</summary>
    public string Text { get; init; } = "";

    /// <summary>Seconds of wait, time-out of wait-until and wait-name.</summary>
    public double Seconds { get; init; }

    /// <summary>Logical screen point of tap.</summary>
    public Vector2 Point { get; init; }

    public Key Key { get; init; }

    /// <summary>Name of an extension step (its first word).</summary>
    public string Name { get; init; } = "";

    /// <summary>Arguments of an extension step, unquoted.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>How the step is named in messages: its line number and text.</summary>
    public override string ToString() => $"line {Line}: {Source}";
}
