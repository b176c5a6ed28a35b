/*
 * Checks what the Back key closes and in which order, how the two displays change their sorting
 * orders around powerups and settings, and which music a level gets. Each test starts a level
 * through the rig, acts on its menus or buttons, and lets world time pass before it looks at the
 * result. The waits matter: the checks fall just before or after a delay or a panel's movement.
 */
using Caprivolt.Game.Tests.Support;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Board;

namespace Caprivolt.Game.Tests.LevelEnd;

public class MenusTests
{
    /// <summary>
    /// No two neighbours share a colour in any row or column, so the board offers no group of equal
    /// pieces.
    /// </summary>
    private static LevelGO Plain() => LevelFixtures.Level(new[] { "G Y B G", "B G Y B", "Y B G Y", "G Y B G" });

    private static (int top, int bottom) Orders(LevelEndRig r) => (r.top.canvas!.sortingOrder, r.lower.canvas!.sortingOrder);

    /// <summary>Holds the Back key down for <paramref name="frames"/> frames.</summary>
    private static void HoldBack(LevelEndRig r, int frames)
    {
        // The key is set down again in each frame, as a held key would be, and one more frame
        // releases it. A call therefore lasts frames + 1 steps: 60 held frames take 61.
        for (int i = 0; i < frames; i++)
        {
            r.w.Input.BeginFrame();
            r.w.Input.SetKey(Key.Escape, true);
            r.w.Step(1 / 60f);
        }
        r.w.Input.BeginFrame();
        r.w.Input.SetKey(Key.Escape, false);
        r.w.Step(1 / 60f);
    }

    [Fact]
    public void The_back_key_held_for_a_second_acts_once()
    {
        using var r = LevelEndRig.Play(Plain());
        HoldBack(r, 60);
        // Sixty frames with the key down count as one press; only the release at the end of
        // HoldBack lets the next hold count again.
        Assert.Equal(1, r.s.Menus().backPresses);
        Assert.True(r.lower.isSettingsActivated);
        Assert.Equal(GameStateManager.SETTINGS_POPUP, r.state.GetCurrentState());
        r.Seconds(0.5f);
        HoldBack(r, 30);
        Assert.False(r.lower.isSettingsActivated);
        Assert.Equal(2, r.s.Menus().backPresses);
    }

    [Fact]
    public void Back_drops_the_powerup_first_and_closes_the_settings_once_the_panel_has_closed()
    {
        using var r = LevelEndRig.Play(Plain());
        r.lower.settingsButtonPressed();
        r.Seconds(0.5f);
        // The powerup is set up by hand, through the menus and the two fields of the lower
        // display, so that it is active together with the open settings.
        r.s.Menus().OnPowerupActivated("hammer");
        r.lower.isPowerupActivated = true;
        r.lower.selectedPowerup = "hammer";
        HoldBack(r, 1);
        Assert.False(r.lower.isPowerupActivated);
        Assert.True(r.lower.isSettingsActivated);
        r.Seconds(0.3f);
        HoldBack(r, 1);
        r.Seconds(0.3f);
        Assert.False(r.lower.isSettingsActivated);
        Assert.Equal(2, r.s.Menus().backPresses);
    }

    [Fact]
    public void With_the_exit_popup_up_back_closes_it_once_it_has_stopped_moving()
    {
        using var r = LevelEndRig.Play(Plain());
        // The quit button of the settings fan, as a player reaches it.
        RigPointer.Click(r.lower.settingsButton!);
        r.Seconds(0.6f);
        RigPointer.Click(r.lower.settingsPopup!.quitButton!);
        r.h.Step();
        // This press comes one frame after the popup was asked for, while it still moves, so it
        // must leave the popup up. The same press a second later closes it.
        HoldBack(r, 1);
        Assert.NotNull(r.s.EndPopups().exitPopupGO);
        r.Seconds(1f);
        HoldBack(r, 1);
        r.Seconds(0.5f);
        Assert.Null(r.s.EndPopups().exitPopupGO);
        Assert.Equal(GameStateManager.IN_GAME, r.state.GetCurrentState());
    }

    [Fact]
    public void A_powerup_then_the_settings_sink_the_displays_and_closing_lifts_them_two_tenths_later()
    {
        using var r = LevelEndRig.Play(Plain());
        Assert.Equal((2, 1), Orders(r));
        r.s.Menus().OnPowerupActivated("hammer");
        Assert.Equal((-3, -1), Orders(r));
        r.s.Menus().OnSettingsActivated();
        // Settings opened over a powerup put the top display at -2, not at the powerup's -3.
        Assert.Equal((-2, -1), Orders(r));
        r.s.Menus().OnSettingsDeactivated();
        // 0.15 s is short of the 0.2 s delay, so nothing has changed yet; the next 0.1 s brings it
        // to 0.25 s and the restore has run.
        r.Seconds(0.15f);
        Assert.Equal((-2, -1), Orders(r));
        r.Seconds(0.1f);
        Assert.Equal((2, 1), Orders(r));
    }

    [Fact]
    public void Opening_the_settings_within_the_restores_wait_cancels_it()
    {
        using var r = LevelEndRig.Play(Plain());
        r.s.Menus().OnPowerupActivated("shuriken");
        r.s.Menus().OnPowerupDeactivated();
        r.Seconds(0.1f);
        r.s.Menus().OnSettingsActivated();
        // The cancelled restore would have come 0.2 s after the powerup was dropped; at 0.6 s the
        // orders still belong to the settings.
        r.Seconds(0.5f);
        Assert.Equal((-2, -1), Orders(r));
    }

    [Theory]
    [InlineData(7, "Game Music 2", "music/level_2")]
    [InlineData(8, "Game Music 1", "music/level_1")]
    public void Odd_levels_play_the_second_game_music_and_even_levels_the_first(int level, string music, string clip)
    {
        // The level number is set after the board is up, so both cases play the same fixture and
        // differ only in the number.
        using var r = LevelEndRig.Play(Plain(), levelNumber: level);
        Assert.Equal(music, r.s.Music().GameMusicForLevel()!.name);
        Assert.Equal(clip, r.s.Music().GameMusicForLevel()!.clip);
    }

    [Fact]
    public void A_battle_level_plays_the_boss_music()
    {
        // Level 25 is odd, yet the villain takes precedence over the odd and even rule.
        using var r = LevelEndRig.Play(25);
        Assert.True(r.s.HAS_VILLAIN);
        Assert.Equal("Boss Music", r.s.Music().GameMusicForLevel()!.name);
        Assert.Equal("music/battle", r.s.Music().GameMusicForLevel()!.clip);
    }

    [Fact]
    public void Every_music_source_of_the_level_and_the_menu_plays_a_piece_of_its_own_at_its_own_speed()
    {
        using var r = LevelEndRig.Play(Plain(), levelNumber: 7);
        r.s.Music().GameMusicForLevel();
        var clips = new[] { r.s.Music().game1Music!, r.s.Music().game2Music!, r.s.Music().bossMusic!, r.s.Music().levelCompleteMusic! }
            .Select(m => (m.clip, m.pitch, m.loop)).ToList();
        // The menu pieces are only clip names here, so their pitch and loop are filled in; for
        // them the tests that count are the distinct names and the loop flag in the bank.
        clips.AddRange(new[] { Caprivolt.Game.Menu.MenuScreenScene.MENU_MUSIC, Caprivolt.Game.Menu.MenuScreenScene.HERO_SELECT_MUSIC }.Select(c => (c, 1f, true)));
        Assert.Equal(clips.Count, clips.Select(c => c.clip).Distinct().Count());
        Assert.All(clips, c => Assert.Equal((1f, true), (c.pitch, c.loop)));
        // Climbs from the build output to the nearest folder that holds data/sounds, which must
        // exist above it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!Directory.Exists(Path.Combine(dir!.FullName, "data", "sounds"))) dir = dir.Parent;
        var bank = Caprivolt.Engine.Audio.SoundBank.Load(Path.Combine(dir.FullName, "data", "sounds"), synthesize: false);
        // A clip the bank does not know gives null and fails here too.
        Assert.All(clips, c => Assert.True(bank.Get(c.clip)?.Loops, $"{c.clip} is no music loop of the bank"));
    }
}
