namespace Caprivolt.Platform.Ads;

/// <summary>One loaded (or loading) rewarded video. Every event arrives on the main thread.</summary>
public interface IRewardedVideo
{
    string adUnitId { get; }

    bool isLoaded { get; }

    event Action? Loaded;

    event Action<string>? FailedToLoad;

    /// <summary>The viewer watched long enough to earn the reward (before <see cref="Closed"/>).</summary>
    event Action? EarnedReward;

    event Action<string>? FailedToShow;

    event Action? Closed;

    /// <summary>Shows the video; a video that is not loaded or was shown already answers with <see cref="FailedToShow"/>.</summary>
    void Show();
}
