using Caprivolt.Engine;

namespace Caprivolt.Platform.Ads;

/// <summary>
/// The ad network stand-in: videos load after a short wait and play as a full-screen countdown
/// with a filling bar and a close button. Watched to its end a video earns its reward and closes;
/// closed early it closes without one. <see cref="options"/> (or "ads.json" in the data folder)
/// makes loads fail and shows end in each order a real network can answer.
/// </summary>
public sealed class LocalRewardedVideoNetwork(string? settingsFile = null) : IRewardedVideoNetwork
{
    private readonly RewardedVideoSettingsFile file = new(settingsFile);

    public RewardedVideoOptions options { get; } = new();

    /// <summary>Ad units loaded so far, in order (tests).</summary>
    public List<string?> loads { get; } = new();

    /// <summary>The overlay of the video playing now, or null.</summary>
    public RewardedVideoOverlay? playing { get; internal set; }

    public IRewardedVideo Load(string? adUnitId)
    {
        var w = World.Current;
        Refresh(w);
        loads.Add(adUnitId);
        var video = new LocalRewardedVideo(this, adUnitId ?? "");
        bool fail = string.IsNullOrEmpty(adUnitId) || options.failLoads > 0;
        if (options.failLoads > 0) options.failLoads--;
        w.Scheduler.Delay(options.loadTime, () =>
        {
            if (fail) video.RaiseFailedToLoad(string.IsNullOrEmpty(adUnitId) ? "no ad unit" : "no fill");
            else video.MarkLoaded();
        });
        return video;
    }

    private void Refresh(World w) => file.ApplyTo(options, m => w.Log.Warning(m));

    private sealed class LocalRewardedVideo(LocalRewardedVideoNetwork network, string unit) : IRewardedVideo
    {
        private bool shown;

        public string adUnitId => unit;

        public bool isLoaded { get; private set; }

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? EarnedReward;
        public event Action<string>? FailedToShow;
        public event Action? Closed;

        public void MarkLoaded()
        {
            isLoaded = true;
            Loaded?.Invoke();
        }

        public void RaiseFailedToLoad(string why) => FailedToLoad?.Invoke(why);

        public void Show()
        {
            var w = World.Current;
            network.Refresh(w);
            var mode = network.options.show;
            if (!isLoaded || shown || mode == RewardedVideoShowMode.failShow || network.playing is not null)
            {
                string why = !isLoaded ? "not loaded" : shown ? "already shown" : network.playing is not null ? "another video is playing" : "show failed";
                w.Scheduler.Delay(0f, () => FailedToShow?.Invoke(why));
                return;
            }
            shown = true;
            isLoaded = false;
            switch (mode)
            {
                case RewardedVideoShowMode.never:
                    return;
                case RewardedVideoShowMode.skip:
                    w.Scheduler.Delay(0f, () => Closed?.Invoke());
                    return;
            }
            network.playing = RewardedVideoOverlay.Open(w, network.options.duration, earned =>
            {
                network.playing = null;
                if (!earned)
                {
                    Closed?.Invoke();
                    return;
                }
                switch (mode)
                {
                    case RewardedVideoShowMode.lateReward:
                        Closed?.Invoke();
                        EarnedReward?.Invoke();
                        break;
                    case RewardedVideoShowMode.doubleClose:
                        EarnedReward?.Invoke();
                        Closed?.Invoke();
                        Closed?.Invoke();
                        break;
                    default:
                        EarnedReward?.Invoke();
                        Closed?.Invoke();
                        break;
                }
            });
        }
    }
}
