/*
 * Plays shipped levels with the greedy player through AutoplayRunner, one theory case per level
 * number. The first theory checks the board on each frame and passes when the result carries no
 * problem text. The second leaves those checks out and tries seeds until one wins, starting from
 * level 11.
 */
using Caprivolt.Game.DevTools;

namespace Caprivolt.Game.Tests.Board;

/// <summary>The greedy player over the shipped levels: the board stays sound, and every later level can be won.</summary>
public class AutoplayLevelsTests
{
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= ShippedDataTests.ShippedLevels; n++) d.Add(n);
        return d;
    }

    public static TheoryData<int> LaterLevels()
    {
        var d = new TheoryData<int>();
        for (int n = 11; n <= ShippedDataTests.ShippedLevels; n++) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_seeded_autoplay_keeps_the_board_sound_every_frame_until_the_level_ends(int level)
    {
        var r = AutoplayRunner.Play(level, seed: 7, checkEveryFrame: true);
        Assert.True(r.problem is null, $"level {level}: {r.problem}\n{r.board}");
    }

    [Theory]
    [MemberData(nameof(LaterLevels))]
    public void The_autoplay_wins_every_later_level_in_one_of_ten_seeds(int level)
    {
        var results = new List<AutoplayResult>();
        // Stops at the first win, so a case costs between one and ten playouts. Lost results are
        // kept only to tell, in the failure message, how many objectives each seed left.
        for (int seed = 1; seed <= 10; seed++)
        {
            var r = AutoplayRunner.Play(level, seed, checkEveryFrame: false);
            if (r.won)
            {
                Assert.True(r.stars >= 1);
                return;
            }
            results.Add(r);
        }
        Assert.Fail($"level {level} was never won: " + string.Join("; ", results.Select(r => $"seed {r.seed} left {r.objectivesLeft}")));
    }
}
