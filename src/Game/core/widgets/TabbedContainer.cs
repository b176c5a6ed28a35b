/*
 * Keeps one child of the view on screen for the tab chosen in a PanelTabs strip. Init collects the
 * children as panels, initialises their TabView components and hands the strip its callback and
 * start tab. From then on the strip drives the container through OnTabChanged, which switches at
 * once or slides the old panel out first. Both routes end in ApplySelection, which calls the
 * listener and sets the active panel. Tab numbers start at 1, while panelList and callbacks are
 * indexed from 0.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Game.Core;

/// <summary>
/// Panels switched by a tab strip: the children of <see cref="view"/> are tabs 1, 2, …; a tab change
/// shows its panel (sliding when asked) and tells that tab's listener. Listeners answer tabs in the
/// order they were added, whatever tab they name.
/// </summary>
public sealed class TabbedContainer : BaseBehaviour
{
    public const float SLIDE_TIME = 0.2f;

    public RectTransform? view;
    public PanelTabs? panelTabs;
    public List<GameObject> panelList = new();
    public int InitialTab = 1;
    public int activeTab;
    public bool AnimateInTransition;
    public bool AnimateOutTransition;
    public int panelWidth = 1080;
    public List<Action<bool>> callbacks = new();

    private readonly HashSet<TabView> initialised = new();
    /// <summary>
    /// Lets a caller run Init with a tab of its own before Start, which then leaves that choice
    /// alone.
    /// </summary>
    private bool built;

    protected override void Start()
    {
        if (!built) Init(-1);
    }

    /// <summary>Builds the panel list and sets the start tab; −1 takes <see cref="InitialTab"/>.</summary>
    public void Init(int forceTab)
    {
        built = true;
        panelList.Clear();
        if (view is not null)
        {
            // The loop runs over a copy, so a TabView that adds or moves children in its Init does
            // not disturb it.
            foreach (var child in view.Cast<Transform>().ToList())
            {
                var tv = child.GetComponent<TabView>();
                if (tv is not null && initialised.Add(tv)) tv.Init();
                panelList.Add(child.gameObject);
            }
        }
        if (panelTabs is not null) panelTabs.onTabChanged = OnTabChanged;
        if (GameParams.TABLET_LAYOUT)
        {
            if (view is not null) view.offsetMax = new Vector2(view.offsetMax.X, -128);
            panelWidth = 1543;
        }
        int tab = forceTab == -1 ? InitialTab : forceTab;
        if (panelTabs is not null) panelTabs.InitialTab = tab;
        activeTab = tab;
    }

    public void AddListener(int tab, Action<bool> callback) => callbacks.Add(callback);

    public void OnTabChanged(int id)
    {
        if (AnimateOutTransition && activeTab != 0 && Panel(activeTab) is { } oldPanel && Panel(id) is { } newPanel)
        {
            var oldRect = (RectTransform)oldPanel.transform;
            var newRect = (RectTransform)newPanel.transform;
            if (AnimateInTransition)
            {
                newPanel.SetActive(true);
                newRect.DOKill();
                // Going from tab 1 to 3 starts the new panel at +panelWidth while the old one
                // leaves to -panelWidth; going back mirrors both.
                newRect.anchoredPosition = new Vector2(id > activeTab ? panelWidth : -panelWidth, newRect.anchoredPosition.Y);
                newRect.DOAnchorPosX(0, SLIDE_TIME);
            }
            oldRect.DOKill();
            oldRect.DOAnchorPosX(id < activeTab ? panelWidth : -panelWidth, SLIDE_TIME).OnComplete(() =>
            {
                // By the time the slide ends activeTab already names the new tab, so this centres
                // the incoming panel even when AnimateInTransition is off and nothing else placed
                // it.
                if (Panel(activeTab) is { } now) ((RectTransform)now.transform).anchoredPosition = Vector2.Zero;
                ApplySelection(id);
            });
            activeTab = id;
            return;
        }
        ApplySelection(id);
    }

    private GameObject? Panel(int tab) => tab >= 1 && tab <= panelList.Count ? panelList[tab - 1] : null;

    private void ApplySelection(int id)
    {
        if (callbacks.Count >= id && id >= 1) callbacks[id - 1](true);
        for (int i = 0; i < panelList.Count; i++) panelList[i].SetActive(i + 1 == id);
        activeTab = id;
    }
}
