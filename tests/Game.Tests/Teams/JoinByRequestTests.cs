/*
 * Plays one join request from end to end with two games on the same cloud file. A creates a closed
 * team, B finds it by search and asks to join, A accepts on a chat card, and B becomes a member.
 * The order matters, since each step reads what the other game stored before it. Both games are
 * restarted along the way: A before its chat shows the request, and B before it is in the team.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>Two players on one cloud file: a search, a join request, the leader's yes in the chat, and the join at the next start.</summary>
public sealed class JoinByRequestTests : IDisposable
{
    private const string Search = TeamPages.Screen + "/Pages/Panel 4/Search Team Tab";
    private const string Card = Search + "/Scroll View/Content/team item";

    private readonly TempFolder tmp = new();

    private string File => tmp.File("shared/cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    /// <summary>
    /// Waits for the scene, the team service and the end of the splash before pressing, then half a
    /// second more before the page is used.
    /// </summary>
    private static void OpenTeams(TestGame g)
    {
        g.UntilScene(GameScenes.MenuScreen);
        g.UntilTeamsReady();
        g.UntilNoSplash();
        g.Press(TeamScreenTests.TeamButton);
        g.Until(() => g.IsActive(TeamPages.Screen), 10f, "the teams page");
        g.Seconds(0.5f);
    }

    /// <summary>A player at level 20; the edit leaves the team alone, so a restart keeps what the game stored.</summary>
    private TestGame Player(string name) => new(new TestGame.Setup
    {
        InMemoryCloud = false,
        CloudFile = File,
        Player = p =>
        {
            p.currLevel = 20;
            p.name = name;
            TestPlayers.PastMenuTutorials(p);
        },
    });

    [Fact]
    public void A_found_closed_team_takes_a_request_the_leader_says_yes_in_the_chat_and_the_requester_joins_at_start()
    {
        using var a = Player("Ann");
        OpenTeams(a);
        Assert.True(a.Answer<bool>((t, done) => t.CreateNewTeam("guild", "by invitation", "icon_2", 0, TeamGO.TEAM_CLOSED, done)));

        using var b = Player("Bo");
        OpenTeams(b);
        b.Press(TeamPages.Screen + "/Tabs/Tab 4");
        b.Seconds(0.5f);
        b.Press(Search + "/Search Bar/Search Field");
        // Three letters are enough for a match, and the card shows the name "guild" in capitals.
        b.Script("type gui");
        b.Seconds(1f);
        Assert.Equal(("GUILD", "1/50"), (b.TextAt(Card + "/Layout/Name"), b.TextAt(Card + "/Layout/Members/amount")));
        b.Press(Card + "/Layout/Button");
        b.Until(() => b.Teams().IsJoinPending(a.Record().teamID!), 5f, "the request");
        b.World.MakeCurrent();
        Assert.Equal(TeamPages.Tab("team.join.pending"), b.TextAt(Card + "/Layout/Button/Label"));

        a.Restart();
        OpenTeams(a);
        var chat = a.OpenChat();
        var request = Assert.Single(chat.Cards());
        Assert.Equal("Bo", request.Text("container/Player Name"));
        a.Press(TeamPages.ChatPage + "/Scroll View/Content/Team Join Request Item/container/Yes Button");
        // Leaves time for the answer to be stored and the card to go, both needed before B starts
        // again.
        a.Seconds(1.5f);
        Assert.Empty(chat.Cards());

        b.Restart();
        OpenTeams(b);
        // B never pressed anything to join after the yes; its start alone brought it into A's
        // team.
        Assert.Equal(a.Record().teamID, b.Record().teamID);
        var myTeam = b.OpenMyTeam();
        Assert.Equal(2, myTeam.itemsList.Count);
        Assert.Equal("2/50", myTeam.header!.Text("Title/Counter Label"));
    }
}
