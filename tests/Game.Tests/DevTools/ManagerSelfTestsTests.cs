/*
 * Runs single manager self-tests inside a started game and checks their printed lines, the game
 * time between steps and what they change on the player's record. OnLevel brings up a game at a
 * given level, and Run.Start puts the self-test on a new object and collects its lines while the
 * test moves game time forward. Since the self-tests print their success lines on every pass,
 * rewards are checked apart from the lines, through the record and the analytics events.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.DevTools;

/// <summary>The stepped manager self-tests run on their own in a started game: their lines, their waits and what they grant.</summary>
public class ManagerSelfTestsTests
{
    /// <summary>
    /// Noon UTC is far from midnight, so a short run can't cross into another day.
    /// </summary>
    private static readonly DateTime Monday = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A self-test's lines with the game time each arrived, and how often it said it was done.</summary>
    private sealed class Run
    {
        public readonly List<(double at, string line)> seen = new();
        /// <summary>
        /// A count and not a flag, so a callback made twice shows as 2 and one that never came as
        /// 0.
        /// </summary>
        public int finished;

        public string[] Lines => seen.Select(s => s.line.TrimEnd('\n')).ToArray();

        public static Run Start<T>(TestGame game) where T : Component, ISelfTest, new()
        {
            var r = new Run();
            // The component sits on its own object in a running game, so its lines reach only the
            // callback given here.
            var test = new GameObject(typeof(T).Name).AddComponent<T>();
            test.startTest(() => r.finished++, line =>
            {
                // Checked here because Lines strips the line end and would hide a missing one.
                Assert.EndsWith("\n", line);
                r.seen.Add((game.Now, line));
            });
            return r;
        }
    }

    private static TestGame OnLevel(int level, Action<PlayerDataGO>? player = null, Action<TestGame>? before = null)
    {
        // From level 6 on, the game is opened through MenuGame; below that it is waited for in the
        // game scene, with the clock set here.
        if (level >= 6) return MenuGame.Open(player, before, level);
        var game = new TestGame(new TestGame.Setup
        {
            Player = p =>
            {
                p.currLevel = level;
                // Runs after the level is set, so a caller's own changes win over it.
                player?.Invoke(p);
            },
            Before = g =>
            {
                g.PinClock(Monday);
                // The pinned clock and the server time get the same moment, so the two can't
                // disagree about the day.
                GameClock.For(g.World).SetServerTime(Monday);
                before?.Invoke(g);
            },
        });
        game.UntilScene(GameScenes.GameScreen);
        return game;
    }

    /// <summary>The lines that match arrive <paramref name="seconds"/> apart, in order.</summary>
    private static void AssertApart(Run r, Func<string, bool> match, double seconds)
    {
        var times = r.seen.Where(s => match(s.line.TrimEnd('\n'))).Select(s => s.at).ToList();
        // Without two matches there is no gap to measure, and the loop below would pass without
        // checking anything.
        Assert.True(times.Count > 1);
        // The last argument compares to one decimal place, which leaves room for the length of a
        // frame.
        for (int i = 1; i < times.Count; i++) Assert.Equal(seconds, times[i] - times[i - 1], 1);
    }

    public static TheoryData<bool> Chests => new() { true, false };

    [Theory]
    [MemberData(nameof(Chests))]
    public void Below_level_8_the_chest_tests_make_their_five_passes_grant_nothing_and_finish(bool levelChest)
    {
        using var game = OnLevel(3);
        var pdm = PlayerDataManager.instance!;
        long coins = pdm.playerData.coins;
        var r = levelChest ? Run.Start<LevelChestManagerTest>(game) : Run.Start<StarChestManagerTest>(game);
        // Five passes two seconds apart put the final line ten seconds after the first pass, so
        // eleven seconds cover the whole run.
        game.Seconds(11);

        string[] pass = levelChest
            ? ["Is Chest unlocked: False", $"Required Level: {pdm.getLevelChestLevel()}", "Level Chest Opened :)"]
            : ["Star Chest Current Stars: 0", "Star Chest Openen :)"];
        var expected = new List<string> { levelChest ? "Starting Level Chest Manager Test" : "Starting Star Chest Manager Test" };
        for (int k = 0; k < 5; k++) expected.AddRange(pass);
        expected.Add(levelChest ? "Level Chest Manager Test Finished" : "Star Chest Manager Test Ended");
        Assert.Equal(expected, r.Lines);
        Assert.Equal(1, r.finished);
        // The "opened" line is printed even for a locked chest, so unchanged coins and the absence
        // of reward events are what show that nothing was granted.
        Assert.Equal(coins, pdm.playerData.coins);
        Assert.Empty(game.Analytics.Named("reward_earned"));
        AssertApart(r, l => l.EndsWith(":)") || l == expected[^1], 2.0);
    }

    [Fact]
    public void An_open_level_chest_is_opened_once_and_then_reports_itself_locked()
    {
        using var game = OnLevel(10, p => p.levelChestLevel = 10);
        var r = Run.Start<LevelChestManagerTest>(game);
        game.Seconds(11);
        var unlocked = r.Lines.Where(l => l.StartsWith("Is Chest unlocked: ")).ToArray();
        Assert.Equal(new[] { "True", "False", "False", "False", "False" }, unlocked.Select(l => l[19..]));
        // Opening the chest moves the required level from 10 to 20. The player stays at level 10,
        // so the four later passes find it locked.
        Assert.Equal(new[] { "10", "20", "20", "20", "20" }, r.Lines.Where(l => l.StartsWith("Required Level: ")).Select(l => l[16..]));
        Assert.Single(game.Analytics.Named("reward_earned"));
        Assert.Equal(1, r.finished);
    }

    [Fact]
    public void The_star_chest_test_opens_a_full_chest_once_and_its_count_never_goes_below_zero()
    {
        using var game = OnLevel(12, p => { p.starChestStars = 21; p.starChestCummulativeStars = 21; });
        var r = Run.Start<StarChestManagerTest>(game);
        game.Seconds(11);
        // Opening takes 20 of the 21 stars and leaves 1. If a later pass took them again, the
        // count would drop to -19.
        Assert.Equal(new[] { "21", "1", "1", "1", "1" }, r.Lines.Where(l => l.StartsWith("Star Chest Current Stars: ")).Select(l => l[26..]));
        Assert.Single(game.Analytics.Named("reward_earned"));
        Assert.Equal(1, r.finished);
    }

    [Fact]
    public void The_daily_reward_test_finds_the_reward_open_once_and_grants_it_once()
    {
        using var game = OnLevel(3);
        var pdm = PlayerDataManager.instance!;
        Assert.Equal(0, pdm.GetDailyRewardsCollected());
        var r = Run.Start<DailyRewardManagerTest>(game);
        game.Seconds(11);
        var expected = new List<string> { "Starting Daily Reward Manager Test" };
        // Only the first pass finds the reward available, yet "Obtained" is printed each time; the
        // collected count below shows the single grant.
        foreach (var open in new[] { "True", "False", "False", "False", "False" })
            expected.AddRange([$"Daily Reward Available: {open}", "Daily Reward Obtained :)"]);
        expected.Add("Daily Reward Manager Test Finished :)");
        Assert.Equal(expected, r.Lines);
        Assert.Equal(1, pdm.GetDailyRewardsCollected());
        Assert.Equal(1, r.finished);
        AssertApart(r, l => l.StartsWith("Daily Reward Available") || l == expected[^1], 2.0);
    }

    /// <summary>
    /// Ten kinds of five steps make 50. With the start, the listing that also claims task 1, four
    /// more claims and the end, that is 1 + 1 + 4 + 50 + 1 = 57.
    /// </summary>
    private static readonly (int steps, string line)[] TaskSteps =
    [
        (5, "Task Level Complete Processed"), (5, "Task Level Failed Processed"), (5, "Task Normal Piece Destroyed"),
        (5, "Task Special Piece Destroyed"), (5, "Task Booster Used"), (5, "Task Booster Combination Used"),
        (5, "Task Power Up Used"), (5, "Task Star Chest Opened"), (5, "Task Level Chest Opened"), (5, "Task Superpower Used"),
    ];

    [Fact]
    public void With_tasks_on_the_task_test_runs_its_57_steps_a_second_apart_and_calls_no_finished_callback()
    {
        // Written in Before so that the setting is in the data folder ahead of the start; the next
        // line confirms it was taken up.
        using var game = OnLevel(1, before: g => File.WriteAllText(Path.Combine(g.DataFolder, "services.json"), "{ \"player_tasks_enabled\": true }"));
        Assert.True(GameParams.PLAYER_TASKS_ENABLED);
        int count = PlayerTasksManager.instance!.getTasks().Count;
        Assert.True(count > 0);
        var r = Run.Start<PlayerTasksManagerTest>(game);
        double t0 = game.Now;
        // The first step comes at once and the 57th after 56 seconds, so 58 leaves a margin.
        game.Seconds(58);

        // Each step's lines, in order; step n arrives n - 1 seconds after the first.
        var steps = new List<string[]>
        {
            new[] { "Player Tasks Manager Test Start", "Tasks refreshed successfully :)" },
            new[] { $"Tasks Obtained successfully: {count}", "Tasks translations obtained successfully", "Task 1 claimed successfully" },
        };
        for (int k = 2; k <= 5; k++) steps.Add([$"Task {k} claimed successfully"]);
        foreach (var (n, line) in TaskSteps)
            for (int i = 0; i < n; i++) steps.Add([line]);
        steps.Add(["Player Tasks Manager Test Finished :)"]);
        Assert.Equal(57, steps.Count);
        Assert.Equal(steps.SelectMany(s => s), r.Lines);
        // Walks the flat list of lines while n walks the steps, so lines of one step share a time:
        // the first two are due at t0, the next three at t0 + 1.
        int at = 0;
        for (int n = 0; n < steps.Count; n++)
            foreach (var _ in steps[n])
                Assert.Equal(t0 + n, r.seen[at++].at, 1);
        // The end of this self-test shows only in its last line, so a caller waiting for the
        // callback would wait forever.
        Assert.Equal(0, r.finished);
    }

    [Fact]
    public void With_tasks_off_the_task_test_stops_after_an_empty_task_list_without_an_exception()
    {
        using var game = OnLevel(1);
        Assert.False(GameParams.PLAYER_TASKS_ENABLED);
        var r = Run.Start<PlayerTasksManagerTest>(game);
        game.Seconds(10);
        // With no tasks there is nothing to claim after the count of 0, and ten seconds of game
        // time show that no later step follows.
        Assert.Equal(new[] { "Player Tasks Manager Test Start", "Tasks refreshed successfully :)", "Tasks Obtained successfully: 0" }, r.Lines);
        Assert.Equal(0, r.finished);
    }
}
