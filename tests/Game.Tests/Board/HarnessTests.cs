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

public class HarnessPrint
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    public HarnessPrint(Xunit.Abstractions.ITestOutputHelper o) => output = o;

    [Theory]
    [InlineData(1)] [InlineData(5)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void Print(int level)
    {
        using var h = BoardHarness.Level(level, seed: 3);
        output.WriteLine(h.Grid());
        output.WriteLine("");
        output.WriteLine(h.OverlayGrid());
    }
}
