/*
 * Guards what the other board tests lean on: a seed fixes the random pieces, so two builds with
 * seed 11 match, seed 12 differs, and idle frames change nothing.
 */
namespace Caprivolt.Game.Tests.Board;

public class HarnessTests
{
    [Fact]
    public void Same_seed_builds_the_same_board_and_frames_step_without_errors()
    {
        string first, second;
        using (var h = BoardHarness.Level(4, seed: 11))
        {
            first = h.Grid();
            h.Step(30);
            Assert.Equal(first, h.Grid());
        }
        using (var h = BoardHarness.Level(4, seed: 11)) second = h.Grid();
        Assert.Equal(first, second);
        using var other = BoardHarness.Level(4, seed: 12);
        Assert.NotEqual(first, other.Grid());
    }
}
