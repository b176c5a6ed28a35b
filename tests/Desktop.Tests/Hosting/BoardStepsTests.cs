/*
 * Feeds short scripts with the board steps to Program.Run and checks the exit code and the
 * messages. Run gives each script a new data folder, so the game starts as for a new player, and
 * the fixed seed 3 is passed each time. The tests cover steps that work, steps rejected for their
 * form, and a step that fails only once a board is there.
 */
namespace Caprivolt.Desktop.Tests.Hosting;

/// <summary>The game's own script steps, "cell" and "autoplay", through the host's entry point on a fresh player.</summary>
public class BoardStepsTests
{
    /// <summary>
    /// The writers are turned into strings before the finally block deletes the folder, so the
    /// result does not depend on any file that is gone by then.
    /// </summary>
    private static (int code, string output, string error) Run(string script)
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-steps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "steps.txt");
            File.WriteAllText(path, script);
            var output = new StringWriter();
            var error = new StringWriter();
            int code = Program.Run(["--headless", "--seed", "3", "--data-dir", Path.Combine(folder, "data"), "--script", path], output, error);
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void A_new_player_s_first_level_takes_autoplay_moves_and_a_cell_tap_through_the_pointer()
    {
        // The moves text is checked between autoplay and the tap, so the 18 reflects the two
        // autoplay moves alone. The wait then gives the tap a second of frames, in which the game
        // must stay in its scene.
        var (code, output, error) = Run("""
            autoplay 2
            expect-text "Level Screen/Upper HUD/main_panel/moves_panel/root/moves" 18
            cell 0 0
            wait 1
            expect-scene GameScreen
            """);
        Assert.True(code == 0, error);
        Assert.Contains("script passed", output);
    }

    [Fact]
    public void Autoplay_plays_the_level_to_its_end()
    {
        var (code, _, error) = Run("autoplay\nexpect-scene GameScreen");
        Assert.True(code == 0, error);
    }

    [Theory]
    [InlineData("cell 1", "expected cell X Y")]
    [InlineData("cell -1 0", "X and Y are a column and a row from 0")]
    [InlineData("autoplay 0", "not a number of moves above 0")]
    [InlineData("autoplay 1 2", "expected autoplay [MOVES]")]
    public void A_bad_board_step_fails_the_run_before_it_starts(string line, string reason)
    {
        var (code, _, error) = Run(line);
        Assert.Equal(1, code);
        Assert.Contains("line 1", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_cell_outside_the_board_fails_its_step()
    {
        // Column 40 is well formed and passes the checks on the step's form. The first autoplay
        // move brings the game to a board, against which the cell can then be refused.
        var (code, _, error) = Run("autoplay 1\ncell 40 0");
        Assert.Equal(1, code);
        Assert.Contains("line 2: cell 40 0: the board has no cell 40,0", error);
    }
}
