/*
 * Exercises the level's bottom bar: arming and spending powerups, the panel that opens for an
 * armed one, the settings fan-out, tutorial blocking and the entry animation. Bar starts a real
 * level and initialises its bar again with chosen counts and callbacks that write to a list, so a
 * test can compare both the bar's state and the exact calls it made. Panel and fan-out movements
 * block presses while they run, which is why the tests step a few tenths of a second between
 * actions.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.LevelEnd;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The bottom bar's powerup buttons, the active-powerup panel and the settings fan-out.</summary>
public class BottomBarTests
{
    /// <summary>A level's bottom bar set up again with these counts and recording callbacks.</summary>
    private static (LevelEndRig r, LowerHUD bar, List<string> log) Bar(int hammer = 3, int battery = 3, int shuriken = 3, int anvil = 3)
    {
        // Level 13 supplies a working bar; the second Init then replaces its counts and callbacks.
        // Mind the orders: Init takes hammer, battery, shuriken, anvil, while RefreshPowerups
        // takes hammer, anvil, battery, shuriken. The button ids differ again, with hammer 0,
        // battery 2 and anvil 3.
        var r = LevelEndRig.Play(13);
        var bar = r.lower;
        var log = new List<string>();
        bar.Init(hammer, battery, shuriken, anvil, n => log.Add("on " + n), () => log.Add("off"), () => log.Add("settings on"), () => log.Add("settings off"),
            id => log.Add("buy " + id), () => log.Add("quit"), m => log.Add("music " + m));
        return (r, bar, log);
    }

    private static GameObject Part(LowerHUD bar, int id, string child) => bar.ButtonObject(id)!.transform.Find(child)!.gameObject;

    /// <summary>
    /// The expected calls include those made by the preparing step. In the fourth row the shuriken
    /// logs "on shuriken" and, 0.3 s later, the hammer press logs "off" and leaves nothing armed,
    /// so switching takes two presses. With 0.1 s the panel is still moving and the press is lost.
    /// In the last row the armed value must end as "hammer", not the "tutorial" written by the
    /// callback.
    /// </summary>
    public static TheoryData<string, int, Action<LowerHUD, Action<float>>?, string[], string?> Presses => new()
    {
        // name, hammer count, before the press (with a stepper of seconds), callbacks, armed afterwards
        { "a locked powerup ignores the press", -1, null, Array.Empty<string>(), null },
        { "none left asks to buy and arms nothing", 0, null, new[] { "buy 0" }, null },
        { "a count arms the powerup", 2, null, new[] { "on hammer" }, "hammer" },
        { "a second powerup only disarms the first", 2, (b, seconds) => { b.shurikenButtonPressed(); seconds(0.3f); }, new[] { "on shuriken", "off" }, null },
        { "the fan-out open takes no powerup press", 2, (b, seconds) => { b.settingsButtonPressed(); seconds(0.6f); }, new[] { "settings on" }, null },
        { "the fan-out opening takes no powerup press", 2, (b, seconds) => b.settingsButtonPressed(), new[] { "settings on" }, null },
        { "the panel moving takes no press", 2, (b, seconds) => { b.shurikenButtonPressed(); seconds(0.1f); }, new[] { "on shuriken" }, "shuriken" },
        { "a tutorial press arms even at none left", 0, (b, seconds) => b.HammerTutorial(() => b.selectedPowerup = "tutorial"), new[] { "on hammer" }, "hammer" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_hammer_press(string name, int hammer, Action<LowerHUD, Action<float>>? before, string[] calls, string? armed)
    {
        var (r, bar, log) = Bar(hammer: hammer);
        // A deconstructed tuple cannot be declared with using, so the rig gets a second variable
        // that disposes it when the test ends.
        using var _ = r;
        before?.Invoke(bar, r.Seconds);
        bar.hammerButtonPressed();
        Assert.True(calls.SequenceEqual(log), name + ": " + string.Join(", ", log));
        Assert.Equal(armed, bar.selectedPowerup);
    }

    /// <summary>
    /// Below zero means locked, zero means empty. An empty button must stay interactable, because
    /// pressing it is how the player asks to buy; only the locked one is disabled and hides its
    /// icon.
    /// </summary>
    [Theory]
    [InlineData(-1, false, false, false)]
    [InlineData(0, false, true, true)]
    [InlineData(7, true, false, true)]
    public void A_button_shows_its_count_a_buy_badge_or_its_lock(int count, bool badge, bool buy, bool icon)
    {
        var (r, bar, _) = Bar(anvil: count);
        using var __ = r;
        Assert.Equal(badge, Part(bar, 3, "powerups_amount_panel").activeSelf);
        Assert.Equal(buy, Part(bar, 3, "powerups_purchase_button").activeSelf);
        Assert.Equal(icon, Part(bar, 3, "powerup_icon_canvas").activeSelf);
        Assert.Equal(count >= 0, bar.ButtonObject(3)!.GetComponent<Button>()!.interactable);
        var face = bar.ButtonObject(3)!.GetComponent<Image>()!.sprite!.name;
        Assert.Equal(count < 0 ? HudArt.PowerupLocked : HudArt.PowerupButton, face);
        if (count > 0) Assert.Equal("7", bar.anvilAmount!.text);
    }

    /// <summary>
    /// The purchase is answered by hand: the press reports id 2, and AddPowerup with that id raises
    /// the count from 0 to 3. It must also arm the battery without another press, since the player
    /// had just asked for it.
    /// </summary>
    [Fact]
    public void A_bought_pack_adds_three_and_arms_the_powerup_with_its_panel()
    {
        var (r, bar, log) = Bar(battery: 0);
        using var _ = r;
        bar.batterybuttonPressed();
        Assert.Equal(new[] { "buy 2" }, log);
        bar.AddPowerup(2, 3);
        Assert.Equal(3, bar.batteryCount);
        Assert.Equal("battery", bar.selectedPowerup);
        Assert.Equal("on battery", log[^1]);
        var panel = bar.powerupPopupHud!;
        Assert.True(panel.overlayPanel!.activeSelf);
        Assert.Equal("battery", panel.currentType);
        // The texts number 0 hammer, 1 battery, 2 shuriken, 3 anvil.
        Assert.Equal(LocaleManager.instance?.get("misc", "powerup1.name") ?? "", panel.titleText!.text);
    }

    /// <summary>
    /// A normal use takes the count from 2 to 1, and the following deactivatePopup must not report
    /// "off", because the powerup was spent and not cancelled. The second use is marked as a
    /// tutorial's and leaves the count at 1.
    /// </summary>
    [Fact]
    public void A_used_powerup_closes_the_panel_and_takes_one_unless_in_a_tutorial()
    {
        var (r, bar, log) = Bar(shuriken: 2);
        using var _ = r;
        bar.shurikenButtonPressed();
        r.Seconds(0.3f);
        bar.PowerUpUsed("shuriken", inTutorial: false);
        Assert.Equal(1, bar.shurikenCount);
        Assert.False(bar.isPowerupActivated);
        bar.deactivatePopup();
        Assert.DoesNotContain("off", log);
        r.Seconds(0.3f);
        bar.shurikenButtonPressed();
        r.Seconds(0.3f);
        bar.PowerUpUsed("shuriken", inTutorial: true);
        Assert.Equal(1, bar.shurikenCount);
        r.Seconds(0.3f);
        Assert.False(bar.powerupPopupHud!.overlayPanel!.activeSelf);
        // Arming moves the button under the overlay, so closing has to hand it back to the bar's
        // button container.
        Assert.Same(bar.transform.Find(LowerHUD.BUTTONS), bar.shurikenPowerUpButton!.transform.parent);
    }

    /// <summary>
    /// Four different numbers make any swapped pair of arguments visible.
    /// </summary>
    [Fact]
    public void The_counts_refresh_in_the_order_hammer_anvil_battery_shuriken()
    {
        var (r, bar, _) = Bar();
        using var __ = r;
        bar.RefreshPowerups(1, 2, 3, 4);
        Assert.Equal((1, 2, 3, 4), (bar.hammerCount, bar.anvilCount, bar.batteryCount, bar.shurikenCount));
        Assert.Equal("4", bar.shurikenAmount!.text);
    }

    /// <summary>
    /// The armed button becomes a child of the overlay, which has its own canvas order, and so is
    /// drawn with it. The second anvil press closes the panel and the hammer opens it again;
    /// spinsStarted must still be 1, or the lights would gain a second rotation with each opening.
    /// </summary>
    [Fact]
    public void The_panel_lifts_the_armed_button_and_starts_its_lights_once()
    {
        var (r, bar, _) = Bar();
        using var __ = r;
        var panel = bar.powerupPopupHud!;
        bar.anvilButtonPressed();
        var anvil = bar.anvilPowerUpButton!;
        Assert.Same(panel.overlayPanel!.transform, anvil.transform.parent);
        Assert.True(Part(bar, 3, "powerup_active").activeSelf);
        Assert.False(Part(bar, 3, "powerups_amount_panel").activeSelf);
        Assert.Equal(GameParams.OVERLAY_PANE_SORTING_ORDER_ON_POWERUP, panel.overlayPanel.GetComponent<Canvas>()!.sortingOrder);
        r.Seconds(PowerupPopupHUD.ANIM_TIME + 0.05f);
        Assert.Equal(PowerupPopupHUD.PanelOpen, ((RectTransform)panel.panelRect!).anchoredPosition);
        bar.anvilButtonPressed();
        r.Seconds(0.3f);
        bar.hammerButtonPressed();
        r.Seconds(0.3f);
        Assert.Equal(1, panel.spinsStarted);
        Assert.True(panel.spinRotationStarted);
    }

    /// <summary>
    /// No button has been lifted at this point, so End has no armed one to go by. The active marks
    /// are switched on by hand to prove that it clears all four, and the animating flag must drop
    /// afterwards or later presses would stay blocked.
    /// </summary>
    [Fact]
    public void Closing_the_panel_before_any_opening_restores_all_four_buttons()
    {
        var (r, bar, _) = Bar();
        using var __ = r;
        for (int i = 0; i < 4; i++) Part(bar, i, "powerup_active").SetActive(true);
        bar.powerupPopupHud!.End();
        for (int i = 0; i < 4; i++) Assert.False(Part(bar, i, "powerup_active").activeSelf);
        r.Seconds(0.3f);
        Assert.False(bar.isAnimating);
    }

    /// <summary>
    /// Place 0 belongs to the quit button and place 2 to the music button. After the quit click the
    /// bar still counts the settings as open until the closing movement ends, so presses stay
    /// blocked meanwhile. The log must hold one "quit" despite the two bindings, and no "settings
    /// off".
    /// </summary>
    [Fact]
    public void The_fan_out_opens_to_its_places_and_its_quit_runs_only_the_close_callback()
    {
        var (r, bar, log) = Bar();
        using var _ = r;
        var fan = bar.settingsPopup!;
        bar.settingsButtonPressed();
        r.Seconds(0.55f);
        Assert.False(fan.isAnimating);
        Assert.Equal(SettingsPopup.OpenPhone[0], ((RectTransform)fan.quitButton!.transform).anchoredPosition);
        Assert.Equal(SettingsPopup.OpenPhone[2], ((RectTransform)fan.musicButton!.transform).anchoredPosition);
        // The template binds the quit button to both the fan-out and the bar.
        fan.quitButton.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(bar.isSettingsActivated);
        r.Seconds(0.3f);
        Assert.False(bar.isSettingsActivated);
        Assert.Equal(new[] { "settings on", "quit" }, log);
        Assert.Equal(SettingsPopup.ClosedPhone, ((RectTransform)fan.quitButton.transform).anchoredPosition);
        Assert.False(fan.overlayPanel!.activeSelf);
        Assert.Same(fan.mainPanel, fan.settingButton!.transform.parent);
    }

    /// <summary>
    /// The audio manager is added by hand and stepped once before the fan-out uses it. Both
    /// switches start on, so a first press stores false; a second music press must restore true and
    /// tell the controller again.
    /// </summary>
    [Fact]
    public void Music_stores_its_switch_and_tells_the_controller_while_sound_only_stores()
    {
        var (r, bar, log) = Bar();
        using var _ = r;
        new GameObject(nameof(AudioManager)).AddComponent<AudioManager>();
        r.h.Step();
        var fan = bar.settingsPopup!;
        bar.settingsButtonPressed();
        r.Seconds(0.5f);
        fan.soundButtonPressed();
        Assert.False(AudioManager.instance!.getSoundEnabled());
        Assert.Equal(HudArt.SoundOff, fan.soundIcon!.sprite!.name);
        Assert.DoesNotContain(log, l => l.StartsWith("music", StringComparison.Ordinal));
        fan.musicButtonPressed();
        Assert.False(AudioManager.instance.getMusicEnabled());
        Assert.Equal("music False", log[^1]);
        fan.musicButtonPressed();
        Assert.Equal("music True", log[^1]);
        Assert.True(AudioManager.instance.getMusicEnabled());
    }

    /// <summary>
    /// The tutorial's block outranks SetInteractable(true). Once FinishTutorial lifts it, the same
    /// call takes effect.
    /// </summary>
    [Fact]
    public void Taps_blocked_by_a_tutorial_stay_blocked_until_it_finishes()
    {
        var (r, bar, _) = Bar();
        using var __ = r;
        bar.SuperpowerTutorial();
        bar.SetInteractable(true);
        Assert.False(bar.inputGroup!.interactable);
        bar.FinishTutorial();
        bar.SetInteractable(true);
        Assert.True(bar.inputGroup.interactable);
    }

    /// <summary>
    /// The alpha is still 0 at 0.5 s and reaches 0.4 at 1 s, so the delay and the fade take half a
    /// second each. Switching off also fades, and the object is inactive 0.55 s later.
    /// </summary>
    [Fact]
    public void The_superpower_overlay_whitens_to_four_tenths_after_half_a_second()
    {
        var (r, bar, _) = Bar();
        using var __ = r;
        bar.activateSuperpowerOverlay();
        var img = bar.superpowersOverlay!.GetComponent<Image>()!;
        r.Seconds(0.5f);
        Assert.Equal(0f, img.color.a, 2);
        r.Seconds(0.5f);
        Assert.Equal(0.4f, img.color.a, 2);
        bar.deactivateSuperpowerOverlay();
        r.Seconds(0.55f);
        Assert.False(bar.superpowersOverlay.activeSelf);
    }

    /// <summary>
    /// The buttons drop to their start height within the call itself. The hammer has arrived by
    /// 0.54 + 0.4 = 0.94 s, checked 0.02 s later, when the anvil must still be more than one unit
    /// short; by 1.11 s the anvil is up too.
    /// </summary>
    [Fact]
    public void The_entry_brings_the_buttons_up_one_after_another()
    {
        var (r, bar, _) = Bar();
        using var __ = r;
        bar.EnterTransition();
        var hammer = (RectTransform)bar.hammerPowerUpButton!.transform;
        var anvil = (RectTransform)bar.anvilPowerUpButton!.transform;
        Assert.Equal(LowerHUD.ENTRY_FROM_Y, hammer.anchoredPosition.Y);
        r.Seconds(0.54f + 0.4f + 0.02f);
        Assert.Equal(LowerHUD.BUTTON_Y, hammer.anchoredPosition.Y, 2);
        Assert.True(anvil.anchoredPosition.Y < LowerHUD.BUTTON_Y - 1);
        r.Seconds(0.15f);
        Assert.Equal(LowerHUD.BUTTON_Y, anvil.anchoredPosition.Y, 2);
        // Ends the canvas's separate sorting, which is needed only for the entry.
        bar.FinishTransition();
        Assert.False(bar.contentCanvas!.overrideSorting);
    }
}
