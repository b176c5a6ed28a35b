/*
 * Shows one discounted item and reports a purchase through a callback given to Init. Buying and
 * closing share one flag, so whichever press comes first wins and later ones are ignored during
 * the fade.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game;

/// <summary>A special offer: its item, discount and a buy button; buying runs the purchase callback, then it fades out.</summary>
public sealed class SmartOfferPopup : PopupTransitions
{
    public int item = -1;
    public int discount;
    private Action? purchased;
    private bool closing;

    public void Init(int item, int discount, Action purchased)
    {
        this.item = item;
        this.discount = discount;
        this.purchased = purchased;
        var l = transform.Find("Layout");
        // Children are matched by index; an item of -1 hides them all.
        if (l?.Find("Items") is { } items)
            for (int i = 0; i < items.childCount; i++) items.GetChild(i).gameObject.SetActive(i == item);
        // A discount of 30 reads "-30%".
        if (l?.Find("Discount/Label")?.gameObject.GetComponent<Text>() is { } t) t.text = discount > 0 ? "-" + discount + "%" : "";
        l?.Find("Discount")?.gameObject.SetActive(discount > 0);
    }

    protected override void Start()
    {
        InitPopup();
        SetCameraToCanvas();
        FadeIn();
    }

    public void OnBuyButtonClicked()
    {
        if (closing) return;
        // Set before the callback, so a press arriving while it runs cannot buy again.
        closing = true;
        purchased?.Invoke();
        FadeOut();
    }

    public void OnCloseButtonClicked()
    {
        if (closing) return;
        closing = true;
        FadeOut();
    }
}
