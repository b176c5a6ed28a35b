using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// Buying one pack of a booster or powerup with coins. With enough coins the coins are spent and
/// purchased is called; with too few, store. Closed is the fade-out's callback, so it follows
/// every fade-out. The caller grants the pack.
/// </summary>
public sealed class BuyItemPopup : PopupTransitions
{
    /// <summary>Coin-shop items: 0 rocket, 1 bomb, 2 ball, 3 hammer, 4 battery, 5 shuriken, 6 anvil.</summary>
    public static readonly int[] Prices =
    {
        GameParams.ROCKET_PACK_COST, GameParams.BOMB_PACK_COST, GameParams.BALL_PACK_COST, GameParams.HAMMER_PACK_COST,
        GameParams.BATTERY_PACK_COST, GameParams.SHURIKEN_PACK_COST, GameParams.ANVIL_PACK_COST,
    };

    public const int PACK_AMOUNT = 3;

    public Text? title;
    public Text? message;
    public Image? icon;
    public Button? buyButton;
    public int item;
    public string screenId = "";
    private Action? purchasedCallback;
    private Action? storeCallback;
    private bool answered;

    public static string Icon(int item) => item switch
    {
        0 => "pieces/rocket_h",
        1 => "pieces/bomb",
        2 => "pieces/ball",
        3 => "powerups/hammer",
        4 => "powerups/battery",
        5 => "powerups/shuriken",
        _ => "powerups/anvil",
    };

    public void Init(int item, Action? purchased, Action? store, Action? closed, string screenId)
    {
        this.item = Math.Clamp(item, 0, Prices.Length - 1);
        purchasedCallback = purchased;
        storeCallback = store;
        fadeOutCallback = closed;
        this.screenId = screenId;
        string name = LevelPopupParts.Text("item" + this.item);
        if (title is not null) title.text = LevelPopupParts.Text("buyitempopup.title", name);
        if (message is not null) message.text = LevelPopupParts.Text("buyitempopup.message", PACK_AMOUNT, name);
        if (icon is not null) icon.sprite = UiBuilder.Art(world, Icon(this.item));
        LevelPopupParts.SetLabel(buyButton, LevelPopupParts.Text("buyitempopup.button", Prices[this.item]));
    }

    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }

    public void OnBuyButton()
    {
        if (answered) return;
        answered = true;
        var pdm = PlayerDataManager.instance;
        int price = Prices[item];
        if (pdm is not null && pdm.getCoins() >= price)
        {
            pdm.coinsConsumed(price, screenId, item <= 2 ? "booster" : "powerup");
            FadeOut();
            purchasedCallback?.Invoke();
            return;
        }
        FadeOut();
        storeCallback?.Invoke();
    }

    public void OnCloseButton()
    {
        if (answered) return;
        answered = true;
        FadeOut();
    }
}
