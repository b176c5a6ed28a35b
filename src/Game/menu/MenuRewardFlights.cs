using System.Collections;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// Granted coins, lives and items pop up in the middle of the menu and fly into their counters (items
/// into the play button); each flight ends with a look at the pending popups. The counters and the
/// chests play a short idle animation every few seconds while the menu is on. Sits beside the menu it flies over.
/// </summary>
public sealed class MenuRewardFlights : BaseBehaviour
{
    private MainMenuScreen? screen;

    private MainMenuScreen menu => screen ??= GetComponent<MainMenuScreen>() ?? throw new InvalidOperationException("the reward flights sit beside no menu");

    public const float FLIGHT_RISE_Y = 777f;
    public const float FLIGHT_START_Y = 267f;
    public const int FLIGHT_SORTING_ORDER = MenuTemplates.POPUP_SORTING_ORDER + 5;
    public const float IDLE_PERIOD = 3f;
    public const float IDLE_STAGGER = 0.25f;

    /// <summary>Item children of the item flight by reward-animation id (alphabetical); coins (<see cref="REWARD_COINS"/>) and lives (<see cref="REWARD_LIVES"/>) have their own flights.</summary>
    public static readonly string?[] RewardItems = { "anvil", "ball", "battery", "bomb", null, "hammer", null, "rocket", "shuriken" };

    public const int REWARD_COINS = 4;
    public const int REWARD_LIVES = 6;

    private static float Phone(float phone, float tablet) => GameParams.TABLET_LAYOUT ? tablet : phone;

    /// <summary>A flying object under the menu, drawn above the popups, hidden until its turn.</summary>
    private RectTransform FlightObject(string name, string sprite)
    {
        var go = UiBuilder.Box(transform, name, new Vector2(0, FLIGHT_START_Y), new Vector2(130, 130));
        var c = go.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = FLIGHT_SORTING_ORDER;
        MenuUi.Picture(go.transform, "Face", sprite, Vector2.Zero, new Vector2(130, 130));
        go.SetActive(false);
        return UiBuilder.Rect(go);
    }

    private void Later(float seconds, Action action) => world.Scheduler.Delay(seconds, action, this);

    /// <summary>One coin rises to (x, 777) and flies into the coin counter, arriving 2 s after the call.</summary>
    public void CoinRewardAnimation(float x)
    {
        var coin = FlightObject("Coin Flight", "icons/coin");
        Later(0.3f, () =>
        {
            coin.gameObject.SetActive(true);
            coin.DOAnchorPos(new Vector2(x, FLIGHT_RISE_Y), 0.5f);
        });
        Later(0.9f, () =>
        {
            coin.DOScale(Phone(1f, 0.7f), 0.5f);
            if (menu.coinIcon is not null) coin.DOMove(menu.coinIcon.transform.position, 1.1f).SetEase(Ease.InBack);
        });
        Later(2.0f, () =>
        {
            menu.RefreshCoins();
            coin.GetChild(0).gameObject.SetActive(false);
            menu.coinsPuff?.SetActive(true);
        });
        Later(3.0f, () =>
        {
            coin.gameObject.SetActive(false);
            Destroy(coin.gameObject);
            menu.coinsPuff?.SetActive(false);
            menu.CheckPendingPopups();
        });
    }

    /// <summary>One heart rises to (x, y; 777 for -1) and flies into the heart counter, arriving 2.55 s after the call.</summary>
    public void LivesRewardAnimation(float x, float y)
    {
        var heart = FlightObject("Heart Flight", "icons/heart");
        float riseY = y == -1f ? FLIGHT_RISE_Y : y;
        Later(0.85f, () =>
        {
            heart.gameObject.SetActive(true);
            heart.DOAnchorPos(new Vector2(x, riseY), 0.5f);
        });
        Later(1.45f, () =>
        {
            heart.DOScale(Phone(1f, 0.7f), 0.5f);
            if (menu.heartIcon is not null) heart.DOMove(menu.heartIcon.transform.position, 1.1f).SetEase(Ease.InBack);
        });
        Later(2.55f, () =>
        {
            heart.GetChild(0).gameObject.SetActive(false);
            menu.livesPuff?.SetActive(true);
            int n = menu.playerDataManager?.getLives() ?? 0;
            menu.SetLivesDigit(MainMenuScreen.ClampDigit(n));
            if (n == MainMenuScreen.MAX_LIVES) menu.SetLivesText(MainMenuScreen.MenuText("tophud.maxlives"));
            menu.CheckPendingPopups();
        });
        Later(3.55f, () =>
        {
            Destroy(heart.gameObject);
            menu.livesPuff?.SetActive(false);
        });
    }

    /// <summary>Up to three rewards side by side (reward-animation ids, -1 for none), each flying to its counter.</summary>
    public void ItemsRewardAnimation(int first, int second, int third)
    {
        menu.playPopupHUD?.GetComponent<PlayScreenHUD>()?.ReloadBoosters();
        var list = new List<int>(3);
        foreach (int id in new[] { first, second, third })
            if (id != -1) list.Add(id);
        float[] places = list.Count switch
        {
            1 => new[] { 0f },
            2 => new[] { -100f, 100f },
            _ => new[] { -200f, 0f, 200f },
        };
        for (int i = 0; i < list.Count; i++)
        {
            int id = list[i];
            float x = places[i];
            if (id == REWARD_COINS) CoinRewardAnimation(x);
            else if (id == REWARD_LIVES) LivesRewardAnimation(x, -1f);
            else if (id >= 0 && id < RewardItems.Length && RewardItems[id] is { } name) ItemRewardAnimation(ItemObject(name), x);
        }
    }

    /// <summary>The item reward object: child 0 "item" with one hidden picture per item, then its four sounds.</summary>
    private GameObject ItemObject(string name)
    {
        var root = UiBuilder.Box(transform, "Item Flight", new Vector2(0, FLIGHT_START_Y), new Vector2(150, 150));
        var c = root.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = FLIGHT_SORTING_ORDER;
        var items = UiBuilder.Stretch(root.transform, "item");
        foreach (var item in RewardItems)
        {
            if (item is null) continue;
            var art = item switch { "rocket" => "pieces/rocket_h", "ball" or "bomb" => "pieces/" + item, _ => "powerups/" + item };
            MenuUi.Picture(items.transform, item, art, Vector2.Zero, new Vector2(150, 150)).gameObject.SetActive(item == name);
        }
        string[] clips = { "menu/item_pop", "menu/item_whoosh", "menu/item_whoosh", "menu/item_land" };
        foreach (var clip in clips) new GameObject("Sound", root.transform).AddComponent<SoundSource>().clip = clip;
        root.SetActive(false);
        return root;
    }

    /// <summary>An item rises to (x, 777) and flies into the play button, arriving 1.65 s after the call.</summary>
    public void ItemRewardAnimation(GameObject item, float x)
    {
        var rt = UiBuilder.Rect(item);
        rt.anchoredPosition = new Vector2(0, FLIGHT_START_Y);
        item.SetActive(false);
        Later(0.3f, () =>
        {
            item.SetActive(true);
            var sounds = item.GetComponentsInChildren<SoundSource>(true);
            float[] at = { 0f, 0.2f, 0.3f, 1.3f };
            for (int i = 0; i < sounds.Count && i < at.Length; i++)
            {
                var s = sounds[i];
                if (at[i] == 0f) s.Play();
                else Later(at[i], () => { if (s) s.Play(); });
            }
            float from = Phone(0.7f, 0.5f);
            rt.localScale = new Vector3(from, from, 1f);
            rt.DOScale(Phone(1.5f, 1f), 0.5f);
            rt.DOAnchorPos(new Vector2(x, FLIGHT_RISE_Y), 0.5f);
        });
        Later(0.9f, () =>
        {
            if (menu.playButton is not null) rt.DOMove(menu.playButton.transform.position, 0.75f).SetEase(Ease.InBack);
        });
        Later(1.2f, () => rt.DOScale(Phone(0.75f, 0.6f), 0.5f));
        Later(1.65f, () =>
        {
            menu.ButtonParticles(false);
            item.transform.GetChild(0).gameObject.SetActive(false);
        });
        Later(2.65f, () =>
        {
            Destroy(item);
            menu.CheckPendingPopups();
        });
    }

    /// <summary>A life sent by a team mate flies from a screen point into the heart counter; then the sender's step runs.</summary>
    public void LifeFromTeamAnimation(Vector3 from, Action? finished)
    {
        var heart = FlightObject("Team Heart Flight", "icons/heart");
        heart.position = from;
        Later(0.1f, () =>
        {
            heart.gameObject.SetActive(true);
            float s = Phone(0.7f, 0.5f);
            heart.localScale = new Vector3(s, s, 1f);
            heart.DOScale(Phone(1.5f, 1f), 0.5f);
        });
        Later(0.7f, () =>
        {
            heart.DOScale(Phone(1f, 0.7f), 0.5f);
            if (menu.heartIcon is not null) heart.DOMove(menu.heartIcon.transform.position, 1.1f).SetEase(Ease.InBack);
        });
        Later(1.8f, () =>
        {
            heart.GetChild(0).gameObject.SetActive(false);
            if (menu.playerDataManager is not null && !menu.playerDataManager.hasInfiniteLives())
            {
                menu.SetLivesDigit(MainMenuScreen.ClampDigit(menu.playerDataManager.getLives()));
                menu.livesPuff?.SetActive(true);
            }
        });
        Later(2.8f, () =>
        {
            Destroy(heart.gameObject);
            menu.livesPuff?.SetActive(false);
            finished?.Invoke();
        });
    }

    // ---- idle loops ----------------------------------------------------------------------------------

    public void StartIdleLoops()
    {
        StartCoroutine(ChestsIdleAnimation());
        StartCoroutine(IconsIdleAnimation());
    }

    public IEnumerator ChestsIdleAnimation()
    {
        while (true)
        {
            menu.levelChestScript?.IdleAnimation();
            yield return new WaitForSeconds(IDLE_STAGGER);
            menu.starsChestScript?.IdleAnimation();
            yield return new WaitForSeconds(IDLE_PERIOD - IDLE_STAGGER);
        }
    }

    public IEnumerator IconsIdleAnimation()
    {
        while (true)
        {
            yield return new WaitForSeconds(IDLE_PERIOD - IDLE_STAGGER);
            CoinIdleAnimation();
            yield return new WaitForSeconds(IDLE_STAGGER);
            LivesIdleAnimation();
        }
    }

    /// <summary>How many idle animations the counters played (tools and tests read it).</summary>
    public int coinIdles { get; private set; }

    public int livesIdles { get; private set; }

    public void CoinIdleAnimation()
    {
        coinIdles++;
        Bounce(menu.coinIcon);
    }

    public void LivesIdleAnimation()
    {
        livesIdles++;
        Bounce(menu.heartIcon);
    }

    private static void Bounce(GameObject? icon)
    {
        if (icon is null || !icon.activeInHierarchy) return;
        var t = icon.transform;
        t.DOKill();
        t.localScale = Vector3.One;
        t.DOScale(1.15f, 0.15f).SetEase(Ease.OutSine).OnComplete(() => t.DOScale(1f, 0.35f).SetEase(Ease.OutBack));
    }
}
