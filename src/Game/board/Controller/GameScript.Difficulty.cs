using Caprivolt.Game.Board;

namespace Caprivolt.Game.Board;

// The difficulty adjustment at a level's start: the attempt is counted, the rows for the player's
// level are chosen, colour removals wrap the initial board and the other rows follow the set-up.
public sealed partial class GameScript
{
    public List<DifficultyAdjust> adjusts = new();

    public Engine.UI.Text? difficultyDebuggerLabel;

    /// <summary>After the level's attempt is counted (hook of the set-up).</summary>
    private void StartDifficulty()
    {
        var ddm = DynamicDifficultyManager.instance;
        if (ddm is null)
        {
            adjusts = new List<DifficultyAdjust>();
            return;
        }
        ddm.RegisterAttempt(CURRENT_LEVEL, replayingLevel, 1);
        ddm.SetDebugger(difficultyDebuggerLabel);
        adjusts = ddm.GetActionsForLevel();
    }

    /// <summary>Before the initial board: the level's managers, and the colour removals (hook of the board's set-up).</summary>
    private void BeforeInitialBoardDifficulty(PiecesGenerator g, PiecesPoolManager pool, PiecesStateManager analysis)
    {
        var ddm = DynamicDifficultyManager.instance;
        if (ddm is null) return;
        ddm.SetLevelManagers(g, pool, analysis);
        ddm.destroyBoardCombinations = m => analysis.DestroyBoardCombinations(pool, g, m);
        if (DynamicDifficultyManager.HasPreInitialBoardAdjusts(adjusts)) ddm.ApplyPreInitialBoardAdjusts(adjusts);
    }

    private void AfterInitialBoardDifficulty(PiecesGenerator g, PiecesPoolManager pool)
    {
        if (DynamicDifficultyManager.HasPreInitialBoardAdjusts(adjusts)) DynamicDifficultyManager.instance?.RevertPreInitialBoardAdjusts(adjusts);
    }

    /// <summary>After the board and the displays are set up.</summary>
    private void ApplyDifficulty()
    {
        if (adjusts.Count > 0) DynamicDifficultyManager.instance?.ApplyAdjusts(adjusts);
    }
}
