/*
 * Checks the level parameters that are carried from scene to scene, and the tables that sort level
 * numbers into tutorials, battles and episodes. The table tests call static methods and need no
 * world. The others create the component in a World, with a stub player as the progress service
 * where the level comes from the player. LevelChoice is checked last, as a static front that reads
 * and changes the same shared instance.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Board;

public class LevelLoadParamsTests
{
    /// <summary>
    /// Progress stub whose fields a test can change midway. Without a score list the count is -1,
    /// and reading or writing a score would throw.
    /// </summary>
    private sealed class Player : IPlayerProgress
    {
        public long level = 1;
        public List<long>? scores = null;
        public bool isReady { get; set; } = true;
        public long getLevel() => level;
        public int levelScoreCount => scores?.Count ?? -1;
        public long GetLevelScore(int index) => scores![index];
        public void SetLevelScore(int index, long score) => scores![index] = score;
    }

    [Fact]
    public void Tutorial_levels_are_1_to_6_10_11_12_14_16_and_20()
    {
        var expected = new HashSet<int> { 1, 2, 3, 4, 5, 6, 10, 11, 12, 14, 16, 20 };
        // Starts below 1 and runs past 20, so that the numbers between and around the listed
        // levels are checked as well.
        for (int level = -2; level <= 40; level++)
            Assert.Equal(expected.Contains(level), LevelLoadParams.IsTutorialLevel(level));
    }

    /// <summary>
    /// 250 is a battle level and 225 is not, so the answer cannot be worked out as a multiple of
    /// 25.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(25, true)]
    [InlineData(75, true)]
    [InlineData(250, true)]
    [InlineData(225, false)]
    [InlineData(11, false)]
    [InlineData(0, false)]
    public void Battle_levels_come_from_the_table(int level, bool battle) => Assert.Equal(battle, LevelLoadParams.IsBattleLevel(level));

    /// <summary>
    /// Most cases sit on either side of a boundary: 10 ends episode 1 and 11 begins episode 2.
    /// Numbers below 1 and those past 351, the last level of episode 12, give episode 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(25, 2)]
    [InlineData(26, 3)]
    [InlineData(200, 9)]
    [InlineData(201, 10)]
    [InlineData(251, 10)]
    [InlineData(252, 11)]
    [InlineData(351, 12)]
    [InlineData(352, 1)]
    [InlineData(400, 1)]
    public void Episodes_follow_the_table(int level, int episode) => Assert.Equal(episode, LevelLoadParams.EpisodeOf(level));

    [Fact]
    public void Without_a_chosen_level_the_player_current_level_is_played_and_kept()
    {
        using var w = new World();
        var player = new Player { level = 37 };
        w.SetService<IPlayerProgress>(player);
        var p = new GameObject("params").AddComponent<LevelLoadParams>();
        Assert.Equal(-1, p.selectedLevel);
        // Must come before GetSelectedLevel: the selection is still -1 here, which gives episode
        // 1. The next call stores the player's level 37, so the later change to 38 no longer
        // alters the selection.
        Assert.Equal(1, p.GetLevelEpisodeID());
        Assert.Equal(37, p.GetSelectedLevel());
        player.level = 38;
        Assert.Equal(37, p.GetSelectedLevel());
        Assert.Equal(3, p.GetLevelEpisodeID());
        Assert.Equal(3, p.GetCurrentEpisodeID());
        p.selectedLevel = 16;
        Assert.True(p.HasTutorial());
        p.selectedLevel = 21;
        Assert.False(p.HasTutorial());
        Assert.True(p.HasBattle(75));
    }

    [Fact]
    public void A_second_instance_removes_itself_and_the_carried_values_survive_scene_loads()
    {
        using var w = new World { RethrowErrors = true };
        // This scene brings its own instance, set to level 99, as returning to a menu would. The
        // first instance must win, so 7 has to remain.
        w.Scenes.Register("Menu", _ =>
        {
            var p = new GameObject("params").AddComponent<LevelLoadParams>();
            p.selectedLevel = 99;
        });
        // An empty scene, which shows that the first instance outlives a load without being
        // created again.
        w.Scenes.Register("Other", _ => { });
        var first = new GameObject("params").AddComponent<LevelLoadParams>();
        first.selectedLevel = 7;
        first.bombBooster = true;
        Assert.Same(first, LevelLoadParams.instance);
        w.Scenes.LoadScene("Menu");
        w.Step(1 / 60f);
        w.Scenes.LoadScene("Other");
        w.Step(1 / 60f);
        Assert.Same(first, LevelLoadParams.instance);
        Assert.Equal(7, LevelLoadParams.instance!.selectedLevel);
        Assert.True(LevelLoadParams.instance.bombBooster);
        Assert.Single(w.FindObjectsOfType<LevelLoadParams>(true));
    }
}

public class LevelChoiceTests
{
    [Fact]
    public void The_scene_switcher_asks_its_level_questions_through_the_level_parameters()
    {
        using var w = new World();
        var p = LevelLoadParams.Ensure();
        Assert.Same(p, LevelLoadParams.Ensure());
        p.selectedLevel = 25;
        Assert.Equal(25, LevelChoice.Selected());
        Assert.True(LevelChoice.HasBattle(25));
        Assert.False(LevelChoice.HasBattle(24));
        // Sets the flag on the instance that Ensure returned above, which is why p can be checked
        // directly.
        LevelChoice.MarkReloading();
        Assert.True(p.reloading);
    }
}
