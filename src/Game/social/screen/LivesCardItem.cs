/*
 * Fills one lives card and carries its press to the page. LivesTab calls one of the two Init
 * methods, which store the id and the matching callback; isBinLifeCard then decides which callback
 * a press goes to. The button locks before the callback runs, and the page answers through
 * SetDonationStatus or SetClaimStatus, where a refusal unlocks it after UNLOCK_DELAY. Child
 * objects are looked up by path at each use, and a missing one is skipped. OutTransition ends the
 * card's life on the page by sliding its body away and then handing control back.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// A card of the team lives page: a team mate's request (name, lives given of five, donate button;
/// the player's own request has no button) or a life waiting in the player's bin (its giver and a
/// claim button). The button locks at the press until the answer comes.
/// </summary>
public sealed class LivesCardItem : BaseBehaviour
{
    public const int SEGMENTS = TeamsManager.LIVES_PER_REQUEST;
    public const float UNLOCK_DELAY = 1f;
    public const float OUT_X = 1000f;
    public const float OUT_TIME = 0.5f;
    public const float OUT_OVERSHOOT = 3f;
    public static readonly Vector2 OwnBackgroundSize = new(1560, 250);
    public static readonly Color InactiveLabel = new(0.65f, 0.65f, 0.65f, 1f);
    public static readonly Color ActiveLabel = Color.white;

    public Sprite? backgroundSprite;
    public int amount;
    public Action<string, Action<bool, int>>? buttonCallback;
    public Action<string, float, float>? claimButtonCallback;
    public bool isBinLifeCard;
    public string? id;

    /// <summary>
    /// The paths must match the object names that LivesTemplates.Card gives; after a rename there
    /// the lookup returns null and the text, bar or button silently stays as it was.
    /// </summary>
    private Transform? Part(string path) => transform.Find("container/" + path);

    private Button? CardButton => Part("Button")?.gameObject.GetComponent<Button>();

    private Text? ButtonLabel => Part("Button/Label")?.gameObject.GetComponent<Text>();

    private void SetText(string path, string text)
    {
        if (Part(path)?.gameObject.GetComponent<Text>() is { } t) t.text = text;
    }

    public void InitRequestCard(string userID, int amount, bool donated, Action<string, Action<bool, int>>? callback)
    {
        id = userID;
        this.amount = amount;
        buttonCallback = callback;
        if (userID == LoginManager.instance?.getUserId())
        {
            if (Part("background")?.gameObject is { } bg)
            {
                if (bg.GetComponent<Image>() is { } img && backgroundSprite is not null) img.sprite = backgroundSprite;
                ((RectTransform)bg.transform).sizeDelta = OwnBackgroundSize;
            }
            Part("Button")?.gameObject.SetActive(false);
            SetText("Player Name", TeamTexts.Get("team.player.me").ToUpperInvariant());
        }
        else
        {
            SetText("Player Name", (TeamsManager.instance?.teamData?.GetTeamPlayerName(userID) ?? "").ToUpperInvariant());
        }
        ShowAmount();
        // A player who has already given to this request finds the button locked from the start,
        // and nothing schedules an unlock.
        if (donated) Lock();
    }

    public void InitClaimCard(string lifeID, string? giverID, string? giverName, Action<string, float, float>? callback)
    {
        id = lifeID;
        claimButtonCallback = callback;
        isBinLifeCard = true;
        SetText("Player Name", TeamTexts.Get("team.player.me"));
        var name = giverID is null ? null : TeamsManager.instance?.teamData?.GetTeamPlayerName(giverID);
        SetText("Label", TeamTexts.Get("team.lives.from") + " " + (name ?? giverName ?? ""));
        SetText("Button/Label", TeamTexts.Get("team.lives.get"));
    }

    /// <summary>"n/5" and the first n segments (all five for more).</summary>
    private void ShowAmount()
    {
        SetText("Label", amount.ToString(CultureInfo.InvariantCulture) + "/" + SEGMENTS.ToString(CultureInfo.InvariantCulture));
        var bar = Part("Progressbar");
        if (bar is null) return;
        for (int i = 0; i < bar.childCount; i++) bar.GetChild(i).gameObject.SetActive(i < amount);
    }

    private void Lock()
    {
        if (CardButton is { } b) b.interactable = false;
        if (ButtonLabel is { } l) l.color = InactiveLabel;
    }

    private void Unlock()
    {
        if (CardButton is { } b) b.interactable = true;
        if (ButtonLabel is { } l) l.color = ActiveLabel;
    }

    private void UnlockLater() => world.Scheduler.Delay(UNLOCK_DELAY, Unlock, this);

    public void OnButtonClicked()
    {
        if (id is null) return;
        Lock();
        if (isBinLifeCard)
        {
            // The button's world position, or the card's if there is no button; the page hands it
            // on to its life reward callback.
            var at = Part("Button")?.position ?? transform.position;
            claimButtonCallback?.Invoke(id, at.X, at.Y);
        }
        else buttonCallback?.Invoke(id, SetDonationStatus);
    }

    /// <summary>
    /// Takes the answer to a donation. A refusal frees the button a second later; a written
    /// donation adds one life at once and leaves the button locked. A livesCount other than zero
    /// then replaces the local sum, after a refusal too. From 2/5, (true, 0) gives 3/5, (true, 4)
    /// ends at 4/5 and (false, 5) shows 5/5.
    /// </summary>
    public void SetDonationStatus(bool written, int livesCount)
    {
        if (!written) UnlockLater();
        else if (amount <= SEGMENTS - 1)
        {
            amount++;
            ShowAmount();
        }
        if (livesCount == 0) return;
        amount = livesCount;
        ShowAmount();
    }

    public void SetClaimStatus(bool ok)
    {
        if (ok) Unlock();
        else UnlockLater();
    }

    /// <summary>The card's body slides out to the right, then <paramref name="action"/> runs.</summary>
    public void OutTransition(Action? action)
    {
        // The container slides and not the card itself, whose position belongs to the column's
        // layout. Without a container the action still runs, at once, because the page removes the
        // card in it.
        if (transform.Find("container") is not RectTransform body)
        {
            action?.Invoke();
            return;
        }
        body.DOAnchorPosX(OUT_X, OUT_TIME).SetEase(Ease.InBack, OUT_OVERSHOOT).OnComplete(() => action?.Invoke());
    }

    public float Height => transform is RectTransform rt ? rt.sizeDelta.Y : 0f;
}
