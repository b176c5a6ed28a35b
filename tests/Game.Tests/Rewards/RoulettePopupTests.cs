/*
 * Plays the daily and super roulettes in a running game, pressing buttons by their scene paths and
 * stepping game time instead of waiting in real time. Open prepares the player record and the fake
 * store. Spin then carries a test from the daily icon to a stopped wheel with a chosen draw, and
 * hands back the list that later receives the reported prizes. A draw has to be queued on its
 * manager before the press that starts the wheel. The managers, Prefs and the player data are
 * reached through statics, so they are read once the game is open, and again after a restart.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Rewards;

/// <summary>The roulette popup and the menu icons in a whole game on the menu.</summary>
public class RoulettePopupTests
{
    private const string Icons = "Main Menu/Menu Container/View/Game Panel/Roulettes";
    private const string DailyIcon = Icons + "/Daily Reward Slot/Daily Reward Hud/Button";
    private const string SuperIcon = Icons + "/Super Roulette Slot/Super Roulette Hud/Button";
    private const string Popup = "Daily Reward Popup";
    /// <summary>
    /// One button with two jobs: its first press starts the daily spin, and the next one claims the
    /// prize. That is why Spin presses it and the tests then press it again.
    /// </summary>
    private const string Claim = Popup + "/Layout/Button";
    private const string Buy = Popup + "/Layout/Super Button";
    private const string Back = Popup + "/Layout/Back Button";

    private static readonly DateTime Yesterday = MenuGame.Noon.AddDays(-1);

    /// <summary>A menu with the daily spin open; one prize taken yesterday, so today's opens the super offer.</summary>
    private static TestGame Open(FakeRouletteStore store, int collected = 1, Action<TestGame>? before = null)
        => MenuGame.Open(p =>
        {
            p.dailyRewardsCollected = collected;
            // The ticks are kept and the kind is set to Unspecified, so the record holds a bare
            // date and time with no zone attached.
            p.lastDailyRewardObtained = new DateTime(Yesterday.Ticks, DateTimeKind.Unspecified);
        }, g =>
        {
            // The store goes in ahead of the caller's own preparation, so whatever that callback
            // does already finds the fake in place.
            g.World.SetService<IRouletteProductStore>(store);
            before?.Invoke(g);
        });

    private static DailyRewardPopup ThePopup(TestGame game) => game.Find(Popup)!.GetComponent<DailyRewardPopup>()!;

    /// <summary>
    /// Runs the daily spin up to the stopped wheel, but does not claim. The returned list is the
    /// one the callback keeps adding to, so it is normally still empty on return and fills when the
    /// test presses Claim or Back.
    /// </summary>
    private static List<(int daily, int super)> Spin(TestGame game, float draw)
    {
        game.Until(() => game.IsActive(DailyIcon), 5f, "the daily icon");
        game.Press(DailyIcon);
        game.Until(() => game.IsActive(Claim), 5f, "the popup");
        var rewards = new List<(int, int)>();
        var popup = ThePopup(game);
        // The menu's own callback is kept and called from the wrapper; without it the menu would
        // not learn of the prize and the later checks on its icons would mean little.
        var menuReward = popup.rewardCallback;
        popup.rewardCallback = (d, s) =>
        {
            rewards.Add((d, s));
            menuReward?.Invoke(d, s);
        };
        game.Seconds(1f);
        // Queued before the press, because the press is what starts the spin that takes the draw.
        DailyRewardManager.instance!.forcedDraws.Enqueue(draw);
        game.Press(Claim);
        // Long enough for the wheel to stop: the tick test hears the stop sound within the same
        // 6.5 seconds.
        game.Seconds(6.5f);
        return rewards;
    }

    /// <summary>
    /// Turns recorded sound cues into seconds since the press and checks three things: how many
    /// ticks there are, when the last one falls, and how the gaps between them grow.
    /// </summary>
    [Fact]
    public void The_ticks_follow_the_wheel_one_a_segment_slowing_with_it_until_it_stops()
    {
        using var game = Open(new FakeRouletteStore { onSale = false });
        // The headless backend keeps a list of cues with the frame of each, which the interface
        // alone does not offer, hence the cast.
        var audio = (Caprivolt.Engine.Audio.HeadlessAudio)game.World.GetService<Caprivolt.Engine.Audio.IAudioBackend>()!;
        game.Until(() => game.IsActive(DailyIcon), 5f, "the daily icon");
        game.Press(DailyIcon);
        game.Until(() => game.IsActive(Claim), 5f, "the popup");
        game.Seconds(1f);
        DailyRewardManager.instance!.forcedDraws.Enqueue(1f);
        // Drops the sounds made while the popup opened, so that the list starts with the spin.
        audio.ClearCues();
        game.Press(Claim);
        int start = game.World.Time.frameCount;
        game.Seconds(6.5f);
        // Frames become seconds at 60 a second: a cue 150 frames after the start counts as 2.5 s.
        var ticks = audio.Cues.Where(c => c.Kind == Caprivolt.Engine.Audio.AudioCueKind.Sound && c.Name == "roulette/spin")
            .Select(c => (c.Frame - start) / 60f).ToList();
        // Six turns less the prize's segments: about one tick for each of the 45-degree segments passed.
        Assert.True(ticks.Count is >= 40 and <= 60, $"{ticks.Count} ticks: {string.Join(" ", ticks.Select(t => t.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))}");
        // The wheel creeps the last part of a segment into place after its overshoot: no edge passes there.
        Assert.True(ticks[^1] is >= 4f and <= DailyRewardPopup.SpinTime + 0.05f, $"the last tick at {ticks[^1]:F2} s of {string.Join(" ", ticks.Select(t => t.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))}");
        // Pairs each tick with its successor and returns the interval of the first pair that
        // begins at or after the given second. With ticks at 3.7, 3.9 and 4.3, Gap(3.8) is 0.4.
        // First throws if no pair begins that late.
        float Gap(float around) => ticks.Zip(ticks.Skip(1)).Where(p => p.First >= around).Select(p => p.Second - p.First).First();
        Assert.True(Gap(3.8f) > 4 * Gap(2.5f), $"ticks {Gap(2.5f):F3} s apart at full speed, {Gap(3.8f):F3} s as the wheel slows");
        // The 0.05 s of slack is three frames, which allows for rounding between the spin's length
        // and the frame that plays the sound.
        Assert.True(audio.Cues.Any(c => c.Name == "roulette/stop" && (c.Frame - start) / 60f >= DailyRewardPopup.SpinTime - 0.05f), "the stop sound when the wheel stops");
    }

    [Fact]
    public void Twenty_five_coins_end_on_segment_one_show_the_coins_and_report_id_four()
    {
        using var game = Open(new FakeRouletteStore { onSale = false });
        long coins = PlayerDataManager.instance!.getCoins();
        // A draw of 1 lands on segment 1. The coins were read on the line before, since the prize
        // is paid during the spin and not at the claim.
        var rewards = Spin(game, 1f);
        var popup = ThePopup(game);

        // Six full turns backwards are -2160 degrees; stopping one 45-degree segment short of that
        // gives -2115.
        Assert.Equal(-2115f, DailyRewardPopup.DailyAngle(popup.ROULETTE_REWARD_ID));
        Assert.Equal(1, popup.ROULETTE_REWARD_ID);
        float z = popup.roulette!.transform.Find("content")!.localEulerAngles.Z;
        // Brings the angle into 0 to 360 whatever its sign. For -2115 the first remainder is -315,
        // adding 360 gives 45, and the second remainder leaves it at 45.
        Assert.Equal(45f, ((z % 360f) + 360f) % 360f, 2);
        // The won segment stands under the pointer, straight above the centre of the shrinking wheel.
        var won = popup.itemsContainer!.transform.GetChild(1).position - popup.roulette.transform.position;
        Assert.True(won.Y > 0 && Math.Abs(won.X) < won.Y * 0.05f, $"segment 1 ends at {won}");
        // One prize goes by three numbers: segment 1 on the wheel, child 2 among the reward
        // pictures, and id 4 in the callback below.
        Assert.True(popup.rewardsContainer!.transform.GetChild(2).gameObject.activeSelf);
        Assert.Equal(coins + 25, PlayerDataManager.instance!.getCoins());
        Assert.False(game.IsActive(DailyIcon));

        // The offer is not open: the first claim closes the popup.
        game.Press(Claim);
        // The second number is the super prize, and -1 there means that no super spin took place.
        Assert.Equal(new[] { (4, -1) }, rewards);
        game.Seconds(1f);
        Assert.Null(game.Find(Popup));
    }

    [Fact]
    public void With_the_offer_open_the_first_claim_shows_the_super_page_and_back_reports_the_daily_prize_once()
    {
        var store = new FakeRouletteStore();
        using var game = Open(store);
        var rewards = Spin(game, 0.0875f);
        game.Press(Claim);
        game.Seconds(1f);
        Assert.True(game.IsActive(Buy));
        Assert.True(game.IsActive(Back));
        Assert.Equal("SPIN 0,99 €", game.TextAt(Buy + "/Label"));
        // With the offer open, the claim only turns the page. The daily prize is reported when the
        // player leaves the super page, so that both prizes can go out in a single call.
        Assert.Empty(rewards);

        // Back on the super page is its back button, not the menu's exit.
        game.Key("Escape");
        game.Frames(2);
        Assert.Null(game.Find("Exit Popup"));
        Assert.Equal(new[] { (5, -1) }, rewards);
        game.Seconds(1f);
        Assert.Null(game.Find(Popup));
        // The offer stays open: its icon slides in.
        Assert.True(game.IsActive(SuperIcon));
        Assert.Equal(0, store.Purchases);
    }

    [Fact]
    public void A_cancelled_buy_draws_nothing_counts_the_attempt_and_shows_the_buy_button_again()
    {
        // Any answer the popup gets here other than 0 is a refusal; 0 is what the tests below use
        // for a granted purchase.
        var store = new FakeRouletteStore { answer = 1 };
        using var game = Open(store);
        Spin(game, 0.5f);
        game.Press(Claim);
        game.Seconds(1f);

        game.Press(Buy);
        game.Seconds(0.5f);
        Assert.Equal(1, store.Purchases);
        // The attempt is counted although the purchase fails, while the completed counter stays at
        // zero. The second press below brings the attempts to 2.
        Assert.Equal(1, Prefs.GetInt("attempt_purchases_super_roulette"));
        Assert.Equal(0, Prefs.GetInt("completed_purchases_super_roulette"));
        Assert.Empty(SuperRouletteManager.instance!.unsavedSuperRoulette!);
        Assert.True(game.IsActive("Roulette Purchase Cancelled"));
        Assert.True(game.IsActive(Buy));
        var attempt = Assert.Single(game.Analytics.Events, e => e.name == "purchase_attempt");

        game.Press("Roulette Purchase Cancelled/Layout/OK Button");
        game.Seconds(0.5f);
        Assert.Null(game.Find("Roulette Purchase Cancelled"));
        game.Press(Buy);
        game.Seconds(0.5f);
        Assert.Equal(2, Prefs.GetInt("attempt_purchases_super_roulette"));
        Assert.Equal(0, SuperRouletteManager.spinsOwed);
    }

    [Fact]
    public void A_bought_spin_draws_once_and_both_prizes_are_reported()
    {
        var store = new FakeRouletteStore();
        using var game = Open(store);
        var rewards = Spin(game, 0.5f);
        game.Press(Claim);
        game.Seconds(1f);
        // The super wheel takes its draws from its own manager's queue. It is filled before Buy,
        // because a granted purchase starts the spin without a further press.
        SuperRouletteManager.instance!.forcedDraws.Enqueue(1f);
        // Read after the daily prize was paid, so the ten extra counted below come from the super
        // spin alone.
        long balls = PlayerDataManager.instance!.playerData.booster3;

        game.Press(Buy);
        game.Seconds(7f);
        // One write to a super_roulette document stands for one draw, so a single match shows that
        // the spin was not drawn twice.
        Assert.Single(game.Platform.FirestorePlugin!.CallsOf("setData"), c => ((string)c[0]!).StartsWith("super_roulette;", StringComparison.Ordinal));
        Assert.Equal(balls + 10, PlayerDataManager.instance!.playerData.booster3);
        Assert.Equal(0, SuperRouletteManager.spinsOwed);
        Assert.Equal(1, Prefs.GetInt("completed_purchases_super_roulette"));
        Assert.True(game.IsActive(Claim));

        game.Press(Claim);
        Assert.Equal(new[] { (0, 1) }, rewards);
        game.Seconds(1f);
        Assert.Null(game.Find(Popup));
        // The balls were credited during the spin. Claiming reports and closes, and must not pay
        // them again.
        Assert.Equal(balls + 10, PlayerDataManager.instance!.playerData.booster3);
    }

    [Fact]
    public void A_second_answer_for_the_same_purchase_gives_no_second_spin()
    {
        // With a null answer the store holds the popup's callback in Waiting, which lets the test
        // decide when the answer comes and how often.
        var store = new FakeRouletteStore { answer = null };
        using var game = Open(store);
        Spin(game, 0.5f);
        game.Press(Claim);
        game.Seconds(1f);
        game.Press(Buy);
        game.Seconds(0.5f);
        var result = Assert.Single(store.Waiting);
        FakeRouletteStore.Answer(SuperRouletteManager.product_super_roulette, 0, result);
        // Repeats the success to the same callback. The first answer already used up the owed
        // spin, so this one has nothing to draw.
        result(0);
        game.Seconds(7f);

        Assert.Single(game.Platform.FirestorePlugin!.CallsOf("setData"), c => ((string)c[0]!).StartsWith("super_roulette;", StringComparison.Ordinal));
        Assert.Equal(0, SuperRouletteManager.spinsOwed);
        // With no spin owed, GetReward returns -1 in place of a prize.
        Assert.Equal(-1, SuperRouletteManager.instance!.GetReward());
    }

    [Fact]
    public void A_run_stopped_between_the_purchase_and_the_spin_pays_the_spin_once_at_the_next_menu()
    {
        var store = new FakeRouletteStore { answer = null };
        using var game = Open(store);
        Spin(game, 0.5f);
        game.Press(Claim);
        game.Seconds(1f);
        game.Press(Buy);
        game.Seconds(0.5f);
        // The store grants the purchase, and the run stops before the popup hears of it.
        FakeRouletteStore.Answer(SuperRouletteManager.product_super_roulette, 0, _ => { });
        Assert.Equal(1, SuperRouletteManager.spinsOwed);

        game.Restart();
        game.UntilScene(GameScenes.MenuScreen);
        // No icon is pressed here: the menu opens the popup by itself because a spin is still owed
        // from the earlier run.
        game.Until(() => game.Find(Popup) is not null, 5f, "the popup on the owed spin");
        game.Seconds(7f);
        Assert.Equal(0, SuperRouletteManager.spinsOwed);
        // No draw was queued for this run, so the prize is random and just its range can be
        // checked.
        Assert.InRange(ThePopup(game).SUPER_REWARD_ID, 0, 8);
        Assert.EndsWith("_2025_3_10", Prefs.GetString(SuperRouletteManager.key_last_record_id));
        Assert.True(game.IsActive(Claim));
        game.Press(Claim);
        game.Seconds(1f);
        // Text taken before the restart is a fixed copy that later changes to the live record
        // cannot touch.
        var paid = PlayerDataManager.instance!.playerData.ToJson();

        game.Restart();
        game.UntilScene(GameScenes.MenuScreen);
        game.Seconds(2f);
        Assert.Null(game.Find(Popup));
        var after = PlayerDataManager.instance!.playerData;
        var before = PlayerDataGO.FromJson(paid)!;
        // Compares just the balances a prize could raise, since other fields may change from one
        // start to the next.
        Assert.Equal((before.coins, before.powerup1, before.powerup2, before.powerup4, before.booster3), (after.coins, after.powerup1, after.powerup2, after.powerup4, after.booster3));
    }

    [Fact]
    public void The_daily_icon_ignores_a_second_press_also_when_lifted_over_the_tutorial()
    {
        using var game = Open(new FakeRouletteStore());
        game.Until(() => game.IsActive(DailyIcon), 5f, "the daily icon");
        var icons = game.Find(Icons)!.GetComponent<RouletteMenuIcons>()!;
        int opened = 0;
        // Takes the place of the menu's handler, so the presses are merely counted and no popup
        // gets in the way of the second one.
        icons.dailyRewardHud!.clickedCallback = () => opened++;
        // Lifted over a tutorial's overlay, the icon stays in its place and takes the press.
        icons.dailyRewardHud.SetSortingOverride(true);
        game.Frames(1);
        game.Press(DailyIcon);
        game.Press(DailyIcon);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void The_super_icon_counts_down_in_minutes_and_seconds_below_an_hour()
    {
        using var game = Open(new FakeRouletteStore(), collected: 3, before: g => g.EditStoredPlayer(p =>
        {
            // Moves the last daily prize from yesterday to today, so the daily spin is used up and
            // the super icon is the one to wait for.
            p.lastDailyRewardObtained = new DateTime(MenuGame.Noon.Ticks, DateTimeKind.Unspecified);
            // The window's end is compared in the clock's local time, so Noon is converted before
            // the 59 minutes and 30 seconds are added. The exact text checked below relies on the
            // clock still reading Noon after the waits.
            p.superRouletteTimeout = GameClock.For(g.World).ToLocal(MenuGame.Noon).AddMinutes(59).AddSeconds(30);
        }));
        game.Until(() => game.IsActive(SuperIcon), 5f, "the super icon");
        game.Frames(2);
        Assert.Equal("59m 30s", game.TextAt(SuperIcon + "/title"));
    }

    [Fact]
    public void A_window_end_already_past_slides_the_icon_out_on_the_first_tick_with_one_time_out()
    {
        using var game = Open(new FakeRouletteStore());
        var go = game.World.Templates.Instantiate(RouletteTemplates.SUPER_ROULETTE_HUD);
        var hud = go.GetComponent<SuperRouletteHud>()!;
        // Set before Init, so the first tick already finds the window five seconds past its end.
        // The text must then stop at zero and not go negative.
        PlayerDataManager.instance!.playerData.superRouletteTimeout = GameClock.For(game.World).ToLocal(MenuGame.Noon).AddSeconds(-5);
        int timeOuts = 0;
        hud.Init(null, () => timeOuts++);
        game.Frames(1);
        Assert.False(hud.updateTimerActive);
        Assert.Equal("00m 00s", hud.countdownString);
        game.Seconds(2f);
        // Checked two seconds after the timer ended, so a time-out repeated on later frames would
        // show up here.
        Assert.Equal(1, timeOuts);
        Assert.Equal(SuperRouletteHud.SlideX, hud.layoutRect!.anchoredPosition.X, 1);
    }

    [Fact]
    public void On_the_tablet_layout_both_icons_are_drawn_at_four_fifths()
    {
        using var game = Open(new FakeRouletteStore());
        // Switched on before the icons are created, so that they find the tablet layout when they
        // set their scale.
        GameParams.TABLET_LAYOUT = true;
        var daily = game.World.Templates.Instantiate(RouletteTemplates.DAILY_REWARD_HUD);
        var super = game.World.Templates.Instantiate(RouletteTemplates.SUPER_ROULETTE_HUD);
        super.GetComponent<SuperRouletteHud>()!.Init(null, null);
        game.Frames(1);
        Assert.Equal(0.8f, daily.transform.localScale.X, 3);
        Assert.Equal(0.8f, super.transform.localScale.Y, 3);
    }
}
