using Caprivolt.Engine;

namespace Caprivolt.Platform.Ads;

/// <summary>
/// The ad network stand-in: videos load after a short wait and play as a full-screen overlay with a
/// progress bar and a close button. Watched to its end a video earns its reward and closes; closed
/// early it closes without one.
/// </summary>
public sealed class LocalRewardedVideoNetwork : IRewardedVideoNetwork
{
    public RewardedVideoOptions options { get; } = new();

    /// <summary>Ad units loaded so far, in order (tests).</summary>
    public List<string> loads { get; } = new();

    /// <summary>The overlay of the video playing now, or null.</summary>
    public RewardedVideoOverlay? playing { get; internal set; }

    public IRewardedVideo Load(string adUnitId)
    {
        loads.Add(adUnitId);
        var video = new LocalRewardedVideo(this, adUnitId);
        var w = World.Current;
        w.Scheduler.Delay(options.loadTime, () =>
        {
            if (options.failLoads) video.RaiseFailedToLoad("no fill");
            else video.MarkLoaded();
        });
        return video;
    }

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
            if (!isLoaded || shown || network.options.failShows || network.playing is not null)
            {
                string why = !isLoaded ? "not loaded" : shown ? "already shown" : network.playing is not null ? "another video is playing" : "show failed";
                w.Scheduler.Delay(0f, () => FailedToShow?.Invoke(why));
                return;
            }
            shown = true;
            isLoaded = false;
            if (network.options.skipAtOnce)
            {
                w.Scheduler.Delay(0f, () => Closed?.Invoke());
                return;
            }
            network.playing = RewardedVideoOverlay.Open(w, network.options.duration, earned =>
            {
                network.playing = null;
                if (earned) EarnedReward?.Invoke();
                Closed?.Invoke();
            });
        }
    }
}
