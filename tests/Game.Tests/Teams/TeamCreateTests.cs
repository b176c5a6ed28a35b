/*
 * Fills in the team creation form as a player would and checks the choices it offers, the price
 * and reward, the texts it refuses and the team it writes. OpenForm starts a game on the cloud
 * file and goes to the third tab, Fill types both texts, and Create presses the button and runs a
 * few frames so that the result can begin to show. Tests then wait for the header, a message or
 * the player's record. The last test opens a second game on the same file after the first has
 * closed, so the file alone carries the team from one player to the other.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The creation page: its choices, its checks of the typed texts and coins, and a created team seen by another player.</summary>
public sealed class TeamCreateTests : IDisposable
{
    private const string Form = TeamScreenTests.Screen + "/Pages/Panel 3/Create Team Tab/Panel/";

    private readonly TempFolder tmp = new();

    public void Dispose() => tmp.Dispose();

    private string File => tmp.File("shared/cloud.sqlite");

    /// <summary>
    /// The defaults give a player at level 20 with no coins whose team reward is still open, which
    /// makes the first team free. Pass rewardPaid to get the form with its price.
    /// </summary>
    private TestGame OpenForm(int level = 20, long coins = 0, bool rewardPaid = false)
    {
        // The cloud file lies in a subfolder, which must exist before a game can open a database
        // there.
        Directory.CreateDirectory(tmp.File("shared"));
        var g = TeamScreenTests.Open(File, level, coins, rewardPaid: rewardPaid);
        g.Press(TeamScreenTests.Screen + "/Tabs/Tab 3");
        g.Until(() => g.IsActive(Form + "Create Button"), 3f, "the creation form");
        return g;
    }

    /// <summary>
    /// Clicking a field gives it the focus for the typing that follows. The texts go between double
    /// quotes unescaped, so they must hold no quote or line break.
    /// </summary>
    private static void Fill(TestGame g, string name, string description)
        => g.Script($"click \"{Form}Name Field\"\ntype \"{name}\"\nclick \"{Form}Description Field\"\ntype \"{description}\"");

    private static void Create(TestGame g)
    {
        g.Press(Form + "Create Button");
        g.Frames(3);
    }

    private static InputField Field(TestGame g, string name) => g.Find(Form + name)!.GetComponent<InputField>()!;

    /// <summary>
    /// The choices are 0 and then steps of 50 that don't pass the player's level: 49 leaves only 0,
    /// 50 just reaches the first step, and 120 stops at 100 because 150 would be too high.
    /// </summary>
    [Theory]
    [InlineData(49, new[] { "0" })]
    [InlineData(50, new[] { "0", "50" })]
    [InlineData(120, new[] { "0", "50", "100" })]
    public void The_required_level_offers_0_and_every_50_up_to_the_player_s_level(int level, string[] choices)
    {
        using var g = OpenForm(level);
        var items = g.Find(Form + "Level Selector/Window/Items")!.transform;
        Assert.Equal(choices, Enumerable.Range(0, items.childCount).Select(i => items.GetChild(i).gameObject.GetComponentInChildren<Text>(true)!.text));
        Assert.Equal(new[] { "Open", "Closed" }, Enumerable.Range(0, 2).Select(i => g.Find(Form + "Type Selector/Window/Items")!.transform.GetChild(i).gameObject.GetComponentInChildren<Text>(true)!.text));
    }

    [Fact]
    public void A_first_team_is_free_shows_no_price_and_pays_the_team_reward_once()
    {
        using var g = OpenForm(coins: 0);
        Assert.False(g.IsActive(Form + "Create Button/Coin"));
        Assert.False(g.IsActive(Form + "Create Button/Price"));
        Fill(g, "heroes", "we save the day");
        // One step to the right goes from Open to Closed. The same step on the level selector
        // changes nothing, since a player at level 20 is offered only 0, so the team's required
        // level is still 0 below.
        g.Press(Form + "Type Selector/Right Button");
        g.Press(Form + "Level Selector/Right Button");
        Create(g);
        g.Until(() => g.IsActive(TeamScreenTests.Header + "/Title/Name Label"), 5f, "the team's header");
        g.Seconds(0.2f);
        Assert.Equal(("HEROES", "1/50"), (g.TextAt(TeamScreenTests.Header + "/Title/Name Label"), g.TextAt(TeamScreenTests.Header + "/Title/Counter Label")));
        // The player starts with 0 coins, so the 100 here are the reward alone and show that no
        // price was taken.
        Assert.Equal((100L, true), (g.Record().coins, g.Record().teamJoinRewardClaimed));
        Assert.Equal(TeamListTests.Says(g, "team.message.team_create_reward"), TeamListTests.Message(g));
        var team = g.Teams().teamData!;
        Assert.Equal(("heroes", "we save the day", TeamGO.TEAM_CLOSED, 0L), (team.name, team.description, team.type, team.requiredLevel));
        // A second payment, if one came late, would show within these three seconds.
        g.Seconds(3f);
        Assert.Equal(100L, g.Record().coins);
    }

    /// <summary>
    /// 99 coins are one short, and 100 are exactly enough and leave 0.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void Once_the_reward_is_paid_a_team_costs_100_coins(long coins, bool created)
    {
        using var g = OpenForm(coins: coins, rewardPaid: true);
        Assert.True(g.IsActive(Form + "Create Button/Price"));
        Fill(g, "heroes", "we save the day");
        Create(g);
        if (!created)
        {
            Assert.Equal(TeamListTests.Says(g, "team.message.team_create_coins"), TeamListTests.Message(g));
            // The message alone doesn't prove that nothing was sent, so a second passes before the
            // record is checked for a team.
            g.Seconds(1f);
            Assert.Null(g.Record().teamID);
            return;
        }
        g.Until(() => g.Record().teamID is not null, 5f, "the team");
        g.Seconds(1f);
        Assert.Equal(0L, g.Record().coins);
        // The type selector was not touched in this test, so the team gets its first choice, Open.
        Assert.Equal(TeamGO.TEAM_OPEN, g.Teams().teamData!.type);
        // The menu's counter shows the price paid.
        Assert.Equal("0", Caprivolt.Game.Menu.MainMenuScreen.instance!.coinsText!.text);
    }

    [Fact]
    public void A_failed_write_shows_the_error_and_charges_nothing()
    {
        using var g = OpenForm(coins: 300, rewardPaid: true);
        Fill(g, "heroes", "we save the day");
        // Calls start to fail only after the form is open and filled, so the page can load
        // normally and the creation is what meets the failure.
        g.Cloud.FailEveryCall = true;
        Create(g);
        g.Until(() => TeamListTests.Message(g) is not null, 5f, "the message");
        // A failed creation shows the text kept under the leave error's key, so a change to that
        // text changes this page too.
        Assert.Equal(TeamListTests.Says(g, "team.message.team_leave_error"), TeamListTests.Message(g));
        Assert.Equal((300L, null), (g.Record().coins, g.Record().teamID));
        Assert.True(g.IsActive(Form + "Create Button"));
    }

    /// <summary>
    /// Two letters are too few for a name or a description, and three spaces are no better, so
    /// blanks don't count towards the minimum. The $ is refused in a name, and it is also the sign
    /// that parts the fields of a names cache entry. The last two rows show that the word check
    /// covers both the name and the description.
    /// </summary>
    [Theory]
    [InlineData("he", "we save the day", "team.message.team_name_chars")]
    [InlineData("   ", "we save the day", "team.message.team_name_chars")]
    [InlineData("heroes", "we", "team.message.team_description_chars")]
    [InlineData("big $ heroes", "we save the day", "team.message.team_name_validation")]
    [InlineData("shit heroes", "we save the day", "team.message.team_name_validation")]
    [InlineData("heroes", "we merde the day", "team.message.team_name_validation")]
    public void A_name_or_description_that_fails_a_check_shows_its_message_and_sends_nothing(string name, string description, string key)
    {
        using var g = OpenForm();
        Fill(g, name, description);
        // Opening the page makes calls of its own, so the count is taken just before the button is
        // pressed and compared a second after.
        int calls = g.CallsOn("teams");
        Create(g);
        Assert.Equal(TeamListTests.Says(g, key, CreateTeamTab.MIN_CHARS), TeamListTests.Message(g));
        g.Seconds(1f);
        Assert.Equal(calls, g.CallsOn("teams"));
        Assert.Null(g.Record().teamID);
    }

    [Fact]
    public void The_fields_take_24_and_150_characters()
    {
        using var g = OpenForm();
        // Both texts are longer than their field allows, 30 against 24 and 160 against 150, and
        // the characters beyond the limit are dropped while typing.
        Fill(g, new string('n', 30), new string('d', 160));
        Assert.Equal((24, 150), (Field(g, "Name Field").text.Length, Field(g, "Description Field").text.Length));
    }

    [Fact]
    public void Another_player_on_the_same_cloud_sees_the_new_team_joins_it_and_is_paid_the_reward()
    {
        // The first game must be closed before the second opens the file. The half second before
        // that gives its writes time to finish.
        using (var a = OpenForm(coins: 0))
        {
            Fill(a, "heroes", "we save the day");
            Create(a);
            a.Until(() => a.IsActive(TeamScreenTests.Header + "/Title/Name Label"), 5f, "A's team");
            a.Seconds(0.5f);
        }
        using var b = TeamScreenTests.Open(File, coins: 5);
        const string card = TeamScreenTests.Screen + "/Pages/Panel 2/Teams List Tab/Scroll View/Content/team item/Layout/";
        b.Until(() => b.IsActive(card + "Name"), 5f, "the card");
        Assert.Equal(("HEROES", "1/50"), (b.TextAt(card + "Name"), b.TextAt(card + "Members/amount")));
        b.Press(card + "Button");
        b.Until(() => b.IsActive(TeamScreenTests.Header + "/Title/Name Label"), 5f, "B's team");
        b.Seconds(0.2f);
        // The second player had 5 coins and gets the 100 of the reward, which makes 105. The count
        // of 2/50 includes the creator, whose game is no longer running.
        Assert.Equal(("HEROES", "2/50", 105L), (b.TextAt(TeamScreenTests.Header + "/Title/Name Label"), b.TextAt(TeamScreenTests.Header + "/Title/Counter Label"), b.Record().coins));

        using var cloud = new TeamCloud(File).Watching(b);
        var id = b.Record().teamID!;
        Assert.Equal(2, cloud.List("teams;" + id, TeamGO.key_team_players_ids).Count);
        // No icon was picked in the form, so the cache entry carries icon_0.
        Assert.Contains(TeamGO.CacheEntry(id, "heroes", "icon_0"), cloud.List("teams_names_cache;cache", "names").Cast<string>());
    }
}
