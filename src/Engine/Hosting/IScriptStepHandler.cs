namespace Caprivolt.Engine.Hosting;

/// <summary>
/// Steps a game adds to host scripts without the engine knowing the game. The host looks it up as
/// a world service: the parser asks it about every step name the engine does not know, and the
/// runner hands it those steps to play.
/// </summary>
public interface IScriptStepHandler
{
    /// <summary>Whether <paramref name="name"/> is one of this handler's steps.</summary>
    bool Handles(string name);

    /// <summary>Null when the arguments fit the step, else the reason (checked before the run starts).</summary>
    string? Check(string name, IReadOnlyList<string> arguments);

    /// <summary>Begins one step between two frames; the runner then asks the run what to do next.</summary>
    IScriptStepRun Start(World world, ScriptStep step);
}
