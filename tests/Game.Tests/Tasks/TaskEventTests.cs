/*
 * Sends single game events to PlayerTasksManager and checks what they do to the tasks in the
 * slots. An event goes through the open tasks, advances currProgress where it matches what a task
 * asks for, and completes a task that has reached maxProgress, which is then counted in
 * completedTasks. The tests put hand-made tasks into slots and keep the returned object, because
 * the manager changes it in place. The later tests follow the stamp and the two saved copies:
 * events inside a level and chest events only stamp, and a level result, a save, a pause, a quit
 * or a refresh writes them out.
 */
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Tasks;

/// <summary>How each reported event advances and completes the open tasks, and what it stamps and saves.</summary>
public class TaskEventTests
{
    /// <summary>A started manager with no slots of its own, so each test holds exactly the tasks it puts.</summary>
    private static TasksRig Rig() => new TasksRig().Started(TasksRig.Config(1));

    /// <summary>
    /// Piece id 6 in a task matches whatever colour was destroyed, here 0 and 5, while 4 matches
    /// only 4.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 1)]
    [InlineData(4, 3, 0)]
    [InlineData(6, 0, 1)]
    [InlineData(6, 5, 1)]
    public void A_colour_task_counts_its_colour_and_an_any_colour_task_counts_every_colour(int asked, int destroyed, int gained)
    {
        using var r = Rig();
        var t = r.Put(60, TasksRig.Open("pieces", 20, t => { t.destroyNormalPiece = true; t.destroyNormalPieceId = asked; t.destroyNormalPieceAmount = 20; }));
        r.Tasks.normalPieceDestroyed(destroyed);
        Assert.Equal(gained, t.currProgress);
    }

    /// <summary>
    /// A row holds the combination number, what the task asks for and the expected gain. Two
    /// rockets (1) or two bombs (2) count as two used boosters, and a rocket with a bomb (4) gives
    /// one to each side. Two balls (3) give a plain ball task nothing and only the task for that
    /// pair 1. A task that asks for both rockets and the rocket pair gains 1 from combination 1,
    /// not 2 or 3.
    /// </summary>
    public static TheoryData<int, Action<TaskGO>, int> Combinations() => new()
    {
        { 1, t => t.useRockets = 5, 2 },
        { 1, t => { t.useRockets = 5; t.useRocketsRocketsCombo = 5; }, 1 },
        { 2, t => t.useBombs = 5, 2 },
        { 3, t => t.useBalls = 5, 0 },
        { 3, t => t.useBallsBallsCombo = 5, 1 },
        { 4, t => t.useRockets = 5, 1 },
        { 4, t => t.useBombs = 5, 1 },
        { 5, t => t.useBalls = 5, 1 },
        { 6, t => t.useRocketsBombsCombo = 5, 0 },
        { 7, t => t.useRockets = 5, 0 },
    };

    [Theory]
    [MemberData(nameof(Combinations))]
    public void Each_combination_advances_the_booster_tasks_of_its_table_row(int combination, Action<TaskGO> asks, int gained)
    {
        using var r = Rig();
        var t = r.Put(60, TasksRig.Open("boosters", 5, asks));
        r.Tasks.boosterCombinationUsed(combination);
        Assert.Equal(gained, t.currProgress);
    }

    [Fact]
    public void A_rocket_and_bomb_combination_advances_both_a_rocket_task_and_a_bomb_task()
    {
        using var r = Rig();
        var rockets = r.Put(60, TasksRig.Open("rockets", 5, t => t.useRockets = 5));
        // The two tasks sit in different slots, as a slot holds one task. The event must go on to
        // the second slot after it has matched in the first.
        var bombs = r.Put(1440, TasksRig.Open("bombs", 5, t => t.useBombs = 5));
        r.Tasks.boosterCombinationUsed(4);
        Assert.Equal((1, 1), (rockets.currProgress, bombs.currProgress));
    }

    [Theory]
    [InlineData("Horizontal_Rocket", 1, 0, 0)]
    [InlineData("Vertical_Rocket", 1, 0, 0)]
    [InlineData("Bomb", 0, 1, 0)]
    [InlineData("Ball", 0, 0, 1)]
    [InlineData("moneybag", 0, 0, 0)]
    public void A_fired_or_destroyed_booster_piece_counts_for_its_booster_task(string piece, int rocket, int bomb, int ball)
    {
        using var r = Rig();
        var rockets = r.Put(60, TasksRig.Open("r", 5, t => t.useRockets = 5));
        var bombs = r.Put(1440, TasksRig.Open("b", 5, t => t.useBombs = 5));
        var balls = r.Put(4320, TasksRig.Open("c", 5, t => t.useBalls = 5));
        r.Tasks.boosterUsed(piece);
        Assert.Equal((rocket, bomb, ball), (rockets.currProgress, bombs.currProgress, balls.currProgress));
        // Both calls count the same piece names, hence the doubled figures. A caller must report
        // one booster through one of them only, or it counts twice.
        r.Tasks.specialPieceDestroyed(piece);
        Assert.Equal((2 * rocket, 2 * bomb, 2 * ball), (rockets.currProgress, bombs.currProgress, balls.currProgress));
    }

    /// <summary>
    /// The shuriken row is an event that no task here asks for, so both counters stay at 0.
    /// </summary>
    [Theory]
    [InlineData("hammer", 1, 0)]
    [InlineData("anvil", 0, 1)]
    [InlineData("shuriken", 0, 0)]
    public void A_powerup_counts_by_its_name(string name, int hammers, int anvils)
    {
        using var r = Rig();
        var h = r.Put(60, TasksRig.Open("h", 5, t => t.useHammers = 5));
        var a = r.Put(1440, TasksRig.Open("a", 5, t => t.useAnvils = 5));
        r.Tasks.powerUpUsed(name);
        Assert.Equal((hammers, anvils), (h.currProgress, a.currProgress));
    }

    [Fact]
    public void A_special_piece_counts_for_its_kind_and_the_superpower_and_chest_tasks_for_theirs()
    {
        using var r = Rig();
        var bags = r.Put(60, TasksRig.Open("bags", 5, t => { t.destroySpecialPiece = true; t.destroySpecialPieceId = "moneybag"; }));
        var powers = r.Put(1440, TasksRig.Open("powers", 5, t => t.useSuperpowers = 5));
        var stars = r.Put(4320, TasksRig.Open("stars", 5, t => t.openStarChests = 5));
        var levels = r.Put(10080, TasksRig.Open("levels", 5, t => t.openLevelChests = 5));
        r.Tasks.specialPieceDestroyed("moneybag");
        // A piece of another kind reaches the moneybag task as well, but its id doesn't match, so
        // that task stays at 1.
        r.Tasks.specialPieceDestroyed("tv");
        r.Tasks.superpowerUsed(3);
        r.Tasks.starChestOpen();
        r.Tasks.levelChestOpen();
        r.Tasks.levelChestOpen();
        Assert.Equal((1, 1, 1, 2), (bags.currProgress, powers.currProgress, stars.currProgress, levels.currProgress));
    }

    [Fact]
    public void A_three_star_win_with_two_moves_left_advances_the_three_star_stars_and_moves_tasks()
    {
        using var r = Rig();
        var three = r.Put(60, TasksRig.Open("three", 5, t => t.complete3StarLevels = 5));
        var stars = r.Put(1440, TasksRig.Open("stars", 9, t => t.obtainStars = 9));
        var moves = r.Put(4320, TasksRig.Open("moves", 9, t => t.freeMoves = 9));
        // Of the arguments, the first is the level won, the second the stars, the fourth the hero
        // id, then come whether it was a villain battle, the villain id and the moves left. One
        // call serves three tasks from different arguments: one three-star win, 3 stars and 2
        // moves.
        r.Tasks.levelComplete(10, 3, 5000, 1, false, -1, 2);
        Assert.Equal((1, 3, 2), (three.currProgress, stars.currProgress, moves.currProgress));
        // Two stars miss the three-star task but bring the star task to 3 + 2 = 5, and no moves
        // left adds nothing to the third.
        r.Tasks.levelComplete(11, 2, 5000, 1, false, -1, 0);
        Assert.Equal((1, 5, 2), (three.currProgress, stars.currProgress, moves.currProgress));
    }

    [Fact]
    public void After_winning_level_ten_a_reach_level_task_shows_eleven_and_completes_at_its_level()
    {
        using var r = Rig();
        var reach = r.Put(60, TasksRig.Open("reach", 12, t => t.reachLevel = 12));
        // Progress is set to the level after the one won and not added up: winning 10 gives 11,
        // still short of 12, and winning 11 gives 12.
        r.Tasks.levelComplete(10, 1, 100, 1, false, -1, 0);
        Assert.Equal((11, TaskGO.status_open), (reach.currProgress, reach.status));
        r.Tasks.levelComplete(11, 1, 100, 1, false, -1, 0);
        Assert.Equal((12, TaskGO.status_completed), (reach.currProgress, reach.status));
    }

    /// <summary>
    /// Villain id 0 is valid, so the id alone can't tell a battle from an ordinary level. In the
    /// last row the ids match and only the battle flag keeps the task open; in the second the
    /// battle is real but the villain is another one.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 1)]
    [InlineData(true, 2, 0, 0)]
    [InlineData(false, 0, 0, 0)]
    public void A_villain_task_completes_only_on_a_won_battle_against_its_villain(bool battle, int villain, int asked, int progress)
    {
        using var r = Rig();
        var boss = r.Put(60, TasksRig.Open("boss", 1, t => { t.defeatBoss = true; t.defeatBossId = asked; }));
        r.Tasks.levelComplete(10, 1, 100, 1, battle, villain, 0);
        Assert.Equal(progress, boss.currProgress);
        Assert.Equal(progress == 1 ? TaskGO.status_completed : TaskGO.status_open, boss.status);
    }

    [Fact]
    public void A_hero_task_counts_wins_with_its_hero_only()
    {
        using var r = Rig();
        var zudi = r.Put(60, TasksRig.Open("zudi", 2, t => { t.completeLevelsWithHero = true; t.completeLevelsWithHeroId = 1; }));
        // Hero 4 wins first and must not count, so two wins leave the task at 1 of 2.
        r.Tasks.levelComplete(10, 1, 100, 4, false, -1, 0);
        r.Tasks.levelComplete(11, 1, 100, 1, false, -1, 0);
        Assert.Equal(1, zudi.currProgress);
    }

    [Fact]
    public void A_lost_level_sets_a_wins_in_a_row_task_back_to_zero_and_leaves_the_others()
    {
        using var r = Rig();
        var row = r.Put(60, TasksRig.Open("row", 3, t => t.levelsWithoutLosing = 3));
        var stars = r.Put(1440, TasksRig.Open("stars", 9, t => t.obtainStars = 9));
        r.Tasks.levelComplete(5, 2, 100, 1, false, -1, 0);
        r.Tasks.levelComplete(6, 2, 100, 1, false, -1, 0);
        Assert.Equal((2, 4), (row.currProgress, stars.currProgress));
        // Before the loss each win gave 1 to the row and 2 stars to the other task. The loss sets
        // the row to 0 instead of taking one off, and the star count has no such rule.
        r.Tasks.levelFailed();
        Assert.Equal((0, 4), (row.currProgress, stars.currProgress));
    }

    [Fact]
    public void A_task_reached_by_two_checks_of_one_win_is_completed_once_and_then_takes_no_more_progress()
    {
        using var r = Rig();
        var both = r.Put(60, TasksRig.Open("both", 3, t => { t.obtainStars = 3; t.levelsWithoutLosing = 3; }));
        r.Tasks.levelComplete(5, 3, 100, 1, false, -1, 0);
        // The stars add 3 and the win in a row adds 1, which makes 4 against a target of 3.
        // Progress isn't capped at the target, so a reader of currProgress must expect a larger
        // value.
        Assert.Equal((4, TaskGO.status_completed), (both.currProgress, both.status));
        Assert.Equal(1, r.State.completedTasks!["both"]);

        // None of these events may touch the task now that it isn't open. The loss is the sharpest
        // check, as it would set the wins in a row back to 0.
        r.Tasks.levelComplete(6, 3, 100, 1, false, -1, 0);
        r.Tasks.levelFailed();
        r.Tasks.boosterUsed("Bomb");
        Assert.Equal((4, TaskGO.status_completed, 1), (both.currProgress, both.status, r.State.completedTasks["both"]));
    }

    [Fact]
    public void An_open_task_already_at_its_target_completes_at_the_first_booster_event_but_not_at_an_unmatched_piece()
    {
        using var r = Rig();
        // A drawn task can look like this, since a reach-level task starts at the player's current
        // level: 15 against a target of 12, with the status still open.
        var reach = r.Put(60, TasksRig.Open("reach", 12, t => { t.reachLevel = 12; t.currProgress = 15; }));
        r.Tasks.normalPieceDestroyed(2);
        Assert.Equal(TaskGO.status_open, reach.status);
        // The piece event leaves a task it doesn't match unchecked. The booster event compares
        // progress with the target even without a match, and that completes this task.
        r.Tasks.boosterUsed("Ball");
        Assert.Equal(TaskGO.status_completed, reach.status);
    }

    [Fact]
    public void Every_event_clears_the_new_flag_of_the_open_tasks_only()
    {
        using var r = Rig();
        var open = r.Put(60, TasksRig.Open("open", 5));
        var done = r.Put(1440, TasksRig.Open("done", 5, t => t.status = TaskGO.status_completed));
        // Both tasks start as new. The completed one is passed over by the event, so its flag
        // survives.
        r.Tasks.normalPieceDestroyed(1);
        Assert.Equal((false, true), (open.isNew, done.isNew));
    }

    /// <summary>
    /// A row holds a label, the call, the rise of dataStamp and whether the copies are written. The
    /// last row differs from the level results: saveTasks writes without stamping, as it stores
    /// changes that were stamped when they were made.
    /// </summary>
    public static TheoryData<string, Action<PlayerTasksManager>, int, bool> Stamps() => new()
    {
        { "normal piece", m => m.normalPieceDestroyed(0), 1, false },
        { "special piece", m => m.specialPieceDestroyed("tv"), 1, false },
        { "booster", m => m.boosterUsed("Bomb"), 1, false },
        { "combination", m => m.boosterCombinationUsed(2), 1, false },
        { "powerup", m => m.powerUpUsed("hammer"), 1, false },
        { "superpower", m => m.superpowerUsed(0), 1, false },
        { "star chest", m => m.starChestOpen(), 1, false },
        { "level chest", m => m.levelChestOpen(), 1, false },
        { "level won", m => m.levelComplete(3, 1, 100, 1, false, -1, 0), 1, true },
        { "level lost", m => m.levelFailed(), 1, true },
        { "save", m => m.saveTasks(), 0, true },
    };

    [Theory]
    [MemberData(nameof(Stamps))]
    public void In_level_and_chest_events_only_stamp_while_level_results_and_saves_write_both_copies(string what, Action<PlayerTasksManager> op, int stamps, bool saved)
    {
        using var r = Rig();
        // A target of 50 keeps the task open in each row, so no completion mixes into the figures.
        // Put doesn't save, so the stored text lacks this task until a call writes it, which is
        // how the saveTasks row shows a difference.
        r.Put(60, TasksRig.Open("any", 50, t => { t.destroyNormalPiece = true; t.destroyNormalPieceId = 6; }));
        long stamp = r.State.dataStamp;
        var stored = r.Stored(PlayerTasksManager.key_tasks_anomymous);
        // The sync is stepped before the count and again after the call, so delayed cloud writes
        // have gone out each time the writes are counted.
        r.Sync.Step(4);
        int writes = r.CloudWrites();

        op(r.Tasks);
        r.Sync.Step(4);

        Assert.True(stamp + stamps == r.State.dataStamp, what);
        Assert.Equal(saved, stored != r.Stored(PlayerTasksManager.key_tasks_anomymous));
        Assert.Equal(saved ? writes + 1 : writes, r.CloudWrites());
        if (saved) Assert.Equal(r.State.dataStamp, r.StoredState()!.dataStamp);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("menu refresh")]
    public void Chest_and_in_level_progress_reaches_both_copies_when_the_app_pauses_quits_or_the_menu_refreshes(string when)
    {
        using var r = Rig();
        r.Put(60, TasksRig.Open("chest", 5, t => t.openStarChests = 5));
        // Gives both copies a known state with progress 0, so the 1 found at the end can only come
        // from the chest opened afterwards.
        r.Tasks.saveTasks();
        r.Tasks.starChestOpen();
        // The chest changed the task in memory only; hasUnsavedProgress tells that the copies are
        // behind.
        Assert.Equal(0, r.StoredState()!.currTasks![60]!.currProgress);
        Assert.True(r.Tasks.hasUnsavedProgress);

        switch (when)
        {
            case "pause":
                // After a pause one sync step is allowed before the copies are read. After a quit
                // none follows, so that save has to be finished when Quit returns. The refresh
                // writes the progress as well, without a step.
                r.World.Application.SetPaused(true);
                r.Sync.Step();
                break;
            case "quit":
                r.World.Application.Quit();
                break;
            default:
                r.Tasks.refreshTasks();
                break;
        }

        Assert.Equal(1, r.StoredState()!.currTasks![60]!.currProgress);
        Assert.Equal(1, r.CloudState()!.currTasks![60]!.currProgress);
        Assert.False(r.Tasks.hasUnsavedProgress);
    }
}
