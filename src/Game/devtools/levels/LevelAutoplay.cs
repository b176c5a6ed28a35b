using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Hosting;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// A level played headless by the greedy player in a <see cref="LevelWorld"/> of its own: the game's
/// level scene and controller, frames of 1/60 s, taps through the pointer as a mouse's. For the level
/// tool, the autoplay tests and the benchmarks.
/// </summary>
public sealed class LevelAutoplay : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Board time without a move the player could make before the game counts as soft-locked.</summary>
    public const float StallSeconds = 30f;

    /// <summary>
    /// Board time the ended level is watched for, plus <see cref="EndWatchSecondsPerSpareMove"/> for
    /// each move left: the win sequence turns every spare move into a power and fires it.
    /// </summary>
    public const float EndWatchSeconds = 20f;

    public const float EndWatchSecondsPerSpareMove = 1f;

    /// <summary>The ended level counts as finished once its board and score have been still this long.</summary>
    public const float EndQuietSeconds = 4f;

    private readonly LevelWorld levelWorld;

    public World world => levelWorld.World;
    public GameScript script => levelWorld.Script;
    public int levelNumber { get; }
    public int seed { get; }
    public int frames { get; private set; }
    public int movesMade { get; private set; }

    /// <summary>Called after every frame; tests check the board's invariants here.</summary>
    public Action<LevelAutoplay>? afterFrame;

    private bool releasePending;
    private BoardInput? input;

    /// <summary>Moves left when the level ended; the win sequence may spend them afterwards.</summary>
    private int? movesLeftAtEnd;

    private LevelAutoplay(LevelWorld level, int levelNumber, int seed)
    {
        levelWorld = level;
        this.levelNumber = levelNumber;
        this.seed = seed;
    }

    /// <summary>
    /// Sets level <paramref name="levelNumber"/> up (the packaged one, or <paramref name="level"/> in its
    /// place), starts it and steps through the intro until the board has settled, as the board tests' harness does.
    /// A level is measured bare, as the level tool tunes it; with <paramref name="tutorials"/> its
    /// tutorial runs too and the player follows it.
    /// </summary>
    public static LevelAutoplay Open(int levelNumber, int seed, int hero = 1, LoadedLevel? level = null, bool tutorials = false)
    {
        var a = Start(levelNumber, seed, hero, level, tutorials);
        try
        {
            int limit = (int)(StallSeconds / FrameTime);
            bool tapped = false;
            while (!a.Settled())
            {
                if (a.frames > limit) throw new InvalidOperationException($"level {levelNumber}: the intro did not end in {StallSeconds:0} s");
                if (!tapped && a.IntroTakesTap())
                {
                    // The player taps the intro away as soon as it lets them.
                    tapped = true;
                    a.PressAt(new Vector2(a.world.Screen.width / 2f, a.world.Screen.height / 2f));
                    continue;
                }
                a.Step();
            }
            return a;
        }
        catch
        {
            // The caller never gets the game, so nobody else would dispose of its world.
            a.Dispose();
            throw;
        }
    }

    private bool IntroTakesTap()
    {
        var popup = script.GetComponent<LevelScreen.LevelOpening>()?.currentIntroPopup;
        if (popup is null || !popup || !popup.activeInHierarchy) return false;
        return popup.GetComponent<LevelScreen.GameIntro>() is { allowSkip: true, state_out: false }
            || popup.GetComponent<LevelScreen.BattleIntro>() is { allowSkip: true, state_out: false };
    }

    /// <summary>Sets the level up and starts it; on return its intro has just begun (benchmarks measure from here).</summary>
    public static LevelAutoplay Start(int levelNumber, int seed, int hero = 1, LoadedLevel? level = null, bool tutorials = false)
    {
        // The packaged star table overrides the level file's star scores in the game; so here too.
        var lw = LevelWorld.Open(new LevelWorld.Options { Seed = seed, Level = levelNumber, StarTable = level is null });
        var a = new LevelAutoplay(lw, levelNumber, seed);
        try
        {
            lw.SetUp(level, hero, tutorials);
            if (lw.Script.setUpFailed) throw new InvalidOperationException($"level {levelNumber} could not be set up");
            lw.StartLevel();
            return a;
        }
        catch
        {
            a.Dispose();
            throw;
        }
    }

    /// <summary>The intro is over, nothing on the board is pending, and the level takes taps or has ended.</summary>
    public bool Settled()
    {
        if (!script.introFinished || !script.IsBoardSettled()) return false;
        if (GreedyPlayer.TutorialPress(script) is not null) return true;
        return script.gameStateManager.GetCurrentState() is GameStateManager.IN_GAME or GameStateManager.LEVEL_COMPLETED
            or GameStateManager.LEVEL_FAILED or GameStateManager.NO_MOVEMENTS;
    }

    /// <summary>Plays a whole game and disposes of it.</summary>
    public static AutoplayResult Play(int levelNumber, int seed, int hero = 1, LoadedLevel? level = null, Action<LevelAutoplay>? afterFrame = null, int maxMoves = 500)
    {
        using var a = Open(levelNumber, seed, hero, level);
        a.afterFrame = afterFrame;
        return a.PlayToEnd(maxMoves);
    }

    /// <summary>Makes greedy moves until the level ends, then watches the ended level until it is still.</summary>
    public AutoplayResult PlayToEnd(int maxMoves = 500)
    {
        world.MakeCurrent();
        int stall = 0, stallLimit = (int)(StallSeconds / FrameTime), samePress = 0;
        Vector2? lastPress = null;
        while (!GreedyPlayer.LevelOver(script))
        {
            if (movesMade >= maxMoves) return Result($"still playing after {maxMoves} moves");
            if (GreedyPlayer.TutorialPress(script, out bool isMove) is { } press)
            {
                // A press the tutorial keeps asking for without taking it is a soft-lock, not a loop.
                samePress = !isMove && press == lastPress ? samePress + 1 : 0;
                lastPress = press;
                if (samePress >= RepeatedPressLimit)
                    return Result($"soft-lock: the tutorial asks {RepeatedPressLimit} times for a press at {press} that does nothing");
                // The tutorial shows the way: its piece, or the button its step waits for.
                PressAt(press);
                if (isMove) movesMade++;
                stall = 0;
                Step(TutorialPressFrames);
                continue;
            }
            if (GreedyPlayer.CanMove(script))
            {
                if (GreedyPlayer.ChooseMove(script) is not { } move)
                    return Result($"soft-lock: no group and no power piece to tap, {script.level.moves} moves left");
                if (!Tap(move.x, move.y)) return Result($"the tap on {move.x},{move.y} reached no piece");
                movesMade++;
                stall = 0;
                continue;
            }
            if (++stall > stallLimit) return Result($"soft-lock: no move possible for {StallSeconds:0} s in state {script.gameStateManager.GetCurrentState()}");
            Step();
        }
        return WatchEnd();
    }

    /// <summary>The same press asked for this many times in a row without a move ends the play as a soft-lock.</summary>
    public const int RepeatedPressLimit = 10;

    /// <summary>Frames given to a press that follows the tutorial before the next look, so one press is never taken twice.</summary>
    public const int TutorialPressFrames = 12;

    /// <summary>Presses the pointer where the board draws cell (x, y) for one frame; the release follows with the next frame.</summary>
    public bool Tap(int x, int y)
    {
        world.MakeCurrent();
        if (GreedyPlayer.ScreenPointOf(script, x, y) is not { } point) return false;
        input ??= world.FindObjectOfType<BoardInput>(includeInactive: false);
        int before = input?.touches ?? 0;
        PressAt(point);
        return input is null || input.touches > before;
    }

    /// <summary>Presses the pointer at a logical screen point for one frame; the release follows with the next frame.</summary>
    public void PressAt(Vector2 point)
    {
        world.MakeCurrent();
        if (releasePending) Step();
        world.Input.BeginFrame();
        world.Input.SetPointer(point, true);
        world.Input.SetPointerButton(true);
        FrameDone();
        releasePending = true;
    }

    public void Step(int count = 1)
    {
        world.MakeCurrent();
        for (int i = 0; i < count; i++)
        {
            world.Input.BeginFrame();
            if (releasePending)
            {
                world.Input.SetPointerButton(false);
                releasePending = false;
            }
            FrameDone();
        }
    }

    private void FrameDone()
    {
        world.Step(FrameTime);
        frames++;
        afterFrame?.Invoke(this);
    }

    private AutoplayResult WatchEnd()
    {
        movesLeftAtEnd = Math.Max(0, script.level.moves);
        float watch = EndWatchSeconds + EndWatchSecondsPerSpareMove * movesLeftAtEnd.Value;
        int limit = (int)(watch / FrameTime), quiet = (int)(EndQuietSeconds / FrameTime);
        int still = 0, lastScore = script.objectivesManager.score;
        for (int i = 0; i < limit && still < quiet; i++)
        {
            Step();
            int score = script.objectivesManager.score;
            still = script.IsBoardSettled() && score == lastScore ? still + 1 : 0;
            lastScore = score;
        }
        return Result(still >= quiet ? null : $"the ended level did not settle within {watch:0} s");
    }

    private AutoplayResult Result(string? problem)
    {
        bool won = script.levelCompleted || script.gameStateManager.GetCurrentState() == GameStateManager.LEVEL_COMPLETED;
        var left = string.Join("; ", script.objectivesManager.objectives.Where(o => o.amount > 0)
            .Select(o => (o.normalPiece ? "colour " + o.normalPieceId : o.specialPieceId) + " " + o.amount));
        // A villain's objective counts only its last hit: its lives tell how far the battle got.
        if (script.villainPiece?.GetComponent<VillainPiece>() is { } villain) left = "villain lives " + villain.currentLifes;
        return new AutoplayResult(levelNumber, seed, won, movesMade, movesLeftAtEnd ?? Math.Max(0, script.level.moves), script.objectivesManager.score,
            script.objectivesManager.stars, frames, problem, left, BoardText());
    }

    /// <summary>
    /// The visible board, top row first, one character a cell: '#' outside the field, '.' empty,
    /// G Y B O R P normal pieces (lower case under bubble soap), '|' '-' '@' '*' rockets, bomb and ball,
    /// '+' covered by a larger piece, '&' the villain, other special pieces by the first letter of their
    /// id, '~' bubble soap over an empty cell.
    /// </summary>
    public string BoardText()
    {
        var cells = script.cells;
        int W = cells.GetLength(0), H = cells.GetLength(1);
        var sb = new System.Text.StringBuilder();
        for (int y = H - 1; y >= 0; y--)
        {
            for (int x = 0; x < W; x++) sb.Append(CellChar(cells[x, y]));
            if (y > 0) sb.Append('\n');
        }
        return sb.ToString();
    }

    private static char CellChar(Cell c)
    {
        if (!c.active) return '#';
        if (c.referenceCell) return '+';
        if (c.normalPiece && c.normalPieceGO?.GetComponent<Piece>() is { } n)
            return n.normalPieceId is >= 0 and <= 5 ? (c.overlayPiece ? "gyborp" : "GYBORP")[n.normalPieceId] : '?';
        if (!c.specialPiece || c.specialPieceGO?.GetComponent<Piece>() is not { } p) return c.overlayPiece ? '~' : '.';
        return p.specialPieceId switch
        {
            Piece.VERTICAL_ROCKET => '|',
            Piece.HORIZONTAL_ROCKET => '-',
            Piece.BOMB => '@',
            Piece.BALL => '*',
            _ when p.isVillain => '&',
            { Length: > 0 } id => id[0],
            _ => '?',
        };
    }

    public void Dispose() => levelWorld.Dispose();
}
