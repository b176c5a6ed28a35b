/*
 * Asks TeamsManager for the teams and turns the answer into cards. Reload leads to InitTeamsList,
 * whose answer lands in TeamsListResponse: an active tab builds on the next frame, an inactive one
 * parks the list for OnEnable to build. Build records what is on screen in teamsList, itemsList
 * and shownKey; card taps look their team up in the first, and RefreshResponse compares against
 * the last. Taps on a card and on the details popup's button both end in CardClickedCallback.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The teams list of a player without a team: one card for each team the cloud lists. A card's
/// button joins an open team or asks to join a closed one; its info area opens the team's details.
/// </summary>
public sealed class TeamsListTab : TeamPage
{
    public const float ITEM_HEIGHT = 256f;
    public const float LIST_PADDING = 64f;
    public const float LIST_WIDTH = 1080f;
    public const float TABLET_SCALE = 0.8f;
    public const float TABLET_WIDTH = 1543f;
    public const float TABLET_OFFSET = 150f;

    public string teamsItem = TeamTemplates.TEAM_ITEM;
    public string teamInfoPopup = TeamTemplates.TEAM_INFO_POPUP;
    public RectTransform? teamsListParent;
    /// <summary>
    /// True while teamsList holds an answer that arrived with the tab inactive and still waits for
    /// OnEnable to build it.
    /// </summary>
    public bool buildScheduled;
    public List<TeamGO> teamsList = new();
    public List<GameObject> itemsList = new();

    /// <summary>Shown in place of the cards when the cloud lists no team: a line and the Create tab's button.</summary>
    public GameObject? emptyView;

    // What the cards show, so a refresh that reads the same list leaves them be.
    private string? shownKey;

    protected override void Awake()
    {
        if (GameParams.TABLET_LAYOUT) TeamTabletLayout.Apply(transform, TABLET_SCALE, TABLET_WIDTH, TABLET_OFFSET);
    }

    public override void Reload(bool inTeam)
    {
        if (!inTeam) InitTeamsList();
    }

    /// <summary>
    /// Sets the callback that a successful join of an open team invokes; sending a join request to
    /// a closed team does not invoke it.
    /// </summary>
    public void SetTeamCreatedCallback(Action? callback) => teamJoinCallback = callback;

    public void InitTeamsList()
    {
        gameObject.SetActive(true);
        if (teamsListParent is not null) teamsListParent.anchoredPosition = Vector2.Zero;
        TeamsManager.instance?.GetTeams(this, TeamsListResponse);
    }

    public void TeamsListResponse(bool ok, List<TeamGO>? teams)
    {
        // A failed answer changes nothing: the cards on screen and a parked list both stay.
        if (!ok || teams is null) return;
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(BuildNextFrame(teams));
            return;
        }
        teamsList = teams;
        buildScheduled = true;
    }

    /// <summary>A refresh's answer: the cards are rebuilt only when the list they show changed.</summary>
    public void RefreshResponse(bool ok, List<TeamGO>? teams)
    {
        // A parked list is replaced even when the answer matches shownKey: with A on screen and B
        // parked, a new A must win, or OnEnable would build the outdated B. Before the first build
        // shownKey is null, so any good answer passes.
        if (!ok || teams is null || (!buildScheduled && shownKey is not null && ListKey(teams) == shownKey)) return;
        TeamsListResponse(ok, teams);
    }

    protected override void OnEnable()
    {
        if (!buildScheduled) return;
        buildScheduled = false;
        Build(teamsList);
    }

    private IEnumerator BuildNextFrame(List<TeamGO> teams)
    {
        yield return null;
        Build(teams);
    }

    private void Build(List<TeamGO> teams)
    {
        foreach (var item in itemsList)
        {
            if (!item) continue;
            item.SetActive(false);
            DestroyImmediate(item);
        }
        itemsList.Clear();
        teamsListParent?.parent?.gameObject.GetComponent<ScrollRect>()?.StopMovement();
        var manager = TeamsManager.instance;
        foreach (var team in teams)
        {
            // A team without an id or a member list gets no card.
            if (team.teamPlayersNames is null || team.teamID is null || teamsListParent is null) continue;
            var card = world.Templates.Instantiate(teamsItem, teamsListParent);
            // The position comes from the cards made so far, not from the team's index, so a
            // skipped team leaves no gap.
            Place(card, itemsList.Count);
            var item = card.GetComponent<TeamItem>()!;
            item.Init(TeamTexts.Members(team.teamPlayersNames.Count), team.name, team.teamID, team.icon);
            // A card whose request is already pending gets no callbacks here, neither for its
            // button nor for its info area.
            if (manager?.IsJoinPending(team.teamID) == true) item.SetPendingButton();
            else
            {
                item.SetButtonCallback(CardClickedCallback);
                item.SetInfoAreaCallback(CardInfoClickedCallback);
            }
            itemsList.Add(card);
        }
        // Find searches this list, so it has to be the one the cards were built from.
        teamsList = teams;
        shownKey = ListKey(teams);
        if (teamsListParent is not null) teamsListParent.sizeDelta = new Vector2(LIST_WIDTH, ContentHeight(teams.Count));
        emptyView?.SetActive(itemsList.Count == 0);
    }

    /// <summary>The cards a list makes: each team's id, name, icon, member count and pending state.</summary>
    private static string ListKey(List<TeamGO> teams)
    {
        var manager = TeamsManager.instance;
        // The control characters keep neighbouring fields apart, so id "a1" with name "b" differs
        // from id "a" with name "1b". A missing member list counts as -1, distinct from an empty
        // one. Team order is part of the key, so a reordered list is rebuilt too.
        return string.Join("\u0002", teams.Select(t => string.Join("\u0001", t.teamID, t.name, t.icon, t.type, t.requiredLevel,
            t.teamPlayersNames?.Count ?? -1, manager?.IsJoinPending(t.teamID ?? "") == true)));
    }

    /// <summary>
    /// Three teams need 256 * 3 + 64 = 832, the padding being split between top and bottom.
    /// </summary>
    public static float ContentHeight(int teams) => ITEM_HEIGHT * teams + LIST_PADDING;

    private static void Place(GameObject card, int index)
    {
        var rt = (RectTransform)card.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // Cards hang from the top centre and are placed by their middle: index 0 sits at -32 - 128
        // = -160, index 1 at -416.
        rt.anchoredPosition = new Vector2(0, -LIST_PADDING / 2 - ITEM_HEIGHT * index - ITEM_HEIGHT / 2);
    }

    private TeamGO? Find(string teamID) => teamsList.Find(t => t.teamID == teamID);

    public void CardClickedCallback(string teamID)
    {
        var team = Find(teamID);
        if (team is null) return;
        // Without a PlayerDataManager the level counts as 0, so any team that requires level 1 or
        // more is refused before a request is sent.
        if ((PlayerDataManager.instance?.getLevel() ?? 0) < team.requiredLevel)
        {
            TeamTexts.Show("team.message.team_required_level");
            return;
        }
        var manager = TeamsManager.instance;
        if (manager is null) return;
        if (team.type == TeamGO.TEAM_OPEN)
        {
            Spinner(true);
            manager.JoinTeam(teamID, (ok, error) =>
            {
                Spinner(false);
                if (ok) teamJoinCallback?.Invoke();
                else ShowJoinError(error);
            });
        }
        else if (team.type == TeamGO.TEAM_CLOSED)
        {
            Spinner(true);
            manager.SendJoinRequest(teamID, (ok, error) =>
            {
                // Both outcomes pass through here first, so an error message never appears with
                // the spinner still requested.
                Spinner(false);
                if (!ok)
                {
                    ShowJoinError(error);
                    return;
                }
                TeamTexts.Show("team.message.team_closed_join");
                // The cards may have been rebuilt while the request ran, so the current ones are
                // searched by team id instead of keeping the tapped card.
                foreach (var card in itemsList)
                {
                    if (card && card.GetComponent<TeamItem>() is { } item && item.teamID == teamID) item.SetPendingButton();
                }
            });
        }
    }

    private static void ShowJoinError(int error)
    {
        // Error codes not listed here show no message.
        if (error == TeamsManager.ERROR_TEAM_FULL) TeamTexts.Show("team.message.join_full");
        else if (error == TeamsManager.ERROR_LEVEL_TOO_LOW) TeamTexts.Show("team.message.team_required_level");
        else if (error is TeamsManager.ERROR_NOT_DONE or TeamsManager.ERROR_TEAM_CLOSED) TeamTexts.Show("team.message.team_join_error");
    }

    private static void Spinner(bool on)
    {
        var loading = LoadingScreensManager.instance;
        if (on) loading?.ShowLoadingSpinner();
        else loading?.HideLoadingSpinner();
    }

    public void CardInfoClickedCallback(string teamID)
    {
        var team = Find(teamID);
        if (team is null) return;
        var go = world.Templates.Instantiate(teamInfoPopup);
        var popup = go.GetComponent<TeamInfoPopup>()!;
        popup.SetOnFinishedCallback(() =>
        {
            go.SetActive(false);
            Destroy(go);
        });
        popup.InitTeams(team);
        // The popup's button takes the same path as the card's, and the team is looked up again by
        // id at that moment, so a list rebuilt meanwhile supplies its type and required level.
        popup.SetButtonCallback(() => CardClickedCallback(teamID));
    }
}
