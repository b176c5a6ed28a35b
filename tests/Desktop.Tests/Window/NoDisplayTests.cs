/*
 * Starts the game with no display or an unknown one and expects exit code 1 and a message. It
 * needs no fixture, because no window opens.
 */
namespace Caprivolt.Desktop.Tests.Window;

public class NoDisplayTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4242", "cannot open display \":4242\"")]
    public void Without_a_display_the_game_exits_1_with_the_reason_instead_of_crashing(string? display, string reason)
    {
        using var game = new GameProcess(display, "quit\n");
        var (code, _, error) = game.WaitForExit();
        Assert.Equal(1, code);
        Assert.Contains($"caprivolt: no X display: {reason}", error);
    }
}
