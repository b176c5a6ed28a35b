using System.Collections;
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The store panel: twelve product cards (six bundles, then six coin packs) with what each grants
/// and its store price, each buying its product as a consumable. The same screen is the menu's
/// store tab and the inside of the store popup; its owner sets <see cref="purchaseCompletedCallback"/>.
/// Built by <see cref="StoreScreenTemplate"/>.
/// </summary>
public sealed class StoreScreen : BaseBehaviour
{
    public const string PATH = "Layout/Store ScrollPane";
    public const string CONTAINER = "Container";
    public const string PLACEHOLDER = "not available placeholder";
    public const float CONTENT_WIDTH = 1080f;
    public const float CONTENT_HEIGHT_WITHOUT_BUNDLE_1 = 4850f;

    public const string key_attempt_purchases = "attempt_purchases_";
    public const string key_completed_purchases = "completed_purchases_";

    /// <summary>The cards' products, in card order.</summary>
    public static readonly IReadOnlyList<string> CardKeys =
    [
        IAPManager.product_bundle_1, IAPManager.product_bundle_2, IAPManager.product_bundle_3,
        IAPManager.product_bundle_4, IAPManager.product_bundle_5, IAPManager.product_bundle_6,
        IAPManager.product_coins_1, IAPManager.product_coins_2, IAPManager.product_coins_3,
        IAPManager.product_coins_4, IAPManager.product_coins_5, IAPManager.product_coins_6,
    ];

    // Item rows of a card and the prize count each shows.
    private static readonly (string row, Func<IAPProductPrizesGO, int> count)[] Rows =
    [
        ("rocket", p => p.booster1), ("bomb", p => p.booster2), ("ball", p => p.booster3),
        ("hammer", p => p.powerup1), ("shuriken", p => p.powerup2), ("battery", p => p.powerup3), ("anvil", p => p.powerup4),
    ];

    public string purchaseCancelledPopup = StoreTemplates.PURCHASE_CANCELLED_POPUP;
    public string purchasePopupError = StoreTemplates.PURCHASE_ERROR_POPUP;

    public GameObject? bundle1, bundle2, bundle3, bundle4, bundle5, bundle6;
    public GameObject? coins1, coins2, coins3, coins4, coins5, coins6;

    public Action? purchaseCompletedCallback;
    public bool init;

    /// <summary>An optional label of the player's coins, kept current by the screen.</summary>
    public Text? coinsLabel;

    /// <summary>Cards filled so far (tests).</summary>
    public int filledCards { get; private set; }

    /// <summary>Shown on a card's buy button while its purchase waits for the store's answer.</summary>
    public const string WAITING_LABEL = "…";

    /// <summary>The product whose purchase from this screen has no answer yet; null when none waits.</summary>
    public string? waitingFor { get; private set; }

    public void SetPurchaseCompletedCallback(Action? callback) => purchaseCompletedCallback = callback;

    protected override void Start()
    {
        StoreTemplates.Ensure(world.Templates);
        RefreshCoins();
        var iap = IAPManager.instance;
        if (iap is null || iap.getProduct(IAPManager.product_bundle_1) is null)
        {
            UnavailablePlaceholder();
            return;
        }
        var cards = BindCards();
        for (int i = 0; i < CardKeys.Count; i++)
        {
            var key = CardKeys[i];
            var product = iap.getProduct(key);
            if (product is null)
            {
                UnavailablePlaceholder();
                return;
            }
            if (cards[i] is { } card) Fill(card, product, iap.GetProductPrizes(key));
            filledCards = i + 1;
        }
        HideBundle1IfBought();
        init = true;
    }

    protected override void OnEnable()
    {
        if (init) HideBundle1IfBought();
    }

    private GameObject?[] BindCards()
    {
        var container = transform.Find(CONTAINER);
        GameObject? Card(int i) => container is not null && i < container.childCount ? container.GetChild(i).gameObject : null;
        bundle1 = Card(0); bundle2 = Card(1); bundle3 = Card(2); bundle4 = Card(3); bundle5 = Card(4); bundle6 = Card(5);
        coins1 = Card(6); coins2 = Card(7); coins3 = Card(8); coins4 = Card(9); coins5 = Card(10); coins6 = Card(11);
        return [bundle1, bundle2, bundle3, bundle4, bundle5, bundle6, coins1, coins2, coins3, coins4, coins5, coins6];
    }

    private static void Fill(GameObject card, IAPProductGO product, IAPProductPrizesGO? prize)
    {
        var t = card.transform;
        if (prize is not null)
        {
            foreach (var (row, count) in Rows)
            {
                int n = count(prize);
                if (n > 0) SetText(t, $"Layout/Items/{row}/amount", "x" + n.ToString(CultureInfo.InvariantCulture));
            }
            if (prize.infiniteLivesTime > 0)
            {
                SetText(t, "Layout/Items/lives/amount", prize.infiniteLivesTime.ToString(CultureInfo.InvariantCulture) + "h");
                t.Find("Layout/Items/lives")?.gameObject.SetActive(true);
            }
            SetText(t, "Layout/Coins/Label/Text", prize.coins.ToString(CultureInfo.InvariantCulture));
        }
        SetText(t, "Layout/Button/Text", product.price ?? "");
    }

    private static void SetText(Transform card, string path, string text)
    {
        var label = card.Find(path)?.gameObject.GetComponent<Text>();
        if (label is not null) label.text = text;
    }

    private void HideBundle1IfBought()
    {
        if (PlayerDataManager.instance?.isBeginnersBundlePurchased() != true) return;
        if (transform.childCount > 0 && transform.GetChild(0) is RectTransform content)
            content.sizeDelta = new System.Numerics.Vector2(CONTENT_WIDTH, CONTENT_HEIGHT_WITHOUT_BUNDLE_1);
        bundle1?.SetActive(false);
        if (transform.Find(CONTAINER) is { } container) StoreScreenTemplate.Stack(container);
    }

    /// <summary>Shows the placeholder instead of the content.</summary>
    public void UnavailablePlaceholder()
    {
        transform.Find(PLACEHOLDER)?.gameObject.SetActive(true);
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
    }

    /// <summary>A card's buy button: a consumable purchase of its product.</summary>
    public void ButtonClicked(string productKey)
    {
        // One purchase at a time: until its answer the store would refuse another (or answer
        // "already owned" while the first is being consumed).
        if (waitingFor is not null) return;
        var w = world;
        var (cancelled, error) = (purchaseCancelledPopup, purchasePopupError);
        var label = CardButton(productKey)?.transform.Find("Text")?.gameObject.GetComponent<Text>();
        string price = label?.text ?? "";
        waitingFor = productKey;
        SetButtonsInteractable(false);
        if (label is not null) label.text = WAITING_LABEL;
        void Answered(int code)
        {
            if (this && waitingFor == productKey)
            {
                waitingFor = null;
                SetButtonsInteractable(true);
                if (label) label!.text = price;
            }
            PurchaseAnswered(w, productKey, code, cancelled, error);
        }
        var iap = IAPManager.instance;
        if (iap is null) Answered(IAPManager.response_error);
        else iap.purchaseConsumable(productKey, (code, _) => Answered(code));
    }

    private Button? CardButton(string productKey)
    {
        int i = -1;
        for (int k = 0; k < CardKeys.Count; k++) if (CardKeys[k] == productKey) i = k;
        var container = transform.Find(CONTAINER);
        if (i < 0 || container is null || i >= container.childCount) return null;
        return container.GetChild(i).Find("Layout/Button")?.gameObject.GetComponent<Button>();
    }

    private void SetButtonsInteractable(bool on)
    {
        foreach (var key in CardKeys)
            if (CardButton(key) is { } b) b.interactable = on;
    }

    // Runs whether or not the screen is still shown: a destroyed screen has no callback left.
    private void PurchaseAnswered(World w, string key, int code, string cancelled, string error)
    {
        if (code == IAPManager.response_user_cancelled) w.Scheduler.Start(StoreTemplates.ShowResult(w, cancelled));
        else if (code != IAPManager.response_ok) w.Scheduler.Start(StoreTemplates.ShowResult(w, error));
        else
        {
            RefreshCoins();
            purchaseCompletedCallback?.Invoke();
            Prefs.SetInt(key_completed_purchases + key, Prefs.GetInt(key_completed_purchases + key) + 1);
            Prefs.Save();
        }
        CountAttempt(key);
    }

    private void RefreshCoins()
    {
        if (coinsLabel is not null && PlayerDataManager.instance is { } pdm)
            coinsLabel.text = pdm.getCoins().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Counts an answered purchase attempt of <paramref name="key"/> and reports it, with the
    /// attempts stored so far and the successful purchases; every screen that sells counts here.
    /// </summary>
    public static void CountAttempt(string key)
    {
        int attempts = Prefs.GetInt(key_attempt_purchases + key) + 1;
        Prefs.SetInt(key_attempt_purchases + key, attempts);
        Prefs.Save();
        var pdm = PlayerDataManager.instance;
        Analytics.LogEvent("purchase_attempt",
            ("user_id", LoginManager.instance?.getUserId() ?? ""),
            ("level", pdm?.getLevel() ?? 0L),
            ("prev_attempts", attempts),
            ("successfull_purchases", Prefs.GetInt(key_completed_purchases + key)),
            ("time_played_in_seconds", pdm?.getPlayerData().totalTimePlayed ?? 0.0));
    }

    public IEnumerator ShowErrorPopup() => StoreTemplates.ShowResult(world, purchasePopupError);

    public IEnumerator ShowCancelledPopup() => StoreTemplates.ShowResult(world, purchaseCancelledPopup);
}
