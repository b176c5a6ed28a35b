/*
 * Turns button presses into callbacks that the owner sets, and keeps no coins or moves itself. The
 * owner creates the popup inactive, sets the callbacks, calls init with the level number and then
 * activates it, whereupon Start plays the fade-in. Video presses go through VideoButton, whose
 * result returns here and is passed on after a short delay.
 */
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The out-of-moves offer: five more moves for 50 coins, two for a video, or give up. The popup
/// shows the offer and reports each button; its owner grants, spends and decides.
/// </summary>
public sealed class NoMovementsPopup : PopupTransitions
{
    public const float VIDEO_RESULT_DELAY = 0.75f;
    public const string TitlePath = "Layout/Level Label/Level Text";
    public const string PricePath = "Layout/Continue/Coin/Coins Text";

    public Text? levelLabel;
    public VideoButton? videoButton;
    public GameObject? rewardedAdActiveButton;
    public Text? rewardedAdActiveButtonAmount;
    public GameObject? rewardedAdDisabledButton;
    public Text? rewardedAdDisabledButtonAmount;
    public Text? rewardedAdDisabledButtonTime;
    public Action? onCancelCallback;
    public Action? onContinueCallback;
    public Action<bool>? onVideoAdCallback;

    public PopupTransitions transitions => this;

    private bool cancelled;

    public void init(int level)
    {
        levelLabel = transform.Find(TitlePath)?.gameObject.GetComponent<Text>();
        if (transform.Find(PricePath)?.gameObject.GetComponent<Text>() is { } price)
            price.text = GameParams.MOVEMENTS_PACK_COST.ToString(CultureInfo.InvariantCulture);
        if (levelLabel is not null) levelLabel.text = EndParts.Text("nomovementspopup.title", level);
        if (videoButton is not null)
        {
            videoButton.placement = RewardedAdsManager.VideoAdSource.NoMoreMovementsPopup;
            videoButton.reward = GameParams.no_more_movements_ad_unit_reward;
            // The callback field is read when the delay ends, so one set after init is still the
            // one called.
            videoButton.resultCallback = earned => world.Scheduler.Delay(VIDEO_RESULT_DELAY, () => onVideoAdCallback?.Invoke(earned), this);
        }
        // Must follow the two assignments above: Refresh writes the reward as the button's amount
        // and asks for the wait of its placement.
        refreshRewardedVideoButtonState();
    }

    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }

    public void SetOnCancelCallback(Action? callback) => onCancelCallback = callback;

    public void SetOnContinueCallback(Action? callback) => onContinueCallback = callback;

    public void SetOnVideoAdCallback(Action<bool>? callback) => onVideoAdCallback = callback;

    /// <summary>Giving up ends the offer: a second press (or Back) in the same moment changes nothing.</summary>
    public void CloseButtonPressed()
    {
        if (cancelled) return;
        // Set before the callback so that a press made during it is ignored too. Nothing resets
        // it, so each offer needs a new popup.
        cancelled = true;
        onCancelCallback?.Invoke();
    }

    /// <summary>
    /// Repeated presses get through, because with too few coins the owner opens the store and
    /// leaves this offer up for another try.
    /// </summary>
    public void ContinueButtonPressed() => onContinueCallback?.Invoke();

    public void rewardedVideoButtonPressed() => videoButton?.Press();

    public void refreshRewardedVideoButtonState() => videoButton?.Refresh();
}
