using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Menu;

// The daily tasks on the home page, and the coin that flies to the counter when a task is claimed.
public sealed partial class MainMenuScreen
{
    public const string DAILY_TASKS_HUD = "Daily Tasks Hud";
    public const float COIN_FLIGHT_GROW = 0.25f;
    public const float COIN_FLIGHT_TIME = 1.1f;
    public const float COIN_FLIGHT_DONE_DELAY = 1f;

    /// <summary>Where the daily-tasks icon stands on the home page: under the level chest.</summary>
    public static readonly Vector2 DailyTasksHudPosition = new(45, -330);

    public DailyTasksMenu? dailyTasks;

    /// <summary>The icon and its popup, built only while the daily tasks are available (the slots were refreshed before).</summary>
    public void InitDailyTasks()
    {
        var home = menuContainer?.transform.Find("View/Game Panel");
        if (home is null || dailyTasks) return;
        dailyTasks = DailyTasksMenu.Create(home, null, CoinTaskRewardAnimation, locked =>
        {
            popupActive = !locked;
            SetHudInteractable(locked);
        });
        if (dailyTasks?.hud?.transform is not RectTransform icon) return;
        icon.anchorMin = icon.anchorMax = icon.pivot = new Vector2(0f, 1f);
        icon.anchoredPosition = DailyTasksHudPosition;
    }

    /// <summary>
    /// A coin appears at the screen position, grows, flies to the coin counter in 1.1 s, the counter
    /// shows the player's coins, and about a second later the finished action runs.
    /// </summary>
    public void CoinTaskRewardAnimation(Vector2 from, Action finished)
    {
        var layer = UiBuilder.Canvas("Coin Flight", DailyTasksTemplates.PopupSortingOrder + 10);
        UiFx.RenderThroughMainCamera(layer);
        UiFx.Group(layer).blocksRaycasts = false;
        var coin = UiBuilder.Box(layer.transform, "Coin", Vector2.Zero, new Vector2(110, 110));
        UiBuilder.Picture(coin, "icons/coin");
        coin.transform.position = new Vector3(from.X, from.Y, 0f);
        coin.transform.localScale = Vector3.Zero;
        var to = coinIcon?.transform.position ?? coin.transform.position;
        coin.transform.DOScale(1.3f, COIN_FLIGHT_GROW).SetEase(Ease.OutBack).OnComplete(() =>
            coin.transform.DOMove(to, COIN_FLIGHT_TIME).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                Destroy(layer);
                RefreshCoins();
                world.Scheduler.Delay(COIN_FLIGHT_DONE_DELAY, finished, this);
            }));
    }
}
