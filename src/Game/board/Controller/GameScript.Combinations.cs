/*
 * Turns a group of linked power pieces into one combined blast. FireCombination starts the merge
 * movement, works out the combination id, picks the piece that fires, empties the cells of the
 * others and schedules their removal, then hands the firing piece to piecesDestroyManager. The
 * list it is given must already be sorted, because the id and the choice of firing piece both
 * depend on its first entries, and it is changed along the way. CombinationEffect only prepares
 * the visual and its delay. The two ball mixes also pass in pools and a set-up callback for new
 * power pieces.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Board;

// Touching power pieces tapped together: they are pulled into the tapped one and one combination
// fires, chosen by the first two of them in the order ball, bomb, rocket.
public sealed partial class GameScript
{
    public const float COMBINATION_VANISH_DELAY = 0.3f;
    public const float ROCKET_BOMB_ANIMATION_DELAY = 1.3f;
    public const float COMBINATION_EFFECT_Z = 101.5f;

    public string rocket_rocket_effect = SpecialPieceEffects.ROCKET_ROCKET_EFFECT;
    public string bomb_bomb_effect = SpecialPieceEffects.BOMB_BOMB_EFFECT;
    public string ball_ball_effect = SpecialPieceEffects.BALL_BALL_EFFECT;
    public string rocket_bomb_effect = SpecialPieceEffects.ROCKET_BOMB_EFFECT;

    /// <summary>The last combination fired: its id and the piece that fired it (tests and tools read it).</summary>
    public (int id, Piece? firing) lastCombination { get; private set; }

    /// <summary>Fires the combination of the touching power pieces <paramref name="linked"/> (the tapped one among them).</summary>
    private bool FireCombination(List<Piece> linked, Piece clickedPiece, int posX, int posY)
    {
        // Runs while the list still holds the tapped piece, so that piece gets a merging movement
        // too.
        MergeSpecialPieces(linked, posX, posY, clickedPiece.transform.position);
        for (int i = 0; i < linked.Count; i++)
        {
            var p = linked[i];
            if (piecesDestroyManager.IsInside(p.posX, p.posY)) piecesDestroyManager.RemoveOverlay(cells[p.posX, p.posY], 0f, i == 0);
        }

        // Must be read before the list is changed below, since it looks at the first two entries.
        // A single piece passes null as the second.
        int id = PiecesGenerator.GetPowerCombination(linked[0], linked.Count > 1 ? linked[1] : null);
        linked.Remove(clickedPiece);
        var firing = clickedPiece;
        // In a ball mix the ball has to fire, even if another piece was tapped. With [ball,
        // rocket] and the rocket tapped, the list goes to [ball], then [ball, rocket]; the ball
        // becomes firing and [rocket] is left to vanish.
        if ((id == PiecesGenerator.ROCKET_BALL_COMBINATION || id == PiecesGenerator.BOMB_BALL_COMBINATION) && clickedPiece.specialPieceId != Piece.BALL)
        {
            linked.Add(clickedPiece);
            firing = linked[0];
            linked.RemoveAt(0);
        }
        if (id > 0) PlayerTasksManager.instance?.boosterCombinationUsed(id);

        // The list now holds everything except the firing piece. Their cells are emptied at once,
        // while the pieces themselves stay until the delay is over.
        foreach (var p in linked)
        {
            if (piecesDestroyManager.IsInside(p.posX, p.posY)) cells[p.posX, p.posY].Clear();
            p.SetDelayedDestroy(p.DestroyBlockWithoutAnimation, COMBINATION_VANISH_DELAY);
            objectivesManager.UpdateInternalObjectiveCounter(p.specialPieceId ?? "");
        }

        lastCombination = (id, firing);
        switch (id)
        {
            case PiecesGenerator.ROCKET_ROCKET_COMBINATION:
                CombinationEffect(rocket_rocket_effect, firing, 0.5f);
                piecesDestroyManager.DoubleRocketDestroy(firing);
                break;
            case PiecesGenerator.BOMB_BOMB_COMBINATION:
                CombinationEffect(bomb_bomb_effect, firing, 0.3f);
                piecesDestroyManager.DoubleBombDestroy(firing);
                break;
            case PiecesGenerator.BALL_BALL_COMBINATION:
                CombinationEffect(ball_ball_effect, firing, 0.3f);
                piecesDestroyManager.DoubleBallDestroy(firing);
                break;
            case PiecesGenerator.ROCKET_BOMB_COMBINATION:
                CombinationEffect(rocket_bomb_effect, firing, 0.3f);
                piecesDestroyManager.RocketBombDestroy(firing, ROCKET_BOMB_ANIMATION_DELAY);
                break;
            case PiecesGenerator.ROCKET_BALL_COMBINATION:
                // Assigned before the call so that the destroy manager has the callback when it
                // needs to prepare a power piece.
                piecesDestroyManager.powerPieceSetUp = SetUpNewPower;
                piecesDestroyManager.RocketBallDestroy(firing, piecesPoolManager?.GetPoolForPiece(Piece.POWER_HORIZONTAL_ROCKET),
                    piecesPoolManager?.GetPoolForPiece(Piece.POWER_VERTICAL_ROCKET));
                // Both ball mixes return here, so LinkAdjacentPowers is not run for them by this
                // method.
                return true;
            case PiecesGenerator.BOMB_BALL_COMBINATION:
                piecesDestroyManager.powerPieceSetUp = SetUpNewPower;
                piecesDestroyManager.BombBallDestroy(firing, piecesPoolManager?.GetPoolForPiece(Piece.POWER_BOMB));
                return true;
        }
        // Reached by the four other combinations, and also by an id that matches no case, which
        // fires nothing.
        LinkAdjacentPowers();
        return true;
    }

    /// <summary>
    /// Prepares a power piece for play: taps go to pieceClicked, and its destruction is reported to
    /// OnSpecialPieceDestroyed, which adds its score.
    /// </summary>
    private void SetUpNewPower(Piece power)
    {
        power.Restore();
        power.SetTouchCallback(pieceClicked);
        power.SetDestroyCallback(OnSpecialPieceDestroyed);
    }

    /// <summary>The pieces of a combination move out from the tapped one and then into it, keeping their depth.</summary>
    public void MergeSpecialPieces(List<Piece> linkedPieces, int posX, int posY, Vector3 centerPosition)
    {
        gameStateManager.MergingPiecesState();
        foreach (var p in linkedPieces)
        {
            var at = p.transform.position;
            // Scales the distance from the centre by MERGE_EXPAND. A piece one unit to the right
            // of centre X 2 goes to X 2 + MERGE_EXPAND, while a piece at the centre has distance
            // zero and stays put.
            var expand = new Vector3(centerPosition.X + MERGE_EXPAND * (at.X - centerPosition.X), centerPosition.Y + MERGE_EXPAND * (at.Y - centerPosition.Y), at.Z);
            p.AddMergingMovement(expand, new Vector3(centerPosition.X, centerPosition.Y, at.Z));
        }
    }

    /// <summary>The combination's effect, hidden until its delay has run out (the per-frame step shows it and removes it when it ends).</summary>
    private void CombinationEffect(string template, Piece firing, float delay)
    {
        // Only one effect is held at a time, so one left from an earlier combination is removed at
        // once, even if it is still playing.
        if (combinationEffect is not null && combinationEffect) DestroyImmediate(combinationEffect);
        combinationEffect = null;
        // Without the template the field stays null and the combination goes on with no effect.
        if (!world.Templates.Has(template)) return;
        combinationEffect = world.Templates.Instantiate(template, null, active: false);
        var p = firing.transform.position;
        combinationEffect.transform.position = new Vector3(p.X, p.Y, COMBINATION_EFFECT_Z);
        combinationEffectDelay = delay;
    }
}
