/*
 * Drives the menu's teams page by scene path and checks which tabs and pages are active. Each test
 * gets its game from Open, which waits for the menu, the teams manager and the splash before it
 * presses the teams button, and the test disposes the game it is handed. Other teams tests reuse
 * Screen, TeamButton and Open, so a changed path or wait reaches them too.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The teams page of the menu: its tabs, the pages each team state shows, and the switch after a team is made.</summary>
public sealed class TeamScreenTests : IDisposable
{
    public const string Screen = "Main Menu/Menu Container/View/Team Panel/Team Tab";
    public const string TeamButton = "Main Menu/Bottom HUD/teams Button";
    public const string Header = Screen + "/Pages/Panel 2/My Team Tab/Header";

    private readonly TempFolder tmp = new();

    public void Dispose() => tmp.Dispose();

    /// <summary>
    /// The level has to be one that starts in the menu, or the first wait runs out; the default of
    /// 20 does.
    /// </summary>
    internal static TestGame Open(string? cloud = null, int level = 20, long coins = 0, string? teamID = null, bool rewardPaid = false, bool tablet = false)
    {
        var g = TeamPlay.Game(cloud, level: level, teamID: teamID, before: tablet ? _ => GameParams.TABLET_LAYOUT = true : null, player: p =>
        {
            p.coins = coins;
            p.teamJoinRewardClaimed = rewardPaid;
        });
        g.UntilScene(GameScenes.MenuScreen);
        g.UntilTeamsReady();
        g.UntilNoSplash();
        g.Press(TeamButton);
        g.Until(() => g.IsActive(Screen), 10f, "the teams page");
        g.Seconds(0.5f);
        return g;
    }

    [Fact]
    public void Without_a_team_tab_two_lists_the_teams_and_tab_three_creates_with_the_selected_label_in_capitals()
    {
        using var g = Open(tmp.File("cloud.sqlite"));
        Assert.True(g.IsActive(Screen + "/Pages/Panel 2/Teams List Tab"));
        Assert.False(g.IsActive(Screen + "/Pages/Panel 3"));
        Assert.Equal("TEAMS", g.TextAt(Screen + "/Tabs/Tab 2/Selected"));
        Assert.Equal("Create", g.TextAt(Screen + "/Tabs/Tab 3/Label"));
        Assert.False(g.Find(Screen + "/Pages/Panel 2/My Team Tab")!.activeSelf);
        // The cloud file is new, so there are no team cards and this is the height of an empty
        // list.
        Assert.Equal(64f, ((Engine.RectTransform)g.Find(Screen + "/Pages/Panel 2/Teams List Tab/Scroll View/Content")!.transform).sizeDelta.Y);

        g.Press(Screen + "/Tabs/Tab 3");
        g.Frames(2);
        Assert.True(g.IsActive(Screen + "/Pages/Panel 3/Create Team Tab"));
        Assert.False(g.IsActive(Screen + "/Pages/Panel 2"));
        Assert.True(g.IsActive(Screen + "/Tabs/Tab 3/Selected"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_join_page_drops_its_reward_line_once_the_reward_is_paid(bool paid, bool shown)
    {
        using var g = Open(tmp.File("cloud.sqlite"), rewardPaid: paid);
        g.Press(Screen + "/Tabs/Tab 1");
        g.Frames(2);
        Assert.True(g.IsActive(Screen + "/Pages/Panel 1/Join Tab/Join View/List/item 3"));
        Assert.Equal(shown, g.IsActive(Screen + "/Pages/Panel 1/Join Tab/Join View/List/item 4"));
        g.Press(Screen + "/Pages/Panel 1/Join Tab/Join View/Create Button");
        g.Frames(2);
        Assert.True(g.IsActive(Screen + "/Pages/Panel 3/Create Team Tab"));
    }

    [Fact]
    public void On_a_tablet_the_list_and_the_form_are_scaled_widened_and_stretched_past_their_panel()
    {
        using var g = Open(tmp.File("cloud.sqlite"), tablet: true);
        g.Press(Screen + "/Tabs/Tab 3");
        g.Frames(2);
        // Tab 3 is open here, so the list's panel is hidden, but Find still returns objects under
        // it. Offsets are measured from the anchors: -150 below and +150 above make the list 300
        // taller than its anchor span, and 200 makes the form 400 taller.
        foreach (var (page, scale, offset) in new[] { ("Panel 2/Teams List Tab", 0.8f, 150f), ("Panel 3/Create Team Tab", 0.7f, 200f) })
        {
            var rt = (Engine.RectTransform)g.Find(Screen + "/Pages/" + page)!.transform;
            Assert.Equal((scale, 1543f, -offset, offset), (rt.localScale.X, rt.offsetMax.X - rt.offsetMin.X, rt.offsetMin.Y, rt.offsetMax.Y));
        }
    }
}
