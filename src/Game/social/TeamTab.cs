using System.Collections;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The Teams page of the main menu: four tabs over four panels. Each panel holds the pages of its
/// tab (<see cref="TeamPage"/>); whether the player is in a team decides which of them shows and
/// how the tabs are labelled. After a join or a creation, and after a leave, the pages are reloaded
/// and tab 2 is selected; the first team joined or created pays the one-time team reward.
/// </summary>
public sealed class TeamTab : BaseBehaviour
{
    public const string TABLE = "teams_tab";
    public const int TAB_COUNT = 4;

    /// <summary>Label keys by tab: in a team, without a team.</summary>
    public static readonly (string inTeam, string noTeam)[] TabKeys =
    {
        ("team.lives.tab", "team.lives.tab"),
        ("team.myteam.tab", "teams.tab"),
        ("team.chat.tab", "team.create.tab"),
        ("team.search.tab", "team.search.tab"),
    };

    public PanelTabs? currentTabs;
    public TabbedContainer? tabbedContainer;
    public List<TeamPage> pages = new();
    public TeamsListTab? teamsListTab;
    public CreateTeamTab? createTeamTab;
    public LivesTab? livesTab;
    public MyTeamTab? myTeamTab;
    public SearchTeamTab? searchTeamTab;
    public ChatTab? chatTab;
    public Sprite? tabSprite;
    public Sprite? selectedTabSprite;
    public Action<float>? coinRewardCallback;
    public Action<System.Numerics.Vector3, Action?>? lifesRewardCallback;
    public bool inTeam;

    /// <summary>The menu page (of the five) that holds the teams screen.</summary>
    public const int MENU_PANEL = 3;

    /// <summary>Seconds since the screen last read its team afresh.</summary>
    public float refreshTimer;

    private bool wasOnScreen;

    public void SetCoinsRewardCallback(Action<float>? callback) => coinRewardCallback = callback;

    /// <summary>The life flight of the menu, handed on to the lives page for the lives it claims.</summary>
    public void SetLifesRewardCallback(Action<System.Numerics.Vector3, Action?>? callback)
    {
        lifesRewardCallback = callback;
        livesTab?.SetLifeRewardCallback(callback);
    }

    protected override void Start()
    {
        ReloadTabs();
        foreach (var page in pages)
        {
            page.teamJoinCallback = () => StartCoroutine(OnTeamCreated());
            page.teamLeaveCallback = () => StartCoroutine(OnTeamLeft());
        }
        if (tabbedContainer is not null)
        {
            for (int i = 1; i <= TAB_COUNT; i++) tabbedContainer.AddListener(i, _ =>
            {
                ShowSelectedTab();
                // The tab opened shows what the cloud holds now.
                if (OnScreen) RefreshNow();
            });
        }
        ShowSelectedTab();
    }

    /// <summary>The teams screen is the menu page in view.</summary>
    public bool OnScreen => gameObject.activeInHierarchy && (Menu.MainMenuScreen.instance is not { } menu || menu.currentPanel == MENU_PANEL);

    protected override void Update()
    {
        bool on = OnScreen;
        bool opened = on && !wasOnScreen;
        wasOnScreen = on;
        if (!on) return;
        refreshTimer += world.Time.deltaTime;
        if (opened || refreshTimer >= TeamsManager.SCREEN_REFRESH_SECONDS) RefreshNow();
    }

    /// <summary>
    /// Reads what the screen shows afresh: a change of the player's own team state reloads the pages;
    /// in a team the members, the life requests, the bin and (for the leader of a closed team) the
    /// join requests; without one the teams list and the player's pending requests.
    /// </summary>
    public void RefreshNow()
    {
        refreshTimer = 0f;
        var manager = TeamsManager.instance;
        if (manager is null || !manager.isReady) return;
        if (manager.IsUserInTeam() != inTeam)
        {
            world.Log.Info("teams screen: the player's team changed; the pages reload");
            StartCoroutine(OnTeamLeft());
            return;
        }
        if (!inTeam)
        {
            manager.RefreshTeams(teamsListTab, (ok, teams) =>
            {
                if (this && teamsListTab is not null && !inTeam) teamsListTab.RefreshResponse(ok, teams);
            });
            manager.RefreshPendingJoinRequests();
            return;
        }
        manager.RefreshOwnTeam(changed =>
        {
            if (!this || !changed || !inTeam) return;
            myTeamTab?.InitTeamPlayersList();
            chatTab?.TeamChanged();
            livesTab?.TeamChanged();
        });
        livesTab?.Refresh();
        chatTab?.RefreshJoinRequests();
    }

    /// <summary>The page of a type on its tab, for the current team state; null when none is registered.</summary>
    public T? Page<T>() where T : TeamPage => pages.OfType<T>().FirstOrDefault();

    public void ReloadTabs()
    {
        inTeam = TeamsManager.instance?.IsUserInTeam() ?? false;
        SetLabels();
        // Hide first, so a page that leaves lets go of its cards before the other one builds.
        foreach (var page in pages.Where(p => !p.IsShownFor(inTeam))) page.gameObject.SetActive(false);
        foreach (var page in pages.Where(p => p.IsShownFor(inTeam))) page.gameObject.SetActive(true);
        foreach (var page in pages.ToList()) page.Reload(inTeam);
        if (tabbedContainer is not null) tabbedContainer.panelTabs = currentTabs;
    }

    private void SetLabels()
    {
        if (currentTabs is null) return;
        for (int i = 0; i < TAB_COUNT && i < currentTabs.transform.childCount; i++)
        {
            var tab = currentTabs.transform.GetChild(i);
            var text = UiBuilder.Text(TABLE, inTeam ? TabKeys[i].inTeam : TabKeys[i].noTeam);
            SetText(tab, 0, inTeam ? text : text.ToUpperInvariant());
            SetText(tab, 1, text);
        }
    }

    private static void SetText(Transform tab, int child, string text)
    {
        if (tab.childCount > child && tab.GetChild(child).gameObject.GetComponent<Text>() is { } t) t.text = text;
    }

    /// <summary>The selected tab shows its child 0 label and its raised face; the others child 1.</summary>
    private void ShowSelectedTab()
    {
        if (currentTabs is null) return;
        int selected = tabbedContainer?.activeTab ?? currentTabs.CURRENT_TAB;
        for (int i = 0; i < TAB_COUNT && i < currentTabs.transform.childCount; i++)
        {
            var tab = currentTabs.transform.GetChild(i);
            bool on = i + 1 == selected;
            if (tab.childCount > 1)
            {
                tab.GetChild(0).gameObject.SetActive(on);
                tab.GetChild(1).gameObject.SetActive(!on);
            }
            if (tab.gameObject.GetComponent<Image>() is { } face && (on ? selectedTabSprite : tabSprite) is { } sprite) face.sprite = sprite;
        }
    }

    /// <summary>Opens tab <paramref name="id"/> (from 1).</summary>
    public void SelectTab(int id)
    {
        currentTabs?.OnTabSelected(id);
        ShowSelectedTab();
    }

    public void OnJoinTeamButtonClicked() => SelectTab(2);

    public void OnCreateTeamButtonClicked() => SelectTab(3);

    public IEnumerator OnTeamCreated()
    {
        yield return null;
        ReloadTabs();
        yield return null;
        SelectTab(2);
        var player = PlayerDataManager.instance;
        if (player is not null && !player.IsTeamJoinRewardClaimed())
        {
            // Paid before the animation, so the counter it refreshes shows the new coins.
            player.setTeamJoinRewardClaimed();
            coinRewardCallback?.Invoke(0f);
            ScreenTextMessageManager.instance?.Show(UiBuilder.Text(TABLE, "team.message.team_create_reward"));
        }
    }

    public IEnumerator OnTeamLeft()
    {
        yield return null;
        ReloadTabs();
        yield return null;
        SelectTab(2);
    }
}
