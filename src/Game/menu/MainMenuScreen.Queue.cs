using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Menu;

// What waits for the player's attention, one at a time, and the hooks the chests and the reward
// screens call back through.
public sealed partial class MainMenuScreen
{
    /// <summary>
    /// Shows the first thing that waits, one at a time; every popup's closing step asks again. Of the
    /// queue (unlock popups, menu tutorials, rate-us, offers) the menu tutorials are wired here.
    /// </summary>
    public void CheckPendingPopups()
    {
        if (popupActive) return;
        var tutorials = menuScreenTutorialManager;
        if (tutorials is not null && tutorials.HasPendingMenuTutorial()) tutorials.GetMenuTutorial()?.Invoke();
    }

    /// <summary>Whether an unlock popup, a menu tutorial or the rate-us popup waits (offers do not count).</summary>
    public bool HasPendingPopups()
        => powerupUnlocked || heroUnlocked || ratePopupPending || (menuScreenTutorialManager?.HasPendingMenuTutorial() ?? false);

    // The chests' taps and their becoming openable lead to the chests screen and the chest tutorials.
    public void StarsChestGOCallback() => starsChestScript?.ChestTutorial(false);

    public void LevelChestGOCallback() => levelChestScript?.ChestTutorial(false);

    public void StarsChestUnlockedCallback() { }

    public void LevelChestUnlockedCallback() => CheckPendingPopups();

    public const string REWARD_FLIGHT = "Reward Flight";
    public static readonly Vector2 CoinFlightStart = new(0, 267);
    public const float CoinFlightRiseY = 777f;

    /// <summary>
    /// A coin rises from the menu's middle to (x, 777), then flies to the coin counter, which shows
    /// the player's coins on arrival (2 s); a second later it goes and the popup queue is asked.
    /// </summary>
    public void CoinRewardAnimation(float x)
    {
        var (layer, coin) = FlightObject("icons/coin", new Vector2(110, 110));
        var rt = (RectTransform)coin.transform;
        rt.anchoredPosition = CoinFlightStart;
        bool tablet = GameParams.TABLET_LAYOUT;
        DOTween.Sequence().SetTarget(this)
            .InsertCallback(0.3f, () => coin.SetActive(true))
            .Insert(0.3f, rt.DOAnchorPos(new Vector2(x, CoinFlightRiseY), 0.5f))
            .Insert(0.9f, coin.transform.DOScale(tablet ? 0.7f : 1f, 0.5f))
            .InsertCallback(0.9f, () => coin.transform.DOMove(coinIcon?.transform.position ?? coin.transform.position, 1.1f).SetEase(Ease.InBack))
            .InsertCallback(2.0f, () =>
            {
                RefreshCoins();
                Arrive(coin, coinsPuff);
            })
            .InsertCallback(3.0f, () =>
            {
                coinsPuff?.SetActive(false);
                Destroy(layer);
                CheckPendingPopups();
            });
    }

    /// <summary>
    /// A life sent by a team mate: a heart shows at the screen point, grows, flies to the lives
    /// counter (arriving at 1.8 s, when the counter shows the lives), and a second later
    /// <paramref name="finished"/> runs.
    /// </summary>
    public void LifeFromTeamAnimation(Vector3 from, Action? finished)
    {
        var (layer, heart) = FlightObject("icons/heart", new Vector2(120, 120));
        heart.transform.position = from;
        bool tablet = GameParams.TABLET_LAYOUT;
        heart.transform.localScale = Vector3.One * (tablet ? 0.5f : 0.7f);
        DOTween.Sequence().SetTarget(this)
            .InsertCallback(0.1f, () => heart.SetActive(true))
            .Insert(0.1f, heart.transform.DOScale(tablet ? 1f : 1.5f, 0.5f))
            .Insert(0.7f, heart.transform.DOScale(tablet ? 0.7f : 1f, 0.5f))
            .InsertCallback(0.7f, () => heart.transform.DOMove(heartIcon?.transform.position ?? heart.transform.position, 1.1f).SetEase(Ease.InBack))
            .InsertCallback(1.8f, () =>
            {
                if (playerDataManager is not null && !playerDataManager.hasInfiniteLives())
                {
                    int n = playerDataManager.getLives();
                    SetLivesDigit(Math.Clamp(n, 0, 10));
                    if (n >= MAX_LIVES) SetLivesText(Text("tophud.maxlives"));
                }
                Arrive(heart, livesPuff);
            })
            .InsertCallback(2.8f, () =>
            {
                livesPuff?.SetActive(false);
                Destroy(layer);
                finished?.Invoke();
            });
    }

    /// <summary>A hidden picture on its own layer over the menu, which the flight removes at its end.</summary>
    private (GameObject layer, GameObject item) FlightObject(string sprite, Vector2 size)
    {
        var layer = UiBuilder.Canvas(REWARD_FLIGHT, DailyTasksTemplates.PopupSortingOrder + 10);
        UiFx.RenderThroughMainCamera(layer);
        UiFx.Group(layer).blocksRaycasts = false;
        var item = UiBuilder.Box(layer.transform, "Item", Vector2.Zero, size);
        UiBuilder.Picture(UiBuilder.Stretch(item.transform, "Picture"), sprite);
        item.SetActive(false);
        return (layer, item);
    }

    private static void Arrive(GameObject item, GameObject? puff)
    {
        if (item.transform.childCount > 0) item.transform.GetChild(0).gameObject.SetActive(false);
        puff?.SetActive(true);
    }
}
