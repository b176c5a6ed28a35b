/*
 * Tests how the search page combines a cache of team names with the full team records. Typing
 * matches against the cache and shows cards at once, and the records with the member counts are
 * read after a pause in typing. Searcher prepares the cloud and opens the page, Type enters text,
 * and Names and Reads tell what is shown and how many team records were asked for. Time must be
 * moved in small steps, because the checks fall just before or just after that pause.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The team search page: matching the names cache as typed, the pause before the reads, and the card taps.</summary>
public sealed class SearchTeamTabTests : IDisposable
{
    private const string Page = TeamPages.Screen + "/Pages/Panel 4/Search Team Tab";
    private const string Field = Page + "/Search Bar/Search Field";
    private const string Card = Page + "/Scroll View/Content/team item";

    private readonly TempFolder tmp = new();

    private string File => tmp.File("cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    /// <summary>A player (in team "mine" when <paramref name="inTeam"/>) on the search tab; the cloud lists heroes (open), herbs (closed) and abcd.</summary>
    private TestGame Searcher(bool inTeam = false)
    {
        var g = TeamScreenTests.Open(File, teamID: inTeam ? "mine" : null);
        g.World.MakeCurrent();
        // Runs before the search tab is opened, so the page finds the teams and the names cache in
        // place.
        using (var c = new TeamCloud(File).Watching(g))
        {
            c.Put("teams;t1", TeamCloud.TeamDoc(new[] { ("m1", 3L) }, name: "heroes"));
            c.Put("teams;t2", TeamCloud.TeamDoc(new[] { ("m2", 3L), ("m3", 1L) }, TeamGO.TEAM_CLOSED, name: "herbs"));
            c.Put("teams;t3", TeamCloud.TeamDoc(new[] { ("m4", 3L) }, name: "abcd"));
            // An entry holds id, name and icon parted by $, which is what a card can show before
            // its team record is read.
            c.Put("teams_names_cache;cache", new Dictionary<string, object?> { ["names"] = new List<object> { "t1$heroes$icon_3", "t2$herbs$icon_1", "t3$abcd$icon_2" } });
            if (inTeam) c.Put("teams;mine", TeamCloud.TeamDoc(new[] { (g.Me(), 3L) }, name: "mine"));
        }
        g.Press(TeamPages.Screen + "/Tabs/Tab 4");
        g.Until(() => g.IsActive(Page), 5f, "the search page");
        g.Seconds(0.5f);
        return g;
    }

    private static SearchTeamTab Tab(TestGame g) => g.Find(Page)!.GetComponent<SearchTeamTab>()!;

    /// <summary>
    /// The field is pressed first so that the typing goes to it. The text is quoted because some
    /// cases start or end with a space.
    /// </summary>
    private static void Type(TestGame g, string text)
    {
        g.Press(Field);
        g.Script("type " + TeamPages.Quote(text));
    }

    /// <summary>
    /// A card may be destroyed and still be in the list, so such cards are left out before their
    /// names are read.
    /// </summary>
    private static List<string?> Names(TestGame g) => Tab(g).itemsList.Where(c => !c.IsDestroyed).Select(c => c.Text("Layout/Name")).ToList<string?>();

    /// <summary>
    /// Counts calls on t1, t2 and t3; the player's own team "mine" and the names cache have other
    /// paths.
    /// </summary>
    private static int Reads(TestGame g) => g.CallsOn("teams;t");

    /// <summary>
    /// Outer spaces don't count towards the three letters needed: " ab " has four characters but
    /// finds nothing, while " abc " finds abcd. Case is ignored, so "HER" finds both heroes and
    /// herbs.
    /// </summary>
    [Theory]
    [InlineData("ab", new string[0])]
    [InlineData(" ab ", new string[0])]
    [InlineData(" abc ", new[] { "ABCD" })]
    [InlineData("HER", new[] { "HEROES", "HERBS" })]
    public void Matches_are_shown_at_once_from_the_cache_and_short_texts_show_none(string typed, string[] names)
    {
        using var g = Searcher();
        Type(g, typed);
        g.Frames(2);
        Assert.Equal(names, Names(g));
        // Two frames after typing no record has been read, so the count of members is still open.
        Assert.All(Tab(g).itemsList, c => Assert.Equal("../50", c.Text("Layout/Members/amount")));
        g.Seconds(1f);
        Assert.Equal(names.Length, Reads(g));
        if (names.Length > 0)
        {
            // Two matches give 256 * 2 + 280 = 792.
            Assert.Equal(256f * names.Length + 280f, Tab(g).teamsListParent!.sizeDelta.Y);
            return;
        }
        g.Press(Page + "/Search Bar/Search Button");
        g.Frames(3);
        Assert.Equal(TeamPages.Tab("team.message.team_search_chars"), g.Message());
    }

    [Fact]
    public void Typing_every_three_tenths_reads_only_half_a_second_after_the_last_key()
    {
        using var g = Searcher();
        Type(g, "her");
        // The keys fall at 0.3, 0.6 and 0.9 seconds, and each one starts the pause again;
        // otherwise a read would show up by 0.6. After the last key there is none at 0.4 seconds
        // and one at 0.6.
        foreach (var key in new[] { "o", "e", "s" })
        {
            g.Seconds(0.3f);
            Assert.Equal(0, Reads(g));
            g.Script("type " + key);
        }
        g.Seconds(0.4f);
        Assert.Equal(0, Reads(g));
        g.Seconds(0.2f);
        Assert.Equal(1, Reads(g));
        g.Until(() => Tab(g).itemsList[0].Text("Layout/Members/amount") == "1/50", 5f, "the record");
        Assert.True(g.Find(Card + "/Layout/Button")!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void A_record_read_before_is_complete_at_once_and_not_read_again()
    {
        using var g = Searcher();
        Type(g, "heroes");
        g.Seconds(1f);
        Assert.Equal(1, Reads(g));
        // Emptying the field and typing "hero" makes a new search that finds the same team, so the
        // full count after one frame must come from the record kept earlier.
        Tab(g).inputField!.text = "";
        Type(g, "hero");
        g.Frames(1);
        Assert.Equal("1/50", Tab(g).itemsList.Single(c => !c.IsDestroyed).Text("Layout/Members/amount"));
        g.Seconds(1f);
        Assert.Equal(1, Reads(g));
    }

    [Fact]
    public void Taps_tell_a_member_to_leave_first_an_unread_team_is_loading_and_a_failed_request_is_told()
    {
        // The block ends this first game before the second one opens the same cloud file.
        using (var member = Searcher(inTeam: true))
        {
            Type(member, "heroes");
            member.Seconds(1f);
            member.World.MakeCurrent();
            Tab(member).CardClickedCallback("t1");
            member.Frames(3);
            Assert.Equal(TeamPages.Tab("team.message.team_join_new_team"), member.Message());
        }

        using var g = Searcher();
        Type(g, "herbs");
        // Two frames are far less than the pause, so the record of t2 is still unread when its
        // details are asked for.
        g.Frames(2);
        g.World.MakeCurrent();
        Tab(g).CardInfoClickedCallback("t2");
        g.Frames(3);
        Assert.Equal(TeamPages.Tab("team.message.loading"), g.Message());
        // Lets the record be read first, so that the failure hits the join request of this closed
        // team.
        g.Seconds(1f);
        g.Cloud.FailEveryCall = true;
        g.Press(Card + "/Layout/Button");
        g.Frames(5);
        Assert.Equal(TeamPages.Tab("team.message.team_closed_join_error"), g.Message());
    }
}
