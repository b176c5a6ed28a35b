/*
 * Receives events from destroyed pieces and passes them to the task manager, the objectives
 * manager and the HUD. HAS_VILLAIN decides which HUD is addressed, upperHUDVillain or upperHUD,
 * and the two do not get the same calls. Managers and HUDs reached through a null check may be
 * absent, and their share is then skipped. The villain's hits can end the level here, and fired
 * patterns are turned into sound and board effects.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Board;

// What the pieces report back when they are destroyed: score, superpower charge, counters, the villain.
public sealed partial class GameScript
{
    public void OnNormalPieceDestroyed(int id, Vector3 position)
    {
        // Tasks are told before the HUD split, so they count pieces with or without a villain.
        PlayerTasksManager.instance?.normalPieceDestroyed(id);
        int points = objectivesManager.ScoreForPiece(id);
        if (HAS_VILLAIN)
        {
            upperHUDVillain?.addScore(points);
            upperHUDVillain?.normalPieceDestroyed(id);
            upperHUDVillain?.superPowerUpdate(id, position);
            return;
        }
        upperHUD?.addScore(points);
        // Objective pieces score and charge the superpower but are left out of this count; in a
        // villain level the branch above counts every id.
        if (!objectivesManager.IsObjectivePiece(id)) upperHUD?.normalPieceDestroyed(id);
        upperHUD?.superPowerUpdate(id, position);
    }

    public void OnSpecialPieceDestroyed(string id)
    {
        // A piece without an id gives no task progress and no score.
        if (id.Length == 0) return;
        PlayerTasksManager.instance?.specialPieceDestroyed(id);
        int points = objectivesManager.ScoreForPiece(id);
        if (HAS_VILLAIN) upperHUDVillain?.addScore(points);
        else upperHUD?.addScore(points);
    }

    public void UpdateHudCounter(int id)
    {
        if (HAS_VILLAIN) upperHUDVillain?.normalPieceDestroyed(id);
        else upperHUD?.normalPieceDestroyed(id);
    }

    /// <summary>
    /// Text ids are counted only in levels without a villain; with one, the call does nothing.
    /// </summary>
    public void UpdateHudCounter(string id)
    {
        if (!HAS_VILLAIN) upperHUD?.specialPieceDestroyed(id);
    }

    public void PieceToObjectivesPanel(GameObject pieceObject, string id, float delay, bool sound)
    {
        objectivesManager.PieceToObjectives(pieceObject, id, delay, sound);
        objectivesManager.UpdateInternalObjectiveCounter(id);
    }

    /// <summary>
    /// Unlike PieceToObjectivesPanel, this only sends the particles off and leaves the internal
    /// counter to the caller.
    /// </summary>
    public void ParticlesToObjectivesPanel(List<GameObject> objects, string id)
    {
        if (HAS_VILLAIN) objectivesManager.ParticlesToSky(objects, id);
        else objectivesManager.ParticlesToObjectives(objects, id);
    }

    /// <summary>One hit on the villain: a life less; the last one wins the battle with the villain's score.</summary>
    public void OnVillainPieceDestroyed()
    {
        var villain = villainPiece?.GetComponent<VillainPiece>();
        if (villain is null) return;
        if (villain.currentLifes > 0)
        {
            villain.Hit();
            upperHUDVillain?.hitVillain();
        }
        // Tested again after the hit rather than in an else, so the hit that takes the last life
        // also wins in the same call.
        if (villain.currentLifes == 0)
        {
            int id = CURRENT_VILLAIN_ID;
            // An id outside the table falls back to the general villain id, so -1 gives
            // Piece.VILLAIN instead of an index error.
            string boardId = id >= 0 && id < VillainPiece.VILLAIN_IDS.Length ? VillainPiece.VILLAIN_IDS[id] : Piece.VILLAIN;
            int points = objectivesManager.ScoreForPiece(boardId);
            // The counter and score are updated before the state changes, so the completed level
            // already includes the villain.
            objectivesManager.UpdateInternalObjectiveCounter(boardId);
            upperHUDVillain?.addScore(points);
            gameStateManager.LevelCompletedState();
        }
    }

    /// <summary>A pattern fired: its one sound and the board's looks of it (rocket trails, bomb flash).</summary>
    private void OnPatternFired(Piece piece, PatternKind pattern)
    {
        PlayPatternSound(pattern);
        BoardFx.PatternFired(this, piece, pattern);
    }

    private static void PlayPatternSound(PatternKind pattern)
    {
        var audio = GameScreenAudioManager.instance;
        // Without an audio manager the pattern is silent, but OnPatternFired still shows its board
        // effects.
        if (audio is null) return;
        switch (pattern)
        {
            // Both rocket directions share one sound. A pattern with no case here plays nothing.
            case PatternKind.HorizontalRocket or PatternKind.VerticalRocket: audio.rocketExplode(); break;
            case PatternKind.Bomb: audio.bombExplode(); break;
            case PatternKind.Ball: audio.ballExplode(); break;
            case PatternKind.DoubleRocket: audio.rocketRocketExplode(); break;
            case PatternKind.DoubleBomb: audio.bombBombExplode(); break;
            case PatternKind.DoubleBall: audio.ballBallExplode(); break;
            case PatternKind.RocketBomb: audio.rocketBombExplode(); break;
            case PatternKind.RocketBall: audio.rocketBallExplode(); break;
            case PatternKind.BombBall: audio.bombBallExplode(); break;
        }
    }
}
