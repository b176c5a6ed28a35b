using Caprivolt.Game.DevTools;

namespace Caprivolt.Game.Tests.Levels;

/// <summary>
/// Every shipped level played by the greedy player on ten seeds: no exception, no soft-lock, no piece
/// left moving, the board's invariants after every frame; won at least twice, and from level 20 on
/// lost at least once. The levels are split over several classes so that they run in parallel.
/// </summary>
public abstract class LevelAutoplayTests
{
    public const int Seeds = 10;
    public const int MinWins = 2;
    public const int LossesFromLevel = 20;

    public static TheoryData<int> Range(int first, int last)
    {
        var d = new TheoryData<int>();
        for (int n = first; n <= last; n++) d.Add(n);
        return d;
    }

    protected static void PlayLevel(int n)
    {
        var games = Enumerable.Range(1, Seeds).Select(seed => GreedyPlaythrough.Play(n, seed)).ToList();
        int won = games.Count(g => g.won);
        string summary = $"level {n}: won {won} of {Seeds} (moves left {string.Join(", ", games.Select(g => g.movesLeft))})";
        Assert.True(won >= MinWins, summary + "; the greedy player should win at least " + MinWins);
        if (n >= LossesFromLevel) Assert.True(won < Seeds, summary + "; the greedy player should lose at least once");
    }
}

public class LevelAutoplay001To020 : LevelAutoplayTests
{
    [Theory]
    [MemberData(nameof(Range), 1, 20, MemberType = typeof(LevelAutoplayTests))]
    public void The_greedy_player_finds_the_level_fair_and_the_board_sound(int n) => PlayLevel(n);
}

public class LevelAutoplay021To040 : LevelAutoplayTests
{
    [Theory]
    [MemberData(nameof(Range), 21, 40, MemberType = typeof(LevelAutoplayTests))]
    public void The_greedy_player_finds_the_level_fair_and_the_board_sound(int n) => PlayLevel(n);
}

public class LevelAutoplay041To060 : LevelAutoplayTests
{
    [Theory]
    [MemberData(nameof(Range), 41, 60, MemberType = typeof(LevelAutoplayTests))]
    public void The_greedy_player_finds_the_level_fair_and_the_board_sound(int n) => PlayLevel(n);
}

public class LevelAutoplay061To080 : LevelAutoplayTests
{
    [Theory]
    [MemberData(nameof(Range), 61, 80, MemberType = typeof(LevelAutoplayTests))]
    public void The_greedy_player_finds_the_level_fair_and_the_board_sound(int n) => PlayLevel(n);
}

public class LevelAutoplay081To100 : LevelAutoplayTests
{
    [Theory]
    [MemberData(nameof(Range), 81, 100, MemberType = typeof(LevelAutoplayTests))]
    public void The_greedy_player_finds_the_level_fair_and_the_board_sound(int n) => PlayLevel(n);
}

public class LevelAutoplayToolTests
{
    [Theory]
    [InlineData(5, 3)]
    [InlineData(10, 7)]
    public void The_level_tool_plays_the_same_game_as_the_test(int level, int seed)
    {
        var test = GreedyPlaythrough.Play(level, seed);
        var tool = LevelAutoplay.Play(level, seed);
        Assert.Null(tool.problem);
        Assert.Equal((test.won, test.movesMade, test.movesLeft, test.score, NormalPieces(test.board)),
            (tool.won, tool.movesMade, tool.movesLeft, tool.score, NormalPieces(tool.board)));
    }

    /// <summary>The board's text with only the normal pieces kept: the two texts name special pieces differently.</summary>
    private static string NormalPieces(string board)
        => new(board.Select(c => "GYBORP\n".Contains(char.ToUpperInvariant(c), StringComparison.Ordinal) ? char.ToUpperInvariant(c) : '?').ToArray());
}
