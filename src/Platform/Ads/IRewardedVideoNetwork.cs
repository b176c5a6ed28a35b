namespace Caprivolt.Platform.Ads;

/// <summary>The rewarded-video ad network as the game sees it: one video object per load, answering through its events.</summary>
public interface IRewardedVideoNetwork
{
    /// <summary>A new video for an ad unit, loading (a null or empty unit fails to load); its events arrive on later frames on the main thread.</summary>
    IRewardedVideo Load(string? adUnitId);
}
