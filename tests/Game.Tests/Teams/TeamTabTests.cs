/*
 * Checks the teams screen in both states, in a team and out of one, and the flights that joining
 * and claiming set off. Games without a team come from TeamScreenTests.Open and games with one
 * from TeamLives.Member, whose page OpenScreen then opens. Tests press real buttons where they can
 * and read results from the player's record, the scene objects and the TeamTab component. The
 * record changes before its flight ends, so the timed waits between checks are part of what is
 * tested.
 */
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The teams screen as a whole: both states' tabs and pages, the switch after a join or a leave, and the menu's flights it plays.</summary>
public sealed class TeamTabTests : IDisposable
{
    private const string Screen = TeamScreenTests.Screen;
    private const string CoinFlight = "Main Menu/Coin Flight";
    private const string HeartFlight = "Main Menu/Team Heart Flight";

    private readonly TempFolder tmp = new();

    private string File => tmp.File("shared/cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    /// <summary>
    /// Opens the page on a game that is already in the menu and returns the same game, so the
    /// caller still owns it.
    /// </summary>
    private static TestGame OpenScreen(TestGame g)
    {
        g.UntilNoSplash();
        g.Press(TeamScreenTests.TeamButton);
        g.Until(() => g.IsActive(Screen), 10f, "the teams page");
        g.Seconds(0.5f);
        return g;
    }

    private static TeamTab Tab(TestGame g) => g.Find(Screen)!.GetComponent<TeamTab>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_team_state_labels_the_four_tabs_and_shows_its_pages(bool inTeam)
    {
        // Open has already brought the page up for the player without a team, so OpenScreen
        // presses the button a second time there and the page must still be showing afterwards.
        using var g = OpenScreen(inTeam ? TeamLives.Member(File, "Ann") : TeamScreenTests.Open(File));
        var keys = TeamTab.TabKeys.Select(k => inTeam ? k.inTeam : k.noTeam).ToArray();
        for (int i = 0; i < TeamTab.TAB_COUNT; i++)
        {
            var text = TeamListTests.Says(g, keys[i]);
            // Only the state without a team puts the selected label in capitals; in a team it
            // reads the same as the plain label.
            Assert.Equal(inTeam ? text : text.ToUpperInvariant(), g.TextAt($"{Screen}/Tabs/Tab {i + 1}/Selected"));
            Assert.Equal(text, g.TextAt($"{Screen}/Tabs/Tab {i + 1}/Label"));
        }
        g.Press(Screen + "/Tabs/Tab 1");
        g.Frames(3);
        Assert.Equal(inTeam, g.IsActive(Screen + "/Pages/Panel 1/Lives Tab/Lives View"));
        Assert.Equal(!inTeam, g.IsActive(Screen + "/Pages/Panel 1/Join Tab"));
        // Tab 1 is open, so panels 2 and 3 are hidden whatever they hold. The object's own flag
        // shows which page would appear if its tab were pressed.
        Assert.Equal(!inTeam, g.Find(Screen + "/Pages/Panel 2/Teams List Tab")!.activeSelf);
        Assert.Equal(!inTeam, g.Find(Screen + "/Pages/Panel 3/Create Team Tab")!.activeSelf);
        var tab = Tab(g);
        Assert.Equal(inTeam, tab.myTeamTab!.gameObject.activeSelf);
        Assert.Equal(inTeam, tab.chatTab!.gameObject.activeSelf);
        Assert.NotNull(tab.searchTeamTab);
    }

    [Fact]
    public void The_first_team_joined_flies_a_coin_to_the_counter_pays_once_and_opens_tab_two_and_leaving_brings_the_list_back()
    {
        using (var cloud = new TeamCloud(File))
        {
            // One member and one life request are seeded, so there is a card to join by and, after
            // the join, a request to show.
            cloud.Put("teams;t1", TeamCloud.TeamDoc(TeamCloud.Others(1)));
            cloud.Put("team_lifes_requests;t1;life_request;m0", TeamLives.Request(new DateTime(2025, 3, 10, 10, 0, 0, DateTimeKind.Utc)));
        }
        using var g = TeamScreenTests.Open(File, coins: 5);
        g.Until(() => g.Find(Screen + "/Pages/Panel 2/Teams List Tab/Scroll View/Content/team item") is not null, 5f, "the card");
        g.Press(Screen + "/Pages/Panel 2/Teams List Tab/Scroll View/Content/team item/Layout/Button");
        g.Until(() => g.Record().teamID == "t1", 5f, "the join");
        g.Frames(3);
        Assert.Equal(2, Tab(g).currentTabs!.CURRENT_TAB);
        // The player starts with 5 coins and the first join pays 100. The record has the 105 at
        // once, while the counter on screen waits for the coin.
        Assert.Equal((105L, true), (g.Record().coins, g.Record().teamJoinRewardClaimed));
        Assert.Equal(TeamListTests.Says(g, "team.message.team_create_reward"), TeamListTests.Message(g));
        Assert.NotNull(g.Find(CoinFlight));
        // The flight by its times after the join: at 0.4 s the coin is visible and the counter
        // still shows another number, by 2.1 s the counter reads 105, and by 3.3 s the coin object
        // is gone.
        g.Seconds(0.4f);
        Assert.True(g.IsActive(CoinFlight));
        Assert.NotEqual("105", g.TextAt("Main Menu/Top HUD/Coins Label/Coins Text"));
        g.Seconds(1.7f);
        Assert.Equal("105", g.TextAt("Main Menu/Top HUD/Coins Label/Coins Text"));
        g.Seconds(1.2f);
        Assert.Null(g.Find(CoinFlight));

        // In the team, the lives page shows the team mate's request.
        g.Press(Screen + "/Tabs/Tab 1");
        g.Until(() => g.Find(Screen + "/Pages/Panel 1/Lives Tab")!.GetComponent<LivesTab>()!.lifesRequestItemsList.Count == 1, 5f, "the request card");

        Assert.True(g.Answer<bool>((t, done) => t.LeaveTeam(done)));
        // The manager was asked to leave directly, not through the page's button, so the screen
        // has to be told through its callback before it can switch back.
        Tab(g).livesTab!.teamLeaveCallback!();
        g.Frames(4);
        Assert.Equal(2, Tab(g).currentTabs!.CURRENT_TAB);
        Assert.True(g.IsActive(Screen + "/Pages/Panel 2/Teams List Tab"));
        Assert.Empty(Tab(g).livesTab!.lifesRequestItemsList);
        // The card objects must go as well as the list entries, or old requests would stay on the
        // page.
        Assert.Equal(0, Tab(g).livesTab!.listParent!.childCount);

        // A second team pays nothing.
        g.Press(Screen + "/Pages/Panel 2/Teams List Tab/Scroll View/Content/team item/Layout/Button");
        g.Until(() => g.Record().teamID == "t1", 5f, "the second join");
        // Waits longer than the first flight took in all, so a late payment would show up in the
        // record.
        g.Seconds(3.5f);
        Assert.Equal(105L, g.Record().coins);
    }

    [Fact]
    public void A_claimed_life_flies_a_heart_from_the_button_to_the_lives_counter()
    {
        using var g = TeamLives.Member(File, "Ann", lives: 7, before: x =>
        {
            using var cloud = new TeamCloud(File);
            // Written in the before hook so that the life is already in the player's bin when the
            // game first reads it.
            cloud.Put($"{TeamLives.BinPath(x.Me())};l1", TeamLives.BinLife(new DateTime(2025, 3, 10, 10, 0, 0, DateTimeKind.Utc), "m1", "Bo"));
        });
        OpenScreen(g);
        g.Press(Screen + "/Tabs/Tab 1");
        g.Frames(5);
        var tab = Tab(g).livesTab!;
        Assert.NotNull(tab.lifeRewardCallback);
        // The item is created at run time, so its button's path is worked out from the object
        // instead of being written as a constant.
        g.Press(Caprivolt.Engine.Hosting.SceneTree.PathOf(tab.lifesBinItemsList.Single().transform.Find("container/Button")!.gameObject));
        g.Frames(5);
        // The life is counted within a few frames, 7 to 8, while the heart is still to fly.
        Assert.Equal(8L, g.Record().lives);
        g.Seconds(0.2f);
        Assert.True(g.IsActive(HeartFlight));
        g.Seconds(3f);
        Assert.Null(g.Find(HeartFlight));
    }
}
