/*
 * Drives the cue methods of the level, menu and interface audio managers and checks which sounds
 * start, on which frame and how loudly. Each test builds an AudioRig, adds a manager, calls cues,
 * steps the game in frames of 1/60 second and reads the cues recorded by the headless output.
 * Timing matters throughout: some cues are throttled, some are delayed, and breaking off the level
 * intro silences later intro cues until certain ones restart it.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Audio;

public class CueTests
{
    /// <summary>
    /// Runs one frame after adding the manager. The caller takes over the rig and has to dispose
    /// it, which the tests do with "using var _ = rig".
    /// </summary>
    private static (AudioRig rig, GameScreenAudioManager g) Level()
    {
        var rig = new AudioRig();
        var g = new GameObject("Level Audio").AddComponent<GameScreenAudioManager>();
        rig.Frames(1);
        return (rig, g);
    }

    [Fact]
    public void Every_cue_field_gets_a_source_playing_its_sound_under_a_sound_controller()
    {
        var (rig, g) = Level();
        using var _ = rig;
        Assert.All(AudioCueSources.Fields(typeof(GameScreenAudioManager)), f => Assert.NotNull(f.GetValue(g)));
        Assert.Equal("game/rocket_bomb_explode", g.rocketBombExplodeSound!.clip);
        Assert.NotNull(g.GetComponent<SfxController>());
        // The valid superpower indexes are therefore 0 to 6.
        Assert.Equal(7, g.superPowers.Count);
        Assert.Same(g, GameScreenAudioManager.instance);
    }

    [Theory]
    [InlineData(3, 1)]   // 0.05 s apart: the second is dropped
    [InlineData(9, 2)]   // 0.15 s apart: two voices overlap
    public void Bomb_explosions_are_throttled_to_one_voice_per_tenth_of_a_second(int framesApart, int voices)
    {
        var (rig, g) = Level();
        using var _ = rig;
        // The throttle timers start with the scene, so without this wait the first explosion would
        // itself be dropped.
        rig.Seconds(0.2f);
        g.bombExplode();
        rig.Frames(framesApart);
        g.bombExplode();

        Assert.Equal(voices, rig.Played("game/bomb_explode"));
        // Explosions that pass the throttle overlap as separate voices instead of restarting the
        // one already playing.
        Assert.Equal(voices, g.bombExplodeSound!.VoiceCount);
    }

    [Fact]
    public void The_three_explosion_throttles_are_separate_and_a_dropped_cue_is_not_postponed()
    {
        var (rig, g) = Level();
        using var _ = rig;
        g.rocketExplode(); // the timers start at 0 with the scene: too early
        // Six frames, on top of the one run by Level, take the time past the tenth of a second.
        rig.Seconds(0.1f);
        g.rocketExplode();
        g.ballExplode();
        g.bombExplode();
        // Leaves ample time for a postponed cue to sound; the early rocket would then make the
        // count two.
        rig.Seconds(0.5f);
        Assert.Equal((1, 1, 1), (rig.Played("game/rocket_explode"), rig.Played("game/ball_explode"), rig.Played("game/bomb_explode")));
    }

    [Fact]
    public void Three_objective_souls_in_one_frame_give_one_arrival_sound()
    {
        var (rig, g) = Level();
        using var _ = rig;
        rig.Seconds(0.3f);
        // The end cue is called at 0, 6 and 12 frames, three times on the first. Two sounds in all
        // mean that one of the two later calls is dropped as well. The begin cue has its own
        // timing and passes right after the ends.
        g.objectiveSoulEnd();
        g.objectiveSoulEnd();
        g.objectiveSoulEnd();
        g.objectiveSoulBegin();
        rig.Seconds(0.1f);
        g.objectiveSoulEnd();
        rig.Seconds(0.1f);
        g.objectiveSoulEnd();
        Assert.Equal((2, 1), (rig.Played("game/objective_soul_end"), rig.Played("game/objective_soul_begin")));
    }

    [Theory]
    [InlineData("rocketBombExplode", "game/rocket_bomb_mix", "game/rocket_bomb_explode", 1.85f)]
    [InlineData("rocketRocketExplode", "game/rocket_rocket_mix", "game/rocket_rocket_explode", 0.5f)]
    public void A_combination_plays_its_mix_at_once_and_its_explosion_later(string cue, string mix, string explosion, float after)
    {
        var (rig, g) = Level();
        using var _ = rig;
        int start = rig.Frame;
        // The cue is found by its name at run time and has to be public without parameters, so
        // renaming it breaks this test without a compile error.
        typeof(GameScreenAudioManager).GetMethod(cue)!.Invoke(g, null);
        rig.Seconds(3f);
        Assert.Equal(new[] { start }, rig.PlayedAt(mix));
        // At 60 frames a second, 1.85 s is 111 frames and 0.5 s is 30.
        Assert.Equal(new[] { start + (int)Math.Round(after * 60) }, rig.PlayedAt(explosion));
    }

    [Fact]
    public void Delayed_cues_keep_their_delays()
    {
        var (rig, g) = Level();
        using var _ = rig;
        int start = rig.Frame;
        g.superHeroLogo();
        g.hammerPowerUp();
        g.moneybagGrabbed();
        g.powerCreatedAppeared(0.5f);
        rig.Seconds(2.5f);
        // Frame offsets are delays times 60: the three logo sounds come at 0.8, 1.2 and 1.8 s, the
        // hammer at 1.4 s and the moneybag at 0.25 s. The last cue takes its delay from the
        // argument, 0.5 s or 30 frames.
        Assert.Equal(new[] { start + 48 }, rig.PlayedAt("game/super_hero_logo_1"));
        Assert.Equal(new[] { start + 72 }, rig.PlayedAt("game/super_hero_logo_2"));
        Assert.Equal(new[] { start + 108 }, rig.PlayedAt("game/super_hero_logo_3"));
        Assert.Equal(new[] { start + 84 }, rig.PlayedAt("game/hammer_power_up"));
        Assert.Equal(new[] { start + 15 }, rig.PlayedAt("game/moneybag_grabbed"));
        Assert.Equal(new[] { start + 30 }, rig.PlayedAt("game/power_created_appear"));
    }

    [Fact]
    public void Breaking_off_the_intro_fades_its_sources_and_silences_the_later_intro_cues_until_one_restarts_it()
    {
        var (rig, g) = Level();
        using var _ = rig;
        g.levelIntro();
        g.levelStartCubes();
        g.levelStartBoss6(); // due in 0.85 s
        rig.Seconds(0.2f);

        // At 0.2 s the boss 6 cue is still waiting, so breaking off has to silence it as well as
        // the cues called later.
        g.breakLevelIntro();
        rig.Seconds(0.15f);
        // Caught in mid-fade: the volume is on its way down but the source still plays. The cubes
        // sound is not part of the fade and keeps its full volume.
        Assert.InRange(g.levelIntroSound!.volume, 0.05f, 0.95f);
        Assert.True(g.levelIntroSound.isPlaying);
        Assert.True(g.levelStartCubesSound!.isPlaying);
        Assert.Equal(1f, g.levelStartCubesSound.volume);
        rig.Seconds(0.4f);
        Assert.False(g.levelIntroSound.isPlaying);

        g.levelStart();
        g.levelStartCubes();
        g.levelStartBoss3();
        g.levelStartBoss6();
        rig.Seconds(1f);
        // The single cubes sound is the one from before the break. Boss 6 stays at zero for both
        // the waiting call and the new one.
        Assert.Equal((0, 1, 0, 0), (rig.Played("game/level_start"), rig.Played("game/level_start_cubes"),
            rig.Played("game/level_start_boss_3"), rig.Played("game/level_start_boss_6")));

        // The order matters: boss 1 lifts the break, so boss 3 is heard after it, although the
        // same boss 3 call was silent above.
        g.levelStartBoss1();
        g.levelStartBoss3();
        Assert.False(g.breakingLevelIntro);
        Assert.Equal((1, 1), (rig.Played("game/level_start_boss_1"), rig.Played("game/level_start_boss_3")));
        // A faded source gets its volume back once stopped, so a restarted intro is heard.
        g.levelIntro();
        Assert.Equal(1f, rig.audio.Cues.Last().Volume);
    }

    [Fact]
    public void Restarting_the_intro_during_the_fade_brings_the_source_back_at_once()
    {
        var (rig, g) = Level();
        using var _ = rig;
        g.bossLevelStart();
        rig.Frames(2);
        g.breakLevelIntro();
        // Stops partway through the fade. The later wait runs past the point where that fade would
        // have stopped the source, so a fade left running would show.
        rig.Seconds(0.2f);
        g.bossLevelStart();
        rig.Seconds(0.5f);
        Assert.True(g.bossLevelStartSound!.isPlaying);
        Assert.Equal(1f, g.bossLevelStartSound.volume);
    }

    [Theory]
    [InlineData(0, "game/super_power_0")]
    [InlineData(6, "game/super_power_6")]
    public void Each_hero_has_its_superpower_sound(int hero, string sound)
    {
        var (rig, g) = Level();
        using var _ = rig;
        g.superPower(hero);
        Assert.Equal(1, rig.Played(sound));
    }

    [Fact]
    public void A_superpower_index_outside_the_heroes_plays_nothing_and_is_logged()
    {
        var (rig, g) = Level();
        using var _ = rig;
        // The first index past the seven sounds.
        g.superPower(7);
        Assert.DoesNotContain(rig.audio.PlayedSounds, s => s.StartsWith("game/super_power"));
        Assert.True(rig.w.Log.Contains("no superpower sound 7"));
    }

    [Fact]
    public void Popup_close_twice_in_quick_succession_sounds_once_and_a_button_twice_restarts()
    {
        using var rig = new AudioRig();
        var ui = new GameObject("Sounds").AddComponent<CommonSoundsManager>();
        rig.Frames(1);
        ui.popupCloseButtonPressed();
        rig.Frames(2);
        ui.popupCloseButtonPressed();
        // Both presses fall in one frame and both start the sound, but the second replaces the
        // first, which leaves one voice. Popup close is throttled instead, so its second call two
        // frames later is dropped.
        ui.buttonPressed();
        ui.buttonPressed();

        Assert.Equal(1, rig.Played("ui/popup_close"));
        Assert.Equal(2, rig.Played("ui/button"));
        Assert.Equal(1, ui.buttonSound!.VoiceCount);

        // Long enough for the popup throttle to run out.
        rig.Seconds(0.5f);
        ui.popupCloseButtonPressed();
        Assert.Equal(2, rig.Played("ui/popup_close"));
    }

    [Fact]
    public void Each_interface_cue_plays_its_own_sound()
    {
        using var rig = new AudioRig();
        var ui = new GameObject("Sounds").AddComponent<CommonSoundsManager>();
        var menu = new GameObject("Menu Sounds").AddComponent<MenuScreenAudioManager>();
        // No frame has run since the components were added, so the cues have to work at once.
        ui.buttonPressed();
        ui.navigationButtonPressed();
        ui.characterSelectionButtonPressed();
        ui.superpowerButtonPressed();
        ui.navigationBackButtonPressed();
        ui.navigationConfirmButtonPressed();
        ui.navigationNormalButtonPressed();
        menu.playButtonChanged();
        menu.exitPopup();
        // Compares the whole list in order, so an extra, missing or swapped sound fails.
        Assert.Equal(new[]
        {
            "ui/button", "ui/button_navigation", "ui/character_selection", "ui/superpower_button", "ui/navigation_back",
            "ui/navigation_confirm", "ui/navigation_normal", "menu/play_button_change", "menu/exit_popup",
        }, rig.audio.PlayedSounds);
    }

    [Fact]
    public void The_newest_menu_or_level_audio_object_is_the_instance_and_goes_with_its_scene()
    {
        using var rig = new AudioRig();
        var first = new GameObject("A").AddComponent<MenuScreenAudioManager>();
        var second = new GameObject("B").AddComponent<MenuScreenAudioManager>();
        Assert.Same(second, MenuScreenAudioManager.instance);
        // Being replaced as the instance does not destroy the older object.
        Assert.False(first.IsDestroyed);

        EngineObject.Destroy(second.gameObject);
        // Destruction has taken effect once the frame has run. The instance is then null and does
        // not fall back to the first object, which was not destroyed.
        rig.Frames(1);
        Assert.Null(MenuScreenAudioManager.instance);
    }
}
