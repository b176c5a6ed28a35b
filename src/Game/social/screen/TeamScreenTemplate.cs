using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.Social;

/// <summary>
/// Builds the teams screen on the menu's team page: the tab strip, the four panels and the pages
/// registered for them. A page is one line of <see cref="Pages"/>: its tab, its team state and
/// the builder that makes it under the tab's panel.
/// </summary>
internal static class TeamScreenTemplate
{
    public const string NAME = "Team Tab";
    public const string STRIP = "Tabs";
    public const string PANELS = "Pages";
    public const float STRIP_HEIGHT = 150f;
    public const float TAB_WIDTH = 255f;
    public const int INITIAL_TAB = 2;
    public const string TAB = "ui/button_blue";
    public const string SELECTED_TAB = "ui/button_yellow";

    public static readonly TeamPageEntry[] Pages =
    {
        new(1, false, TeamPageTemplates.JoinTab),
        new(1, true, LivesTemplates.LivesPage),
        new(2, false, TeamPageTemplates.TeamsList),
        new(2, true, TeamChatTemplates.MyTeamPage),
        new(3, false, TeamPageTemplates.CreateTeam),
        new(3, true, TeamChatTemplates.ChatPage),
        new(4, true, TeamChatTemplates.SearchPage),
    };

    /// <summary>The screen as child <paramref name="index"/> of the page.</summary>
    public static TeamTab Build(Transform page, int index)
    {
        TeamTemplates.Register(page.gameObject.world);
        var root = UiBuilder.Stretch(page, NAME);
        root.transform.SetSiblingIndex(index);
        var container = root.AddComponent<TabbedContainer>();
        var screen = root.AddComponent<TeamTab>();

        var strip = MenuUi.Anchored(root.transform, STRIP, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(MenuScreenScene.PAGE_WIDTH, STRIP_HEIGHT));
        // The outer tabs reach a few units past the page; clipped, they do not show (nor take taps) on the next page.
        strip.AddComponent<RectMask2D>();
        var tabs = strip.AddComponent<PanelTabs>();
        tabs.InitialTab = INITIAL_TAB;
        for (int i = 1; i <= TeamTab.TAB_COUNT; i++) tabs.tabs.Add(Tab(strip.transform, i, screen));
        tabs.unselectedSprite = UiBuilder.Art(root.world, TAB);
        tabs.selectedSprite = UiBuilder.Art(root.world, SELECTED_TAB);

        var panels = MenuUi.Inset(root.transform, PANELS, 0, 0, 0, STRIP_HEIGHT + 20);
        for (int i = 1; i <= TeamTab.TAB_COUNT; i++) UiBuilder.Stretch(panels.transform, "Panel " + i);

        container.view = UiBuilder.Rect(panels);
        container.panelTabs = tabs;
        container.InitialTab = INITIAL_TAB;
        screen.currentTabs = tabs;
        screen.tabbedContainer = container;
        screen.tabSprite = UiBuilder.Art(root.world, TAB);
        screen.selectedTabSprite = UiBuilder.Art(root.world, SELECTED_TAB);

        foreach (var entry in Pages)
        {
            var p = entry.Build(panels.transform.GetChild(entry.Tab - 1));
            p.tab = entry.Tab;
            p.inTeamPage = entry.InTeam;
            screen.pages.Add(p);
        }
        screen.teamsListTab = screen.Page<TeamsListTab>();
        screen.createTeamTab = screen.Page<CreateTeamTab>();
        screen.livesTab = screen.Page<LivesTab>();
        screen.myTeamTab = screen.Page<MyTeamTab>();
        screen.searchTeamTab = screen.Page<SearchTeamTab>();
        screen.chatTab = screen.Page<ChatTab>();
        if (screen.livesTab is not null) screen.livesTab.joinTeamView = screen.Page<JoinTab>()?.gameObject;
        return screen;
    }

    /// <summary>A tab: its face, child 0 the label while selected, child 1 the label otherwise.</summary>
    private static RectTransform Tab(Transform strip, int id, TeamTab screen)
    {
        var go = UiBuilder.Box(strip, "Tab " + id, new Vector2(-TAB_WIDTH * 1.5f + TAB_WIDTH * (id - 1), 0), new Vector2(TAB_WIDTH - 10, STRIP_HEIGHT - 20));
        var face = MenuUi.Sliced(go, TAB);
        face.raycastTarget = true;
        var b = go.AddComponent<Button>();
        b.targetGraphic = face;
        b.onClick.AddListener(() => screen.SelectTab(id));
        MenuUi.Label(go.transform, "Selected", "", new Vector2(0, 4), new Vector2(TAB_WIDTH - 40, 80), 40, MenuUi.Navy);
        MenuUi.Label(go.transform, "Label", "", new Vector2(0, 4), new Vector2(TAB_WIDTH - 40, 80), 34, Color.white);
        return UiBuilder.Rect(go);
    }
}
