using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Platform;
using Caprivolt.Platform.Ads;
using Caprivolt.Game.Tests.Player;

namespace Caprivolt.Game.Tests.Rewards;

public class RewardedAdsTests
{
    private const float Frame = 1 / 60f;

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
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) w.Step(Frame);
    }

    [Fact]
    public void A_video_watched_to_its_end_earns_the_reward_one_frame_after_it_closes_and_a_new_one_loads()
    {
        var (w, ads, net) = Rig(o => o.duration = 2f);
        using (w)
        {
            Assert.Equal(3, net.loads.Count);
            bool? answer = null;
            ads.showAd(RewardedAdsManager.VideoAdSource.NoMoreMovementsPopup, r => answer = r);
            Assert.NotNull(net.playing);
            Assert.True(GameObject.Find(RewardedVideoOverlay.ObjectName) is not null);
            Steps(w, 1.9f);
            Assert.Null(answer);
            int frames = 0;
            while (answer is null && frames < 20) { w.Step(Frame); frames++; }
            Assert.True(answer);
            Assert.Null(net.playing);
            Assert.Equal(4, net.loads.Count);
            Steps(w, 1f);
            Assert.True(ads.noMoreMovementsRewardedAd!.isLoaded);
        }
    }

    [Fact]
    public void Closing_the_video_early_answers_false_and_a_failed_show_answers_false_too()
    {
        var (w, ads, net) = Rig(o => o.duration = 5f);
        using (w)
        {
            bool? answer = null;
            ads.showAd(RewardedAdsManager.VideoAdSource.NoMoreLivesPopup, r => answer = r);
            Steps(w, 1f);
            var close = GameObject.Find(RewardedVideoOverlay.ObjectName)!.transform.Find(RewardedVideoOverlay.CloseButtonName)!;
            close.gameObject.GetComponent<Button>()!.onClick.Invoke();
            Assert.Null(answer);
            w.Step(Frame);
            w.Step(Frame);
            Assert.False(answer);

            net.options.failShows = true;
            answer = null;
            Steps(w, 1f);
            ads.showAd(RewardedAdsManager.VideoAdSource.NoMoreLivesPopup, r => answer = r);
            Steps(w, 0.1f);
            Assert.False(answer);
        }
    }

    [Fact]
    public void A_placement_that_never_loads_retries_five_times_then_stays_without_a_video()
    {
        var (w, ads, net) = Rig(o => o.failLoads = true);
        using (w)
        {
            Steps(w, 10f);
            Assert.Equal(3 * 6, net.loads.Count);
            Assert.Equal(5, ads.menuScreenRewardedAdLoadAttempts);
            bool? answer = null;
            ads.showAd(RewardedAdsManager.VideoAdSource.MenuScreen, r => answer = r);
            Steps(w, 0.1f);
            Assert.False(answer);
        }
    }

    [Fact]
    public void The_wait_counts_thirty_minutes_of_server_time_from_the_last_reward_of_the_same_placement()
    {
        using var rig = new PlayerRig();
        var ads = new GameObject(nameof(RewardedAdsManager)).AddComponent<RewardedAdsManager>();
        Assert.Equal(0f, ads.getAdIntervalRemainingTime(RewardedAdsManager.VideoAdSource.MenuScreen));
        rig.pdm.adRewardObtained(RewardedAdsManager.VideoAdSource.MenuScreen);
        rig.clock.SetServerTime(PlayerRig.Start.AddSeconds(600));
        Assert.Equal(1200f, ads.getAdIntervalRemainingTime(RewardedAdsManager.VideoAdSource.MenuScreen), 2);
        Assert.Equal(0f, ads.getAdIntervalRemainingTime(RewardedAdsManager.VideoAdSource.NoMoreLivesPopup));
        rig.clock.SetServerTime(PlayerRig.Start.AddSeconds(1800));
        Assert.Equal(0f, ads.getAdIntervalRemainingTime(RewardedAdsManager.VideoAdSource.MenuScreen));
    }
}
