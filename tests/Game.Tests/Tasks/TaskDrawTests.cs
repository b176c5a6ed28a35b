/*
 * Covers how a slot gets its task: the calendar window, the filter on requirements, the draw, and
 * the targets written into the new task. Window and SetTargets are static and are called directly;
 * the rest needs a started rig, where refreshTasks redraws a slot whose task has run out and
 * createNewTask draws at once. The tests steer the result by moving the clock, replacing
 * drawValue, putting a task into a slot or editing completedTasks, and each of these must come
 * before the draw it should affect. The rig's clock starts in the noon hour of Monday 2025-03-10.
 */
using System.Globalization;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Tasks;

/// <summary>The windows on the local calendar, the slot rules, the eligibility filter and the draw.</summary>
public class TaskDrawTests
{
    /// <summary>
    /// The exact format and invariant culture make the dates read the same under any regional
    /// setting of the machine.
    /// </summary>
    private static DateTime T(string s) => DateTime.ParseExact(s, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    // 2025-03-10 is a Monday.
    [Theory]
    [InlineData(5, "2025-03-12 14:37:50", "2025-03-12 14:35:00", "2025-03-12 14:40:00")]
    [InlineData(5, "2025-03-12 14:35:00", "2025-03-12 14:35:00", "2025-03-12 14:40:00")]
    [InlineData(60, "2025-03-12 14:37:00", "2025-03-12 14:00:00", "2025-03-12 15:00:00")]
    [InlineData(180, "2025-03-12 14:37:00", "2025-03-12 12:00:00", "2025-03-12 15:00:00")]
    [InlineData(360, "2025-03-12 14:37:00", "2025-03-12 12:00:00", "2025-03-12 18:00:00")]
    [InlineData(720, "2025-03-12 11:59:00", "2025-03-12 00:00:00", "2025-03-12 12:00:00")]
    [InlineData(1440, "2025-03-12 23:59:59", "2025-03-12 00:00:00", "2025-03-13 00:00:00")]
    [InlineData(4320, "2025-03-10 08:00:00", "2025-03-10 00:00:00", "2025-03-13 00:00:00")]
    [InlineData(4320, "2025-03-12 23:00:00", "2025-03-10 00:00:00", "2025-03-13 00:00:00")]
    [InlineData(4320, "2025-03-14 00:00:00", "2025-03-14 00:00:00", "2025-03-17 00:00:00")]
    [InlineData(4320, "2025-03-16 20:00:00", "2025-03-14 00:00:00", "2025-03-17 00:00:00")]
    [InlineData(10080, "2025-03-16 23:59:00", "2025-03-10 00:00:00", "2025-03-17 00:00:00")]
    [InlineData(10080, "2025-03-10 00:01:00", "2025-03-10 00:00:00", "2025-03-17 00:00:00")]
    [InlineData(0, "2025-03-12 14:37:50", "2025-03-12 14:37:00", "2125-03-12 14:37:00")]
    [InlineData(30, "2025-03-12 14:37:50", "2025-03-12 14:37:00", "0001-01-01 00:00:00")]
    public void Each_slot_length_lays_its_window_on_the_local_calendar(int slot, string now, string start, string end)
    {
        // Lengths from five minutes to a day are counted in blocks from midnight: at 14:37 a
        // 180-minute slot is in its fifth block, 12:00 to 15:00. The start belongs to the window
        // and the end doesn't, so 14:35:00 already opens a new five-minute window. Length 4320
        // runs from Monday to Thursday or from Friday to Monday, and 10080 from Monday to Monday.
        // Length 0 starts on the whole minute and ends a hundred years later. For 30, which
        // matches no calendar rule, the end is DateTime.MinValue.
        var w = PlayerTasksManager.Window(slot, T(now));
        Assert.Equal((T(start), T(end)), w);
    }

    /// <summary>
    /// Two blocks of three days fill six days of the week and leave Thursday over. Null means there
    /// is no window, unlike the minimum end date that an unsupported length gets.
    /// </summary>
    [Fact]
    public void The_three_day_slot_has_no_window_on_a_thursday()
        => Assert.Null(PlayerTasksManager.Window(4320, T("2025-03-13 10:00:00")));

    /// <summary>
    /// The start already draws into the slots, so a test that needs other content must put or draw
    /// a task over it.
    /// </summary>
    private static TasksRig Rig(params TaskConfigGO[] defs) => new TasksRig().Started(TasksRig.Config(1, defs));

    [Fact]
    public void An_expired_three_day_task_waits_out_thursday_and_friday_draws_friday_to_monday()
    {
        using var r = Rig(TasksRig.Def("block", 4320));
        var first = r.Slot(4320)!;
        Assert.Equal((T("2025-03-10 00:00:00"), T("2025-03-13 00:00:00")), (first.startDate, first.endDate));

        // The task ended at midnight, but with no window on Thursday nothing can replace it, so
        // the slot keeps the old object instead of becoming empty.
        r.At(T("2025-03-13 09:00:00"));
        r.Tasks.refreshTasks();
        Assert.Same(first, r.Slot(4320));

        // Thirty seconds into Friday the second block is open. The new task starts at midnight,
        // not at the moment of the refresh.
        r.At(T("2025-03-14 00:00:30"));
        r.Tasks.refreshTasks();
        var next = r.Slot(4320)!;
        Assert.NotSame(first, next);
        Assert.Equal((T("2025-03-14 00:00:00"), T("2025-03-17 00:00:00")), (next.startDate, next.endDate));
    }

    /// <summary>
    /// Open and closed tasks have a pair of rows each: at 13:00:00 the end equals now and the task
    /// stays, one second later it is redrawn. A completed task stays even past its end, since it
    /// still waits for its claim and a redraw would lose the reward.
    /// </summary>
    [Theory]
    [InlineData(TaskGO.status_open, 0, false)]
    [InlineData(TaskGO.status_open, 1, true)]
    [InlineData(TaskGO.status_closed, 0, false)]
    [InlineData(TaskGO.status_closed, 1, true)]
    [InlineData(TaskGO.status_completed, 1, false)]
    [InlineData(TaskGO.status_timeout, 1, false)]
    public void A_slot_draws_again_only_for_an_open_or_closed_task_whose_end_lies_strictly_before_now(int status, int secondsPast, bool redrawn)
    {
        using var r = Rig(TasksRig.Def("hourly", 60));
        var now = T("2025-03-10 13:00:00").AddSeconds(secondsPast);
        var held = r.Put(60, TasksRig.Open("hourly", 10, t => { t.status = status; t.endDate = T("2025-03-10 13:00:00"); }));
        long stamp = r.State.dataStamp;
        r.At(now);
        r.Tasks.refreshTasks();
        // The only definition is drawn again, so the id is the same either way; object identity
        // alone shows whether a redraw took place.
        Assert.Equal(redrawn, !ReferenceEquals(held, r.Slot(60)));
        Assert.Equal(redrawn ? stamp + 1 : stamp, r.State.dataStamp);
        // A redraw stamps once and saves without a further call, so the stored copy already
        // carries the new stamp.
        if (redrawn) Assert.Equal(r.State.dataStamp, r.StoredState()!.dataStamp);
    }

    [Fact]
    public void A_new_task_is_open_and_new_with_its_window_and_a_whole_minute_start()
    {
        using var r = Rig(TasksRig.Def("hourly", 60));
        var t = r.Slot(60)!;
        // The target of 10 comes from the objective that Def presets.
        Assert.Equal(("hourly", true, TaskGO.status_open, 0, 10), (t.id, t.isNew, t.status, t.currProgress, t.maxProgress));
        Assert.Equal((T("2025-03-10 12:00:00"), T("2025-03-10 13:00:00")), (t.startDate, t.endDate));
        // The date is stored without fractions of a second and without a time zone offset, as the
        // closing quote right after the seconds shows.
        Assert.Contains("\"startDate\":\"2025-03-10T12:00:00\"", r.Stored(PlayerTasksManager.key_tasks_anomymous));
    }

    [Fact]
    public void The_last_never_completed_priority_one_candidate_wins_and_once_completed_it_only_takes_part_in_the_weighted_draw()
    {
        var defs = new[]
        {
            TasksRig.Def("first", 60, d => d.priority = 1),
            TasksRig.Def("second", 60, d => { d.priority = 1; d.probabilityWeight = 0; }),
            TasksRig.Def("weighted", 60, d => d.probabilityWeight = 5),
        };
        using var r = Rig(defs);
        var now = T("2025-03-10 12:00:00");
        // Both priority-1 definitions are candidates; the later one in the list wins, even with a
        // weight of 0, so weights play no part at this stage.
        Assert.Equal("second", r.Slot(60)!.id);

        r.State.completedTasks = new() { ["second"] = 1 };
        // In the weighted walk 14 would pick "weighted", as the following draw shows. That "first"
        // comes out here proves that a priority-1 candidate goes ahead of the weights.
        r.Tasks.drawValue = _ => 14;
        Assert.True(r.Tasks.createNewTask(60, now));
        Assert.Equal("first", r.Slot(60)!.id);

        // No uncompleted priority-1 definition is left, so the weights decide. The value 14 lies
        // beyond the span of "first" and falls to "weighted", while 0 lies inside it; "second"
        // weighs 0 and has no span.
        r.State.completedTasks["first"] = 1;
        Assert.True(r.Tasks.createNewTask(60, now));
        Assert.Equal("weighted", r.Slot(60)!.id);
        r.Tasks.drawValue = _ => 0;
        Assert.True(r.Tasks.createNewTask(60, now));
        Assert.Equal("first", r.Slot(60)!.id);
    }

    [Theory]
    [InlineData(0, "a")]
    [InlineData(2, "a")]
    [InlineData(3, "c")]
    [InlineData(9, "c")]
    [InlineData(10, "d")]
    public void The_weighted_walk_takes_the_definition_whose_span_holds_r(long r, string expected)
    {
        // The weights are laid end to end in list order: a covers 0 to 2, c covers 3 to 9 and d
        // covers 10, which makes a total of 3 + 0 + 7 + 1 = 11. As b has no span, it can't be
        // drawn.
        using var rig = Rig(
            TasksRig.Def("a", 60, d => d.probabilityWeight = 3),
            TasksRig.Def("b", 60, d => d.probabilityWeight = 0),
            TasksRig.Def("c", 60, d => d.probabilityWeight = 7),
            TasksRig.Def("d", 60, d => d.probabilityWeight = 1));
        long asked = 0;
        // The manager hands drawValue the total weight and walks with the value it gets back,
        // which has to lie from 0 up to but not including that total. Recording n catches a wrong
        // total even where the walk happens to end on the right task.
        rig.Tasks.drawValue = n => { asked = n; return r; };
        Assert.True(rig.Tasks.createNewTask(60, T("2025-03-10 12:00:00")));
        Assert.Equal(expected, rig.Slot(60)!.id);
        Assert.Equal(11, asked);
    }

    [Fact]
    public void Definitions_that_all_weigh_nothing_give_no_task_and_the_slot_keeps_what_it_holds()
    {
        using var r = Rig(TasksRig.Def("a", 60, d => d.probabilityWeight = 0), TasksRig.Def("b", 60, d => d.probabilityWeight = -4));
        Assert.Null(r.Slot(60));
        // The task ended an hour before the rig's noon, so the refresh really does try to draw.
        // With no positive weight it finds nothing, and the slot is neither emptied nor stamped.
        var held = r.Put(60, TasksRig.Open("old", 5, t => t.endDate = T("2025-03-10 11:00:00")));
        long stamp = r.State.dataStamp;
        r.Tasks.refreshTasks();
        Assert.Same(held, r.Slot(60));
        Assert.Equal(stamp, r.State.dataStamp);
    }

    /// <summary>
    /// A row holds a label, a change to the requirements, a change to the player and whether the
    /// task is then offered. Bounds are inclusive: a play time of 3600 passes a maximum of 3600,
    /// and 3600.5 doesn't. A bound of 0 or less counts as absent, so a maxCoins of -1 lets 99999
    /// coins through. The last row leaves the player alone, because prerequisites are looked up in
    /// the completed tasks of the state.
    /// </summary>
    public static TheoryData<string, Action<TaskRequirements>, Action<PlayerDataGO>, bool> Bounds() => new()
    {
        { "max play time, longer player", q => q.maxTotalPlayTime = 3600, p => p.totalTimePlayed = 3600.5, false },
        { "max play time, exact", q => q.maxTotalPlayTime = 3600, p => p.totalTimePlayed = 3600, true },
        { "min level unmet", q => q.minLevel = 12, p => p.currLevel = 11, false },
        { "level inside", q => { q.minLevel = 12; q.maxLevel = 20; }, p => p.currLevel = 20, true },
        { "max level passed", q => q.maxLevel = 20, p => p.currLevel = 21, false },
        { "bounds of 0 or less are none", q => { q.minCoins = 0; q.maxCoins = -1; q.maxLevel = 0; }, p => { p.coins = 99999; p.currLevel = 400; }, true },
        { "hammers", q => q.minHammers = 1, p => p.powerup1 = 0, false },
        { "balls", q => q.maxBalls = 2, p => p.booster3 = 3, false },
        { "sessions", q => q.minPlaySessions = 3, p => p.sessions = 3, true },
        { "stars", q => q.minTotalStars = 10, p => p.totalStars = 9, false },
        { "prerequisite missing", q => q.completedTasks = ["intro"], p => { }, false },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void The_requirements_filter_the_player_at_the_moment_of_the_draw(string what, Action<TaskRequirements> req, Action<PlayerDataGO> player, bool offered)
    {
        using var r = Rig(TasksRig.Def("bounded", 60, d => req(d.requirements)));
        // Replaces whatever the start drew with an expired task, so the refresh has to draw again.
        // The player is changed only after the start, so the result depends on the values at that
        // refresh.
        var held = r.Put(60, TasksRig.Open("old", 5, t => t.endDate = T("2025-03-10 11:00:00")));
        player(r.Player);
        r.Tasks.refreshTasks();
        Assert.True(offered == (r.Slot(60)!.id == "bounded"), what);
        if (!offered) Assert.Same(held, r.Slot(60));
    }

    [Fact]
    public void A_chain_opens_once_its_prerequisite_is_completed_and_a_non_repeatable_task_is_never_offered_again()
    {
        using var r = Rig(
            TasksRig.Def("intro", 60, d => { d.priority = 1; d.repeatable = false; }),
            TasksRig.Def("follow_up", 60, d => { d.repeatable = false; d.requirements.completedTasks = ["intro"]; }));
        Assert.Equal("intro", r.Slot(60)!.id);
        // This one entry has two effects: it takes "intro", which isn't repeatable, out of the
        // draw, and it meets the requirement of "follow_up". Calling createNewTask directly avoids
        // waiting for the window to end.
        r.State.completedTasks = new() { ["intro"] = 1 };
        Assert.True(r.Tasks.createNewTask(60, T("2025-03-10 12:00:00")));
        Assert.Equal("follow_up", r.Slot(60)!.id);
        r.State.completedTasks["follow_up"] = 1;
        // Both definitions are completed and not repeatable, so no candidate is left and the call
        // answers false.
        Assert.False(r.Tasks.createNewTask(60, T("2025-03-10 12:00:00")));
    }

    [Fact]
    public void Without_the_server_time_no_window_is_drawn_and_the_refresh_runs_once_the_time_is_known()
    {
        using var r = new TasksRig();
        // The time must be unknown before the start, so the rig is built step by step here; the
        // Rig helper would have drawn a task already.
        r.Clock.SetServerTime(TasksRig.Start, known: false);
        r.Started(TasksRig.Config(1, TasksRig.Def("hourly", 60)));
        Assert.False(r.Tasks.isAvailable());
        Assert.Null(r.Slot(60));
        r.Tasks.refreshTasks();
        Assert.Null(r.Slot(60));

        r.Clock.SetServerTime(TasksRig.Start, known: true);
        Firestore.instance!.serverTimeAvailable = true;
        // No refreshTasks follows, so saveTimeDiff itself has to set off the refresh. The clock is
        // set before it, because the draw needs the time to be known by then.
        Firestore.instance.saveTimeDiff();
        Assert.Equal("hourly", r.Slot(60)?.id);
    }

    /// <summary>
    /// The rows are run at level 15. The kinds share one maxProgress, so where several are set the
    /// last one handled wins: stars 9, free moves 25 and level 30 give 25, while currProgress still
    /// becomes 15 from the level. Of a list only the first entry counts, as moneybag does ahead of
    /// tv. Piece id 6 stands for any colour, villain id 0 is a valid id, and a villain or a
    /// Facebook login has a target of 1.
    /// </summary>
    public static TheoryData<string, Action<TaskObjectives>, Action<TaskGO>> Targets() => new()
    {
        { "reach level starts at the current level", o => o.reachLevel = 12, t => Assert.Equal((12, 12, 15), (t.reachLevel, t.maxProgress, t.currProgress)) },
        { "three stars", o => o.complete3StarLevels = 4, t => Assert.Equal((4, 4), (t.complete3StarLevels, t.maxProgress)) },
        { "stars", o => o.getStars = 9, t => Assert.Equal((9, 9), (t.obtainStars, t.maxProgress)) },
        { "colour", o => o.destroyNormalPieces = [new() { pieceId = 4, amount = 20 }], t => Assert.Equal((true, 4, 20, 20), (t.destroyNormalPiece, t.destroyNormalPieceId, t.destroyNormalPieceAmount, t.maxProgress)) },
        { "any colour wins over a colour list", o => { o.destroyNormalPieces = [new() { pieceId = 2, amount = 40 }]; o.destroyAnyNormalPieces = 100; },
            t => Assert.Equal((true, 6, 100, 100), (t.destroyNormalPiece, t.destroyNormalPieceId, t.destroyNormalPieceAmount, t.maxProgress)) },
        { "special", o => o.destroySpecialPieces = [new() { pieceId = "moneybag", amount = 8 }, new() { pieceId = "tv", amount = 1 }],
            t => Assert.Equal((true, "moneybag", 8, 8), (t.destroySpecialPiece, t.destroySpecialPieceId, t.destroySpecialPieceAmount, t.maxProgress)) },
        { "anvils", o => o.usePowerups = [new() { powerupId = 3, powerupAmount = 2 }], t => Assert.Equal((2, 0, 2), (t.useAnvils, t.useHammers, t.maxProgress)) },
        { "unknown powerup sets only the target", o => o.usePowerups = [new() { powerupId = 9, powerupAmount = 2 }], t => Assert.Equal((0, 0, 0, 0, 2), (t.useHammers, t.useShurikens, t.useBatteries, t.useAnvils, t.maxProgress)) },
        { "balls", o => o.useBoosters = [new() { boosterId = 2, boosterAmount = 5 }], t => Assert.Equal((5, 5), (t.useBalls, t.maxProgress)) },
        { "combination pair is unordered", o => o.useBoosterCombinations = [new() { booster1Id = 2, booster2Id = 1, boosterAmount = 3 }], t => Assert.Equal((3, 3), (t.useBombsBallsCombo, t.maxProgress)) },
        { "villain", o => { o.defeatBoss = true; o.defeatBossId = 0; }, t => Assert.Equal((true, 0, 1), (t.defeatBoss, t.defeatBossId, t.maxProgress)) },
        { "chests", o => o.openLevelChests = 2, t => Assert.Equal((2L, 2), (t.openLevelChests, t.maxProgress)) },
        { "hero", o => o.completeLevelsWithHero = [new() { heroId = 4, amount = 3 }], t => Assert.Equal((true, 4L, 3L, 3), (t.completeLevelsWithHero, t.completeLevelsWithHeroId, t.completeLevelsWithHeroAmount, t.maxProgress)) },
        { "several kinds: the last one gives the target", o => { o.getStars = 9; o.freeMoves = 25; o.reachLevel = 30; },
            t => Assert.Equal((9, 25, 30, 25, 15), (t.obtainStars, t.freeMoves, t.reachLevel, t.maxProgress, t.currProgress)) },
        { "facebook", o => { o.levelsWithoutLosing = 3; o.facebookLogin = true; }, t => Assert.Equal((true, 3, 1), (t.facebookLogin, t.levelsWithoutLosing, t.maxProgress)) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_objectives_set_the_targets_in_their_fixed_order(string what, Action<TaskObjectives> objectives, Action<TaskGO> check)
    {
        var o = new TaskObjectives();
        objectives(o);
        var t = new TaskGO();
        // The level is passed in, so a bare TaskGO is enough and no world or manager is needed.
        // Starting from a fresh task matters: the rows expect 0 in the fields of kinds that
        // weren't asked for.
        PlayerTasksManager.SetTargets(t, o, currentLevel: 15);
        check(t);
        Assert.NotNull(what);
    }
}
