namespace Caprivolt.Engine.Hosting;

/// <summary>A host script line that is not a valid step.</summary>
public sealed class ScriptFormatException : Exception
{
    public int Line { get; }

    public string StepText { get; }

    public ScriptFormatException(int line, string stepText, string reason)
        : base($"line {line}: {stepText}: {reason}")
    {
        Line = line;
        StepText = stepText;
    }
}
