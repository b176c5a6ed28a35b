/*
 * Checks the rewarded video manager against a local network whose options decide how loads and
 * shows turn out. Rig builds a world with both and steps it until the first ads are loaded; a test
 * then shows or loads an ad, steps the frames by hand and looks at the answers heard and the loads
 * made. Other tests use the network alone, with its options file, or a PlayerRig, for the
 * thirty-minute wait and the rewards themselves.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Player;
using Caprivolt.Platform.Ads;

namespace Caprivolt.Game.Tests.Rewards;

public class RewardedAdsTests
{
    private const float Frame = 1 / 60f;
    private const RewardedAdsManager.VideoAdSource Menu = RewardedAdsManager.VideoAdSource.MenuScreen;

    /// <summary>
    /// The options are set before the manager exists, so they already hold for its first loads. The
    /// second of steps lets those loads finish, and the caller must dispose the returned world.
    /// </summary>
    private static (World w, RewardedAdsManager ads, LocalRewardedVideoNetwork net) Rig(Action<RewardedVideoOptions>? options = null)
    {
        var w = new World { RethrowErrors = true };
        var net = Caprivolt.Game.Tests.Support.TestServices.Platform(w).RewardedVideos;
        options?.Invoke(net.options);
        var ads = new GameObject(nameof(RewardedAdsManager)).AddComponent<RewardedAdsManager>();
        Steps(w, 1f);
        return (w, ads, net);
    }

    private static void Steps(World w, float seconds)
    {
        // Rounding keeps a product that falls just under a whole number from losing a frame: 0.1
        // seconds gives 6 steps.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) w.Step(Frame);
    }

    /// <summary>
    /// A reward that arrives after the close counts as not earned, and a second close neither
    /// answers nor loads again. A failed show answers false but has no close, so nothing is
    /// reloaded.
    /// </summary>
    public static TheoryData<RewardedVideoShowMode, bool?, int> ShowModes => new()
    {
        // mode, the answers heard (null: none), fresh loads after the show
        { RewardedVideoShowMode.complete, true, 1 },
        { RewardedVideoShowMode.skip, false, 1 },
        { RewardedVideoShowMode.lateReward, false, 1 },
        { RewardedVideoShowMode.failShow, false, 0 },
        { RewardedVideoShowMode.doubleClose, true, 1 },
        { RewardedVideoShowMode.never, null, 0 },
    };

    [Theory]
    [MemberData(nameof(ShowModes))]
    public void Each_way_a_video_can_end_answers_once_and_reloads_only_after_a_close(RewardedVideoShowMode mode, bool? expected, int reloads)
    {
        var (w, ads, net) = Rig(o => { o.duration = 1f; o.show = mode; });
        using (w)
        {
            // Counted after the rig has settled, so the loads made at start-up are left out of the
            // difference.
            int before = net.loads.Count;
            var answers = new List<bool>();
            ads.showAd(Menu, answers.Add);
            Steps(w, 3f);
            Assert.Equal(expected is null ? Array.Empty<bool>() : new[] { expected.Value }, answers);
            Assert.Equal(reloads, net.loads.Count - before);
            // The callback is held until it has been answered; a show that never ends is the one
            // case that still holds it.
            Assert.Equal(expected is null, ads.callback is not null);
        }
    }

    [Fact]
    public void The_answer_comes_one_frame_after_the_close()
    {
        var (w, ads, net) = Rig(o => o.duration = 1f);
        using (w)
        {
            bool? answer = null;
            ads.showAd(Menu, r => answer = r);
            Assert.NotNull(GameObject.Find(RewardedVideoOverlay.ObjectName));
            int frames = 0;
            while (net.playing is not null && frames++ < 200) w.Step(Frame);
            // The loop also stops after 200 frames, far more than the 60 of a one-second video, so
            // a video that never closes fails here instead of hanging the test.
            Assert.Null(net.playing);
            // The close and the answer must fall in different frames: nothing is heard yet, and
            // one more step brings the answer.
            Assert.Null(answer);
            w.Step(Frame);
            Assert.True(answer);
        }
    }

    [Fact]
    public void Closing_early_earns_nothing_and_a_second_show_answers_the_first_caller_false()
    {
        var (w, ads, net) = Rig(o => o.duration = 5f);
        using (w)
        {
            var first = new List<bool>();
            ads.showAd(Menu, first.Add);
            Steps(w, 1f);
            var overlay = GameObject.Find(RewardedVideoOverlay.ObjectName)!;
            // One second of the five has passed, so four remain.
            Assert.Equal("Reward in 4", overlay.transform.Find(RewardedVideoOverlay.CountdownName)!.gameObject.GetComponent<Text>()!.text);
            overlay.transform.Find(RewardedVideoOverlay.CloseButtonName)!.gameObject.GetComponent<Button>()!.onClick.Invoke();
            Steps(w, 0.1f);
            Assert.Equal(new[] { false }, first);

            net.options.show = RewardedVideoShowMode.never;
            // Gives the reload that follows the early close time to finish, so the next show has
            // an ad.
            Steps(w, 1f);
            var hung = new List<bool>();
            var next = new List<bool>();
            ads.showAd(Menu, hung.Add);
            Steps(w, 1f);
            Assert.Empty(hung);
            net.options.show = RewardedVideoShowMode.failShow;
            // The manager holds one callback, so a new show must first answer the caller still
            // waiting; otherwise that caller would wait for ever. The new show then fails and
            // answers its own caller false.
            ads.showAd(Menu, next.Add);
            Steps(w, 0.1f);
            Assert.Equal(new[] { false }, hung);
            Assert.Equal(new[] { false }, next);
        }
    }

    /// <summary>
    /// The first load is not a retry, so six failures use up one load and five retries and leave no
    /// ad. With two failures the third load succeeds, and the attempt count goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(6, 6, false)]
    [InlineData(2, 3, true)]
    [InlineData(0, 1, true)]
    public void Failed_loads_retry_five_times_at_most(int failLoads, int menuLoads, bool loaded)
    {
        var (w, ads, net) = Rig();
        using (w)
        {
            net.options.failLoads = failLoads;
            // Forgets the start-up loads, so the count below holds the menu ad's loads only.
            net.loads.Clear();
            ads.createAndLoadMenuScreenRewardedAd();
            Steps(w, 10f);
            Assert.Equal(menuLoads, net.loads.Count);
            Assert.Equal(loaded, ads.menuScreenRewardedAd!.isLoaded);
            Assert.Equal(loaded ? 0 : RewardedAdsManager.retry_attempts, ads.menuScreenRewardedAdLoadAttempts);
        }
    }

    [Fact]
    public void A_placement_without_an_ad_unit_fails_its_load()
    {
        using var w = new World { RethrowErrors = true };
        var net = new LocalRewardedVideoNetwork();
        var failed = new List<string>();
        // The handler is attached after Load has returned, so the failure has to be raised in a
        // later step; raised inside Load, it would go unheard.
        net.Load(null).FailedToLoad += failed.Add;
        net.Load("").FailedToLoad += failed.Add;
        var good = net.Load("unit");
        Steps(w, 1f);
        Assert.Equal(2, failed.Count);
        Assert.True(good.isLoaded);
    }

    [Fact]
    public void The_data_folder_file_is_read_at_each_call_and_a_broken_one_changes_nothing()
    {
        using var w = new World { RethrowErrors = true };
        var dir = Directory.CreateTempSubdirectory("caprivolt-ads");
        try
        {
            var path = Path.Combine(dir.FullName, "ads.json");
            var net = new LocalRewardedVideoNetwork(path);
            File.WriteAllText(path, """{ "failLoads": 1, "loadTime": 0.25, "show": "lateReward", "duration": 2 }""");
            var first = net.Load("unit");
            var second = net.Load("unit");
            // The file asks for one failure and the first Load takes it. The second Load finds the
            // same file but does not put the count back to 1, so it succeeds and 0 remains.
            Assert.Equal((0, 0.25f, RewardedVideoShowMode.lateReward, 2f), (net.options.failLoads, net.options.loadTime, net.options.show, net.options.duration));
            Steps(w, 0.5f);
            Assert.False(first.isLoaded);
            Assert.True(second.isLoaded);

            File.WriteAllText(path, """{ "show": "sideways" }""");
            // The unknown mode leaves the earlier options in force. Two calls meet the same broken
            // file, yet the log gets one entry.
            net.Load("unit");
            net.Load("unit");
            Assert.Equal(RewardedVideoShowMode.lateReward, net.options.show);
            Assert.Single(w.Log.Entries, e => e.Message.Contains("ads.json ignored"));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void The_wait_counts_thirty_minutes_of_server_time_from_the_last_reward_of_the_same_placement()
    {
        using var rig = new PlayerRig();
        var ads = new GameObject(nameof(RewardedAdsManager)).AddComponent<RewardedAdsManager>();
        // With no reward recorded, no placement has to wait.
        foreach (var s in Enum.GetValues<RewardedAdsManager.VideoAdSource>()) Assert.Equal(0f, ads.getAdIntervalRemainingTime(s));
        rig.pdm.adRewardObtained(Menu);
        rig.clock.SetServerTime(PlayerRig.Start.AddSeconds(600));
        // 600 of the 1800 seconds have passed, so 1200 remain. The other placements keep their own
        // times and stay at 0.
        Assert.Equal(1200f, ads.getAdIntervalRemainingTime(Menu), 2);
        Assert.Equal(0f, ads.getAdIntervalRemainingTime(RewardedAdsManager.VideoAdSource.NoMoreLivesPopup));
        Assert.Equal(0f, ads.getAdIntervalRemainingTime(RewardedAdsManager.VideoAdSource.NoMoreMovementsPopup));
        rig.clock.SetServerTime(PlayerRig.Start.AddSeconds(1800));
        // The wait is over on the 1800th second itself, not after it.
        Assert.Equal(0f, ads.getAdIntervalRemainingTime(Menu));
    }

    [Fact]
    public void The_menu_video_pays_coins_and_the_no_lives_video_pays_lives_past_the_cap()
    {
        using var rig = new PlayerRig();
        rig.P.coins = 100;
        rig.P.lives = 5;
        rig.pdm.adRewardObtained(Menu);
        rig.pdm.adRewardObtained(RewardedAdsManager.VideoAdSource.NoMoreLivesPopup);
        // The menu pays 25 coins, 100 to 125, and the other placement adds two lives to the five
        // without clamping them. The stored record must show the same.
        Assert.Equal((125, 7), (rig.P.coins, rig.P.lives));
        Assert.Equal((125, 7L), (rig.StoredRecord!.coins, (long)rig.StoredRecord.lives));
    }
}
