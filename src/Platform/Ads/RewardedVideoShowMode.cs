namespace Caprivolt.Platform.Ads;

/// <summary>How the local network plays a shown video: the event orders a real network can send.</summary>
public enum RewardedVideoShowMode
{
    /// <summary>The countdown plays; at its end the reward is earned and the video closes.</summary>
    complete,

    /// <summary>The video closes at once without the reward, as if skipped (headless runs that must not wait).</summary>
    skip,

    /// <summary>The countdown plays; at its end the video closes and the reward event comes after the close.</summary>
    lateReward,

    /// <summary>The network fails to show the video.</summary>
    failShow,

    /// <summary>The countdown plays; at its end the reward is earned and the closed event arrives twice.</summary>
    doubleClose,

    /// <summary>The show is swallowed: no event ever arrives.</summary>
    never,
}
