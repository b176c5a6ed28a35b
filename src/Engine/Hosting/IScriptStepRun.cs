namespace Caprivolt.Engine.Hosting;

/// <summary>One game step in progress. The runner asks it between frames what the next frame holds.</summary>
public interface IScriptStepRun
{
    /// <summary>
    /// Called between frames while the step runs (and again at once after each requested tap has
    /// been released): wait a frame, tap a screen point, end, or fail.
    /// </summary>
    ScriptStepRequest Next();
}
