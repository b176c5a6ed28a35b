using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// No lives left: the countdown to the next life, a refill for 50 coins and two lives for a video.
/// The popup grants the video's lives itself; the refill is its owner's.
/// </summary>
public sealed class NoLivesPopup : PopupTransitions
{
    public Text? title;
    public TimerText? nextLife;
    public Button? refillButton;
    public VideoButton? videoButton;
    public Action? onContinueCallback;
    public Action? rewardedVideoCallback;
    public int heroId;

    public PopupTransitions transitions => this;

    public void Init(bool fadeIn, int heroId)
    {
        backgroundFadeIn = fadeIn;
        this.heroId = heroId;
        if (title is not null) title.text = LevelPopupParts.Text("nolivespopup.title");
        LevelPopupParts.SetLabel(refillButton, LevelPopupParts.Text("nolivespopup.button.refill", GameParams.LIVES_PACK_COST));
        var pdm = PlayerDataManager.instance;
        if (nextLife is not null && pdm is not null) nextLife.init(Math.Max(0, pdm.getNextLifeTime() / 1000f), 0.5f, false, true, null);
        if (videoButton is not null)
        {
            videoButton.placement = RewardedAdsManager.VideoAdSource.NoMoreLivesPopup;
            videoButton.rewardText = LevelPopupParts.Text("nolivespopup.button.video", GameParams.no_more_lives_ad_unit_reward);
            videoButton.resultCallback = earned =>
            {
                if (!earned) return;
                PlayerDataManager.instance?.adRewardObtained(RewardedAdsManager.VideoAdSource.NoMoreLivesPopup);
                world.Scheduler.Delay(NoMovementsPopup.VIDEO_RESULT_DELAY, () => rewardedVideoCallback?.Invoke(), this);
            };
        }
    }

    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }

    public void OnRefillButton() => onContinueCallback?.Invoke();

    public void OnCloseButton() => FadeOut();
}
