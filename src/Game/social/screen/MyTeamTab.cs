/*
 * Shows the team held in TeamsManager.teamData and lets the player leave it. Reload drives the
 * page: for a player in a team it calls InitTeamPlayersList, which destroys the old cards, sizes
 * the scrolled content, builds a card per playerStats row and then fills the header.
 * OnInfoButtonClicked opens a popup whose button starts LeaveTeam; when that succeeds, the cards
 * are destroyed and teamLeaveCallback runs. Both paths share itemsList, which holds the cards now
 * in the list. The list parent and the header are assigned from outside, by
 * TeamChatTemplates.MyTeamPage.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The player's team: a header with its name, member count and icon, and one card per member,
/// strongest first, the leader's card crowned and the player's own card highlighted.
/// </summary>
public sealed class MyTeamTab : TeamPage
{
    public const string TABLE = "teams_tab";
    public const float CARD_HEIGHT = 256f;
    /// <summary>
    /// Added once below the last card: seven members give 256 * 7 + 30 = 1822 units of content.
    /// </summary>
    public const float BOTTOM_MARGIN = 30f;
    public const float CONTENT_WIDTH = 1080f;

    public string teamPlayerItem = TeamChatTemplates.TEAM_PLAYER_ITEM;
    public RectTransform? teamPlayersListParent;
    public GameObject? header;
    public float playersAmount = 7;
    public List<GameObject> itemsList = new();
    public string teamInfoPopup = TeamTemplates.TEAM_INFO_POPUP;

    public void SetOnTeamLeaveCallback(Action? callback) => teamLeaveCallback = callback;

    protected override void Awake()
    {
        if (!GameParams.TABLET_LAYOUT || transform is not RectTransform rt) return;
        rt.localScale = new Vector3(0.8f, 0.8f, 1f);
        rt.offsetMin = new Vector2(-231.5f, -175f);
        rt.offsetMax = new Vector2(231.5f, 180f);
    }

    public override void Reload(bool inTeam)
    {
        if (inTeam) InitTeamPlayersList();
    }

    /// <summary>The team's details with the leave button; leaving empties the page and tells the screen.</summary>
    public void OnInfoButtonClicked()
    {
        var team = TeamsManager.instance?.teamData;
        if (team is null) return;
        var go = world.Templates.Instantiate(teamInfoPopup);
        var popup = go.GetComponent<TeamInfoPopup>()!;
        popup.SetOnFinishedCallback(() =>
        {
            go.SetActive(false);
            Destroy(go);
        });
        popup.InitMyTeam(team);
        // The details popup is shared with the join pages; here it offers leaving only.
        go.transform.Find("Layout/Join Button")?.gameObject.SetActive(false);
        go.transform.Find("Layout/Leave Button")?.gameObject.SetActive(true);
        popup.SetButtonCallback(() =>
        {
            var loading = LoadingScreensManager.instance;
            loading?.ShowLoadingSpinner();
            TeamsManager.instance?.LeaveTeam(ok =>
            {
                loading?.HideLoadingSpinner();
                if (!ok)
                {
                    ScreenTextMessageManager.instance?.Show(UiBuilder.Text(TABLE, "team.message.team_leave_error"));
                    return;
                }
                foreach (var card in itemsList) Destroy(card);
                itemsList.Clear();
                teamLeaveCallback?.Invoke();
            });
        });
    }

    public void InitTeamPlayersList()
    {
        // The page is activated before the checks below, so with no team data it appears with
        // whatever cards it already had.
        gameObject.SetActive(true);
        var content = teamPlayersListParent;
        var scroll = content?.parent?.gameObject.GetComponent<ScrollRect>();
        var team = TeamsManager.instance?.teamData;
        if (team is null || content is null) return;

        playersAmount = team.PlayersAmount();
        foreach (var old in itemsList) Destroy(old);
        itemsList = new List<GameObject>();
        // The height follows PlayersAmount() while the cards follow playerStats, so the two counts
        // must agree for the content to end just after its last card.
        content.sizeDelta = new Vector2(CONTENT_WIDTH, CARD_HEIGHT * playersAmount + BOTTOM_MARGIN);
        scroll?.StopMovement();
        var me = LoginManager.instance?.getUserId();
        for (int i = 0; i < team.playerStats.Count; i++)
        {
            var row = team.playerStats[i];
            var card = world.Templates.Instantiate(teamPlayerItem, content);
            var item = card.GetComponent<TeamPlayerItem>()!;
            // The place shown is the index plus one. Nothing is sorted here, so playerStats must
            // arrive in ranking order.
            item.Init(i + 1, row.name, row.helps, row.totalStars);
            // The two tests are independent, so a player who leads the team gets both marks.
            // Without a known user id no card is highlighted.
            if (me is not null && row.id == me) item.setPlayerCard();
            if (row.id == team.leader) item.SetLeaderCard();
            itemsList.Add(card);
        }
        content.anchoredPosition = Vector2.Zero;

        if (header is null) return;
        Label("Title/Name Label").text = (team.name ?? "").ToUpperInvariant();
        Label("Title/Counter Label").text = ((int)playersAmount).ToString(CultureInfo.InvariantCulture) + "/" + TeamsManager.TEAM_MAX_PLAYERS.ToString(CultureInfo.InvariantCulture);
        // The header keeps its present picture when the team's icon string matches no sprite.
        if (header.transform.Find("Team Icon")?.gameObject.GetComponent<Image>() is { } icon && IconSprite(team.icon) is { } sprite) icon.sprite = sprite;
    }

    private Text Label(string path) => header!.transform.Find(path)!.gameObject.GetComponent<Text>()!;

    /// <summary>The picture of "icon_n"; none when the number is not one of the icons.</summary>
    public static Sprite? IconSprite(string? iconID)
    {
        var sprites = TeamsManager.instance?.teamIconSprites;
        if (sprites is null || iconID is null) return null;
        int cut = iconID.IndexOf('_');
        // "icon_3" is cut at index 4 and "3" parses to 3. NumberStyles.None admits digits alone,
        // so "icon_-1" gives null and n cannot be negative; the comparison with Count guards the
        // upper end.
        return cut >= 0 && int.TryParse(iconID.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < sprites.Count ? sprites[n] : null;
    }
}
