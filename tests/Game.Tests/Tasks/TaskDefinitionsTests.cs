/*
 * Checks the task definitions that ship with the game and how PlayerTasksManager reads such a
 * file. Two tests let the manager load the shipped file itself, then hold its definitions against
 * the icons and language tables on disk, which DataFile locates. The others hand their own text to
 * LoadDefinitions through Manager and look at the config, the slot lengths in taskTimes and the
 * warnings in the log. A World is made before the manager in each test, and its log is where those
 * warnings arrive.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Tasks;

/// <summary>The shipped definitions file and the reader's rules for fields, lists and broken files.</summary>
public class TaskDefinitionsTests
{
    private static readonly string[] Languages = ["English", "Spanish", "French", "German"];

    private static PlayerTasksManager Manager(World w, string? text)
    {
        // LoadDefinitions runs after the component is added, so the caller sees the config of the
        // given text and not the shipped one. A null text stands for a file that isn't there.
        var m = new GameObject("tasks").AddComponent<PlayerTasksManager>();
        m.LoadDefinitions(text);
        return m;
    }

    private static string DataFile(string relative)
    {
        // The art and localization folders lie side by side, so the parent of the art directory
        // serves as the root for both.
        var art = SpriteLibrary.FindArtDirectory(AppContext.BaseDirectory);
        return Path.Combine(Path.GetDirectoryName(art)!, relative);
    }

    [Fact]
    public void The_shipped_file_loads_through_the_game_reader_with_every_slot_kind_and_reward_the_tasks_need()
    {
        using var w = new World();
        var m = new GameObject("tasks").AddComponent<PlayerTasksManager>();
        var defs = m.tasksConfig.tasks!;

        Assert.Equal(1, m.tasksConfig.version);
        Assert.InRange(defs.Count, 18, 26);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level >= LogLevel.Warning);
        // The slot lengths come from the definitions alone: without a definition of 4320 minutes,
        // say, that slot would vanish from the list.
        Assert.Equal([0, 60, 1440, 4320, 10080], m.taskTimes);
        // Ids are the keys for getTaskConfig, claimReward and completedTasks, so two definitions
        // with one id would share their history.
        Assert.Equal(defs.Count, defs.Select(d => d.id).Distinct().Count());

        // For a list kind, not being null is enough, because the reader turns an empty list into
        // null. A new objective kind needs an entry here, or nothing checks that a definition uses
        // it.
        var kinds = new Dictionary<string, Func<TaskObjectives, bool>>
        {
            ["reachLevel"] = o => o.reachLevel > 0, ["complete3StarLevels"] = o => o.complete3StarLevels > 0,
            ["getStars"] = o => o.getStars > 0, ["destroyNormalPieces"] = o => o.destroyNormalPieces is not null,
            ["destroySpecialPieces"] = o => o.destroySpecialPieces is not null, ["destroyAnyNormalPieces"] = o => o.destroyAnyNormalPieces > 0,
            ["usePowerups"] = o => o.usePowerups is not null, ["useBoosters"] = o => o.useBoosters is not null,
            ["useBoosterCombinations"] = o => o.useBoosterCombinations is not null, ["defeatBoss"] = o => o.defeatBoss,
            ["openStarChests"] = o => o.openStarChests > 0, ["openLevelChests"] = o => o.openLevelChests > 0,
            ["completeLevelsWithHero"] = o => o.completeLevelsWithHero is not null, ["useSuperpowers"] = o => o.useSuperpowers > 0,
            ["freeMoves"] = o => o.freeMoves > 0, ["levelsWithoutLosing"] = o => o.levelsWithoutLosing > 0,
            ["facebookLogin"] = o => o.facebookLogin,
        };
        foreach (var (kind, asks) in kinds) Assert.True(defs.Any(d => asks(d.objectives)), "no definition asks " + kind);

        // There must be a single starter: among several priority-1 candidates that were never
        // completed, the last one wins the draw and would hide the others. As it isn't repeatable,
        // it leaves the draw once completed.
        var starter = Assert.Single(defs, d => d.priority == 1);
        Assert.False(starter.repeatable);
        var chained = defs.Where(d => d.requirements.completedTasks is not null).ToList();
        Assert.Contains(chained, d => !d.repeatable);
        // A prerequisite that names no definition could not be completed in play, so the chained
        // task would stay out of the draw.
        foreach (var d in chained)
            Assert.All(d.requirements.completedTasks!, id => Assert.Contains(defs, x => x.id == id));

        Assert.All(defs, d => Assert.InRange(d.rewards.coins, 10, 100));
        foreach (var d in defs)
        {
            // The iconUrl carries neither the art folder nor the extension; both are added here to
            // find the file.
            Assert.True(File.Exists(DataFile(Path.Combine("art", d.iconUrl + ".svg"))), $"{d.id}: no icon {d.iconUrl}");
            foreach (var lang in Languages)
            {
                var table = PropertiesFile.Parse(File.ReadAllText(DataFile($"localization/super_tasks_{lang}.properties")), lang, _ => { });
                Assert.True(table.ContainsKey(d.title!), $"{d.id}: no {lang} title {d.title}");
            }
        }
    }

    [Fact]
    public void Every_title_text_with_a_placeholder_is_formatted_and_every_counted_one_holds_it_in_every_language()
    {
        using var w = new World();
        var m = new GameObject("tasks").AddComponent<PlayerTasksManager>();
        foreach (var lang in Languages)
        {
            var table = PropertiesFile.Parse(File.ReadAllText(DataFile($"localization/super_tasks_{lang}.properties")), lang, _ => { });
            foreach (var d in m.tasksConfig.tasks!)
            {
                var o = d.objectives;
                // Titles of these kinds must contain {0}. The kinds defeatBoss and facebookLogin
                // appear neither here nor in the wider group below, so a placeholder in one of
                // their titles fails the test.
                bool counted = o.complete3StarLevels > 0 || o.useSuperpowers > 0 || o.useBoosters is not null || o.useBoosterCombinations is not null
                    || o.completeLevelsWithHero is not null || o.destroyAnyNormalPieces > 0 || o.freeMoves > 0 || o.levelsWithoutLosing > 0;
                // Titles of these kinds are formatted with their target too; a text may leave it out ("Use a hammer").
                bool formatted = counted || o.reachLevel > 0 || o.getStars > 0 || o.destroyNormalPieces is not null || o.destroySpecialPieces is not null
                    || o.usePowerups is not null || o.openLevelChests > 0 || o.openStarChests > 0;
                bool placeholder = table[d.title!].Contains("{0}");
                // Two one-way checks: a counted title without {0} would hide its target or hero,
                // and a {0} in a title that is never formatted would reach the player as it
                // stands.
                if (counted) Assert.True(placeholder, d.id + " in " + lang);
                if (placeholder) Assert.True(formatted, d.id + " in " + lang);
            }
        }
    }

    [Fact]
    public void Missing_fields_take_their_defaults_and_empty_lists_count_as_absent()
    {
        using var w = new World();
        var m = Manager(w, """
            { "version": 3, "tasks": [
              { "id": "a", "completionTimeInMinutes": 60 },
              { "id": "b", "completionTimeInMinutes": 5, "requirements": { "completedTasks": [] },
                "objectives": { "useBoosters": [], "destroyNormalPieces": [ { "pieceId": 2 } ] } },
              { "id": "c", "completionTimeInMinutes": 60, "rewards": { "coins": 40 } } ] }
            """);
        Assert.Equal(3, m.tasksConfig.version);
        // The lengths 60, 5 and 60 become 5 and 60: ascending and without repeats.
        Assert.Equal([5, 60], m.taskTimes);
        var a = m.getTaskConfig("a")!;
        Assert.Equal((0, 0, false, null, null), (a.probabilityWeight, a.priority, a.repeatable, a.iconUrl, a.title));
        // The definition names neither requirements nor rewards, yet both must be objects, so that
        // the draw and the claim can read their fields.
        Assert.NotNull(a.requirements);
        Assert.Equal(0, a.rewards.coins);
        var b = m.getTaskConfig("b")!;
        Assert.Null(b.requirements.completedTasks);
        Assert.Null(b.objectives.useBoosters);
        // A list entry without an amount is kept, with its pieceId 2 and an amount of 0.
        Assert.Equal((2, 0), (b.objectives.destroyNormalPieces![0].pieceId, b.objectives.destroyNormalPieces[0].amount));
        Assert.Equal(40, m.getTaskConfig("c")!.rewards.coins);
    }

    /// <summary>
    /// The rows cover no file, text that breaks off, a wrong root and a wrong field type. A null
    /// line marks the last row, where an empty task list is valid and must not be reported.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ \"version\": 1, \"tasks\": [ { \"id\": \"a\", ", "cannot be read")]
    [InlineData("[1, 2]", "cannot be read")]
    [InlineData("{ \"version\": \"one\" }", "cannot be read")]
    [InlineData("{ \"version\": 2, \"tasks\": [] }", null)]
    public void A_missing_broken_or_empty_file_gives_no_slots_with_one_line_for_a_fault(string? text, string? line)
    {
        using var w = new World();
        var m = Manager(w, text);
        Assert.Empty(m.taskTimes);
        Assert.Empty(m.tasksConfig.tasks!);
        // Together with Assert.Single this also fails on a second warning: one broken file gives
        // one line, however much of it is unreadable.
        var said = w.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        if (line is null) Assert.Empty(said);
        else Assert.Contains(line, Assert.Single(said));
    }

    [Fact]
    public void A_definition_without_an_id_is_left_out_with_a_line_and_the_rest_kept()
    {
        using var w = new World();
        var m = Manager(w, """{ "version": 1, "tasks": [ { "completionTimeInMinutes": 5 }, null, { "id": "ok", "completionTimeInMinutes": 60 } ] }""");
        Assert.Equal("ok", Assert.Single(m.tasksConfig.tasks!).id);
        // The entry without an id is dropped before the slot lengths are collected, hence 60 alone
        // and not 5 and 60. The null entry next to it must not stop the reader either.
        Assert.Equal([60], m.taskTimes);
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no id"));
    }
}
