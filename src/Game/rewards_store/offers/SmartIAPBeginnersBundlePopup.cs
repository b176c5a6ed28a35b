/*
 * Fills the beginners bundle popup with amounts, discount and price taken from IAPManager for the
 * bundle product. Start handles the canvas and the fade-in, while Init stores the callback and
 * writes the texts. A press on the button only invokes the callback, and closing is left to
 * OnCloseButtonClicked.
 */
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The beginners bundle: what the product "bundle_1" holds, its discount and its price.</summary>
public sealed class SmartIAPBeginnersBundlePopup : PopupTransitions
{
    /// <summary>
    /// Names of the panel's children, in the same order as counts in Init; the two are paired by
    /// index, so change them together.
    /// </summary>
    public static readonly string[] Contents = ["Coins", "Rocket", "Bomb", "Ball", "Hammer", "Shuriken", "Battery", "Anvil"];

    public GameObject? panel;
    public GameObject? discountTag;
    public GameObject? button;
    public Action? buttonCallback;

    protected override void Start()
    {
        SetCameraToCanvas();
        InitPopup();
        FadeIn();
    }

    public void Init(Action? buttonCallback)
    {
        this.buttonCallback = buttonCallback;
        var iap = IAPManager.instance;
        var prizes = iap?.GetProductPrizes(IAPManager.product_bundle_1);
        var product = iap?.getProduct(IAPManager.product_bundle_1);
        if (prizes is not null)
        {
            int[] counts = [prizes.coins, prizes.booster1, prizes.booster2, prizes.booster3, prizes.powerup1, prizes.powerup2, prizes.powerup3, prizes.powerup4];
            for (int i = 0; i < Contents.Length; i++)
                SetText(panel?.transform.Find(Contents[i] + "/Amount"), "x" + counts[i].ToString(CultureInfo.InvariantCulture));
            // Shown even at 0: the bundle's tag is part of its look.
            SetText(discountTag?.transform.GetChild(0), ((int)(prizes.discount * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
        }
        // With no product or price, the button keeps the text it had.
        if (product?.price is { } price && button is not null) SetText(button.transform.GetChild(0), price);
    }

    /// <summary>
    /// A missing object or label is skipped silently, so a panel without one of the entries still
    /// shows the rest.
    /// </summary>
    private static void SetText(Transform? t, string text)
    {
        var label = t?.gameObject.GetComponent<Text>();
        if (label is not null) label.text = text;
    }

    public void OnButtonClicked() => buttonCallback?.Invoke();

    public void OnCloseButtonClicked() => FadeOut();
}
