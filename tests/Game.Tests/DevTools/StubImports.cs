/*
 * Notes the name of each import asked for in started and replies with preset results, so code that
 * depends on IDebugImports can be tested without importing anything.
 */
using Caprivolt.Game.DevTools;

namespace Caprivolt.Game.Tests.DevTools;

/// <summary>Import tools that answer as told: at once, or when the test says.</summary>
internal sealed class StubImports : IDebugImports
{
    public int levelCode = 3;
    public bool levelsThrow;
    /// <summary>
    /// True or false is passed to the callback inside the call itself; null leaves the callback in
    /// pending for the test to invoke.
    /// </summary>
    public bool? answer = true;
    public readonly List<string> started = new();
    /// <summary>
    /// Holds one callback, so a second unanswered import replaces the first.
    /// </summary>
    public Action<bool>? pending;
    public Func<bool>? atLevelRun;
    public bool? sawAtLevelRun;

    private void Run(string what, Action<bool> done)
    {
        started.Add(what);
        if (answer is { } a) done(a);
        else pending = done;
    }

    public void Texts(Action<bool> done) => Run("texts", done);

    public void CurseWords(Action<bool> done) => Run("words", done);

    public void DifficultyValues(Action<bool> done) => Run("difficulty", done);

    public void StorePrizes(Action<bool> done) => Run("store", done);

    public void LevelScores(Action<bool> done) => Run("scores", done);

    public void Tasks(Action<bool> done) => Run("tasks", done);

    /// <summary>
    /// Returns its code directly and ignores answer. The name is recorded and the probe run before
    /// the throw, so both can be checked after a failure too.
    /// </summary>
    public int Levels()
    {
        started.Add("levels");
        sawAtLevelRun = atLevelRun?.Invoke();
        if (levelsThrow) throw new IOException("project.gzip: no such file");
        return levelCode;
    }
}
