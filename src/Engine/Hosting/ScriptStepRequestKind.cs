namespace Caprivolt.Engine.Hosting;

/// <summary>What a game step asks of the runner for the coming frames.</summary>
public enum ScriptStepRequestKind
{
    /// <summary>Let one frame pass, then ask again.</summary>
    Wait,
    /// <summary>Press and release at a logical screen point exactly as <c>tap X Y</c> does, then ask again.</summary>
    Tap,
    /// <summary>The step is over and held.</summary>
    Done,
    /// <summary>The step failed; the run ends with the reason.</summary>
    Fail,
}
