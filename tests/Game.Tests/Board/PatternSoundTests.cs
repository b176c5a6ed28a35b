/*
 * Puts a pair of tiles in a small level, taps the first of them and checks which pattern fires and
 * which cues it plays. The audio recorder and a wrapper around the manager's fired callback go in
 * before the tap. The wrapper notes where the cue list stands when a second pattern fires, which
 * ends the window of cues that count.
 */
using Caprivolt.Engine.Audio;
using Caprivolt.Game.Board;
using static Caprivolt.Game.Tests.Board.LevelFixtures;

namespace Caprivolt.Game.Tests.Board;

/// <summary>Each pattern a tap fires is heard by its own cue, once, and by no other pattern's.</summary>
public class PatternSoundTests
{
    private static readonly string[] PatternCues =
    {
        "game/rocket_explode", "game/bomb_explode", "game/ball_explode",
        "game/rocket_rocket_mix", "game/rocket_rocket_explode", "game/rocket_bomb_mix", "game/rocket_bomb_explode",
        "game/rocket_ball_explode", "game/bomb_bomb_explode", "game/bomb_ball_explode", "game/ball_ball_explode",
    };

    [Theory]
    [InlineData("- Y", PatternKind.HorizontalRocket, "game/rocket_explode")]
    [InlineData("| Y", PatternKind.VerticalRocket, "game/rocket_explode")]
    [InlineData("@ Y", PatternKind.Bomb, "game/bomb_explode")]
    [InlineData("* Y", PatternKind.Ball, "game/ball_explode")]
    [InlineData("- -", PatternKind.DoubleRocket, "game/rocket_rocket_mix game/rocket_rocket_explode")]
    [InlineData("@ @", PatternKind.DoubleBomb, "game/bomb_bomb_explode")]
    [InlineData("* *", PatternKind.DoubleBall, "game/ball_ball_explode")]
    [InlineData("| @", PatternKind.RocketBomb, "game/rocket_bomb_mix game/rocket_bomb_explode")]
    [InlineData("* |", PatternKind.RocketBall, "game/rocket_ball_explode")]
    [InlineData("@ *", PatternKind.BombBall, "game/bomb_ball_explode")]
    public void A_tapped_pattern_plays_its_own_cue_once(string pair, PatternKind kind, string cues)
    {
        using var h = BoardHarness.Play(Level(new[]
        {
            "G Y G Y G",
            "Y G B G Y",
            "G B Y B G",
            "Y G B G Y",
            "G " + pair + " Y G",
        }, objectives: new[] { Colour(5, 99) }));
        var audio = new HeadlessAudio();
        AudioSystem.Install(h.world, audio);

        var fired = new List<PatternKind>();
        // -1 means no second pattern has fired yet.
        int heardUntil = -1;
        var dm = h.script.piecesDestroyManager;
        var listener = dm.patternFiredCallback;
        // The cue count is taken before the earlier listener learns of the second pattern, so
        // whatever that listener plays for it falls outside the window. The listener is still
        // called, so the rest of the game keeps getting the event.
        dm.patternFiredCallback = (p, k) =>
        {
            // What the powers a pattern makes fire later is theirs, not this pattern's.
            if (fired.Count == 1 && heardUntil < 0) heardUntil = audio.Cues.Count;
            fired.Add(k);
            listener?.Invoke(p, k);
        };

        h.Tap(1, 0);
        // Long enough for the delayed second cue of a rocket and a bomb (1.85 s).
        for (int i = 0; i < 150 && heardUntil < 0; i++) h.Step();
        // With no second pattern in the 150 steps, all cues so far count.
        if (heardUntil < 0) heardUntil = audio.Cues.Count;

        Assert.Equal(kind, fired[0]);
        // Sorting ignores play order but keeps repeats, so a cue played twice makes the list
        // longer and fails the comparison.
        var heard = audio.Cues.Take(heardUntil)
            .Where(c => c.Kind == AudioCueKind.Sound && PatternCues.Contains(c.Name))
            .Select(c => c.Name).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(cues.Split(' ').Order(StringComparer.Ordinal), heard);
    }
}
