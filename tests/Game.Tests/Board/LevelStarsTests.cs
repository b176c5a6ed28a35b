/*
 * Checks how scores turn into star counts and how LevelScoresManager keeps its star list. The
 * nested Player plays the player record and is registered as a service before the manager's first
 * frame. Once that record is ready, the manager takes the list stored under key_level_scores_data
 * or, failing that, builds one from the record and the star table. A completed level changes the
 * list and the stored text together, and RebuildData goes back to the record.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

public class LevelStarsTests
{
    /// <summary>
    /// levelScoreCount is -1 while the list is null, and the two indexed methods throw then, so a
    /// test that builds stars must supply scores.
    /// </summary>
    private sealed class Player : IPlayerProgress
    {
        public long level = 1;
        public List<long>? scores;
        public bool isReady { get; set; } = true;
        public long getLevel() => level;
        public int levelScoreCount => scores?.Count ?? -1;
        public long GetLevelScore(int index) => scores![index];
        public void SetLevelScore(int index, long score) => scores![index] = score;
    }

    /// <summary>
    /// The two higher thresholds are factors of oneStar, so stars change at 1000 × 1.5 = 1500 and
    /// 1000 × 2.2 = 2200.
    /// </summary>
    private static readonly LevelScoreGO Entry = new() { level = 1, oneStar = 1000, twoStars = 1.5f, threeStars = 2.2f };

    /// <summary>
    /// A score of 1 already earns a star although oneStar is 1000; only 0 earns none.
    /// </summary>
    [Theory]
    [InlineData(2200, 3)]
    [InlineData(2199, 2)]
    [InlineData(1500, 2)]
    [InlineData(1499, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Stars_are_judged_in_single_precision(long score, int stars)
    {
        Assert.Equal(stars, LevelScoresManager.StarsForScore(Entry, score));
        // 2.2f is about 2.20000005, so its double product lies just above 2200, while the float
        // product rounds to exactly 2200.
        Assert.True((double)2.2f * 1000 > 2200, "in double precision 2200 would give only two stars");
    }

    /// <summary>
    /// The service must be registered before the step, because the manager looks for the record
    /// during that frame.
    /// </summary>
    private static LevelScoresManager Manager(World w, Player player)
    {
        w.SetService<IPlayerProgress>(player);
        var m = new GameObject("scores").AddComponent<LevelScoresManager>();
        w.Step(1 / 60f);
        return m;
    }

    [Fact]
    public void The_manager_waits_for_the_player_record_then_loads_the_table_and_builds_the_stars()
    {
        using var w = new World { RethrowErrors = true };
        // Being on level 4 means three levels are behind the player, hence three scores and three
        // stars.
        var player = new Player { level = 4, scores = new List<long> { 900, 5000, 0 }, isReady = false };
        w.SetService<IPlayerProgress>(player);
        var m = new GameObject("scores").AddComponent<LevelScoresManager>();
        w.Step(1 / 60f);
        Assert.False(m.isReady);
        player.isReady = true;
        w.Step(1 / 60f);
        Assert.True(m.isReady);
        Assert.True(m.scoresList.Count >= 10, $"only {m.scoresList.Count} levels in the star table");
        var levels = m.scoresList.Take(3).ToArray();
        Assert.Equal(new[] { LevelScoresManager.StarsForScore(levels[0], 900), LevelScoresManager.StarsForScore(levels[1], 5000), 0 }, m.levelStars);
        Assert.Equal(BoardJson.ToFullJson(m.levelStars), BoardPrefs.Store.GetString(LevelScoresManager.key_level_scores_data));
    }

    [Fact]
    public void A_skipped_level_gets_three_stars_and_its_score_becomes_the_three_star_score()
    {
        using var w = new World { RethrowErrors = true };
        // No frame is stepped here, so the table set by hand stays in place and only the direct
        // call builds the stars.
        var player = new Player { level = 8, scores = new List<long> { 1, 1, 1, 1, -1, 1, 1 }, isReady = false };
        w.SetService<IPlayerProgress>(player);
        var m = new GameObject("scores").AddComponent<LevelScoresManager>();
        m.scoresList = Enumerable.Repeat(Entry, 7).ToList();
        m.BuildStarsData();
        Assert.Equal(new[] { 1, 1, 1, 1, 3, 1, 1 }, m.levelStars);
        Assert.Equal(2200, player.scores[4]);
    }

    [Fact]
    public void A_record_with_too_few_scores_builds_and_stores_nothing()
    {
        using var w = new World { RethrowErrors = true };
        // Level 6 needs five scores and the record holds two.
        var m = Manager(w, new Player { level = 6, scores = new List<long> { 1, 2 } });
        Assert.Empty(m.levelStars);
        Assert.False(BoardPrefs.Store.HasKey(LevelScoresManager.key_level_scores_data));
    }

    [Fact]
    public void A_won_level_fills_the_skipped_ones_with_three_stars_and_never_lowers_a_result()
    {
        using var w = new World { RethrowErrors = true };
        var m = Manager(w, new Player());
        m.levelStars = new List<int> { 1, 2, 0, 3 };
        // Level 7 lies past the four entries: 5 and 6 are filled with 3, and 7 gets its own 2.
        // Afterwards level 4 keeps its 3 against a 1, and level 3 rises from 0 to 2.
        m.LevelCompleted(7, 2);
        Assert.Equal(new[] { 1, 2, 0, 3, 3, 3, 2 }, m.levelStars);
        m.LevelCompleted(4, 1);
        m.LevelCompleted(3, 2);
        Assert.Equal(new[] { 1, 2, 2, 3, 3, 3, 2 }, m.levelStars);
        Assert.Equal("[1,2,2,3,3,3,2]", BoardPrefs.Store.GetString(LevelScoresManager.key_level_scores_data));
        Assert.Equal(0, m.GetStarsForLevel(8));
        Assert.Equal(2, m.GetStarsForLevel(3));
    }

    [Fact]
    public void The_stored_stars_are_the_truth_and_a_rebuild_starts_again_from_the_player_record()
    {
        using var w = new World { RethrowErrors = true };
        BoardPrefs.Store.SetString(LevelScoresManager.key_level_scores_data, "[3,2,3,1]");
        // The record alone would give a single 0, so four entries prove that the stored list was
        // used.
        var m = Manager(w, new Player { level = 2, scores = new List<long> { 0 } });
        Assert.Equal(new[] { 3, 2, 3, 1 }, m.levelStars);
        m.RebuildData();
        Assert.Equal(new[] { 0 }, m.levelStars);
    }

    [Fact]
    public void A_broken_stored_list_is_rebuilt_from_the_player_record()
    {
        using var w = new World();
        // The text breaks off and cannot be parsed, so the stars come from the scores 100000 and
        // 0.
        BoardPrefs.Store.SetString(LevelScoresManager.key_level_scores_data, "[3,2,");
        var m = Manager(w, new Player { level = 3, scores = new List<long> { 100000, 0 } });
        Assert.Equal(new[] { 3, 0 }, m.levelStars);
    }

    [Fact]
    public void Table_entries_are_taken_by_position_whatever_their_level_says()
    {
        using var w = new World { RethrowErrors = true };
        var m = Manager(w, new Player());
        // The third entry claims level 5 but answers for level 3, as the lookup uses level - 1 as
        // its index.
        m.scoresList = new List<LevelScoreGO> { new() { level = 1 }, new() { level = 2 }, new() { level = 5, oneStar = 77 } };
        Assert.Equal(77, m.GetScoresForLevel(3)!.oneStar);
        Assert.Null(m.GetScoresForLevel(4));
        Assert.Null(m.GetScoresForLevel(0));
    }
}
