using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Board;

// The tap rule: which taps count, a group's move, merges into power pieces, power-piece taps.
public sealed partial class GameScript
{
    public const float CLEAR_WAIT = 0.05f;
    public const float MERGE_WAIT = 0.45f;
    public const float ADJACENT_HIT_DELAY = 0.05f;
    public const float MERGE_APPEAR_DELAY = 0.2f;
    public const float MERGE_VANISH_DELAY = 0.35f;
    public const float MERGE_EXPAND = 1.3f;

    /// <summary>Told about every tap the rule accepted as a move, with the tapped cell (tests, tutorials, tools).</summary>
    public event Action<int, int>? moveTapped;

    /// <summary>The tap rule, the touch callback of every board piece (a piece reports touches only while idle).</summary>
    public void pieceClicked(int posX, int posY)
    {
        if (!isSetUp || setUpFailed) return;
        if (gameStateManager.IsClickLocked()) return;
        // Hook (superpowers): no tap is taken until the hero's timeline has ended.
        if (superPowerActive) return;
        int state = gameStateManager.GetCurrentState();
        bool powerupState = state == GameStateManager.POWERUP_POPUP || state == GameStateManager.POWERUP_TUTORIAL;
        // Spent moves are spent: nothing that would use a move is taken before the cycle ends the level.
        if (level.moves <= 0 && !powerupState) return;
        if (posX < 0 || posY < 0 || posX >= columns || posY >= rows) return;
        var cell = cells[posX, posY];

        if (gameStateManager.pieceTutorial)
        {
            var n = PiecesStateManager.NormalPieceOf(cell);
            var s = PiecesStateManager.SpecialPieceOf(cell);
            if (n is not null ? !n.isTutorialPiece : s is not null && !s.isTutorialPiece) return;
            TutorialAction();
        }
        if (powerupState)
        {
            FirePowerup(posX, posY);
            return;
        }

        var normal = PiecesStateManager.NormalPieceOf(cell);
        if (normal is not null)
        {
            if (normal.state == Piece.STATE_NEW_PIECE_FALLING) return;
            int c = normal.normalPieceId;
            var group = piecesStateManager.getLinkedPieces(posX, posY);
            if (group.Count == 1)
            {
                GameScreenAudioManager.instance?.wrongMove();
                normal.TiltBlock();
                return;
            }
            // Later searches refill the analysis's list: work on a copy.
            var members = new List<Piece>(group);
            MoveUsed();
            moveUsed = true;
            piecesDestroyManager.DestroyAdjacentSpecialPieces(members, c, ADJACENT_HIT_DELAY);
            if (normal.getPower() != Piece.POWER_NORMAL) Merge(members, normal, posX, posY);
            else Clear(members);
            piecesStateManager.MoveUsed();
            moveTapped?.Invoke(posX, posY);
            return;
        }

        var special = PiecesStateManager.SpecialPieceOf(cell);
        if (special is null)
        {
            if (cell.referenceCell && cell.specialPieceReference is { Length: >= 2 } r && (r[0] != posX || r[1] != posY))
            {
                pieceClicked(r[0], r[1]);
                return;
            }
            world.Log.Info(" [WARNING] EMPTY CELL REFERENCE");
            return;
        }
        if (!gameStateManager.IsIdle() && !gameStateManager.pieceTutorial) return;
        if (!special.isClickable)
        {
            GameScreenAudioManager.instance?.wrongMove();
            special.TiltBlock();
            return;
        }
        MoveUsed();
        moveUsed = true;
        gameStateManager.ExplodingPowerState();
        SpecialPieceClicked(special, posX, posY);
        piecesStateManager.MoveUsed();
        moveTapped?.Invoke(posX, posY);
    }

    /// <summary>One move is spent. Nothing here looks at 0 moves: the move cycle ends the level once the board settles.</summary>
    public void MoveUsed()
    {
        if (HAS_VILLAIN) upperHUDVillain?.moveUsed();
        else upperHUD?.moveUsed();
        level.moves -= 1;
        usedMoves += 1;
        DynamicDifficultyManager.instance?.NotifyMoveUsed();
    }

    /// <summary>A group whose tapped piece shows a power hint: the power piece appears in the tapped cell, the group flies into it.</summary>
    private void Merge(List<Piece> group, Piece tapped, int x, int y)
    {
        GameScreenAudioManager.instance?.powerCreated();
        GameScreenAudioManager.instance?.powerCreatedAppeared(0.5f);
        var cell = cells[x, y];
        int hint = tapped.getPower();
        int id = hint == Piece.POWER_BALL ? tapped.normalPieceId + 10 : hint;
        var go = piecesPoolManager?.GetPoolForPiece(id)?.GetPooledObject();
        var power = go?.GetComponent<Piece>();
        if (go is not null && power is not null)
        {
            go.SetActive(true);
            power.enabled = true;
            power.Restore();
            power.posX = x;
            power.posY = y;
            power.SetTouchCallback(pieceClicked);
            power.SetDestroyCallback(OnSpecialPieceDestroyed);
            power.SpecialPieceApparition(MERGE_APPEAR_DELAY);
            go.transform.position = new Vector3(cell.screenPosX, cell.screenPosY, GameParams.SPECIAL_PIECES_ZINDEX);
            cell.setSpecialPieceGO(go);
        }
        MergeNormalPieces(group, x, y, tapped.transform.position);
        tapped.SetDelayedDestroy(tapped.DestroyBlockWithoutAnimation, MERGE_VANISH_DELAY);
        if (cell.normalPieceGO == tapped.gameObject) cell.clearNormalPieceGO();
        for (int i = 0; i < group.Count; i++)
        {
            var m = group[i];
            var mc = cells[m.posX, m.posY];
            if (objectivesManager.IsObjectivePiece(m.normalPieceId))
                objectivesManager.ObjectiveSoul(m.transform.position, m.normalPieceId, 0f, i == 0);
            piecesDestroyManager.RemoveOverlay(mc, 0f, i == 0);
            if (mc.normalPieceGO == m.gameObject) mc.clearNormalPieceGO();
            if (m != tapped) m.SetDelayedDestroy(m.DestroyBlockWithoutAnimation, MERGE_VANISH_DELAY);
            objectivesManager.UpdateInternalObjectiveCounter(m.normalPieceId);
        }
        piecesMovementManager.Wait(MERGE_WAIT);
        if (gameStateManager.pieceTutorial && power is not null) SetGeneratedPiece(power, x, y);
    }

    /// <summary>The group's members move out from the tapped piece and then into it.</summary>
    public void MergeNormalPieces(List<Piece> linkedPieces, int posX, int posY, Vector3 centerPosition)
    {
        gameStateManager.MergingPiecesState();
        foreach (var p in linkedPieces)
        {
            var at = p.transform.position;
            var expand = new Vector3(centerPosition.X + MERGE_EXPAND * (at.X - centerPosition.X),
                centerPosition.Y + MERGE_EXPAND * (at.Y - centerPosition.Y), at.Z - 10f);
            p.AddMergingMovement(expand, new Vector3(centerPosition.X, centerPosition.Y, at.Z - 10f));
        }
    }

    /// <summary>A group without a hint is destroyed at once, each member with its effect.</summary>
    private void Clear(List<Piece> group)
    {
        for (int i = 0; i < group.Count; i++)
        {
            var m = group[i];
            var mc = cells[m.posX, m.posY];
            piecesDestroyManager.RemoveOverlay(mc, 0f, i == 0);
            if (objectivesManager.IsObjectivePiece(m.normalPieceId))
                objectivesManager.ObjectiveSoul(m.transform.position, m.normalPieceId, 0f, i == 0);
            m.DestroyBlock();
            objectivesManager.UpdateInternalObjectiveCounter(m.normalPieceId);
            if (mc.normalPieceGO == m.gameObject) mc.clearNormalPieceGO();
        }
        piecesMovementManager.Wait(CLEAR_WAIT);
    }

    // ---- power pieces ------------------------------------------------------------------------------------

    /// <summary>A tapped power piece: alone it fires its own pattern; touching others it fires their combination.</summary>
    public void SpecialPieceClicked(Piece clickedPiece, int posX, int posY)
    {
        var linked = piecesStateManager.GetAdjacentPowerPieces(clickedPiece);
        if (linked.Count > 0 && FireCombination(new List<Piece>(linked), clickedPiece, posX, posY)) return;
        var cell = cells[posX, posY];
        piecesDestroyManager.RemoveOverlay(cell, 0f, true);
        PlayerTasksManager.instance?.boosterUsed(clickedPiece.specialPieceId ?? "");
        switch (clickedPiece.specialPieceId)
        {
            case Piece.BOMB: piecesDestroyManager.BombDestroy(clickedPiece); break;
            case Piece.HORIZONTAL_ROCKET: piecesDestroyManager.HorizontalRocketDestroy(clickedPiece); break;
            case Piece.VERTICAL_ROCKET: piecesDestroyManager.VerticalRocketDestroy(clickedPiece); break;
            case Piece.BALL: piecesDestroyManager.BallDestroy(clickedPiece); break;
        }
        LinkAdjacentPowers();
    }

    // ---- the analytics of a powerup tap (the powerups, tutorial hooks: GameScript.Powerups.cs, GameScript.Tutorial.cs) ----

    public void registerPowerUpUsed(string powerupId)
    {
        updatePlayTime();
        Analytics.LogEvent("power_up_used",
            ("user_id", LoginManager.instance?.getUserId() ?? ""),
            ("play_time", playTime),
            ("level", CURRENT_LEVEL),
            ("powerup_id", powerupId),
            ("moves_left", level.moves),
            ("used_power_ups", powerups1Used + powerups2Used + powerups3Used + powerups4Used),
            ("time_played_in_seconds", PlayerDataManager.instance?.playerData.totalTimePlayed ?? 0d));
    }

    public void updatePlayTime()
    {
        long now = GameClock.For(world).DeviceTicks;
        playTime += (now - lastTime) / 10_000f / 1000f;
        lastTime = now;
    }
}
