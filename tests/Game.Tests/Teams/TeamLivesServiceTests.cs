/*
 * Drives the asking, giving and claiming of lives through real game objects that share one SQLite
 * file as their cloud. A test starts one or more games with TeamLives.Member, seeds documents with
 * Put, calls the service through Answer or Donate, then opens a TeamCloud on the same file to see
 * what was really written. Results are checked in up to three places: the cloud documents, the
 * player's record and the local store. Order matters, because the service keeps its lists in
 * memory: a document seeded after a read stays unseen until the lists are read again.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>The team lives service: the ask and its lock, reading requests and the bin, donations (also two at once) and claims.</summary>
public sealed class TeamLivesServiceTests : IDisposable
{
    private static readonly DateTime Ten = new(2025, 3, 10, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case, including each
    /// InlineData row, gets its own folder and starts from an empty cloud.
    /// </summary>
    private readonly TempFolder tmp = new();

    /// <summary>
    /// The games and the TeamCloud readers of a test must open this same path; that is how one
    /// player's request becomes visible to another.
    /// </summary>
    private string File => tmp.File("shared/cloud.sqlite");

    /// <summary>
    /// Runs after the test method has returned, so the games and clouds held by using declarations
    /// are disposed before the folder is.
    /// </summary>
    public void Dispose() => tmp.Dispose();

    private TeamCloud Cloud(params TestGame[] games) => new TeamCloud(File).Watching(games);

    /// <summary>
    /// Opens and closes its own connection for each write, so a seed goes straight into the file
    /// without passing through a game's service or its cached lists.
    /// </summary>
    private void Put(string path, Dictionary<string, object?> doc)
    {
        using var cloud = new TeamCloud(File);
        cloud.Put(path, doc);
    }

    [Fact]
    public void Asking_writes_the_request_and_locks_for_three_server_hours_which_a_restart_keeps_and_the_countdown_clears()
    {
        using var g = TeamLives.Member(File, "Ann", before: x => x.At(Ten));
        var teams = g.Teams();
        Assert.False(teams.IsAskLifesLocked());
        Assert.True(g.Answer<bool>((t, done) => t.AskLifes(done)));
        using (var cloud = Cloud(g))
        {
            var doc = cloud.Get(TeamLives.RequestPath(g.Me()))!;
            Assert.Equal((Ten, g.Me()), ((DateTime)doc[LifeRequestGO.key_date]!, (string)doc[LifeRequestGO.key_player_id]!));
            Assert.False(doc.ContainsKey(LifeRequestGO.key_lives_given));
        }
        // The lock is stored as its end and not its start: 10:00 plus three hours gives 13:00.
        Assert.Equal(Ten.AddHours(3), g.Record().askLifesLockTimeout);

        g.At(Ten.AddSeconds(1));
        Assert.Equal("02:59:59", teams.GetAskLifeTimer());
        Assert.True(teams.IsAskLifesLocked());

        // The restarted game starts at 10:00 again (its set-up pins it there), inside the lock.
        g.Restart();
        g.UntilScene(GameScenes.MenuScreen);
        g.UntilTeamsReady();
        teams = g.Teams();
        Assert.True(teams.IsAskLifesLocked());
        // 10:00:00 plus 2:54:51 is 12:54:51, which leaves 00:05:09 until 13:00. The odd values
        // show that minutes and seconds are both padded to two digits.
        g.At(Ten.AddHours(2).AddMinutes(54).AddSeconds(51));
        Assert.Equal("00:05:09", teams.GetAskLifeTimer());

        // Exactly at the end counts as unlocked. The timer is read before the lock, and the
        // timeout falls back to its default value, so no old end time lingers.
        g.At(Ten.AddHours(3));
        Assert.Equal("00:00:00", teams.GetAskLifeTimer());
        Assert.False(teams.IsAskLifesLocked());
        Assert.Equal(default, teams.askLifeLockTimeout);
    }

    [Fact]
    public void A_new_ask_replaces_the_earlier_request_with_its_donors_and_a_failed_ask_leaves_the_lock_alone()
    {
        using var g = TeamLives.Member(File, "Ann", before: x => x.At(Ten));
        // Dated four hours back, thus older than the three-hour lock, and holding two donors that
        // must not carry over into the new request.
        Put(TeamLives.RequestPath(g.Me()), TeamLives.Request(Ten.AddHours(-4), "m1", "m2"));
        Assert.True(g.Answer<bool>((t, done) => t.AskLifes(done)));
        using (var cloud = Cloud(g)) Assert.False(cloud.Get(TeamLives.RequestPath(g.Me()))!.ContainsKey(LifeRequestGO.key_lives_given));

        var teams = g.Teams();
        // The successful ask above has set the lock. It is cleared by hand so that a lock seen
        // after the failing ask could have come from that ask alone.
        teams.askLifesLocked = false;
        teams.askLifeLockTimeout = default;
        g.Cloud.FailEveryCall = true;
        Assert.False(g.Answer<bool>((t, done) => t.AskLifes(done)));
        Assert.False(teams.IsAskLifesLocked());
        Assert.Equal(default, teams.askLifeLockTimeout);
    }

    [Fact]
    public void Requests_and_the_bin_are_read_once_oldest_first_without_dateless_documents_and_an_empty_bin_is_an_empty_list()
    {
        using var g = TeamLives.Member(File, "Ann");
        // m2 is written first but dated five minutes after m1, so the expected order m1, m2 cannot
        // come from the order of writing. m3 has no date and must drop out.
        Put(TeamLives.RequestPath("m2"), TeamLives.Request(Ten.AddMinutes(5), "m1"));
        Put(TeamLives.RequestPath("m1"), TeamLives.Request(Ten));
        Put(TeamLives.RequestPath("m3"), new Dictionary<string, object?> { [LifeRequestGO.key_player_id] = "m3" });

        // The menu's lives page read the lists as it started; read them again.
        var requests = g.Answer<List<LifeRequestGO>?>((t, done) => t.UpdateLifeRequests(done))!;
        Assert.Equal(new[] { ("m1", 0), ("m2", 1) }, requests.Select(r => (r.playerID!, r.lifesGiven!.Count)));
        // Answer passes on a single value, so the two callback arguments are packed into a tuple.
        // A bin without documents must give true with an empty list, which a caller can tell from
        // a failed read.
        var bin = g.Answer<(bool, List<LifeRequestGO>?)>((t, done) => t.UpdateLifesBin((ok, l) => done((ok, l))));
        Assert.Equal((true, 0), (bin.Item1, bin.Item2!.Count));

        // Served from memory afterwards: a new request shows only after the lists are dropped.
        Put(TeamLives.RequestPath("m4"), TeamLives.Request(Ten));
        int calls = g.CallsOn("team_lifes_requests");
        // Same instance and unchanged call count together show that the list came from memory; m4,
        // already in the cloud, is not looked for.
        Assert.Same(requests, g.Answer<List<LifeRequestGO>?>((t, done) => t.GetTeamLifeRequests(done)));
        Assert.Equal(calls, g.CallsOn("team_lifes_requests"));
    }

    [Theory]
    [InlineData(0, true, true, 1)]
    [InlineData(2, true, true, 3)]
    [InlineData(4, true, true, 5)]
    [InlineData(5, true, false, 5)]
    [InlineData(-1, true, false, 0)]
    public void A_donation_answers_by_the_lives_the_request_had_and_writes_the_life_the_help_and_the_donor_in_one_go(int given, bool connected, bool written, int count)
    {
        // A given of -1 means that no request document exists. With 2 given, the donation is
        // written and answers 3; with 4 it is written, answers 5 and ends the request; with 5
        // nothing is written and the answer stays 5. In the -1 row the answer is connected, not
        // written, 0.
        using var g = TeamLives.Member(File, "Ann");
        if (given >= 0) Put(TeamLives.RequestPath("m1"), TeamLives.Request(Ten, Enumerable.Range(0, given).Select(i => "d" + i).ToArray()));
        // Taken before the donation because the check below is on the difference, whatever count
        // the player's record starts with.
        long helpsBefore = g.Record().teamHelpsCounter;

        Assert.Equal((connected, written, count), g.Donate("m1"));

        using var cloud = Cloud(g);
        var request = cloud.Get(TeamLives.RequestPath("m1"));
        // The fifth life and a full request both end the request.
        if (given is >= 4 or < 0) Assert.Null(request);
        else Assert.Equal(given + 1, ((List<object>)request![LifeRequestGO.key_lives_given]!).Count);
        // Bin life, weekly counter and the donor's own counter must move together: each by one
        // when the life is written, none when it is refused.
        Assert.Equal(written ? 1 : 0, cloud.Ids(TeamLives.BinPath("m1")).Count);
        Assert.Equal(written ? 1L : 0L, cloud.WeeklyHelps());
        Assert.Equal(helpsBefore + (written ? 1 : 0), g.Record().teamHelpsCounter);
        Assert.True(g.Store.HasKey(TeamsManager.key_team_lifes_requests_cache));
    }

    [Fact]
    public void Five_donors_fill_a_request_once_the_fifth_deletes_it_and_the_bin_holds_five_lives_named_after_their_donors()
    {
        using var ann = TeamLives.Member(File, "Ann", before: x => x.At(Ten));
        Assert.True(ann.Answer<bool>((t, done) => t.AskLifes(done)));
        var answers = new List<(bool, bool, int)>();
        for (int i = 0; i < 5; i++)
        {
            // Disposed at the end of each turn, so the donors come strictly one after another and
            // the answers must count 1 to 5 in order.
            using var donor = TeamLives.Member(File, "Donor " + i);
            answers.Add(donor.Donate(ann.Me()));
        }
        Assert.Equal(Enumerable.Range(1, 5).Select(n => (true, true, n)), answers);

        using (var cloud = Cloud(ann))
        {
            Assert.Null(cloud.Get(TeamLives.RequestPath(ann.Me())));
            Assert.Equal(5, cloud.Ids(TeamLives.BinPath(ann.Me())).Count);
            Assert.Equal(5L, cloud.WeeklyHelps());
        }
        var bin = ann.Answer<(bool, List<LifeRequestGO>?)>((t, done) => t.UpdateLifesBin((ok, l) => done((ok, l)))).Item2!;
        // Compared as sets, since the order of the five lives in the bin is not part of the rule.
        // The count of five is checked separately above, because a set would hide a duplicate.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "Donor " + i).ToHashSet(), bin.Select(l => l.playerName!).ToHashSet());
    }

    [Fact]
    public void Two_players_who_give_the_fourth_and_fifth_life_at_once_fill_the_request_exactly()
    {
        using var a = TeamLives.Member(File, "Ann");
        using var b = TeamLives.Member(File, "Bo");
        // Three of five lives are given, so there is room for exactly the two donations below.
        Put(TeamLives.RequestPath("m1"), TeamLives.Request(Ten, "d0", "d1", "d2"));

        var answers = new Dictionary<string, (bool, bool, int)>();
        // Called directly and not through Donate, so that the second call starts while the first
        // is still unanswered.
        a.Teams().DonateLife("m1", (c, w, n) => answers["a"] = (c, w, n));
        b.Teams().DonateLife("m1", (c, w, n) => answers["b"] = (c, w, n));
        // Both reads are made before either write.
        a.Platform.FirestorePlugin!.WaitIdle(TimeSpan.FromSeconds(10));
        b.Platform.FirestorePlugin!.WaitIdle(TimeSpan.FromSeconds(10));
        // Steps both games in turn so neither finishes alone. The limit of 120 frames makes a lost
        // answer fail the check below instead of hanging the test.
        for (int i = 0; i < 120 && answers.Count < 2; i++)
        {
            a.Frames(1);
            b.Frames(1);
        }

        // Either player may win the race, so the answers are sorted by count. The one who loses
        // must work from the changed request and answer 5; two answers of 4 would mean that one
        // donor overwrote the other.
        Assert.Equal(new[] { (true, true, 4), (true, true, 5) }, answers.Values.OrderBy(v => v.Item3));
        // The log entry proves that the writes really collided; without it the test could pass
        // with two donations made in sequence.
        Assert.True(a.World.Log.Contains("changed meanwhile", LogLevel.Info) || b.World.Log.Contains("changed meanwhile", LogLevel.Info));
        using var cloud = Cloud(a, b);
        Assert.Null(cloud.Get(TeamLives.RequestPath("m1")));
        Assert.Equal(2, cloud.Ids(TeamLives.BinPath("m1")).Count);
        Assert.Equal(2L, cloud.WeeklyHelps());
        Assert.Equal(5, 3 + answers.Values.Count(v => v.Item2));
    }

    [Fact]
    public void One_donor_who_gives_again_after_the_page_is_rebuilt_from_stale_lists_gives_nothing_more()
    {
        using var g = TeamLives.Member(File, "Ann");
        Put(TeamLives.RequestPath("m1"), TeamLives.Request(Ten, "d0"));
        var requests = g.Answer<List<LifeRequestGO>?>((t, done) => t.UpdateLifeRequests(done))!;
        Assert.Equal((true, true, 2), g.Donate("m1"));
        // The manager's own list follows the donation.
        Assert.Contains(g.Me(), requests.Single().lifesGiven!);

        // A list as it was before the donation (a backup, another device) offers the request again.
        g.Teams().lifeRequests = new List<LifeRequestGO> { new() { playerID = "m1", date = Ten, lifesGiven = new List<object?> { "d0" } } };
        // The count 2 comes from the cloud request (d0 and this player), not from the stale list,
        // which would give 1. The donor is already in it, so nothing is written.
        Assert.Equal((true, false, 2), g.Donate("m1"));

        using var cloud = Cloud(g);
        Assert.Single(cloud.Ids(TeamLives.BinPath("m1")));
        Assert.Equal(1L, cloud.WeeklyHelps());
        Assert.Equal(new object[] { "d0", g.Me() }, cloud.List(TeamLives.RequestPath("m1"), LifeRequestGO.key_lives_given));
    }

    [Fact]
    public void A_second_life_from_one_donor_in_the_same_second_gets_its_own_bin_document()
    {
        // The bin id is built from the donor and the time, so clock and zone are pinned to make
        // the donation arrive at the very id that is seeded below.
        using var g = TeamLives.Member(File, "Ann", before: x =>
        {
            x.At(Ten);
            GameClock.For(x.World).LocalZone = TimeZoneInfo.Utc;
        });
        Put(TeamLives.RequestPath("m1"), TeamLives.Request(Ten));
        var first = LifeRequestGO.BinLifeId(g.Me(), Ten);
        Put($"{TeamLives.BinPath("m1")};{first}", TeamLives.BinLife(Ten, g.Me(), "Ann"));

        // The answer is 1 because it counts the donors in the request, not the lives lying in the
        // bin.
        Assert.Equal((true, true, 1), g.Donate("m1"));
        using var cloud = Cloud(g);
        Assert.Equal(new[] { first, first + "_2" }, cloud.Ids(TeamLives.BinPath("m1")).OrderBy(x => x, StringComparer.Ordinal));
    }

    [Fact]
    public void Offline_the_service_answers_at_once_with_the_backups_and_sends_nothing()
    {
        using var g = TeamLives.Member(File, "Ann");
        var teams = g.Teams();
        teams.OFFLINE_MODE = true;
        // Without a list in memory the request answer must be null, shown as "none", and not an
        // empty list, which would show as 0.
        teams.lifeRequests = null;
        int calls = g.Platform.FirestorePlugin!.Calls.Count;
        var answers = new List<string>();
        teams.AskLifes(ok => answers.Add("ask " + ok));
        teams.DonateLife("m1", (c, w, n) => answers.Add($"donate {c} {w} {n}"));
        teams.GetBinLife("l1", ok => answers.Add("claim " + ok));
        teams.GetTeamLifeRequests(l => answers.Add("requests " + (l is null ? "none" : l.Count.ToString())));
        // No frame is run between the calls and this check, so the callbacks must have run before
        // their calls returned.
        Assert.Equal(new[] { "ask False", "donate False False 0", "claim False", "requests none" }, answers);
        Assert.Equal(calls, g.Platform.FirestorePlugin.Calls.Count);
    }

    [Fact]
    public void A_claim_deletes_the_bin_life_once_drops_it_from_the_cached_bin_and_a_second_claim_gets_nothing()
    {
        using var g = TeamLives.Member(File, "Ann");
        Put($"{TeamLives.BinPath(g.Me())};l1", TeamLives.BinLife(Ten, "m1"));
        Put($"{TeamLives.BinPath(g.Me())};l2", TeamLives.BinLife(Ten.AddSeconds(1), "m2"));
        var bin = g.Answer<(bool, List<LifeRequestGO>?)>((t, done) => t.UpdateLifesBin((ok, l) => done((ok, l)))).Item2!;
        Assert.Equal(new[] { "l1", "l2" }, bin.Select(l => l.id));

        Assert.True(g.Answer<bool>((t, done) => t.GetBinLife("l1", done)));
        // This is the list handed out before the claim, so the service must remove the life from
        // that same list and not swap in a new one.
        Assert.Equal(new[] { "l2" }, bin.Select(l => l.id));
        Assert.False(g.Answer<bool>((t, done) => t.GetBinLife("l1", done)));
        using var cloud = Cloud(g);
        Assert.Equal(new[] { "l2" }, cloud.Ids(TeamLives.BinPath(g.Me())));
        Assert.Contains("l2", g.Store.GetString(TeamsManager.key_team_lifes_bin_cache));
        // The quotes make the search match the whole id l1 and not some longer text that contains
        // it.
        Assert.DoesNotContain("\"l1\"", g.Store.GetString(TeamsManager.key_team_lifes_bin_cache));
    }
}
