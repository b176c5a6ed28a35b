/*
 * Pins down how HostArguments.Parse turns a command line into options, without starting a game. An
 * accepted line gives an options object and a null error; a refused one gives null and a message
 * with the reason. The tests cover the spellings, the defaults, the on/off switches and the
 * wording of refusals.
 */
namespace Caprivolt.Desktop.Tests;

public class HostArgumentsTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Values are given both as a separate argument and after an equals sign. The seed of -5
        // shows that a negative number is accepted.
        var o = HostArguments.Parse(
            ["--headless", "--data-dir", "/tmp/d", "--seed=-5", "--frames", "120", "--script=s.txt", "--window", "1000x1000", "--scene=Menu", "--verbose"],
            out var error, out var help);
        Assert.Null(error);
        Assert.False(help);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.True(o.Verbose);
        Assert.Equal(("/tmp/d", -5, 120, "s.txt", 1000, 1000, "Menu"), (o.DataDirectory, o.Seed, o.Frames, o.ScriptPath, o.WindowWidth, o.WindowHeight, o.Scene));
    }

    [Fact]
    public void Stats_and_the_fixed_step_window_are_off_unless_asked_for()
    {
        Assert.False(HostArguments.Parse([], out _, out _)!.Stats);
        Assert.True(HostArguments.Parse(["--stats"], out _, out _)!.Stats);
        Assert.False(HostArguments.Parse([], out _, out _)!.FixedStepWindow);
        Assert.True(HostArguments.Parse(["--fixed-step"], out _, out _)!.FixedStepWindow);
        Assert.Contains("--fixed-step", HostArguments.Usage);
    }

    [Theory]
    [InlineData("--no-still-layer")]
    [InlineData("--two-channel-glyphs")]
    public void The_comparison_switches_are_on_by_default_and_each_turns_off_its_own(string flag)
    {
        var plain = HostArguments.Parse([], out _, out _)!;
        Assert.True(plain.StillLayer && plain.OneChannelGlyphs);
        var o = HostArguments.Parse([flag], out var error, out _)!;
        Assert.Null(error);
        // Each flag must clear its own setting and leave the other alone: for --no-still-layer the
        // expected pair is false, true.
        Assert.Equal((flag != "--no-still-layer", flag != "--two-channel-glyphs"), (o.StillLayer, o.OneChannelGlyphs));
        Assert.Contains(flag, HostArguments.Usage);
        Assert.Null(HostArguments.Parse([flag + "=1"], out error, out _));
        Assert.Equal($"{flag} takes no value", error);
    }

    [Fact]
    public void Defaults_are_a_540_by_960_window_with_nothing_else_set()
    {
        var o = HostArguments.Parse([], out _, out _)!;
        // Unset options are null, not zero, so a missing seed can be told apart from a seed of 0.
        Assert.Equal((false, null, null, null, null, 540, 960, null, false), (o.Headless, o.DataDirectory, o.Seed, o.Frames, o.ScriptPath, o.WindowWidth, o.WindowHeight, o.Scene, o.Verbose));
    }

    /// <summary>
    /// Values that begin with a dash, such as -3 or -540x960, are still read as the option's value,
    /// so the expected message is about the number or size and not about a missing value.
    /// </summary>
    [Theory]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed x", "--seed: 'x' is not a whole number")]
    [InlineData("--frames -3", "not a number of frames above 0")]
    [InlineData("--frames 1.5", "not a number of frames above 0")]
    [InlineData("--window 540", "--window: '540' is not a size like 540x960")]
    [InlineData("--window 0x960", "is not a size")]
    [InlineData("--window -540x960", "is not a size")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--stats=1", "--stats takes no value")]
    [InlineData("--fixed-step=1", "--fixed-step takes no value")]
    [InlineData("--script=", "--script needs a value")]
    [InlineData("--verbose=yes", "--verbose takes no value")]
    [InlineData("--quiet", "unknown option '--quiet'")]
    [InlineData("steps.txt", "unexpected argument 'steps.txt'")]
    public void A_bad_command_line_is_refused_with_the_reason(string line, string expected)
    {
        // Splitting on spaces turns "--seed x" into two arguments, while "--script=" stays one
        // with an empty value. A row therefore cannot hold a value containing a space.
        var o = HostArguments.Parse(line.Split(' '), out var error, out _);
        Assert.Null(o);
        // Only a part of the message has to match, so a row may give just the words that matter.
        Assert.Contains(expected, error);
    }
}
