using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.LevelEnd;

/// <summary>
/// A level is won when its last goal is met: the game stopped at any moment of the win sequence
/// (the spare moves' bonus, the banner) comes back past the level, and the score the sequence adds
/// is stored by its end.
/// </summary>
public class WinStoredTests
{
    private const int Level = 4;
    private const string LevelLabel = "Level Screen/Upper HUD/main_panel/level_title";
    private const string ContinueButton = "Level Complete Popup/Layout/Continue Button";

    private static (long currLevel, long score) Stored(string folder)
    {
        var record = PlayerDataGO.FromJson(new KeyValueStore(folder).GetString(PlayerDataManager.key_player_data_anonymnous))!;
        long score = record.levels.Count >= Level ? Convert.ToInt64(record.levels[Level - 1], CultureInfo.InvariantCulture) : -1;
        return (record.currLevel, score);
    }

    private static TestGame WonLevel(out GameScript script)
    {
        var game = new TestGame(new TestGame.Setup
        {
            Seed = 5,
            Player = p =>
            {
                // A restart finds the record as the game left it.
                if (p.currLevel >= Level) return;
                TestPlayers.PastMenuTutorials(p);
                p.currLevel = Level;
                for (int i = 1; i < Level; i++) p.levels.Add(5000L);
            },
        });
        game.Until(() => game.TextAt(LevelLabel)?.EndsWith(" " + Level, StringComparison.Ordinal) == true, 40, "the level");
        game.Seconds(3);
        script = game.UntilPlayable();
        var s = script;
        // The greedy player's moves, one at a time, until the last goal is met.
        while (!s.levelCompleted) game.Script("autoplay 1");
        return game;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(3.5f)]
    [InlineData(6f)]
    public void Stopped_at_any_moment_of_the_win_sequence_the_game_comes_back_past_the_level(float after)
    {
        using var game = WonLevel(out _);
        game.Seconds(after);
        // What a kill leaves: the disk.
        Assert.Equal(Level + 1, Stored(game.DataFolder).currLevel);
        Assert.True(Stored(game.DataFolder).score > 0);
        bool popupShown = game.IsActive(ContinueButton);
        // A close: the game ends as the window's close ends it, and starts again.
        game.Restart();
        Assert.Equal(Level + 1, Stored(game.DataFolder).currLevel);
        if (after < 3.5f) Assert.False(popupShown, "the moment is not within the sequence");
    }

    [Fact]
    public void The_score_the_sequence_adds_is_stored_once_by_its_end()
    {
        using var game = WonLevel(out var script);
        long atGoal = Stored(game.DataFolder).score;
        int spare = script.spareMoves;
        Assert.True(spare > 0, "the level was won with no spare moves; another seed is needed");
        game.Until(() => game.IsActive(ContinueButton), 40, "the popup");
        long final = script.objectivesManager.score;
        Assert.Equal(final, Stored(game.DataFolder).score);
        Assert.True(final >= atGoal, $"stored {atGoal} at the goal, {final} at the end");
        // The level's upload carries the final score once the queue has drained.
        game.Until(() => new KeyValueStore(game.DataFolder).GetString(CompletedLevelsManager.key_unsaved_list, "[]") == "[]", 60, "the queue to drain");
        using var db = game.Platform.OpenCloudDatabase();
        db.Open();
        var uid = LoginManager.instance!.getUserId();
        var doc = db.Get($"{CompletedLevelsManager.collection};{uid};{CompletedLevelsManager.sub_collection};{Level}", out _);
        Assert.Equal(final, doc!.Get("score")!.IntegerValue);
    }
}
