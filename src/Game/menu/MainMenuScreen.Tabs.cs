/*
 * Moves between the five menu pages by sliding one strip sideways. A tab choice arrives in
 * TabChangedCallback, which slides the strip and applies the page's rules; a drag goes through
 * OnMenuBeginDrag, OnMenuDrag and OnMenuEndDrag, which work out the page and hand it to the bottom
 * bar. Both paths share currentPanel, an index into Tabs where 2 is home. Team and leaderboard
 * pages demand a user name and send the player home if none is given.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

// The five pages on one strip: the bottom bar's choice, swipes, and the rules of each page.
public sealed partial class MainMenuScreen
{
    public const float fastSwipeThresholdTime = 0.3f;
    public const float fastSwipeThresholdDistance = 100f;
    public const float TAB_MOVE_TIME = 0.25f;
    public const string USERNAME_POPUP = MenuTemplates.USERNAME_POPUP;

    /// <summary>By tab index: the strip's x, the analytics screen name and class.</summary>
    public static readonly (float x, string screen, string screenClass)[] Tabs =
    {
        (2160f, "Shop Screen", "ShopScreen"),
        (1080f, "Characters Screen", "CharactersScreen"),
        (0f, "Menu Screen", "MenuScreen"),
        (-1080f, "Clans Screen", "ClansScreen"),
        (-2160f, "Leaderboard Screen", "LeaderboardScreen"),
    };

    private GameObject? usernamePopup;

    public void TabChangedCallback(int index)
    {
        currentPanel = index;
        if (index < 0 || index >= Tabs.Length) return;
        if (menuViewTransform is not null)
        {
            // Ends a slide still running, so that two tweens do not pull the strip to different
            // pages.
            menuViewTransform.DOKill();
            menuViewTransform.DOAnchorPosX(Tabs[index].x, TAB_MOVE_TIME);
        }
        Analytics.SetCurrentScreen(Tabs[index].screen, Tabs[index].screenClass);
        if (index == 2) rewardedAdIcon?.updateState();
        if (index is 3 or 4 && string.IsNullOrEmpty(playerDataManager?.getName())) OpenUsernamePopup();
    }

    /// <summary>Teams and ranking need a name. The popup owns the input while it is open, and only one opens.</summary>
    private void OpenUsernamePopup()
    {
        if (usernamePopup) return;
        popupActive = true;
        SetHudInteractable(false);
        var go = world.Templates.Instantiate(USERNAME_POPUP);
        usernamePopup = go;
        go.GetComponent<UsernameSettingsPopup>()!.fadeOutCallback = () =>
        {
            // Closing without a name returns to page 2, which has no name check and so cannot open
            // the popup again.
            if (string.IsNullOrEmpty(playerDataManager?.getName()))
            {
                TabChangedCallback(2);
                hudBottom?.setBottomActive(2, true);
            }
            SetHudInteractable(true);
            popupActive = false;
            go.SetActive(false);
            DestroyImmediate(go);
            usernamePopup = null;
        };
    }

    public void OnMenuBeginDrag()
    {
        // Stops the slide so the finger takes over, and clears isDragging so the next drag event
        // records a new start.
        menuViewTransform?.DOKill();
        isDragging = false;
    }

    public void OnMenuDrag()
    {
        // Later events of the same drag leave here, which keeps the start position and time of the
        // first.
        if (isDragging || menuViewTransform is null) return;
        isDragging = true;
        touchDown = menuViewTransform.anchoredPosition;
        _timeStamp = (float)world.Time.unscaledTime;
    }

    public void OnMenuEndDrag()
    {
        isDragging = false;
        if (menuViewTransform is null || hudBottom is null) return;
        float x = menuViewTransform.anchoredPosition.X;
        // Positive when the strip moved left, towards the next page. From 0 to -150 within 0.2 s
        // gives d = 150, a fast swipe from page 2 to 3. The limits below keep the index within 0
        // to 4.
        float d = touchDown.X - x;
        bool fast = (float)world.Time.unscaledTime - _timeStamp < fastSwipeThresholdTime && MathF.Abs(d) > fastSwipeThresholdDistance;
        if (fast)
        {
            if (d > 0 && currentPanel <= 3) currentPanel++;
            else if (d < 0 && currentPanel > 0) currentPanel--;
        }
        else currentPanel = PageAt(x, currentPanel);
        hudBottom.setBottomActive(currentPanel, true);
    }

    /// <summary>The page whose band holds the strip's x; beyond both ends the page stays.</summary>
    public static int PageAt(float x, int current)
    {
        // Each band reaches 540 either side of a page's x in Tabs, cut off at the ends: 540 is
        // still page 2, 541 is page 1, and -700 is page 3.
        if (x > 1620f && x <= 2160f) return 0;
        if (x > 540f && x <= 1620f) return 1;
        if (x > -540f && x <= 540f) return 2;
        if (x > -1620f && x <= -540f) return 3;
        if (x >= -2160f && x <= -1620f) return 4;
        return current;
    }

    public void PurchaseCompletedCallback()
    {
        // Home comes first because the coin flight plays over that page.
        TabChangedCallback(2);
        hudBottom?.setBottomActive(2, true);
        CoinRewardAnimation(0);
        playPopupHUD?.GetComponent<PlayScreenHUD>()?.ReloadBoosters();
    }
}
