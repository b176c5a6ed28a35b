using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// Sells one pack of a booster or powerup for coins. With enough coins they are spent and
/// purchased runs (the opener grants the pack); with too few the popup closes and store runs (the
/// opener opens the store). The cancelled callback is the fade-out's, so it follows every close.
/// </summary>
public sealed class BuyItemPopup : PopupTransitions
{
    public const int ROCKET_ITEM = 0;
    public const int BOMB_ITEM = 1;
    public const int BALL_ITEM = 2;
    public const int HAMMER_ITEM = 3;
    public const int BATTERY_ITEM = 4;
    public const int SHURIKEN_ITEM = 5;
    public const int ANVIL_ITEM = 6;

    /// <summary>The pack every opener grants.</summary>
    public const int PACK_AMOUNT = 3;

    /// <summary>Prices in coins by coin-shop item.</summary>
    public static readonly IReadOnlyList<int> Prices =
    [
        GameParams.ROCKET_PACK_COST, GameParams.BOMB_PACK_COST, GameParams.BALL_PACK_COST, GameParams.HAMMER_PACK_COST,
        GameParams.BATTERY_PACK_COST, GameParams.SHURIKEN_PACK_COST, GameParams.ANVIL_PACK_COST,
    ];

    /// <summary>The item shown.</summary>
    public int item;

    public List<int> prices = new();
    public int CURRENT_ITEM_COST;
    public string CURRENT_ITEM_TYPE = "";
    public string screenId = "";
    public Action? purchasedCallback;
    public Action? storeCallback;

    public GameObject? items;
    public Text? label;
    public Text? title;
    public Text? coinsText;
    private bool answered;

    /// <summary>The art of a coin-shop item.</summary>
    public static string Icon(int item) => item switch
    {
        ROCKET_ITEM => "pieces/rocket_h",
        BOMB_ITEM => "pieces/bomb",
        BALL_ITEM => "pieces/ball",
        HAMMER_ITEM => "powerups/hammer",
        BATTERY_ITEM => "powerups/battery",
        SHURIKEN_ITEM => "powerups/shuriken",
        _ => "powerups/anvil",
    };

    protected override void Start()
    {
        Bind();
        InitPopup();
        // Stays an overlay canvas: here a camera canvas draws under every overlay one, its openers included.
        FadeIn();
    }

    private void Bind()
    {
        items ??= transform.Find("Layout/Items")?.gameObject;
        label ??= transform.Find("Layout/Label/Text")?.gameObject.GetComponent<Text>();
        title ??= transform.Find("Layout/Title")?.gameObject.GetComponent<Text>();
        coinsText ??= transform.Find("Layout/Button/Coins Text")?.gameObject.GetComponent<Text>();
    }

    /// <summary>Fills the popup for <paramref name="item"/> (0 rocket … 6 anvil); called by the opener right after creating it.</summary>
    public void Init(int item, Action? purchasedCallback, Action? storeCallback, Action? cancelledCallback, string screenId)
    {
        Bind();
        if (item < 0 || item >= Prices.Count)
        {
            world.Log.Error($"buy item popup: no item {item}; showing the anvil");
            item = ANVIL_ITEM;
        }
        this.item = item;
        prices.Clear();
        prices.AddRange(Prices);
        this.screenId = screenId;
        this.purchasedCallback = purchasedCallback;
        this.storeCallback = storeCallback;
        fadeOutCallback = cancelledCallback;
        if (items is not null && item < items.transform.childCount) items.transform.GetChild(item).gameObject.SetActive(true);

        string nameKey, titleText;
        if (item <= BALL_ITEM)
        {
            CURRENT_ITEM_TYPE = "booster";
            nameKey = "booster" + item + ".name";
            titleText = UiBuilder.Text("popups", "buypopup.booster");
        }
        else
        {
            CURRENT_ITEM_TYPE = "powerup";
            nameKey = "powerup" + (item - 3) + ".name";
            titleText = UiBuilder.Text("misc", "powerup" + (item - 3) + ".description");
        }
        CURRENT_ITEM_COST = prices[item];
        if (label is not null) label.text = UiBuilder.Text("misc", nameKey).ToUpperInvariant();
        if (title is not null) title.text = titleText;
        if (coinsText is not null) coinsText.text = CURRENT_ITEM_COST.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The buy button: spends the coins and reports the purchase, or, short of coins, offers the store.</summary>
    public void ButtonClicked()
    {
        if (answered) return;
        answered = true;
        var pdm = PlayerDataManager.instance;
        if (pdm is null || pdm.getCoins() < CURRENT_ITEM_COST)
        {
            FadeOut();
            storeCallback?.Invoke();
            return;
        }
        pdm.coinsConsumed(CURRENT_ITEM_COST, screenId, CURRENT_ITEM_TYPE);
        FadeOut();
        purchasedCallback?.Invoke();
    }

    public void CloseButtonClicked()
    {
        if (answered) return;
        answered = true;
        FadeOut();
    }
}
