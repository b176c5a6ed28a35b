using BenchmarkDotNet.Attributes;

namespace Caprivolt.Bench.Game;

/// <summary>
/// The shipped game's frames of moves on level 50, through the composition root: <see cref="MoveFrames"/>
/// is a greedy tap through the host's own script step and every frame until the board takes the next
/// one, per move; <see cref="MoveFrame"/> is one frame of such play, the greedy player tapping as soon
/// as the board takes a move. Both first play <see cref="WarmUpMoves"/> moves on other games, so the
/// figures are those of a session some moves in (the code at its final tier), not of the first frames
/// after the start.
/// </summary>
[MemoryDiagnoser]
public class MoveFramesBenchmark
{
    private const int MovesPerInvoke = 5;
    private const int PlayedFrames = 300;
    private const int WarmUpMoves = 60;
    private const int Level = 50;

    private RealGame moving = null!;
    private int seed = 100;

    [GlobalSetup(Targets = [nameof(MoveFrames), nameof(MoveFrame)])]
    public void WarmUp()
    {
        for (int played = 0, s = 1000; played < WarmUpMoves; s++)
        {
            using var game = new RealGame(Level, s);
            game.PlayLevel(Level);
            while (played < WarmUpMoves && game.Move()) played++;
        }
    }

    [IterationSetup(Targets = [nameof(MoveFrames), nameof(MoveFrame)])]
    public void OpenMoving()
    {
        moving = new RealGame(Level, ++seed);
        moving.PlayLevel(Level);
        moving.Move();
    }

    [IterationCleanup(Targets = [nameof(MoveFrames), nameof(MoveFrame)])]
    public void CloseMoving() => moving.Dispose();

    /// <summary>All the frames of one move (a tap until the board takes the next), per move.</summary>
    [Benchmark(OperationsPerInvoke = MovesPerInvoke)]
    public int MoveFrames()
    {
        int start = moving.Frames;
        for (int i = 0; i < MovesPerInvoke; i++)
            if (!moving.Move()) throw new InvalidOperationException("no move");
        return moving.Frames - start;
    }

    /// <summary>One frame of play: the greedy player taps whenever the board takes a move, per frame.</summary>
    [Benchmark(OperationsPerInvoke = PlayedFrames)]
    public void MoveFrame()
    {
        if (!moving.PlayFrames(PlayedFrames)) throw new InvalidOperationException("the level ended");
    }
}
