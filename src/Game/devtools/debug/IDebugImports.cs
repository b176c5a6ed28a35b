namespace Caprivolt.Game.DevTools;

/// <summary>
/// The content import tools as the debug console starts them: one call per kind. The sheet imports
/// answer through their callback (true: done); the level import runs in the call and returns its
/// result code (0–2 its errors, 3 done).
/// </summary>
public interface IDebugImports
{
    void Texts(Action<bool> done);

    void CurseWords(Action<bool> done);

    void DifficultyValues(Action<bool> done);

    void StorePrizes(Action<bool> done);

    void LevelScores(Action<bool> done);

    void Tasks(Action<bool> done);

    int Levels();
}
