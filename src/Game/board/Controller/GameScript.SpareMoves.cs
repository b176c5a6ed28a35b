using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game;

// The spare moves of a won level: each is worth a thousand points and flies as a comet onto the
// board, where it becomes a rocket or a bomb; the new powers then go off one after another and
// the level's end follows once the board has settled.
public sealed partial class GameScript
{
    public const int FREE_MOVEMENT_POINTS = 1000;
    public const float COMETS_START = 1f;
    public const float MOVES_POWERS_DELAY = 0.5f;

    public string cometAnimation = SpecialPieceEffects.COMET;

    private TopDisplay? TopDisplayInUse => HAS_VILLAIN ? upperHUDVillain : upperHUD;

    /// <summary>
    /// Starts turning the spare moves into powers; false when there are none, and the level's end
    /// follows at once.
    /// </summary>
    private bool StartMovesToPowers()
    {
        int moves = level.moves;
        if (moves <= 0 || movesPowersCreated) return false;
        for (int i = 0; i < moves; i++) objectivesManager.AddMovementScore(FREE_MOVEMENT_POINTS);
        world.Scheduler.Delay(COMETS_START, () =>
        {
            if (IsDestroyed) return;
            MovesToPowers(moves);
        }, this);
        return true;
    }

    private void MovesToPowers(int moves)
    {
        var comets = new List<GameObject>(moves);
        for (int i = 0; i < moves; i++)
        {
            var comet = world.Templates.Has(cometAnimation) ? world.Templates.Instantiate(cometAnimation, null, active: false) : new GameObject("Comet");
            comet.SetActive(false);
            comets.Add(comet);
        }
        var from = TopDisplayInUse?.movesLabelPosition ?? new Vector3(0f, 7f, 0f);
        piecesGenerator.AddMovementPowers(moves, from, comets, () =>
        {
            TopDisplayInUse?.MoveConverted();
            TopDisplayInUse?.addScore(FREE_MOVEMENT_POINTS);
        }, map =>
        {
            foreach (var c in comets)
                if (c) Destroy(c, 1f);
            if (movesPowersSkipped) return;
            piecesDestroyManager.MovesToPowersSequence(map, MOVES_POWERS_DELAY);
            movesPowersCreated = true;
        });
    }

    private bool levelCompletedShown;

    /// <summary>
    /// The board has settled after the spare moves' powers: the level's end goes on, once (a late
    /// chain of powers can end more than one cycle), and the board is back in the won state.
    /// </summary>
    public void ShowLevelCompletedAnimation()
    {
        if (levelCompletedShown) return;
        levelCompletedShown = true;
        gameStateManager.InactiveState();
        ReportLevelCompleted();
    }
}
