using Caprivolt.Engine.UI;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>
/// Two games on one cloud file with their teams screens open: what one player does reaches the
/// other's open screen within a few seconds of game time, without a restart.
/// </summary>
public sealed class TeamScreenRefreshTests : IDisposable
{
    private const string Screen = TeamScreenTests.Screen;
    private const string List = Screen + "/Pages/Panel 2/Teams List Tab";
    private const string Lives = TeamLivesPageTests.Page;
    private const float Soon = 5f;

    private readonly TempFolder tmp = new();

    private string File => tmp.File("shared/cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    /// <summary>A player without a team, in the menu with the teams screen open.</summary>
    private TestGame Open(string name)
    {
        var g = TeamPlay.Game(File, level: 20, name: name, player: p => p.teamJoinRewardClaimed = true);
        g.UntilScene(GameScenes.MenuScreen);
        g.UntilTeamsReady();
        g.OpenTeamsPage();
        g.Seconds(0.5f);
        return g;
    }

    private static List<TeamItem> Cards(TestGame g) => g.Find(List + "/Scroll View/Content")?.GetComponentsInChildren<TeamItem>().ToList() ?? new();

    private static List<string> Members(TestGame g)
        => g.Find(TeamPages.MyTeamPage + "/Scroll View/Content")!.GetComponentsInChildren<TeamPlayerItem>()
            .Select(c => c.transform.Find("Layout/Name")!.gameObject.GetComponent<Text>()!.text).ToList();

    private static string? Label(LivesCardItem c, string path) => c.transform.Find("container/" + path)?.gameObject.GetComponent<Text>()?.text;

    /// <summary>Presses tab 1 until the lives page shows, each time once no spinner lies over the screen, as a player waits for it.</summary>
    private static LivesTab OpenLives(TestGame g)
    {
        for (int i = 0; i < 20 && !g.IsActive(Lives); i++)
        {
            g.Until(() => !g.IsActive("Loading Spinner"), 10f, "the spinner gone");
            g.Press(Screen + "/Tabs/Tab 1");
            g.Seconds(0.25f);
        }
        Assert.True(g.IsActive(Lives), "the lives page");
        return g.Find(Lives)!.GetComponent<LivesTab>()!;
    }

    [Fact]
    public void A_team_made_while_the_list_shows_appears_and_the_one_who_joins_shows_on_the_leaders_open_screen_and_their_lives_go_both_ways()
    {
        using var a = Open("Ann");
        using var b = Open("Bo");

        // No team yet: one line and the Create tab's button, which opens the creation form.
        Assert.Empty(Cards(b));
        Assert.True(b.IsActive(List + "/Empty View"));
        Assert.Equal(TeamPages.Tab("team.list.empty"), b.TextAt(List + "/Empty View/Text"));
        b.Press(List + "/Empty View/Create Button");
        b.Frames(2);
        Assert.True(b.IsActive(Screen + "/Pages/Panel 3/Create Team Tab"));
        b.Press(Screen + "/Tabs/Tab 2");
        b.Frames(2);

        Assert.True(a.Answer<bool>((t, done) => t.CreateNewTeam("Capes", "we fly", "icon_2", 0, TeamGO.TEAM_OPEN, done)));
        a.Until(() => a.IsActive(TeamPages.MyTeamPage), Soon, "A's own team page");
        Assert.Equal("1/50", a.TextAt(TeamScreenTests.Header + "/Title/Counter Label"));

        // B's open list reads the team A made.
        b.Until(() => Cards(b).Count == 1, Soon, "the new team on B's open list");
        Assert.False(b.IsActive(List + "/Empty View"));
        Assert.Equal(("CAPES", "1/50"), (b.TextAt(List + "/Scroll View/Content/team item/Layout/Name"), b.TextAt(List + "/Scroll View/Content/team item/Layout/Members/amount")));
        b.Press(List + "/Scroll View/Content/team item/Layout/Button");
        b.Until(() => b.IsActive(TeamPages.MyTeamPage), Soon, "B in the team");

        // A's screen, open all along, lists B.
        a.Until(() => Members(a).Count == 2, Soon, "B on A's open team page");
        Assert.Equal("2/50", a.TextAt(TeamScreenTests.Header + "/Title/Counter Label"));
        Assert.Contains("BO", Members(a));

        // B asks; A's lives tab shows the request without a restart.
        var aLives = OpenLives(a);
        var bLives = OpenLives(b);
        b.Press(TeamLivesPageTests.Ask);
        b.Until(() => bLives.lifesRequestItemsList.Count == 1, Soon, "B's own request");
        a.Until(() => aLives.lifesRequestItemsList.Count == 1, Soon, "B's request on A's open lives tab");
        var request = aLives.lifesRequestItemsList[0];
        Assert.Equal(("BO", "0/5"), (Label(request, "Player Name"), Label(request, "Label")));

        // A gives; B's own card reads 1/5 and the life waits in B's bin.
        a.Press(Lives + "/Lives View/Scroll View/Content/Lives Item/container/Button");
        a.Until(() => Label(request, "Label") == "1/5", Soon, "the donation");
        b.Until(() => bLives.lifesRequestItemsList.Count == 1 && Label(bLives.lifesRequestItemsList[0], "Label") == "1/5", Soon, "1/5 on B's card");
        b.Until(() => bLives.lifesBinItemsList.Count == 1, Soon, "the life in B's bin");
        Assert.Equal(TeamPages.Tab("team.lives.from") + " Ann", Label(bLives.lifesBinItemsList[0], "Label"));
    }

    [Fact]
    public void A_leader_of_a_closed_team_sees_a_new_request_on_the_open_chat_and_the_requester_joins_on_their_open_screen_when_accepted()
    {
        using var a = Open("Ann");
        using var b = Open("Bo");
        Assert.True(a.Answer<bool>((t, done) => t.CreateNewTeam("Night", "doors shut", "icon_1", 0, TeamGO.TEAM_CLOSED, done)));
        a.Until(() => a.IsActive(TeamPages.MyTeamPage), Soon, "A's own team page");
        var chat = a.OpenChat();

        b.Until(() => Cards(b).Count == 1, Soon, "the team on B's list");
        b.Press(List + "/Scroll View/Content/team item/Layout/Button");
        b.Until(() => b.Teams().IsJoinPending(a.Record().teamID!), Soon, "B's request");

        a.Until(() => chat.listParent!.GetComponentsInChildren<TeamJoinRequestItem>().Count == 1, Soon, "B's request on A's open chat");
        Assert.Equal("Bo", a.TextAt(TeamPages.ChatPage + "/Scroll View/Content/Team Join Request Item/container/Player Name"));
        a.Seconds(TeamsManager.SCREEN_REFRESH_SECONDS * 2);
        Assert.Single(chat.listParent!.GetComponentsInChildren<TeamJoinRequestItem>());
        a.Press(TeamPages.ChatPage + "/Scroll View/Content/Team Join Request Item/container/Yes Button");
        a.Until(() => chat.listParent!.GetComponentsInChildren<TeamJoinRequestItem>().Count == 0, Soon, "the answered card gone");

        // B never left the menu: the open screen's check sees the acceptance and B is in.
        b.Until(() => b.IsActive(TeamPages.MyTeamPage), Soon + TeamsManager.SCREEN_REFRESH_SECONDS, "B in the team");
        Assert.Equal(a.Record().teamID, b.Record().teamID);
        a.Until(() => a.Teams().teamData?.PlayersAmount() == 2, Soon, "B in A's team");
        a.Press(Screen + "/Tabs/Tab 2");
        a.Until(() => Members(a).Count == 2, Soon, "B on A's team page");
    }
}
