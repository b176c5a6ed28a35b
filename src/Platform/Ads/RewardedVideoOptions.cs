namespace Caprivolt.Platform.Ads;

/// <summary>Switches of the local ad network, so tests reach every path of the game's video flows.</summary>
public sealed class RewardedVideoOptions
{
    /// <summary>How long a video plays before the reward is earned and it closes by itself.</summary>
    public float duration { get; set; } = 3f;

    /// <summary>Seconds (frame time) from a load to its answer.</summary>
    public float loadTime { get; set; } = 0.5f;

    /// <summary>Every load fails.</summary>
    public bool failLoads { get; set; }

    /// <summary>Every show fails.</summary>
    public bool failShows { get; set; }

    /// <summary>A video closes at once without the reward, as if the viewer skipped it (headless runs that must not wait).</summary>
    public bool skipAtOnce { get; set; }
}
