using System.Collections;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Ads;
using Caprivolt.Platform;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// Rewarded videos: one preloaded video per placement, shown on request, the answer (reward earned
/// or not) handed to the caller one frame after the video closes, and a fresh video loaded after
/// each show. Each placement can be rewarded once per 30 minutes of the server clock. The manager
/// grants nothing itself; the caller does.
/// </summary>
public sealed class RewardedAdsManager : ServiceManager<RewardedAdsManager>
{
    public enum VideoAdSource
    {
        MenuScreen = 0,
        NoMoreLivesPopup = 1,
        NoMoreMovementsPopup = 2,
    }

    public const int retry_attempts = 5;

    public IRewardedVideo? menuScreenRewardedAd, noMoreLivesRewardedAd, noMoreMovementsRewardedAd;
    public int menuScreenRewardedAdLoadAttempts, noMoreLivesRewardedAdAttempts, noMoreMovementsRewardedAdAttempts;
    /// <summary>The completion of the show now pending; taken (and cleared) by the answer, so an answer reaches it once.</summary>
    public Action<bool>? callback;
    public bool rewardObtained;

    private IRewardedVideoNetwork? network;

    protected override void Start()
    {
        network = world.Service<IRewardedVideoNetwork>();
        createAndLoadMenuScreenRewardedAd();
        createAndLoadNoMoreLivesRewardedAd();
        createAndLoadNoMoreMovesRewardedAd();
    }

    /// <summary>Shows the placement's video; <paramref name="resultCallback"/> hears whether the reward was earned.</summary>
    public void showAd(VideoAdSource source, Action<bool> resultCallback)
    {
        // A show still waiting for its answer would otherwise never hear one.
        if (callback is { } earlier) StartCoroutine(Deliver(earlier, false));
        callback = resultCallback;
        rewardObtained = false;
        var video = VideoOf(source);
        if (video is null)
        {
            // No network or no video object at all: answer as a failed show would.
            ResultCallback(false);
            return;
        }
        video.Show();
    }

    /// <summary>Seconds the placement must still wait on the server clock; 0 when it may be shown.</summary>
    public float getAdIntervalRemainingTime(VideoAdSource source)
    {
        var p = PlayerDataManager.instance?.playerData;
        if (p is null) return 0f;
        var (last, wait) = source switch
        {
            VideoAdSource.MenuScreen => (p.menuScreenLastVideoTime, GameParams.menu_screen_ad_unit_interval),
            VideoAdSource.NoMoreLivesPopup => (p.noMoreLivesPopupLastVideoTime, GameParams.no_more_lives_ad_unit_interval),
            VideoAdSource.NoMoreMovementsPopup => (p.noMoreMovesPopupLastVideoTime, GameParams.no_more_movements_ad_unit_interval),
            _ => (DateTime.MinValue, 0L),
        };
        if (wait == 0L) return 0f;
        var now = GameClock.For(world).UtcNow;
        double seconds = (last.Ticks + wait - now.Ticks) / 10_000_000.0;
        return seconds > 0 ? (float)seconds : 0f;
    }

    /// <summary>The server time is known and the placement's video is loaded.</summary>
    public bool isAvailable(VideoAdSource source)
        => GameClock.For(world).serverTimeKnown && VideoOf(source) is { isLoaded: true };

    public bool IsVideoAvailable(VideoAdSource source) => isAvailable(source);

    private IRewardedVideo? VideoOf(VideoAdSource source) => source switch
    {
        VideoAdSource.MenuScreen => menuScreenRewardedAd,
        VideoAdSource.NoMoreLivesPopup => noMoreLivesRewardedAd,
        VideoAdSource.NoMoreMovementsPopup => noMoreMovementsRewardedAd,
        _ => null,
    };

    /// <summary>
    /// The placement's ad unit: the test unit outside release builds; in release the iPhone unit on an
    /// iPhone and the Android unit on every other device, so the desktop build keeps its videos.
    /// </summary>
    private static string? UnitId(VideoAdSource source)
    {
        if (!GameParams.RELEASE_MODE) return GameParams.test_ad_unit_id;
        return (Device.platform, source) switch
        {
            (DevicePlatform.IPhone, VideoAdSource.MenuScreen) => GameParams.menu_screen_ad_unit_id_ios,
            (DevicePlatform.IPhone, VideoAdSource.NoMoreLivesPopup) => GameParams.no_more_lives_popup_ad_unit_id_ios,
            (DevicePlatform.IPhone, _) => GameParams.no_more_movements_ad_unit_id_ios,
            (_, VideoAdSource.MenuScreen) => GameParams.menu_screen_ad_unit_id_android,
            (_, VideoAdSource.NoMoreLivesPopup) => GameParams.no_more_lives_popup_ad_unit_id_android,
            _ => GameParams.no_more_movements_ad_unit_id_android,
        };
    }

    public void createAndLoadMenuScreenRewardedAd() => menuScreenRewardedAd = CreateAndLoad(VideoAdSource.MenuScreen);

    public void createAndLoadNoMoreLivesRewardedAd() => noMoreLivesRewardedAd = CreateAndLoad(VideoAdSource.NoMoreLivesPopup);

    public void createAndLoadNoMoreMovesRewardedAd() => noMoreMovementsRewardedAd = CreateAndLoad(VideoAdSource.NoMoreMovementsPopup);

    private IRewardedVideo? CreateAndLoad(VideoAdSource source)
    {
        if (network is null) return null;
        var video = network.Load(UnitId(source));
        // A video is shown once: a second closed event from the network is not a second show.
        bool closed = false;
        video.Loaded += () => SetAttempts(source, 0);
        video.FailedToLoad += why =>
        {
            world.Log.Warning($"rewarded video {source} failed to load: {why}");
            int n = Attempts(source);
            if (n >= retry_attempts) return;
            SetAttempts(source, n + 1);
            Reload(source);
        };
        video.EarnedReward += () => rewardObtained = true;
        video.FailedToShow += why =>
        {
            world.Log.Warning($"rewarded video {source} failed to show: {why}");
            rewardObtained = false;
            ResultCallback(false);
        };
        video.Closed += () =>
        {
            if (closed) return;
            closed = true;
            ResultCallback(rewardObtained);
            Reload(source);
        };
        return video;
    }

    private void Reload(VideoAdSource source)
    {
        switch (source)
        {
            case VideoAdSource.MenuScreen: createAndLoadMenuScreenRewardedAd(); break;
            case VideoAdSource.NoMoreLivesPopup: createAndLoadNoMoreLivesRewardedAd(); break;
            case VideoAdSource.NoMoreMovementsPopup: createAndLoadNoMoreMovesRewardedAd(); break;
        }
    }

    private int Attempts(VideoAdSource source) => source switch
    {
        VideoAdSource.MenuScreen => menuScreenRewardedAdLoadAttempts,
        VideoAdSource.NoMoreLivesPopup => noMoreLivesRewardedAdAttempts,
        _ => noMoreMovementsRewardedAdAttempts,
    };

    private void SetAttempts(VideoAdSource source, int n)
    {
        switch (source)
        {
            case VideoAdSource.MenuScreen: menuScreenRewardedAdLoadAttempts = n; break;
            case VideoAdSource.NoMoreLivesPopup: noMoreLivesRewardedAdAttempts = n; break;
            default: noMoreMovementsRewardedAdAttempts = n; break;
        }
    }

    /// <summary>The answer reaches the pending caller one frame after the network's event; later events find no caller.</summary>
    public void ResultCallback(bool status)
    {
        var cb = callback;
        callback = null;
        if (cb is not null) StartCoroutine(Deliver(cb, status));
    }

    private static IEnumerator Deliver(Action<bool> cb, bool status)
    {
        yield return null;
        cb(status);
    }
}
