/*
 * Checks that GirlScript moves a figure on to the next listed clip when one completes, and stops
 * once an unlisted clip has played. The test builds a bare world with a figure player and the
 * script on one object, then starts clips on track 0 and steps until the clip's name changes. The
 * order of the checks matters, because the last ones depend on the cycle having been ended.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The showcase component: each completed animation is followed by the next of its list.</summary>
public class GirlScriptTests
{
    /// <summary>
    /// Walks up from the test binaries' folder until a parent holds data/figures, so the test does
    /// not depend on the build output's depth. Running out of parents throws.
    /// </summary>
    private static string Figures()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "data", "figures");
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("data/figures");
    }

    [Fact]
    public void Each_completion_plays_the_next_animation_once_wrapping_and_an_unlisted_one_ends_the_cycle()
    {
        using var w = new World { RethrowErrors = true };
        w.SetService(new FigureLibrary(Figures(), w.Log));
        var go = new GameObject("showcase");
        var player = go.AddComponent<FigurePlayer>();
        player.Initialize("heroes/zudi");
        var girl = go.AddComponent<GirlScript>();
        // The hero figures name some clips differently: the list takes theirs.
        (girl.anim_few_moves_idle, girl.anim_few_moves_up, girl.anim_great_combo_clap) = ("few_moves_1", "few_moves_2", "great_combo");
        (girl.anim_level_failed_idle, girl.anim_level_failed_intro, girl.anim_scene_in, girl.anim_scene_out) = ("level_failed_2", "level_failed_1", "scene_in", "scene_out");
        w.Step(1 / 60f);
        var state = player.AnimationState!;

        var seen = new List<string>();
        string Next(string from)
        {
            state.SetAnimation(0, from, false);
            // Stops on a change of name or after 1800 frames, which is 30 s. A clip that nothing
            // follows therefore comes back under its own name instead of hanging the test.
            for (int i = 0; i < 60 * 30 && state.GetCurrent(0)!.AnimationName == from; i++) w.Step(1 / 60f);
            var now = state.GetCurrent(0)!;
            Assert.False(now.Loop);
            return now.AnimationName;
        }
        Assert.Equal("laughter", Next("idle_3"));
        Assert.Equal("level_failed_2", Next("laughter"));
        Assert.Equal("few_moves_1", Next("ultimate_ready"));

        // "idle" is not in the list, so it is still current after 30 s. Then idle_3, which led to
        // laughter earlier, runs to the frame limit and stays as well.
        state.SetAnimation(0, "idle", false);
        for (int i = 0; i < 60 * 30; i++) w.Step(1 / 60f);
        Assert.Equal("idle", state.GetCurrent(0)!.AnimationName);
        // The cycle stays ended.
        Assert.Equal("idle_3", Next("idle_3"));
    }
}
