/*
 * Searches teams in two stages, first against a local list of names and then against full team
 * records. OnEnable asks for the names; each edit of the input field runs OnSerachTextChanged,
 * which rebuilds the cards from the matches and restarts a countdown. Update runs that countdown
 * down and then calls SearchTeamsInDatabase, whose answers fill cachedTeamsList and unlock the
 * cards. Clicks on a card or in its info popup read the record from cachedTeamsList, so they
 * answer with a loading message until it has arrived. Joining ends in teamJoinCallback for an open
 * team and in a pending button for a closed one.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// Finding a team by name, with or without a team of one's own. Every team whose name holds the
/// typed text shows at once from the names cache; half a second after the last change the full
/// records of the matches are read, and each card unlocks when its record arrives.
/// </summary>
public sealed class SearchTeamTab : TeamPage
{
    public const float SEARCH_DELAY = 0.5f;
    public const int MIN_QUERY = 3;
    public const float ITEM_HEIGHT = 256f;
    public const float LIST_SPACE = 280f;
    public const float TOP_MARGIN = 30f;
    public const float LIST_WIDTH = 1080f;

    public string teamsItem = TeamTemplates.TEAM_ITEM;
    public string teamInfoPopup = TeamTemplates.TEAM_INFO_POPUP;
    public RectTransform? teamsListParent;
    public InputField? inputField;
    /// <summary>
    /// Each entry is one string of the form id$name$icon, taken apart by Part.
    /// </summary>
    public List<string> namesCache = new();

    /// <summary>The entries matching the text; null where the team's record is known already.</summary>
    public List<string?> matchNames = new();

    /// <summary>
    /// Records by teamID, at most one per team as SearchTeamsInDatabase adds them. They outlive a
    /// single query, so a team found again shows its details at once.
    /// </summary>
    public List<TeamGO> cachedTeamsList = new();
    public List<GameObject> itemsList = new();
    /// <summary>
    /// Seconds left until the full records are read; zero or less means that no countdown is
    /// running.
    /// </summary>
    public float countdownTimer;
    public bool pendingSearchUpdate;

    public override bool IsShownFor(bool inTeam) => true;

    protected override void Awake()
    {
        if (GameParams.TABLET_LAYOUT && transform is RectTransform rt)
        {
            rt.localScale = new Vector3(0.8f, 0.8f, 1f);
            rt.offsetMin = new Vector2(-231.5f, -170f);
            rt.offsetMax = new Vector2(231.5f, 180f);
        }
        InitTeamsList();
    }

    public void InitTeamsList()
    {
        teamsListParent?.parent?.gameObject.GetComponent<ScrollRect>()?.StopMovement();
        if (teamsListParent is not null) teamsListParent.anchoredPosition = Vector2.Zero;
    }

    public void SetTeamCreatedCallback(Action? callback) => teamJoinCallback = callback;

    protected override void OnEnable()
    {
        TeamsManager.instance?.GetTeamNamesCache(names =>
        {
            // The names may arrive after the page is gone, hence the check. A new cache does not
            // rebuild the cards; it takes effect at the next edit of the text.
            if (!IsDestroyed) namesCache = names;
        });
    }

    /// <summary>
    /// The length check and the name match both use this form, so "  Fox " is searched as "fox" and
    /// counts as three characters.
    /// </summary>
    private static string Query(string? text) => (text ?? "").Trim().ToLowerInvariant();

    /// <summary>
    /// Rebuilds the whole list on each edit. matchNames and itemsList are filled in the same order,
    /// so index i means the same team in both.
    /// </summary>
    public void OnSerachTextChanged()
    {
        countdownTimer = SEARCH_DELAY;
        matchNames.Clear();
        foreach (var card in itemsList)
        {
            if (card) Destroy(card);
        }
        itemsList.Clear();

        var query = Query(inputField?.text);
        if (query.Length < MIN_QUERY)
        {
            // Cancels a search that an earlier, longer text had scheduled; otherwise Update would
            // still count it down.
            countdownTimer = 0f;
            pendingSearchUpdate = false;
            return;
        }
        world.Log.Info("query " + query);
        pendingSearchUpdate = true;
        foreach (var entry in namesCache)
        {
            var name = Part(entry, 1);
            // Both sides are lowered with the invariant culture and compared ordinally, so the
            // result does not depend on the device's language. The text may sit anywhere in the
            // name.
            if (name.ToLowerInvariant().Contains(query, StringComparison.Ordinal))
            {
                world.Log.Info("found " + name);
                matchNames.Add(entry);
            }
        }

        var manager = TeamsManager.instance;
        for (int i = 0; i < matchNames.Count; i++)
        {
            var entry = matchNames[i]!;
            var id = Part(entry, 0);
            var card = world.Templates.Instantiate(teamsItem, teamsListParent);
            Place(card, i);
            var item = card.GetComponent<TeamItem>()!;
            if (cachedTeamsList.Find(t => t.teamID == id) is { } known)
            {
                // Clearing the slot keeps SearchTeamsInDatabase from reading a record that is
                // already held. The slot itself stays, so later indexes do not shift.
                matchNames[i] = null;
                item.Init(TeamTexts.Members(known.PlayersAmount()), known.name, known.teamID, known.icon);
            }
            else item.InitLoading(id, "../" + TeamsManager.TEAM_MAX_PLAYERS, Part(entry, 1), Part(entry, 2));
            itemsList.Add(card);
            // A card whose join request is pending gets no callbacks here, so this page does not
            // send the request a second time from it.
            if (manager?.IsJoinPending(id) == true) item.SetPendingButton();
            else
            {
                item.SetButtonCallback(CardClickedCallback);
                item.SetInfoAreaCallback(CardInfoClickedCallback);
            }
        }
        if (teamsListParent is not null)
        {
            // Three cards give 256 * 3 + 280 = 1048 units. LIST_SPACE covers the top margin and
            // leaves 250 free below the last card.
            teamsListParent.sizeDelta = new Vector2(LIST_WIDTH, ITEM_HEIGHT * itemsList.Count + LIST_SPACE);
            teamsListParent.anchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Part n of a names cache entry (id, name, icon); empty when the entry has fewer parts.</summary>
    private static string Part(string entry, int n)
    {
        // For "12$Foxes$icon_3", part 1 is "Foxes" and part 3 is empty. A name that held a '$'
        // would shift the parts after it.
        var parts = entry.Split('$');
        return n < parts.Length ? parts[n] : "";
    }

    private static void Place(GameObject card, int index)
    {
        var rt = (RectTransform)card.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // The pivot is the card's centre, so half a height is added to the offset from the top:
        // card 0 sits at -30 - 128 = -158 and card 1 at -158 - 256 = -414.
        rt.anchoredPosition = new Vector2(0, -TOP_MARGIN - ITEM_HEIGHT * index - ITEM_HEIGHT / 2);
    }

    /// <summary>
    /// Starts no search; the typing itself does that. It just tells the player when the text is too
    /// short.
    /// </summary>
    public void OnSearchButtonClicked()
    {
        if (Query(inputField?.text).Length < MIN_QUERY) TeamTexts.Show("team.message.team_search_chars");
    }

    protected override void Update()
    {
        if (countdownTimer <= 0f) return;
        countdownTimer -= world.Time.deltaTime;
        // With frames of 0.2 s the countdown goes 0.5, 0.3, 0.1, -0.1 and fires on the third
        // frame. It stays at or below zero afterwards, so it fires once per edit at most.
        if (countdownTimer > 0f) return;
        if (pendingSearchUpdate) SearchTeamsInDatabase();
        pendingSearchUpdate = false;
    }

    public void SearchTeamsInDatabase()
    {
        var manager = TeamsManager.instance;
        if (manager is null) return;
        foreach (var entry in matchNames)
        {
            if (entry is null) continue;
            manager.GetTeamData(Part(entry, 0), team =>
            {
                if (team is null || IsDestroyed) return;
                // Quick successive searches can have two reads of one team under way; the later
                // answer replaces the earlier record instead of adding a duplicate.
                int at = cachedTeamsList.FindIndex(t => t.teamID == team.teamID);
                if (at >= 0) cachedTeamsList[at] = team;
                else cachedTeamsList.Add(team);
                // Looks through the cards present when the answer arrives, not those of the search
                // that asked. An answer to an older query therefore still unlocks a matching card,
                // and otherwise only fills the cache.
                foreach (var card in itemsList)
                {
                    if (card && card.GetComponent<TeamItem>() is { } item && item.teamID == team.teamID) item.Loaded(TeamTexts.Members(team.PlayersAmount()));
                }
            });
        }
    }

    /// <summary>
    /// Runs from a card's button and from the info popup. The checks go from membership to loaded
    /// record to level, and the first that fails shows its message and sends nothing to
    /// TeamsManager.
    /// </summary>
    public void CardClickedCallback(string teamID)
    {
        var manager = TeamsManager.instance;
        if (manager is null) return;
        if (manager.IsUserInTeam())
        {
            TeamTexts.Show("team.message.team_join_new_team");
            return;
        }
        var team = cachedTeamsList.Find(t => t.teamID == teamID);
        if (team is null)
        {
            TeamTexts.Show("team.message.loading");
            return;
        }
        // Without a PlayerDataManager the level counts as 0, which passes only for teams that
        // require level 0 or less.
        if ((PlayerDataManager.instance?.getLevel() ?? 0) < team.requiredLevel)
        {
            TeamTexts.Show("team.message.team_required_level");
            return;
        }
        var loading = LoadingScreensManager.instance;
        if (team.type == TeamGO.TEAM_OPEN)
        {
            loading?.ShowLoadingSpinner();
            manager.JoinTeam(teamID, (ok, error) =>
            {
                // The spinner is hidden before the result is examined, so it goes away on each
                // outcome, including errors that have no message below.
                loading?.HideLoadingSpinner();
                if (ok) teamJoinCallback?.Invoke();
                else if (error == TeamsManager.ERROR_TEAM_FULL) TeamTexts.Show("team.message.join_full");
                else if (error == TeamsManager.ERROR_LEVEL_TOO_LOW) TeamTexts.Show("team.message.team_required_level");
                else if (error is TeamsManager.ERROR_NOT_DONE or TeamsManager.ERROR_TEAM_CLOSED) TeamTexts.Show("team.message.team_join_error");
            });
        }
        else if (team.type == TeamGO.TEAM_CLOSED)
        {
            loading?.ShowLoadingSpinner();
            manager.SendJoinRequest(teamID, (ok, error) =>
            {
                loading?.HideLoadingSpinner();
                if (ok)
                {
                    TeamTexts.Show("team.message.team_closed_join");
                    // The list may have been rebuilt while the request was under way, so the cards
                    // are found by teamID and not by a reference kept from the click.
                    foreach (var card in itemsList)
                    {
                        if (card && card.GetComponent<TeamItem>() is { } item && item.teamID == teamID) item.SetPendingButton();
                    }
                }
                else if (error == TeamsManager.ERROR_TEAM_FULL) TeamTexts.Show("team.message.join_full");
                else if (error == TeamsManager.ERROR_LEVEL_TOO_LOW) TeamTexts.Show("team.message.team_required_level");
                else if (error == TeamsManager.ERROR_NOT_DONE) TeamTexts.Show("team.message.team_closed_join_error");
            });
        }
    }

    public void CardInfoClickedCallback(string teamID)
    {
        var team = cachedTeamsList.Find(t => t.teamID == teamID);
        if (team is null)
        {
            TeamTexts.Show("team.message.loading");
            return;
        }
        var go = world.Templates.Instantiate(teamInfoPopup);
        var popup = go.GetComponent<TeamInfoPopup>()!;
        popup.SetOnFinishedCallback(() =>
        {
            go.SetActive(false);
            Destroy(go);
        });
        popup.InitTeams(team);
        // The popup's button goes through the same checks as the card, so level and membership are
        // tested at the moment of the click.
        popup.SetButtonCallback(() => CardClickedCallback(teamID));
    }
}
