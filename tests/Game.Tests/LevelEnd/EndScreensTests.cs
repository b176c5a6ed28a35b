/*
 * Checks the end screens one at a time, with their components built from templates or raised by a
 * level in a rig, while the test steps the frames itself. Time moves only when a test steps it, so
 * delays, fades and counts can be checked to within a few frames. Small helpers build each popup,
 * and where a popup must know its level or callbacks before it wakes, it is made inactive,
 * initialised and only then activated. Player data, the server clock and LevelLoadParams carry the
 * state between a popup and the checks, so tests set the first two before the popup is built.
 * Later tests go through the level's own EndPopups to check how one popup leads to another.
 */
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Board;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Platform.Ads;

namespace Caprivolt.Game.Tests.LevelEnd;

/// <summary>The end screens' own timings and rules, on a level played by the controller (a rig, not a whole game).</summary>
public class EndScreensTests
{
    /// <summary>
    /// One frame at sixty a second; it also turns differences between frame numbers into seconds.
    /// </summary>
    private const float Step = 1 / 60f;

    /// <summary>
    /// A small board for tests that need a running level beneath the popup but no particular result
    /// from playing it.
    /// </summary>
    private static LevelGO Plain() => LevelFixtures.Level(new[] { "G Y B G", "B G Y B", "Y B G Y", "G Y B G" });

    private static GameObject Make(LevelEndRig r, string path, bool active = true)
    {
        // The templates have to be registered before one can be instantiated by its path. Passing
        // active: false gives the caller time to run Init and set callbacks before SetActive(true)
        // wakes the components.
        LevelPopupTemplates.Ensure(r.w.Templates);
        return r.w.Templates.Instantiate(path, null, active);
    }

    private static HeadlessAudio Audio(LevelEndRig r)
    {
        // Replaces the world's audio service with one that records its cues, so it has to be
        // called before the sound under test starts.
        var audio = new HeadlessAudio();
        r.w.SetService<IAudioBackend>(audio);
        return audio;
    }

    // ---- the won level's displays ---------------------------------------------------------------------

    [Fact]
    public void The_logo_is_opaque_from_half_a_second_to_two_and_gone_at_two_and_a_half_and_its_art_ends_at_rest()
    {
        using var r = LevelEndRig.Play(Plain());
        var go = Make(r, LevelPopupTemplates.SUPER_CAPRIVOLT);
        var art = go.transform.GetChild(1);
        var rest = art.localPosition;
        var group = go.GetComponent<CanvasGroup>()!;
        bool moved = false;
        // 150 frames make 2.5 seconds. The margin of a thousandth leaves out the frames lying on
        // the limits, where rounding could decide: frame 30 is 0.5 s and is skipped, so full
        // opacity is checked from frame 31 to frame 119.
        for (int frame = 1; frame <= 150; frame++)
        {
            r.h.Step();
            float t = frame * Step;
            if (t is >= 0.5f + 1e-3f and <= 2.0f - 1e-3f) Assert.Equal(1f, group.alpha, 3);
            if (t > 0.7f && t < 1.4f && art.localPosition != rest) moved = true;
        }
        // At exactly 2.5 seconds a rounding remainder may be left in the alpha, so two decimals
        // are enough here; one frame later it must be exactly zero.
        Assert.Equal(0f, group.alpha, 2);
        r.h.Step();
        Assert.Equal(0f, group.alpha);
        Assert.True(moved, "the logo art did not shake");
        Assert.Equal(rest, art.localPosition);
        int taps = 0;
        go.GetComponent<SuperCaprivoltAnimation>()!.SetOnTapCallback(() => taps++);
        go.GetComponent<SuperCaprivoltAnimation>()!.ButtonClicked();
        Assert.Equal(1, taps);
    }

    /// <summary>
    /// A null language takes the same way as an unlisted one and gets picture 0.
    /// </summary>
    [Theory]
    [InlineData("English", 0)]
    [InlineData("German", 0)]
    [InlineData("Spanish", 1)]
    [InlineData("French", 2)]
    [InlineData(null, 0)]
    public void The_title_picture_is_the_languages_own_for_Spanish_and_French_and_the_first_for_any_other(string? language, int index)
        => Assert.Equal(index, LevelCompletedAnimation.PictureIndex(language));

    [Fact]
    public void The_banner_shows_the_heros_child_of_heroes_its_title_picture_and_lets_its_content_go_after_a_second_and_three_quarters()
    {
        using var r = LevelEndRig.Play(Plain());
        var go = Make(r, LevelPopupTemplates.LEVEL_COMPLETED_ANIMATION);
        var banner = go.GetComponent<LevelCompletedAnimation>()!;
        // Level 12 with the hero at child index 6, the last of the seven; the check below wants
        // that child active and the other six off.
        banner.Init(12, 6);
        var heroes = go.transform.Find(LevelCompletedAnimation.HeroesPath)!;
        Assert.Equal(7, heroes.childCount);
        Assert.Equal(new[] { 6 }, Enumerable.Range(0, 7).Where(i => heroes.GetChild(i).gameObject.activeSelf));
        // The parts are reached by position: child 3 of the layout holds the title text and child
        // 4 is the picture, so reordering the template's children breaks these checks.
        var layout = go.transform.GetChild(1);
        Assert.Equal(UiBuilder.Text("popups", "levelcompletepopup.title", 12), layout.GetChild(3).GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Same(banner.completedSprites[0], layout.GetChild(4).gameObject.GetComponent<Image>()!.sprite);
        // Without this the check above would also pass if both the list entry and the image's
        // sprite were null.
        Assert.NotNull(banner.completedSprites[0]);
        // At 1.7 seconds the content must still be opaque, and at 2.05 seconds, 0.3 after the 1.75
        // mark, it must have faded out.
        r.Seconds(1.7f);
        Assert.Equal(1f, layout.gameObject.GetComponent<CanvasGroup>()!.alpha, 3);
        r.Seconds(0.35f);
        Assert.Equal(0f, layout.gameObject.GetComponent<CanvasGroup>()!.alpha, 3);
    }

    // ---- the level-complete popup --------------------------------------------------------------------

    private static LevelCompletePopup Complete(LevelEndRig r, int stars, long score, params ObjectiveGO[] objectives)
    {
        // The popup wakes active, and Init follows before any frame is stepped, so the first frame
        // already has level 7, the stars, the score and the objectives.
        var popup = Make(r, LevelPopupTemplates.LEVEL_COMPLETE_POPUP).GetComponent<LevelCompletePopup>()!;
        popup.Init(7, stars, score, objectives);
        return popup;
    }

    /// <summary>
    /// The score as the player reads it, taken from the label and not from the popup's counter.
    /// </summary>
    private static string Shown(LevelCompletePopup p) => p.scoreText!.text;

    /// <summary>
    /// Half way through the two seconds 12345 stands at 6172.5 and reads 6172. The last row is 2^24
    /// - 1: a float holds every whole number up to 2^24, so this score must still arrive without
    /// losing a digit.
    /// </summary>
    [Theory]
    [InlineData(12345, 1.0f, "6172")]
    [InlineData(12345, 2.0f, "12345")]
    [InlineData(0, 1.0f, "0")]
    [InlineData(16_777_215, 2.0f, "16777215")]
    public void The_score_counts_up_linearly_over_two_seconds_in_single_precision(long score, float seconds, string shown)
    {
        using var r = LevelEndRig.Play(Plain());
        var popup = Complete(r, 2, score);
        popup.countUp!.Begin();
        // The whole time passes in a single step, so the result depends on the elapsed time and
        // not on how many frames it was cut into.
        r.w.Step(seconds);
        Assert.Equal(shown, Shown(popup));
        Assert.Equal(shown, popup.scoreReflectionText!.text);
    }

    [Fact]
    public void A_score_of_zero_reads_zero_on_every_counting_frame_and_one_long_frame_ends_the_count_with_the_full_score()
    {
        using var r = LevelEndRig.Play(Plain());
        var zero = Complete(r, 1, 0);
        // The label is empty until the count begins; from its first frame on it reads "0".
        Assert.Equal("", Shown(zero));
        zero.countUp!.Begin();
        // 125 frames are a little over the 120 of the two-second count, so the frame that ends it
        // and some idle ones after it are covered as well.
        for (int i = 0; i < 125; i++)
        {
            r.h.Step();
            Assert.Equal("0", Shown(zero));
        }
        Assert.Equal(LevelCompletePopup.STATE_IDLE, zero.state);

        var full = Complete(r, 1, 98765);
        full.countUp!.Begin();
        // The step overshoots the count by half a second; scoreTime must stop at SCORE_TIME, or
        // the score would run past its full value.
        r.w.Step(2.5f);
        Assert.Equal(("98765", LevelCompletePopup.STATE_IDLE, LevelCompletePopup.SCORE_TIME), (Shown(full), full.state, full.scoreTime));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void After_the_jump_in_the_stars_light_on_the_next_frame_a_quarter_and_a_half_second_later_and_the_count_sounds_for_two_seconds(int stars)
    {
        using var r = LevelEndRig.Play(Plain());
        var audio = Audio(r);
        var popup = Complete(r, stars, 5000);
        int created = r.w.Time.frameCount, began = -1;
        // Added with += so the popup's own handler, which starts the stars and the count, stays in
        // place. The frame noted here is the zero point for the star timings.
        popup.fadeInCallback += () => began = r.w.Time.frameCount;
        var lit = new int[3];
        var animated = new[] { popup.animatedStar1!, popup.animatedStar2!, popup.animatedStar3! };
        for (int i = 0; i < 3 * 60; i++)
        {
            r.h.Step();
            // Keeps the first frame in which each star is active; a zero left at the end means
            // that the star never lit.
            for (int s = 0; s < 3; s++)
                if (lit[s] == 0 && animated[s].activeSelf) lit[s] = r.w.Time.frameCount;
        }
        Assert.InRange((began - created) * Step, PopupTransitions.FadeInTime, PopupTransitions.FadeInTime + 0.05f);
        // Frames after the jump in: the next frame, 15 for a quarter of a second and 30 for half a
        // second. With one star only the first is expected, and the other two must stay at zero.
        int[] expected = { 1, 15, 30 };
        for (int s = 0; s < 3; s++)
        {
            if (s < stars) Assert.Equal(expected[s], lit[s] - began);
            else Assert.Equal(0, lit[s]);
        }
        var counting = audio.Cues.Where(c => c.Name == "game/score_count").ToList();
        var start = Assert.Single(counting, c => c.Kind == AudioCueKind.Sound);
        // The stop is matched to its start by voice, so another sound's stop cannot stand in for
        // it. The tolerance of 0.02 seconds is just over one frame either way.
        var stop = Assert.Single(audio.Cues, c => c.Kind == AudioCueKind.StopSound && c.Voice == start.Voice);
        Assert.InRange((stop.Frame - start.Frame) * Step, 1.98f, 2.02f);
    }

    [Fact]
    public void Continue_during_the_count_calls_its_callback_once_and_destroying_the_popup_silences_the_count()
    {
        using var r = LevelEndRig.Play(Plain());
        var audio = Audio(r);
        var popup = Complete(r, 3, 40000);
        int calls = 0;
        popup.SetButtonCallback(() => calls++);
        // 1.2 seconds covers the jump in but not the two-second count after it, so both presses
        // come while the score is still running.
        r.Seconds(1.2f);
        Assert.Equal(LevelCompletePopup.STATE_SCORE, popup.state);
        popup.continueButtonPressed();
        popup.continueButtonPressed();
        Assert.Equal(1, calls);
        var voice = audio.Cues.Single(c => c.Name == "game/score_count").Voice;
        // Continue alone does not silence the count: the voice is still playing here, and it stops
        // only once the popup is destroyed and a frame has run.
        Assert.True(audio.IsPlaying(voice));
        EngineObject.Destroy(popup.gameObject);
        r.h.Step();
        Assert.False(audio.IsPlaying(voice));
    }

    [Fact]
    public void The_objectives_show_done_at_a_scale_of_one_and_three_quarters_and_none_leave_the_panel_empty()
    {
        using var r = LevelEndRig.Play(Plain());
        // One objective for a colour and one for a special piece, since both kinds must show the
        // check mark and hide their count.
        var popup = Complete(r, 1, 100, LevelFixtures.Colour(2, 10), new ObjectiveGO { specialPiece = true, specialPieceId = "crystal", amount = 4 });
        Assert.Equal(2, popup.objectivesPanel!.childCount);
        Assert.All(popup.objectives, o =>
        {
            Assert.True(o.check!.activeSelf);
            Assert.False(o.countLabel!.enabled);
            Assert.Equal(1.75f, o.transform.localScale.X);
        });
        // With no objectives passed, the params array is empty and no item is made, which must not
        // fail either.
        Assert.Equal(0, Complete(r, 1, 100).objectivesPanel!.childCount);
    }

    // ---- the continue popups ---------------------------------------------------------------------------

    [Theory]
    [InlineData(309_500, "05:09")]
    [InlineData(600_000, "10:00")]
    [InlineData(70_500, "01:10")]
    [InlineData(70_000, "01:10")]
    [InlineData(1_799_000, "29:59")]
    [InlineData(9_999, "00:09")]
    [InlineData(-1_000, "00:00")]
    [InlineData(-125_000, "00:00")]
    public void The_next_life_countdown_reads_minutes_and_seconds_cut_toward_zero(long ms, string label)
        => Assert.Equal(label, NoLivesPopup.Label(ms));

    /// <summary>The next life <paramref name="ms"/> milliseconds away on a pinned server clock.</summary>
    private static void NextLifeIn(LevelEndRig r, long ms)
    {
        var now = new DateTime(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);
        GameClock.For(r.w).SetServerTime(now);
        r.pdm.playerData.lives = 0;
        // Set so that adding lives_ttl gives now plus ms. One millisecond is 10,000 ticks, so
        // 309,500 ms puts the next life 3,095,000,000 ticks ahead; a negative ms makes it overdue.
        r.pdm.playerData.lastTimeLifeGiven = now.Ticks - PlayerDataManager.lives_ttl + ms * 10_000;
    }

    /// <summary>
    /// Cut toward zero, 999, 0 and -999 ms are all zero whole seconds, and those rows offer to
    /// play. At -1,000 ms the count is a full second past, so the label reads 00:00 and the button
    /// keeps offering the refill.
    /// </summary>
    [Theory]
    [InlineData(999, ":", true)]
    [InlineData(0, ":", true)]
    [InlineData(-999, ":", true)]
    [InlineData(-1_000, "00:00", false)]
    [InlineData(309_500, "05:09", false)]
    public void Each_second_the_countdown_ticks_and_within_a_second_of_the_life_either_way_the_button_offers_to_play_now(long ms, string label, bool playNow)
    {
        using var r = LevelEndRig.Play(Plain());
        NextLifeIn(r, ms);
        var go = Make(r, LevelPopupTemplates.NO_LIVES_POPUP, active: false);
        var popup = go.GetComponent<NoLivesPopup>()!;
        popup.Init(true, 1);
        go.SetActive(true);
        // Just over a second lets the ticker run. The label is worked out from the pinned clock,
        // so 309,500 ms still reads 05:09 after this wait.
        r.Seconds(1.05f);
        Assert.Equal((label, playNow), (popup.timerLabel!.text, popup.playEnabled));
        Assert.Equal(playNow ? UiBuilder.Text("popups", "nolives.playnow") : UiBuilder.Text("popups", "nolives.refill"), popup.caption!.text);
        Assert.Equal(!playNow, popup.priceGroup!.activeSelf);
        Assert.Equal("50", popup.button!.transform.Find("Coin/Coins Text")!.gameObject.GetComponent<Text>()!.text);
        // Once it offers to play the ticker has ended; before that it goes on ticking.
        NextLifeIn(r, 120_500);
        r.Seconds(1f);
        Assert.Equal(playNow ? ":" : "02:00", popup.timerLabel.text);
        // Both shine tweens are looked up by id. They must run while the popup is open and end
        // with it, or they would go on working on destroyed objects.
        Assert.True(DOTween.IsTweening(NoLivesPopup.Shine1) && DOTween.IsTweening(NoLivesPopup.Shine2));
        EngineObject.Destroy(go);
        r.h.Step();
        Assert.False(DOTween.IsTweening(NoLivesPopup.Shine1) || DOTween.IsTweening(NoLivesPopup.Shine2));
    }

    /// <summary>
    /// Without a known server time the button can only wait. A video watched 600 seconds ago leaves
    /// about twenty minutes, so the whole wait is about thirty; a player with no video on record
    /// gets the reward at once.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "wait")]
    [InlineData(true, 600, "countdown")]
    [InlineData(true, 0, "ready")]
    public void The_video_button_shows_the_no_server_time_face_a_countdown_or_the_reward(bool serverTime, int secondsWatched, string face)
    {
        using var r = LevelEndRig.Play(Plain());
        r.w.SetService<Platform.Ads.IRewardedVideoNetwork>(new Platform.Ads.LocalRewardedVideoNetwork());
        new GameObject(nameof(RewardedAdsManager)).AddComponent<RewardedAdsManager>();
        var now = new DateTime(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);
        GameClock.For(r.w).SetServerTime(now, known: serverTime);
        // DateTime.MinValue stands for no earlier video, which lies so far back that no wait is
        // left.
        r.pdm.playerData.noMoreMovesPopupLastVideoTime = secondsWatched > 0 ? now.AddSeconds(-secondsWatched) : DateTime.MinValue;
        var go = Make(r, LevelPopupTemplates.NO_MOVEMENTS_POPUP, active: false);
        var popup = go.GetComponent<NoMovementsPopup>()!;
        popup.init(10);
        go.SetActive(true);
        r.h.Step();
        var video = popup.videoButton!;
        Assert.Equal(face, video.face);
        Assert.Equal(face == "ready", popup.rewardedAdActiveButton!.activeSelf);
        Assert.Equal(face != "ready", popup.rewardedAdDisabledButton!.activeSelf);
        Assert.Equal("+2", (face == "ready" ? popup.rewardedAdActiveButtonAmount : popup.rewardedAdDisabledButtonAmount)!.text);
        if (face == "wait") Assert.Equal("--:--", popup.rewardedAdDisabledButtonTime!.text);
        // The last digit of the seconds is left open, so a few seconds passing while the popup
        // opens do not matter.
        if (face == "countdown") Assert.StartsWith("20:0", popup.rewardedAdDisabledButtonTime!.text);
        Assert.Equal("50", go.transform.Find(NoMovementsPopup.PricePath)!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(UiBuilder.Text("popups", "nomovementspopup.title", 10), popup.levelLabel!.text);
    }

    [Fact]
    public void A_video_answer_reaches_the_owner_three_quarters_of_a_second_later_and_the_button_takes_presses_again_after_two_seconds()
    {
        using var r = LevelEndRig.Play(Plain());
        var network = new Platform.Ads.LocalRewardedVideoNetwork();
        // With skip the video ends unrewarded, so the answer to the owner must be false, but it
        // must still arrive.
        network.options.show = RewardedVideoShowMode.skip;
        r.w.SetService<Platform.Ads.IRewardedVideoNetwork>(network);
        new GameObject(nameof(RewardedAdsManager)).AddComponent<RewardedAdsManager>();
        GameClock.For(r.w).SetServerTime(new DateTime(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        var go = Make(r, LevelPopupTemplates.NO_MOVEMENTS_POPUP, active: false);
        var popup = go.GetComponent<NoMovementsPopup>()!;
        var answers = new List<(bool earned, double at)>();
        popup.SetOnVideoAdCallback(e => answers.Add((e, r.w.Time.time)));
        popup.init(10);
        go.SetActive(true);
        r.Seconds(1f);
        double pressed = r.w.Time.time;
        // Two presses within one frame: the first shows the video and makes the button stop
        // accepting, so the second is dropped and shown stays at 1.
        popup.rewardedVideoButtonPressed();
        popup.rewardedVideoButtonPressed();
        Assert.False(popup.videoButton!.accepting);
        // 1.9 seconds is still inside the two-second hold although the answer came long before;
        // the further 0.15 takes it to 2.05, where presses count again.
        r.Seconds(1.9f);
        Assert.False(popup.videoButton.accepting);
        var (earned, at) = Assert.Single(answers);
        Assert.False(earned);
        Assert.InRange(at - pressed, NoMovementsPopup.VIDEO_RESULT_DELAY, NoMovementsPopup.VIDEO_RESULT_DELAY + 0.06f);
        r.Seconds(0.15f);
        Assert.True(popup.videoButton.accepting);
        Assert.Equal(1, popup.videoButton.shown);
    }

    // ---- the failed popup: boosters and the hero carousel ------------------------------------------------

    private static LevelFailedPopup Failed(LevelEndRig r, Action<int>? buy = null, Action? noLives = null, bool start = true)
    {
        // Initialised for level 10 while inactive, then activated and stepped once, so callers get
        // the popup with its carousel and booster buttons already laid out. Player data has to be
        // set before this call, because the popup reads it here.
        var go = Make(r, LevelPopupTemplates.LEVEL_FAILED_POPUP, active: false);
        var popup = go.GetComponent<LevelFailedPopup>()!;
        popup.Init(10, buy, noLives);
        if (start)
        {
            go.SetActive(true);
            r.h.Step();
        }
        return popup;
    }

    private static void Unlock(LevelEndRig r, params int[] heroes)
    {
        // The seven flags are cleared first, so exactly the heroes passed in are unlocked,
        // whatever the rig started with. The heroes are counted from 0 here, while the flag names
        // start at 1.
        var p = r.pdm.playerData;
        (p.hero1Unlocked, p.hero2Unlocked, p.hero3Unlocked, p.hero4Unlocked, p.hero5Unlocked, p.hero6Unlocked, p.hero7Unlocked) = (false, false, false, false, false, false, false);
        foreach (var h in heroes) r.pdm.heroUnlocked(h);
    }

    /// <summary>
    /// The strip has its own order: hero 1 is item 0, hero 4 is item 1 and hero 0 is item 5. Hero 6
    /// opens on item 0 too, the same item as hero 1.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(1, 0)]
    [InlineData(4, 1)]
    [InlineData(0, 5)]
    public void The_carousel_opens_on_the_current_heros_item_with_its_neighbours_smaller_on_either_side(int hero, int item)
    {
        using var r = LevelEndRig.Play(Plain());
        Unlock(r, 0, 1, 2, 3, 4, 5);
        r.pdm.setCurrHero(hero);
        var c = Failed(r).carousel!;
        Assert.Equal(item, c.currentItem);
        var items = c.items;
        Assert.Equal(6, items.Count);
        var shown = new Dictionary<int, (float x, float scale)>
        {
            // Neighbours wrap around the six items: for item 0 the left one is (0 + 5) % 6 = 5 and
            // the right one is 1. The remaining three items must be inactive.
            [item] = (0f, 1f), [(item + 5) % 6] = (-400f, 0.8f), [(item + 1) % 6] = (400f, 0.8f),
        };
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(shown.ContainsKey(i), items[i].gameObject.activeSelf);
            if (shown.TryGetValue(i, out var s)) Assert.Equal(s, (items[i].anchoredPosition.X, items[i].localScale.X));
        }
        Assert.Equal(item, c.horizontalSelector!.currentItem);
    }

    [Fact]
    public void A_locked_hero_in_the_middle_is_greyed_and_stops_retry_and_moving_on_to_an_unlocked_one_allows_it_again()
    {
        using var r = LevelEndRig.Play(Plain());
        // Only items 0 and 1 have an unlocked hero. The carousel opens on item 1, hero 4, and one
        // step right brings the locked hero 3 of item 2 into the middle.
        Unlock(r, 1, 4);
        r.pdm.setCurrHero(4);
        var popup = Failed(r);
        var c = popup.carousel!;
        var retry = popup.button!;
        Assert.True(retry.interactable);
        var noah = c.items[2];
        Assert.Equal(HeroCarousel.LockedAvatar, noah.Find("Avatar")!.gameObject.GetComponent<Image>()!.color);
        Assert.True(noah.Find("Lock")!.gameObject.activeSelf);
        popup.transform.Find("Layout/Right Arrow")!.gameObject.GetComponent<Button>()!.onClick.Invoke();
        // The slide must be over before the positions, the colours and the retry button are read.
        r.Seconds(0.4f);
        Assert.Equal((2, 3), (c.currentItem, c.currentHero));
        Assert.False(retry.interactable);
        Assert.Equal(0f, noah.Find("active background")!.gameObject.GetComponent<Image>()!.color.a);
        Assert.Equal((0f, 1f), (noah.anchoredPosition.X, noah.localScale.X));
        popup.transform.Find("Layout/Left Arrow")!.gameObject.GetComponent<Button>()!.onClick.Invoke();
        r.Seconds(0.4f);
        Assert.Equal(4, c.currentHero);
        Assert.True(retry.interactable);
        Assert.Equal(1f, c.items[1].Find("active background")!.gameObject.GetComponent<Image>()!.color.a, 3);
        // Item 3 was the right neighbour while item 2 stood in the middle; with item 1 back there
        // it is two places away and is hidden again.
        Assert.False(c.items[3].gameObject.activeSelf);
    }

    /// <summary>
    /// Hero 1 opens on item 0. A strip at 0 or at -120 is not right of zero, so it moves on to item
    /// 1; at 80 it moves left, which wraps round to item 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-120f, 1)]
    [InlineData(80f, 5)]
    public void A_drag_ending_right_of_zero_moves_to_the_left_hero_and_otherwise_to_the_right(float stripX, int item)
    {
        using var r = LevelEndRig.Play(Plain());
        Unlock(r, 0, 1, 2, 3, 4, 5);
        r.pdm.setCurrHero(1);
        var c = Failed(r).carousel!;
        c.OnBeginDrag(null!);
        // Puts the strip where a drag would have left it, so that OnEndDrag can be tested at an
        // exact offset.
        c.heroesRect!.anchoredPosition = new System.Numerics.Vector2(stripX, 0);
        var before = c.items[0].anchoredPosition.X;
        c.OnEndDrag(null!);
        Assert.Equal(item, c.currentItem);
        Assert.Equal(0f, c.heroesRect.anchoredPosition.X);
        // The items took the strip's offset, so nothing jumps on screen.
        Assert.Equal(before + stripX, c.items[0].anchoredPosition.X);
        r.Seconds(0.35f);
        Assert.Equal(0f, c.items[item].anchoredPosition.X);
    }

    /// <summary>
    /// Hero 4 opens on item 1, so pulling the strip 220 to the right brings in item 0 and pulling
    /// it as far to the left brings in item 2.
    /// </summary>
    [Theory]
    [InlineData(220f, 0)]
    [InlineData(-220f, 2)]
    public void A_finger_dragging_the_strip_sideways_moves_the_carousel_against_the_drag(float dx, int item)
    {
        using var r = LevelEndRig.Play(Plain());
        Unlock(r, 0, 1, 2, 3, 4, 5);
        r.pdm.setCurrHero(4);
        var popup = Failed(r);
        r.Seconds(1f);
        var c = popup.carousel!;
        // The carousel's own vertical offset is added so that the press lands on the strip.
        var at = new System.Numerics.Vector2(540, 960 + ((RectTransform)c.transform).anchoredPosition.Y);
        // One frame of touch input: the pointer and its button are set first and then the world
        // steps, so that the step sees the new state.
        void Frame(System.Numerics.Vector2 p, bool down)
        {
            r.w.Input.BeginFrame();
            r.w.Input.SetPointer(p, true);
            r.w.Input.SetPointerButton(down);
            r.w.Step(Step);
        }
        Frame(at, true);
        // The distance is covered in six equal moves, one a frame, so the input system sees a real
        // drag and not a single jump.
        for (int i = 1; i <= 6; i++) Frame(at + new System.Numerics.Vector2(dx * i / 6, 0), true);
        Assert.True(c.isDragging);
        // The finger lifts where it last was, so the release adds no movement of its own. The
        // scroll view is then off until the slide is over, which keeps a new drag from disturbing
        // it.
        Frame(at + new System.Numerics.Vector2(dx, 0), false);
        Assert.Equal(item, c.currentItem);
        Assert.False(c.scrollView!.enabled);
        r.Seconds(0.4f);
        Assert.Equal((true, 0f, 1f), (c.scrollView.enabled, c.items[item].anchoredPosition.X, c.items[item].localScale.X));
    }

    [Fact]
    public void A_touch_while_the_carousel_settles_blocks_drags_until_the_pending_step_clears_it()
    {
        using var r = LevelEndRig.Play(Plain());
        var c = Failed(r).carousel!;
        // A drag that ends turns the scroll view off and leaves a step pending to turn it on
        // again.
        c.OnBeginDrag(null!);
        c.OnPointerUp(null!);
        c.OnEndDrag(null!);
        Assert.False(c.scrollView!.enabled);
        // The touch comes 0.1 seconds into the settling, so preventDrag is set and the drag after
        // it is refused. 0.25 seconds later, 0.35 in all, the pending step has turned the scroll
        // view on and cleared the block.
        r.Seconds(0.1f);
        c.OnPointerDown(null!);
        Assert.True(c.preventDrag);
        c.OnBeginDrag(null!);
        Assert.False(c.isDragging);
        c.OnPointerUp(null!);
        r.Seconds(0.25f);
        Assert.Equal((true, false), (c.scrollView.enabled, c.preventDrag));
        c.OnBeginDrag(null!);
        Assert.True(c.isDragging);
    }

    [Fact]
    public void Retry_makes_the_middle_hero_current_not_the_last_unlocked_one_of_the_strip()
    {
        using var r = LevelEndRig.Play(Plain());
        Unlock(r, 0, 1, 2, 3, 4, 5);
        // Hero 6 opens the carousel on item 0, which is hero 1, so retry has to store hero 1 and
        // not keep 6. There are lives left, so the retry goes ahead with level 10, the level the
        // popup was initialised for.
        r.pdm.setCurrHero(6);
        r.pdm.playerData.lives = 3;
        var popup = Failed(r);
        popup.retryButtonPressed();
        Assert.Equal(1, r.pdm.getCurrHero());
        Assert.Equal(10, LevelLoadParams.instance!.selectedLevel);
    }

    [Fact]
    public void Without_lives_retry_takes_the_level_and_the_middle_hero_along_before_asking_for_the_no_lives_flow()
    {
        using var r = LevelEndRig.Play(LevelEndRig.OneTapWin(moves: 1), levelNumber: 4);
        Unlock(r, 1, 4);
        r.pdm.setCurrHero(1);
        // Level 4 has two stars on record and this replay earns only one, with the player already
        // at level 9. That is what makes the win end in the LevelReplayFailedPopup.
        r.scores.levelStars.AddRange(new[] { 3, 3, 3, 2 });
        r.pdm.playerData.currLevel = 9;
        r.pdm.playerData.lives = 0;
        // The last life is dated now, so no new one falls due during the test and the lives stay
        // at zero.
        r.pdm.playerData.lastTimeLifeGiven = GameClock.For(r.w).Ticks;
        r.s.replayingLevel = true;
        r.s.objectivesManager.stars = 1;
        r.s.SendLevelCompleteEvent();
        Assert.Equal(-1, LevelLoadParams.instance!.selectedLevel);
        r.s.EndPopups().BuildLevelCompletedPopup();
        var popup = r.s.EndPopups().levelCompletePopupGO!.GetComponent<LevelReplayFailedPopup>()!;
        r.Seconds(1f);
        // One step right from hero 1 is hero 4, so the pair checked below is level 4 and hero 4,
        // equal only by chance.
        popup.carousel!.MoveRight();
        popup.onRetryButtonPressed();
        Assert.Equal((4, 4), (LevelLoadParams.instance.selectedLevel, r.pdm.getCurrHero()));
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().noLivesPopupGO));
        // The no-lives popup opens over the replay popup without closing it, so the player can
        // still go back to the menu from there.
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().levelCompletePopupGO));
        // A refill then reloads the level the retry chose.
        r.pdm.playerData.coins = 60;
        r.Seconds(1f);
        RigPointer.Click(r.s.EndPopups().noLivesPopupGO!.GetComponent<NoLivesPopup>()!.refillButton!.gameObject);
        Assert.Equal((10L, 4), (r.pdm.getCoins(), LevelLoadParams.instance.selectedLevel));
        // Back to the menu instead: the level choice is as the win left it.
        popup.onCloseButtonClicked();
        Assert.Equal(-1, LevelLoadParams.instance.selectedLevel);
    }

    [Fact]
    public void Locked_boosters_cannot_be_switched_and_show_neither_icon_nor_count()
    {
        using var r = LevelEndRig.Play(Plain());
        r.pdm.setBoosterUnlocked(0, true);
        r.pdm.setBoosterUnlocked(1, false);
        r.pdm.setBoosterUnlocked(2, false);
        var popup = Failed(r);
        var bomb = popup.bombButton!;
        Assert.False(bomb.GetComponent<Toggle>()!.interactable);
        Assert.False(bomb.transform.Find("icon")!.gameObject.activeSelf);
        Assert.False(bomb.transform.Find("amount label")!.gameObject.activeSelf);
        Assert.True(bomb.transform.Find("lock")!.gameObject.activeSelf);
        // Calls the handler directly, past the toggle that cannot be pressed, so the handler
        // itself has to refuse a locked booster.
        popup.OnBoosterToggle(1);
        Assert.False(popup.bombChecked);
        Assert.True(popup.rocketButton!.GetComponent<Toggle>()!.interactable);
    }

    [Fact]
    public void A_booster_with_none_owned_asks_for_a_pack_and_stays_off_and_after_the_purchase_a_press_switches_it_on()
    {
        using var r = LevelEndRig.Play(Plain());
        r.pdm.setBoosterUnlocked(2, true);
        // Booster index 2 is the field booster3: the calls count from 0 and the player data from
        // 1.
        r.pdm.playerData.booster3 = 0;
        var asked = new List<int>();
        var popup = Failed(r, asked.Add);
        var ball = popup.ballButton!;
        var toggle = ball.GetComponent<Toggle>()!;
        // The button's children by position: with none owned the second and third show, and the
        // fourth, which holds the count, stays hidden.
        Assert.Equal((false, true, true, false), (ball.transform.GetChild(0).gameObject.activeSelf, ball.transform.GetChild(1).gameObject.activeSelf,
            ball.transform.GetChild(2).gameObject.activeSelf, ball.transform.GetChild(3).gameObject.activeSelf));
        popup.OnBoosterToggle(2);
        Assert.Equal(new[] { 2 }, asked);
        Assert.False(toggle.isOn);
        Assert.False(popup.ballChecked);
        // The popup has switched the toggle back off by itself; preventToggle must be cleared
        // again afterwards, so that the press after the purchase counts as the player's own.
        Assert.False(popup.preventToggle);
        Assert.False(LevelLoadParams.instance!.ballBooster);
        // A pack of three raises the amount and brings up the count, but does not switch the
        // booster on; that takes the separate press below.
        popup.AddBooster(2, 3);
        Assert.Equal(3L, r.pdm.getBoosterAmount(2));
        Assert.Equal("3", ball.transform.GetChild(3).GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.True(ball.transform.GetChild(3).gameObject.activeSelf);
        Assert.False(popup.ballChecked);
        popup.OnBoosterToggle(2);
        Assert.True(popup.ballChecked);
        Assert.True(LevelLoadParams.instance.ballBooster);
        Assert.True(ball.transform.Find("check")!.gameObject.activeSelf);
        // While the booster is on, the check mark takes the place of the count. Each switch is
        // also carried over to LevelLoadParams, and the second press takes it back there.
        Assert.False(ball.transform.Find("amount label")!.gameObject.activeSelf);
        popup.OnBoosterToggle(2);
        Assert.False(LevelLoadParams.instance.ballBooster);
    }

    // ---- the lost level's banner ----------------------------------------------------------------------------

    [Theory]
    [InlineData(LevelFailedAnimation.Reason.OutOfMoves, "levelfailedanimation.outofmoves")]
    [InlineData(LevelFailedAnimation.Reason.Quit, "levelfailedanimation.quit")]
    [InlineData(LevelFailedAnimation.Reason.NoMatches, "levelfailedanimation.nomatches")]
    public void The_failed_banner_names_how_the_level_was_lost_and_calls_back_after_a_second_and_three_quarters(LevelFailedAnimation.Reason reason, string key)
    {
        using var r = LevelEndRig.Play(Plain(), levelNumber: 12);
        // Despite its name this call brings up the banner first; the popup itself is built only
        // when the banner has run for its DURATION.
        r.s.EndPopups().BuildLevelFailedPopup(reason);
        var banner = r.w.FindObjectOfType<LevelFailedAnimation>(false)!;
        Assert.Equal(UiBuilder.Text("popups", key), banner.transform.Find(LevelFailedAnimation.TitlePath)!.gameObject.GetComponent<Text>()!.text);
        // Checks on both sides of the limit, 0.05 seconds before and 0.05 after: first no popup,
        // then the popup with the banner destroyed.
        r.Seconds(LevelFailedAnimation.DURATION - 0.05f);
        Assert.False(LevelEndRig.Alive(r.s.EndPopups().levelFailedPopupGO));
        r.Seconds(0.1f);
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().levelFailedPopupGO));
        Assert.True(banner.IsDestroyed);
    }

    // ---- the Back key ------------------------------------------------------------------------------------------

    private static void Back(LevelEndRig r)
    {
        // Press and release get a frame each, so two calls in a row count as two separate presses.
        // A call moves the world on by two frames.
        r.w.Input.BeginFrame();
        r.w.Input.SetKey(Key.Escape, true);
        r.w.Step(Step);
        r.w.Input.BeginFrame();
        r.w.Input.SetKey(Key.Escape, false);
        r.w.Step(Step);
    }

    private static LevelGO Unwinnable()
    {
        // One move on a board of nine cells cannot collect ten pieces of a colour, so the first
        // valid tap always ends in the out-of-moves offer.
        var level = LevelFixtures.Level(new[] { "G G B", "B Y B", "Y B Y" }, objectives: new[] { LevelFixtures.Colour(4, 10) });
        level.moves = 1;
        return level;
    }

    [Fact]
    public void Back_on_the_out_of_moves_offer_gives_up_once_and_with_the_store_over_it_closes_only_the_store()
    {
        using var r = LevelEndRig.Play(Unwinnable());
        // Ten coins are too few for the price of 50, so Continue opens the store over the offer
        // instead of buying moves.
        r.pdm.playerData.coins = 10;
        r.h.Tap(0, 2);
        r.Until(() => LevelEndRig.Alive(r.s.EndPopups().noMovementsPopupGO));
        r.Seconds(1f);
        r.s.EndPopups().noMovementsPopupGO!.GetComponent<NoMovementsPopup>()!.ContinueButtonPressed();
        r.Seconds(1f);
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().storePopupGO));
        Back(r);
        r.Seconds(0.5f);
        // Back reaches only the popup on top: the store is gone, while the offer beneath it stays.
        Assert.Null(r.s.EndPopups().storePopupGO);
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().noMovementsPopupGO));
        var offer = r.s.EndPopups().noMovementsPopupGO!.GetComponent<NoMovementsPopup>()!;
        int gaveUp = 0;
        var giveUp = offer.onCancelCallback!;
        // The callback is wrapped so that calls are counted and the real one still runs; without
        // it the level would not go on to its failed popup.
        offer.onCancelCallback = () =>
        {
            gaveUp++;
            giveUp();
        };
        Back(r);
        // The close button and a second Back arrive after the offer has already been given up, and
        // neither may give up again.
        offer.CloseButtonPressed();
        Back(r);
        Assert.Null(r.s.EndPopups().noMovementsPopupGO);
        Assert.Equal(1, gaveUp);
        // Two seconds are enough for the lost level's banner to run its 1.75 and hand over to the
        // failed popup.
        r.Seconds(2f);
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().levelFailedPopupGO));
    }

    [Fact]
    public void Back_on_the_leave_level_popup_opened_from_the_settings_keeps_playing()
    {
        using var r = LevelEndRig.Play(Plain());
        r.lower.settingsButtonPressed();
        r.Seconds(0.6f);
        r.lower.quitButtonPressed();
        // This Back comes right after the popup was opened and must leave it standing; only the
        // one a second later closes it.
        Back(r);
        Assert.NotNull(r.s.EndPopups().exitPopupGO);
        r.Seconds(1f);
        Back(r);
        Assert.Null(r.s.EndPopups().exitPopupGO);
        // Closing by Back means staying, so no level_quit event may be sent, and the state must
        // have left POPUP or the board would stay blocked.
        Assert.Empty(r.events.Named("level_quit"));
        Assert.NotEqual(GameStateManager.POPUP, r.state.GetCurrentState());
    }
}
