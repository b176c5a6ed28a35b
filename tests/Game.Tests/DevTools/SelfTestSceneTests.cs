/*
 * Runs the test scene in a whole game and reads its results from the output text on screen. In a
 * developer run the managers' load test comes first, then the cloud database test, then the
 * remaining ones, so a test here waits for a known line before it looks at the lines above it. The
 * helpers split that text, cut out the database part and build the lines expected there. Other
 * tests check the release gate, held managers, failing cloud calls and the output queue.
 */
using System.Text.RegularExpressions;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.DevTools;

/// <summary>The test scene in a whole game: its gate, the cloud database self-test and the immediate and player-data tests.</summary>
public class SelfTestSceneTests
{
    private static TestGame DeveloperScene(int seed = 4, Action<TestGame>? before = null, Action<PlayerDataGO>? player = null)
        => new(new TestGame.Setup
        {
            Seed = seed,
            Scene = GameScenes.TestScene,
            Player = player,
            Before = g =>
            {
                // Set before the caller's own step and ahead of the scene, because in release mode
                // the scene starts no tests at all.
                GameParams.RELEASE_MODE = false;
                before?.Invoke(g);
            },
        });

    private static string Output(TestGame game) => game.TextAt(TestSceneBuilder.OUTPUT) ?? "";

    /// <summary>
    /// Each message ends in a line break, so splitting leaves an empty last piece, which is dropped
    /// here.
    /// </summary>
    private static string[] Lines(TestGame game) => Output(game).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static void UntilLine(TestGame game, string line, float limit = 60f)
        => game.Until(() => Lines(game).Contains(line), limit, line);

    private static string[] FirestoreLines(TestGame game)
    {
        var all = Lines(game);
        int start = Array.IndexOf(all, "Starting Firestore Test");
        int end = Array.IndexOf(all, "Firestore Test Finished :)");
        // Both marker lines are included. Wait for the finish line before calling: a missing
        // marker gives index -1, and the range would throw or come out empty.
        return all[start..(end + 1)];
    }

    private static string[] ExpectedFirestoreLines(int[] counts, bool ok = true)
    {
        var lines = new List<string> { "Starting Firestore Test" };
        string r = ok ? "ok" : "error";
        for (int k = 1; k <= 5; k++) lines.AddRange([$"save {k} start", $"save {k} {r}"]);
        for (int k = 1; k <= 5; k++) lines.AddRange([$"Obtaining Document {k}", $"get document {k} {r}"]);
        // counts is read only when ok is true, so the failing case can pass an empty array.
        for (int k = 1; k <= 5; k++) lines.AddRange([$"Obtaining Collection {k}", ok ? $"get collection {k} ok {counts[k - 1]}" : $"get collection {k} error"]);
        lines.Add("Firestore Test Finished :)");
        return lines.ToArray();
    }

    /// <summary>
    /// Document 2 is left out because it lies in a nested collection and doesn't count towards the
    /// top-level one.
    /// </summary>
    private static IEnumerable<string> TopLevelNames(FirestoreTest t)
        => new[] { t.doc1Route, t.doc3Route, t.doc4Route, t.doc5Route }.Select(r => r![1]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cloud_test_writes_only_to_the_data_folders_own_cloud_and_refuses_one_another_game_may_share(bool shared)
    {
        using var tmp = new Sync.TempFolder();
        var file = tmp.File("shared/cloud.sqlite");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var game = new TestGame(new TestGame.Setup
        {
            Seed = 4,
            Scene = GameScenes.TestScene,
            InMemoryCloud = false,
            CloudFile = shared ? file : null,
            Before = _ => GameParams.RELEASE_MODE = false,
        });
        // The location test follows whether the cloud test ran or was refused, so its first line
        // ends the wait in both cases.
        UntilLine(game, "Starting Location Manager Test");
        var lines = Lines(game);
        Assert.Equal(shared, lines.Any(l => l.StartsWith("Firestore test refused: the cloud " + file, StringComparison.Ordinal)));
        Assert.Equal(!shared, lines.Contains("Firestore Test Finished :)"));
        if (!shared) return;
        // Lets outstanding cloud work end first, so that a write still under way would be found in
        // the file below.
        game.Platform.FirestorePlugin!.WaitIdle(TimeSpan.FromSeconds(10));
        using var cloud = new Teams.TeamCloud(file);
        Assert.Empty(cloud.Ids(FirestoreTest.collection));
    }

    [Fact]
    public void A_shipped_build_shows_one_line_and_starts_no_service()
    {
        // Nothing clears the release flag here, so the scene must stop at its single line and
        // leave the managers uncreated.
        using var game = new TestGame(scene: GameScenes.TestScene);
        game.Seconds(2);
        Assert.Equal(TestSceneBuilder.ReleaseLine, Output(game));
        Assert.Null(Firestore.instance);
        Assert.Null(PlayerDataManager.instance);
        Assert.False(game.IsActive(TestSceneBuilder.HERO));
    }

    [Fact]
    public void On_a_fresh_cloud_the_database_test_writes_reads_and_counts_and_a_second_run_counts_both_runs()
    {
        using var game = DeveloperScene();
        UntilLine(game, "Firestore Test Finished :)", 30);
        var t = game.Find(TestSceneBuilder.CANVAS + "/Scene Tests")!.GetComponent<FirestoreTest>()!;
        int first = TopLevelNames(t).Distinct().Count();
        Assert.Equal(4, first);
        var lines = FirestoreLines(game);
        // One start line, three groups of five steps with two lines each, and one end line: 1 + 3
        // * 10 + 1 = 32.
        Assert.Equal(32, lines.Length);
        // Collections 1, 3, 4 and 5 are the same top-level one and hold the run's four documents;
        // collection 2 is the nested one with a single document.
        Assert.Equal(ExpectedFirestoreLines([first, 1, first, first, first]), lines);
        Assert.Equal(4, t.doc2Route!.Length);
        // A path of four parts is collection, document, collection, document, so its first three
        // parts name the collection that holds document 2.
        Assert.Equal(t.doc2Route[..3], t.col2Route);
        Assert.All(new[] { t.col1Route, t.col3Route, t.col4Route, t.col5Route }, c => Assert.Equal(new[] { FirestoreTest.collection }, c));

        var names = TopLevelNames(t).ToList();
        var again = new List<string>();
        bool done = false;
        // Starts the same component again with its own callbacks, so these lines go to the list
        // and not to the screen.
        t.startTest(() => done = true, again.Add);
        game.Until(() => done, 30, "second run");
        names.AddRange(TopLevelNames(t));
        int both = names.Distinct().Count();
        // The second run draws four new names, so the top-level counts rise from 4 to 8, while the
        // nested collection still holds 1.
        Assert.Equal(8, both);
        Assert.Equal(ExpectedFirestoreLines([both, 1, both, both, both]).Select(l => l + "\n"), again);
    }

    [Fact]
    public void With_every_cloud_call_failing_each_step_prints_its_error_and_the_test_still_finishes()
    {
        using var game = DeveloperScene(before: g => g.Cloud.FailEveryCall = true);
        UntilLine(game, "Firestore Test Finished :)", 60);
        Assert.Equal(ExpectedFirestoreLines([], ok: false), FirestoreLines(game));
        // The chain goes on to the next test.
        UntilLine(game, "Localtion Manager Test Finished :)", 5);
    }

    [Fact]
    public void The_load_test_waits_for_a_held_manager_and_the_chain_starts_only_once_it_is_released()
    {
        using var game = DeveloperScene(before: _ => ReadinessHolds.Hold(typeof(LevelChestManager)));
        // Five seconds are long enough to show that the load test really waits, since after the
        // release it must end within two.
        game.Seconds(5);
        Assert.Equal("Starting Managers Load Test\n", Output(game));

        ReadinessHolds.Release(typeof(LevelChestManager));
        game.Until(() => Output(game).Contains("Managers Load Test finished :)\n"), 2, "load test end");
        // The next test starts one frame after the load test ends, so its line must be missing
        // here and present after the next frame.
        Assert.DoesNotContain("Starting Firestore Test", Output(game));
        game.Frames(1);
        Assert.StartsWith("Starting Managers Load Test\nManagers Load Test finished :)\nStarting Firestore Test\nsave 1 start\n", Output(game));
    }

    [Fact]
    public void The_immediate_tests_print_no_location_and_the_anonymous_sign_in()
    {
        using var game = DeveloperScene();
        UntilLine(game, "Login Manager Test Ended :)", 30);
        Assert.NotNull(game.Find(TestSceneBuilder.CANVAS + "/Loading Screen Tester")!.GetComponent<LoadingScreenTester>());
        var uid = LoginManager.instance!.getUserId();
        Assert.False(string.IsNullOrEmpty(uid));
        var o = Output(game);
        // No location is found in this run, so nothing follows the colon, but the test still has
        // to reach its last line.
        Assert.Contains("Starting Location Manager Test\nLocation found: \nLocaltion Manager Test Finished :)\n", o);
        Assert.Contains($"Starting Login Manager Test\nIs Anonymous Logged In: True\nIs Facebook Logged In: False\nUser Login ID: {uid}\nLogin Manager Test Ended :)\n", o);
    }

    [Fact]
    public void The_player_data_test_wins_five_drawn_levels_with_their_stars_then_loses_five_two_seconds_apart()
    {
        using var game = DeveloperScene();
        // Maps each line to the game time at which it first appeared; the output text itself
        // carries no times.
        var seen = new Dictionary<string, double>();
        int at = 0;
        long starsBefore = -1;
        game.Until(() =>
        {
            // The stars are read once, when the database test starts: the managers are loaded by
            // then and no level has been won yet. -1 means not read so far.
            if (starsBefore < 0 && Lines(game).Contains("Starting Firestore Test")) starsBefore = PlayerDataManager.instance!.playerData.totalStars;
            var o = Output(game);
            for (; at < o.Length; at++)
            {
                int nl = o.IndexOf('\n', at);
                // An unfinished line stays unread, and at keeps pointing to its start for the next
                // look.
                if (nl < 0) break;
                seen.TryAdd(o[at..nl], game.Now);
                // Stops on the line break itself, and the loop's own step then moves past it to
                // the next line.
                at = nl;
            }
            return seen.ContainsKey("Player Data Manager Test ended :)");
        }, 60, "player data test end");

        var lines = Lines(game);
        Assert.Single(lines, l => l.StartsWith("Sync Data Result: "));
        // The groups are the pass, then the level, the score, the stars and two further numbers.
        var complete = new Regex(@"^Testing Level Complete (\d): (\d+) (\d+) (\d+) (\d+) (\d+)$");
        var passes = lines.Select(l => complete.Match(l)).Where(m => m.Success).ToList();
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, passes.Select(m => m.Groups[1].Value));
        var p = PlayerDataManager.instance!.playerData;
        long stars = 0;
        foreach (var m in passes)
        {
            int level = int.Parse(m.Groups[2].Value), score = int.Parse(m.Groups[3].Value), st = int.Parse(m.Groups[4].Value);
            Assert.InRange(level, 1, 99);
            Assert.InRange(score, 10000, 39999);
            Assert.InRange(st, 1, 3);
            Assert.InRange(int.Parse(m.Groups[5].Value), 0, 9);
            Assert.InRange(int.Parse(m.Groups[6].Value), 0, 9);
            stars += st;
        }
        // Each win counted its stars as earned, and the last win of a level holds its score.
        Assert.Equal(starsBefore + stars, p.totalStars);
        // Grouping keeps the order of the passes, so Last is the latest win when a level is drawn
        // twice. The list starts at index 0, so level 7 is found at index 6.
        foreach (var m in passes.GroupBy(m => int.Parse(m.Groups[2].Value)).Select(g => g.Last()))
            Assert.Equal(long.Parse(m.Groups[3].Value), PlayerDataLists.ToLong(p.levels[int.Parse(m.Groups[2].Value) - 1]));

        var failed = lines.Where(l => l.StartsWith("Testing Level Failed ")).ToList();
        Assert.Equal(5, failed.Count);
        Assert.All(failed, l => Assert.InRange(int.Parse(l[(l.IndexOf(':') + 2)..]), 0, 99));
        // Five wins, five losses and the end line give eleven times and so ten gaps, including the
        // one between the last win and the first loss.
        var times = passes.Select(m => seen[m.Value]).Concat(failed.Select(l => seen[l])).Append(seen["Player Data Manager Test ended :)"]).ToList();
        for (int i = 1; i < times.Count; i++) Assert.Equal(2.0, times[i] - times[i - 1], 1);
    }

    [Fact]
    public void Texts_queued_in_one_frame_appear_together_in_their_order()
    {
        // Keeps the load test waiting, so no other test can add lines between the three queued
        // below.
        using var game = DeveloperScene(before: _ => ReadinessHolds.Hold(typeof(FirebaseManager)));
        game.Frames(3);
        var m = game.Find(TestSceneBuilder.CANVAS + "/Scene Tests")!.GetComponent<SceneTestManager>()!;
        m.addInputFieldText("one\n");
        m.addInputFieldText("two\n");
        m.addInputFieldText("three\n");
        game.Frames(1);
        // One frame must empty the whole queue, not show one text per frame, and the line already
        // on screen stays in front.
        Assert.Equal("Starting Managers Load Test\none\ntwo\nthree\n", Output(game));
        Assert.Empty(m.textQueues);
    }
}
