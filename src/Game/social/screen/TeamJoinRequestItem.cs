/*
 * Shows one join request and reports the leader's answer through buttonsCallback, true for yes and
 * false for no. Either answer locks both buttons first, and they stay locked until LockCard(false)
 * is called. InTransition and OutTransition slide the inner container, not the card's root.
 */
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>A player's request to join the leader's team, with yes and no; the card locks until the answer is back.</summary>
public sealed class TeamJoinRequestItem : BaseBehaviour
{
    public const float OUT_X = 1000f;
    public const float OUT_SECONDS = 0.5f;
    public const float OUT_OVERSHOOT = 3f;
    public const float IN_SECONDS = 0.3f;

    public Action<bool>? buttonsCallback;
    public string? playerID;

    private RectTransform Container => (RectTransform)transform.Find("container")!;

    /// <summary>
    /// A missing button throws here instead of being skipped, so the card must have both children
    /// under these names.
    /// </summary>
    private Button Part(string name) => transform.Find("container/" + name)!.gameObject.GetComponent<Button>()!;

    public void Init(string? playerID, string? userName)
    {
        this.playerID = playerID;
        transform.Find("container/Player Name")!.gameObject.GetComponent<Text>()!.text = userName ?? "";
    }

    public void SetButtonsCallback(Action<bool>? callback) => buttonsCallback = callback;

    public void OnYesButtonClicked()
    {
        // Locking comes before the callback, so one card cannot send two answers.
        LockCard(true);
        buttonsCallback?.Invoke(true);
    }

    public void OnNoButtonClicked()
    {
        LockCard(true);
        buttonsCallback?.Invoke(false);
    }

    public void LockCard(bool locked)
    {
        Part("Yes Button").interactable = !locked;
        Part("No Button").interactable = !locked;
    }

    public void OutTransition(Action? callback)
    {
        // InBack first pulls the container slightly left, then sends it out to the right; the
        // callback runs once the half second has passed.
        var t = Container.DOAnchorPosX(OUT_X, OUT_SECONDS).SetEase(Ease.InBack, OUT_OVERSHOOT);
        if (callback is not null) t.OnComplete(callback);
    }

    public void InTransition()
    {
        var c = Container;
        // Puts the container at x -1000 and keeps its Y, so the card enters from the left, the
        // side opposite to its exit.
        c.anchoredPosition = c.anchoredPosition with { X = -OUT_X };
        c.DOAnchorPosX(0f, IN_SECONDS).SetEase(Ease.OutBack);
    }
}
