/*
 * Switches between the panels in panelList with a horizontal slide. Start registers OnTabChanged
 * with the tab strip; from then on each tab change resets the target's scrolling, moves the new
 * panel in and the old one out, and finally leaves only the new one active. Tab ids count from 1,
 * and activeTab must name the old panel until both slides have been set up.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>The world and region panels of the leaderboard, switched by the tab strip with a slide.</summary>
public sealed class PlayersView : BaseBehaviour
{
    public const float SLIDE_SECONDS = 0.2f;
    public const int PANEL_WIDTH = 1080;
    public const int TABLET_PANEL_WIDTH = 1543;

    public RectTransform? view;
    public PlayerLocationTabs? playerLocationTabs;
    public bool AnimateInTransition = true;
    public bool AnimateOutTransition = true;
    public List<GameObject> panelList = new();
    public List<ScrollRect> scrollViews = new();
    public int activeTab;
    public int panelWidth = PANEL_WIDTH;

    protected override void Start()
    {
        playerLocationTabs?.setTabChangedCallback(OnTabChanged);
        // Each panel is the content of its parent scroll view. Panels without one are dropped, so
        // the indexes match panelList only while every panel has such a parent.
        scrollViews = panelList.Select(p => p.transform.parent?.GetComponent<ScrollRect>()).OfType<ScrollRect>().ToList();
        if (GameParams.TABLET_LAYOUT && view is not null)
        {
            view.offsetMax = new Vector2(view.offsetMax.X, -128);
            view.offsetMin = new Vector2(view.offsetMin.X, -380);
            view.localScale = new Vector3(0.7f, 0.7f, 1f);
            view.sizeDelta = new Vector2(TABLET_PANEL_WIDTH, view.sizeDelta.Y);
            // The slide distance has to match the wider view, or a panel would stop before it is
            // fully outside.
            panelWidth = TABLET_PANEL_WIDTH;
        }
        activeTab = 1;
    }

    private RectTransform Panel(int id) => (RectTransform)panelList[id - 1].transform;

    public void OnTabChanged(int id)
    {
        if (id < 1 || id > panelList.Count) return;
        if (id <= scrollViews.Count)
        {
            // Ends any leftover scroll motion, then returns the list to its top, so a tab always
            // opens at the first place.
            scrollViews[id - 1].StopMovement();
            if (scrollViews[id - 1].content is { } content) content.anchoredPosition = Vector2.Zero;
        }
        // Stops slides from an earlier switch, whose completion could otherwise hide the panel now
        // being opened.
        foreach (var p in panelList) DOTween.Kill(p.transform);
        if (AnimateOutTransition && activeTab >= 1)
        {
            if (AnimateInTransition) PanelIn(id, activeTab < id);
            // PanelOut reads activeTab to find the panel that leaves, so the new id is stored only
            // after this call. With AnimateInTransition off, the new panel appears when this slide
            // ends.
            PanelOut(id, () => ShowOnly(id));
            activeTab = id;
            return;
        }
        ShowOnly(id);
        activeTab = id;
    }

    private void ShowOnly(int id)
    {
        for (int i = 0; i < panelList.Count; i++) panelList[i].SetActive(i == id - 1);
    }

    /// <summary>
    /// The flag tells that the new tab has the higher id. Going from 1 to 2, the panel starts at
    /// +1080 and moves left to 0.
    /// </summary>
    public void PanelIn(int id, bool leftToRight)
    {
        var rt = Panel(id);
        rt.gameObject.SetActive(true);
        rt.anchoredPosition = new Vector2(leftToRight ? panelWidth : -panelWidth, 0);
        rt.DOAnchorPosX(0, SLIDE_SECONDS);
    }

    public void PanelOut(int id, Action callback)
    {
        var shown = Panel(activeTab);
        // Leaves on the side opposite to the one PanelIn uses: from 1 to 2 the old panel goes to
        // -1080. It stays there once hidden, and PanelIn places it afresh on its next showing.
        shown.DOAnchorPosX(id < activeTab ? panelWidth : -panelWidth, SLIDE_SECONDS).OnComplete(() =>
        {
            Panel(id).anchoredPosition = Vector2.Zero;
            callback();
        });
    }
}
