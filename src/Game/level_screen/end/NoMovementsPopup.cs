using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The out-of-moves offer: continue with 5 moves for 50 coins, or 2 moves for a video, or give up.
/// The popup shows the offer and reports the buttons; its owner grants and decides.
/// </summary>
public sealed class NoMovementsPopup : PopupTransitions
{
    public const float VIDEO_RESULT_DELAY = 0.75f;

    public Text? title;
    public Button? coinsButton;
    public VideoButton? videoButton;
    public Action? onCancelCallback;
    public Action? onContinueCallback;
    public Action<bool>? onVideoAdCallback;

    public PopupTransitions transitions => this;

    public void init(int level)
    {
        if (title is not null) title.text = LevelPopupParts.Text("nomovementspopup.title", level);
        LevelPopupParts.SetLabel(coinsButton, LevelPopupParts.Text("nomovementspopup.button.coins", GameParams.MOVEMENTS_PACK_COST));
        if (videoButton is not null)
        {
            videoButton.placement = RewardedAdsManager.VideoAdSource.NoMoreMovementsPopup;
            videoButton.rewardText = LevelPopupParts.Text("nomovementspopup.button.video", GameParams.no_more_movements_ad_unit_reward);
            videoButton.resultCallback = earned => world.Scheduler.Delay(VIDEO_RESULT_DELAY, () => onVideoAdCallback?.Invoke(earned), this);
        }
    }

    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }

    public void OnCloseButton() => onCancelCallback?.Invoke();

    public void OnCoinsButton() => onContinueCallback?.Invoke();
}
