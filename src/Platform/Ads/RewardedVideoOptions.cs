namespace Caprivolt.Platform.Ads;

/// <summary>
/// Switches of the local ad network, so tests reach every path of the game's video flows. The same
/// switches can be written to "ads.json" in the data folder, which is read again at each load and show.
/// </summary>
public sealed class RewardedVideoOptions
{
    /// <summary>How long a video plays before the reward is earned and it closes by itself.</summary>
    public float duration { get; set; } = 3f;

    /// <summary>Seconds (frame time) from a load to its answer.</summary>
    public float loadTime { get; set; } = 0.5f;

    /// <summary>The next this many loads fail; each failed load counts one off.</summary>
    public int failLoads { get; set; }

    /// <summary>What a shown video does.</summary>
    public RewardedVideoShowMode show { get; set; } = RewardedVideoShowMode.complete;
}
