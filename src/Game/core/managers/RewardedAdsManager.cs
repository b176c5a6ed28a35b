namespace Caprivolt.Game;

/// <summary>Rewarded videos. Least form: no video is ever available.</summary>
public sealed class RewardedAdsManager : ServiceManager<RewardedAdsManager>
{
    public enum VideoAdSource
    {
        MenuScreen = 0,
        NoMoreLivesPopup = 1,
        NoMoreMovementsPopup = 2,
    }

    public bool IsVideoAvailable(VideoAdSource source) => false;
}
