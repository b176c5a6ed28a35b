using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The store inside the store popup, in its least form: the player's coins and a note that the
/// store is not open yet. A completed purchase would call <see cref="purchaseCompletedCallback"/>.
/// </summary>
public sealed class StoreScreen : MonoBehaviour
{
    public const string PATH = "Layout/Store ScrollPane";

    public Text? coinsLabel;
    public Action? purchaseCompletedCallback;

    protected override void Start()
    {
        if (coinsLabel is not null)
            coinsLabel.text = LevelPopupParts.Text("storepopup.coins", LevelPopupParts.Number(PlayerDataManager.instance?.getCoins() ?? 0));
    }

    /// <summary>A purchase went through (the store's issue brings the products).</summary>
    public void PurchaseCompleted() => purchaseCompletedCallback?.Invoke();
}
