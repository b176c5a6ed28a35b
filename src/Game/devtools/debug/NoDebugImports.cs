using Caprivolt.Engine;

namespace Caprivolt.Game.DevTools;

/// <summary>The import buttons of a game built without the import tools: each answers failure with one log line.</summary>
internal sealed class NoDebugImports(World world) : IDebugImports
{
    /// <summary>The level import's code for a project it could not read.</summary>
    public const int LevelsFailed = 0;

    private bool Missing(string what)
    {
        world.Log.Error($"debug console: the {what} import is not part of this build");
        return false;
    }

    public void Texts(Action<bool> done) => done(Missing("text"));

    public void CurseWords(Action<bool> done) => done(Missing("word list"));

    public void DifficultyValues(Action<bool> done) => done(Missing("difficulty"));

    public void StorePrizes(Action<bool> done) => done(Missing("store prize"));

    public void LevelScores(Action<bool> done) => done(Missing("level score"));

    public void Tasks(Action<bool> done) => done(Missing("task"));

    public int Levels()
    {
        Missing("level");
        return LevelsFailed;
    }
}
