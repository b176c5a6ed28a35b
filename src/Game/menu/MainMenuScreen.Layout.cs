/*
 * Refits the finished menu to tablets and notched screens, and chooses between placeholder and
 * real content on the team and leaderboard pages. Start runs it once menuContainer is known:
 * TabletLayout when the tablet flag is set, NotchLayout when the screen has a notch, then
 * SetPlaceholders. The tablet pass writes fixed sizes and positions, while the notch pass adds
 * margins to whatever is there. Parts missing from the scene are mostly skipped through null
 * checks.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

// The menu's tablet and notch layouts and the placeholders of the pages not open yet.
public sealed partial class MainMenuScreen
{
    public const float TABLET_TOP_SCALE = 0.71f;
    /// <summary>
    /// At the 0.71 scale these 1536 units come out about 1091 wide.
    /// </summary>
    public const float TABLET_TOP_WIDTH = 1536f;
    public const float TABLET_CHEST_SCALE = 0.8f;
    public const float TABLET_PLAY_SCALE = 0.8f;
    public const string PLACEHOLDER_SPANISH = "PRÓXIMAMENTE ...";
    public const string PLACEHOLDER = "COMING SOON ...";

    private void TabletLayout()
    {
        if (menuContainer?.transform.parent is RectTransform stripParent) stripParent.offsetMax = new Vector2(0, -125);
        if (topHud?.transform is RectTransform top)
        {
            top.localScale = new Vector3(TABLET_TOP_SCALE, TABLET_TOP_SCALE, 1f);
            top.anchoredPosition = Vector2.Zero;
            // Our bar spans the tablet's 1536 units (the scale brings them to the screen's width) and
            // the tablet's heights count from its foot.
            top.sizeDelta = new Vector2(TABLET_TOP_WIDTH, top.sizeDelta.Y);
            PlaceOnFoot(top.Find("Settings Button"), new Vector2(-588, 105));
            PlaceOnFoot(coinsLabel?.transform, new Vector2(-80, 105));
            PlaceOnFoot(livesLabel?.transform, new Vector2(471, 105));
            // If the tablet puff is missing from the bar, the one set in the scene stays in use.
            coinsPuff = top.Find("Coins Label/hud_puff_tablet")?.gameObject ?? coinsPuff;
            livesPuff = top.Find("Hearts Label/hud_puff_tablet")?.gameObject ?? livesPuff;
        }
        var panel = menuContainer?.transform.Find("View/Game Panel");
        Scale(panel?.Find("Level Chest"), TABLET_CHEST_SCALE, new Vector2(20, -40));
        Scale(panel?.Find("Stars Chest"), TABLET_CHEST_SCALE, new Vector2(-20, -40));
        if (playButton is not null) playButton.transform.localScale = new Vector3(TABLET_PLAY_SCALE, TABLET_PLAY_SCALE, 1f);
    }

    private static void PlaceOnFoot(Transform? t, Vector2 at)
    {
        if (t is not RectTransform rt) return;
        // Both anchors sit at the parent's bottom centre, so (-588, 105) means 588 left of the
        // middle and 105 above the foot.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.anchoredPosition = at;
    }

    private static void Scale(Transform? t, float s, Vector2 at)
    {
        if (t is not RectTransform rt) return;
        rt.localScale = new Vector3(s, s, 1f);
        rt.anchoredPosition = at;
    }

    private void NotchLayout(ScreenAreaManager area)
    {
        float top = area.GetTopMargin(), bottom = area.GetBottomMargin();
        // The margins are added to the current values, so a second call would inset the menu
        // again. With top 90 and bottom 40 the bar grows by 90 and the strip loses 130 in height.
        if (topHud?.transform is RectTransform bar) bar.sizeDelta += new Vector2(0, top);
        if (menuContainer?.transform is RectTransform tabs)
        {
            tabs.offsetMin += new Vector2(0, bottom);
            tabs.offsetMax -= new Vector2(0, top);
        }
    }

    /// <summary>The placeholder text in the current language; the team and leaderboard pages show it when switched off.</summary>
    private void SetPlaceholders()
    {
        string text = PlaceholderText(LocaleManager.instance?.getLanguage() ?? LocaleManager.CurrentLanguage());
        var view = menuContainer?.transform.Find("View");
        foreach (var page in new[] { "Characters Panel", "Team Panel", "Leaderboard Panel" })
        {
            // The search includes inactive objects, so the text is set even on a placeholder that
            // is switched off.
            var label = view?.Find(page)?.GetChild(0).gameObject.GetComponentInChildren<Text>(true);
            if (label is not null) label.text = text;
        }
        ShowPage(view?.Find("Team Panel"), GameParams.TEAMS_TAB_ENABLED);
        ShowPage(view?.Find("Leaderboard Panel"), GameParams.LEADERBOARD_ENABLED);
    }

    public static string PlaceholderText(string language) => language == "Spanish" ? PLACEHOLDER_SPANISH : PLACEHOLDER;

    private static void ShowPage(Transform? page, bool enabled)
    {
        // Child 0 is the placeholder and child 1 the real page; with fewer than two children there
        // is nothing to swap.
        if (page is null || page.childCount < 2) return;
        page.GetChild(0).gameObject.SetActive(!enabled);
        page.GetChild(1).gameObject.SetActive(enabled);
    }
}
