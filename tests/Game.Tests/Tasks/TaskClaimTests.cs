/*
 * Pins down claimReward, which pays a completed task's reward, closes the task and saves, and
 * getTranslation, which builds the title on a task's card. The claim tests share Rig, which starts
 * a manager with one paying definition in slot 60, and Completed, which puts that slot's task into
 * the state a claim needs without sending an event. They then compare player, task, stamp and
 * saved copies before and after the call. The title tests run on the shipped definitions or on two
 * small ones, and the language must be chosen before a title is read.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Tasks;

/// <summary>The claim, its guards and its saves, and the card titles of the tasks.</summary>
public class TaskClaimTests
{
    private static TasksRig Rig()
    {
        var r = new TasksRig().Started(TasksRig.Config(1,
            TasksRig.Def("paid", 60, d => { d.rewards.coins = 40; d.rewards.hammers = 2; d.rewards.bombs = 1; })));
        // Lets the sync finish what the start left pending; a late cloud write could otherwise
        // slip into the count a test takes around its claim.
        r.Sync.Step(4);
        return r;
    }

    private static TaskGO Completed(TasksRig r)
    {
        // The fields are set by hand, so dataStamp and completedTasks stay as they were and a
        // stamp seen later comes from the claim alone.
        var t = r.Slot(60)!;
        t.currProgress = t.maxProgress;
        t.status = TaskGO.status_completed;
        return t;
    }

    [Fact]
    public void A_claim_pays_the_completed_task_once_closes_it_stamps_and_saves_both_copies_and_the_record()
    {
        using var r = Rig();
        var t = Completed(r);
        // Hammers are held in powerup1 and bombs in booster2, so the reward of 40, 2 and 1 has to
        // land in coins, powerup1 and booster2.
        long coins = r.Player.coins, hammers = r.Player.powerup1, bombs = r.Player.booster2, stamp = r.State.dataStamp;
        int writes = r.CloudWrites();

        Assert.True(r.Tasks.claimReward("paid"));

        Assert.Equal((coins + 40, hammers + 2, bombs + 1), (r.Player.coins, r.Player.powerup1, r.Player.booster2));
        Assert.Equal(TaskGO.status_closed, t.status);
        // The closed task stays in its slot as the same object; a claim doesn't draw a successor.
        Assert.Same(t, r.Slot(60));
        Assert.Equal(stamp + 1, r.State.dataStamp);
        // The sync isn't stepped after the claim, so both copies must be written by the time
        // claimReward returns.
        Assert.Equal((TaskGO.status_closed, stamp + 1), (r.StoredState()!.currTasks![60]!.status, r.StoredState()!.dataStamp));
        var record = PlayerDataGO.FromJson(r.Stored(PlayerDataManager.key_player_data_anonymnous)!)!;
        Assert.Equal(coins + 40, record.coins);
        Assert.Equal(TaskGO.status_closed, r.CloudState()!.currTasks![60]!.status);
        Assert.Equal(writes + 1, r.CloudWrites());

        // The task is closed by now, so a repeated claim is refused: coins stay at 40 above the
        // start, not 80, and the stamp at 1 above.
        Assert.False(r.Tasks.claimReward("paid"));
        Assert.Equal(coins + 40, r.Player.coins);
        Assert.Equal(stamp + 1, r.State.dataStamp);
    }

    [Theory]
    [InlineData(TaskGO.status_open)]
    [InlineData(TaskGO.status_closed)]
    [InlineData(TaskGO.status_timeout)]
    public void A_task_that_is_not_completed_pays_nothing_and_stamps_nothing(int status)
    {
        using var r = Rig();
        r.Slot(60)!.status = status;
        long coins = r.Player.coins, stamp = r.State.dataStamp;
        // The status is compared too, since a refused claim must leave the task as it found it; an
        // open one still has progress to collect.
        Assert.False(r.Tasks.claimReward("paid"));
        Assert.Equal((coins, stamp, status), (r.Player.coins, r.State.dataStamp, r.Slot(60)!.status));
    }

    [Fact]
    public void An_id_that_is_not_current_changes_nothing()
    {
        using var r = Rig();
        Completed(r);
        long coins = r.Player.coins, stamp = r.State.dataStamp;
        // Slot 60 holds a task that is ready to be claimed, so this also shows that a wrong id
        // isn't answered with some other claimable task.
        Assert.False(r.Tasks.claimReward("first_win"));
        Assert.Equal((coins, stamp, TaskGO.status_completed), (r.Player.coins, r.State.dataStamp, r.Slot(60)!.status));
    }

    [Fact]
    public void Without_the_server_time_a_claim_waits_and_pays_once_the_time_is_back()
    {
        using var r = Rig();
        Completed(r);
        long coins = r.Player.coins;
        // While the time is unknown the claim is refused, but nothing is lost: the task stays
        // completed, and the same call succeeds later without a new event.
        r.Clock.SetServerTime(TasksRig.Start, known: false);
        Assert.False(r.Tasks.claimReward("paid"));
        Assert.Equal((coins, TaskGO.status_completed), (r.Player.coins, r.Slot(60)!.status));
        r.Clock.SetServerTime(TasksRig.Start, known: true);
        Assert.True(r.Tasks.claimReward("paid"));
        Assert.Equal(coins + 40, r.Player.coins);
    }

    [Fact]
    public void A_completed_task_whose_definition_is_gone_closes_without_paying()
    {
        using var r = Rig();
        r.Put(1440, TasksRig.Open("retired", 1, t => t.status = TaskGO.status_completed));
        long coins = r.Player.coins;
        // The answer is true although no coins are paid, because the task does get closed. Callers
        // can't take true as proof of a reward, and the getters below give null for such an id.
        Assert.True(r.Tasks.claimReward("retired"));
        Assert.Equal((coins, TaskGO.status_closed), (r.Player.coins, r.Slot(1440)!.status));
        Assert.Null(r.Tasks.getReward("retired"));
        Assert.Null(r.Tasks.getIcon("retired"));
        Assert.Null(r.Tasks.getTranslation("retired"));
    }

    /// <summary>
    /// The target appears only where the text has a place for it: any_pieces_60 shows its 60, while
    /// hammer_1 shows no number and hero_zudi_3 shows a name. An unknown id gives null, not a blank
    /// text or the id.
    /// </summary>
    [Theory]
    [InlineData("three_stars_2", "Win 2 levels with three stars")]
    [InlineData("superpower_3", "Use your hero's superpower 3 times")]
    [InlineData("rockets_3", "Fire 3 rockets")]
    [InlineData("rocket_bomb_combo_2", "Fire 2 rocket and bomb combos")]
    [InlineData("hero_zudi_3", "Win levels with Zudi")]
    [InlineData("any_pieces_60", "Pop 60 pieces of any colour")]
    [InlineData("free_moves_10", "Finish levels with 10 moves to spare")]
    [InlineData("win_streak_3", "Win 3 levels in a row")]
    [InlineData("facebook_friends", "Connect with Facebook")]
    [InlineData("reach_level_20", "Reach level 20")]
    [InlineData("red_pieces_30", "Pop 30 red pieces")]
    [InlineData("stars_6", "Collect 6 stars in won levels")]
    [InlineData("hammer_1", "Use a hammer")]
    [InlineData("moneybags_8", "Grab 8 moneybags")]
    [InlineData("defeat_adam_ite", "Defeat Adam Ite")]
    [InlineData("star_chest_1", "Open a star chest")]
    [InlineData("level_chest_1", "Open a level chest")]
    [InlineData("no_such_task", null)]
    public void The_card_title_follows_the_first_rule_that_applies_to_the_shipped_definition(string id, string? title)
    {
        using var r = new TasksRig();
        DeviceLanguage.Set("English");
        r.Started();
        Assert.Equal(title, r.Tasks.getTranslation(id));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Spanish")]
    [InlineData("French")]
    [InlineData("German")]
    public void Every_shipped_task_has_a_title_in_every_language_with_no_placeholder_left(string language)
    {
        using var r = new TasksRig();
        DeviceLanguage.Set(language);
        r.Started();
        foreach (var task in r.Tasks.tasksConfig.tasks!)
        {
            var title = r.Tasks.getTranslation(task.id);
            // Three faults are told apart: a blank title, a placeholder such as {0} that was never
            // filled, and a raw key such as task.hero shown in place of its text.
            Assert.False(string.IsNullOrWhiteSpace(title), task.id);
            Assert.DoesNotContain("{", title);
            Assert.DoesNotContain("task.", title);
        }
    }

    [Fact]
    public void A_three_star_title_takes_its_target_and_a_hero_title_the_heros_name_in_the_chosen_language()
    {
        using var r = new TasksRig();
        // The any-colour objective that Def presets is zeroed, which leaves one kind per
        // definition. For stars5 the target 5 fills the text; for mike heroId 4 turns into the
        // name and the amount 2 isn't shown.
        r.Started(TasksRig.Config(1,
            TasksRig.Def("stars5", 60, d => { d.title = "task.three_stars"; d.objectives.destroyAnyNormalPieces = 0; d.objectives.complete3StarLevels = 5; }),
            TasksRig.Def("mike", 60, d => { d.title = "task.hero"; d.objectives.destroyAnyNormalPieces = 0; d.objectives.completeLevelsWithHero = [new() { heroId = 4, amount = 2 }]; })));
        // The language changes after the definitions were loaded, so a title has to be translated
        // when it is asked for.
        LocaleManager.instance!.setLanguage("German");
        Assert.Equal("Gewinne 5 Level mit drei Sternen", r.Tasks.getTranslation("stars5"));
        Assert.Equal("Gewinne Levels mit Mike", r.Tasks.getTranslation("mike"));
    }
}
