namespace Caprivolt.Game.Tests.Levels;

/// <summary>
/// Every shipped level played by the greedy player on ten seeds: no exception, no soft-lock, no piece
/// left moving, the board's invariants after every frame; won at least twice, and from level 20 on
/// lost at least once; every win earns at least one star. The levels are split over several classes so that they run in parallel.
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
        string summary = $"level {n}: won {won} of {Seeds} (" + string.Join(", ", games.Select(g => g.won ? $"won with {g.movesLeft} left" : "lost: " + g.objectivesLeft)) + ")";
        Assert.True(won >= MinWins, summary + "; the greedy player should win at least " + MinWins);
        Assert.True(games.Where(g => g.won).All(g => g.stars >= 1), summary + "; a won game without a star: " +
            string.Join(", ", games.Where(g => g.won && g.stars < 1).Select(g => $"seed {g.seed} scored {g.score}")));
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

// The last range ends at the last shipped level, so a level added later is played too.
public class LevelAutoplay081ToLast : LevelAutoplayTests
{
    [Theory]
    [MemberData(nameof(Range), 81, ShippedLevelsTests.ShippedLevels, MemberType = typeof(LevelAutoplayTests))]
    public void The_greedy_player_finds_the_level_fair_and_the_board_sound(int n) => PlayLevel(n);
}
