/*
 * Plays one exchange of lives between two games that share only a cloud file. A player sees what
 * the other did after Run restarts their game, and OpenLives then opens the page and returns its
 * component. The steps depend on each other: the request must exist before the gift, and the gift
 * before the claim. The last checks read the file itself, to show that the cards on both screens
 * match what was stored.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>Two team mates on one cloud file ask, give and claim lives through their lives pages, each run after the other.</summary>
public sealed class TwoPlayerLivesTests : IDisposable
{
    private const string Page = TeamLivesPageTests.Page;
    /// <summary>
    /// Both games start at this moment, so the countdown has a fixed start.
    /// </summary>
    private static readonly DateTime Ten = new(2025, 3, 10, 10, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder tmp = new();

    private string File => tmp.File("shared/cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    private static LivesTab OpenLives(TestGame g)
    {
        g.UntilNoSplash();
        g.Press(TeamScreenTests.TeamButton);
        g.Until(() => g.IsActive(TeamScreenTests.Screen), 10f, "the teams page");
        g.Seconds(0.5f);
        g.Press(TeamScreenTests.Screen + "/Tabs/Tab 1");
        g.Until(() => g.IsActive(Page), 5f, "the lives page");
        g.Seconds(0.3f);
        return g.Find(Page)!.GetComponent<LivesTab>()!;
    }

    /// <summary>
    /// The restart makes the teams manager read the cloud again. It also ends the old page, so a
    /// LivesTab or card from before must be fetched anew through OpenLives.
    /// </summary>
    private static void Run(TestGame g)
    {
        g.Restart();
        g.UntilScene(GameScenes.MenuScreen);
        g.UntilTeamsReady();
        g.Seconds(0.3f);
    }

    private static string? Text(LivesCardItem card, string path) => card.transform.Find("container/" + path)?.gameObject.GetComponent<Text>()?.text;

    [Fact]
    public void One_asks_the_other_gives_from_their_next_run_and_the_first_claims_the_life_at_theirs()
    {
        using var a = TeamLives.Member(File, "Ann", before: x => x.At(Ten));
        using var b = TeamLives.Member(File, "Bo", before: x => x.At(Ten));

        // 1. B asks; the label counts down.
        var bTab = OpenLives(b);
        b.Press(TeamLivesPageTests.Ask);
        b.Until(() => bTab.lifesRequestItemsList.Count == 1, 5f, "B's own card");
        b.At(Ten.AddSeconds(1));
        b.Seconds(1.1f);
        // The request was made at 10:00:00 and the clock now says 10:00:01, so a three-hour wait
        // has 02:59:59 left. The 1.1 s before this let the label refresh.
        Assert.Equal("02:59:59", b.TextAt(TeamLivesPageTests.Ask + "/Label"));

        // 2. A's next run shows B's request at 0/5; A gives a life.
        Run(a);
        var aTab = OpenLives(a);
        var card = Assert.Single(aTab.lifesRequestItemsList);
        Assert.Equal(("BO", "0/5"), (Text(card, "Player Name"), Text(card, "Label")));
        a.Press(Page + "/Lives View/Scroll View/Content/Lives Item/container/Button");
        a.Until(() => Text(card, "Label") == "1/5", 5f, "the donation");
        a.Frames(3);
        Assert.Equal(TeamListTests.Says(a, "team.message.team_life_donated"), TeamListTests.Message(a));
        a.Seconds(1.5f);
        // The button goes dead after one gift, so the same team mate cannot give twice to one
        // request.
        Assert.False(card.transform.Find("container/Button")!.gameObject.GetComponent<Button>()!.interactable);

        // 3. B's next run has the life from A; B claims it.
        Run(b);
        bTab = OpenLives(b);
        var life = Assert.Single(bTab.lifesBinItemsList);
        Assert.Equal(TeamListTests.Says(b, "team.lives.from") + " Ann", Text(life, "Label"));
        // Having the life in the bin does not count it yet; the record stays at 5 until the claim
        // makes it 6.
        Assert.Equal(5L, b.Record().lives);
        b.Press(Page + "/Lives View/Scroll View/Content/Lives Bin Item/container/Button");
        b.Until(() => b.Record().lives == 6, 5f, "the claimed life");

        // 4. A's next run still shows B's request at 1/5, greyed out.
        Run(a);
        aTab = OpenLives(a);
        card = Assert.Single(aTab.lifesRequestItemsList);
        Assert.Equal("1/5", Text(card, "Label"));
        // After a restart the dead button can only come from stored data: the request lists A
        // among those who gave.
        Assert.False(card.transform.Find("container/Button")!.gameObject.GetComponent<Button>()!.interactable);
        Assert.Equal(LivesCardItem.InactiveLabel, card.transform.Find("container/Button/Label")!.gameObject.GetComponent<Text>()!.color);

        using var cloud = new TeamCloud(File).Watching(a, b);
        // The stored result of one gift: A is the only giver on the request, the team's weekly
        // helps went up by one, and the claimed life is gone from B's bin.
        Assert.Equal(new object[] { a.Me() }, cloud.List(TeamLives.RequestPath(b.Me()), LifeRequestGO.key_lives_given));
        Assert.Equal(1L, cloud.WeeklyHelps());
        Assert.Empty(cloud.Ids(TeamLives.BinPath(b.Me())));
    }
}
