using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Journey;

/// <summary>
/// A new player's journey from an empty data folder, every press through the pointer: the menu's
/// and the levels' tutorials, the unlock popups, the daily reward, the chests, continues and
/// retries, lives waited out on a pinned clock. Any screen that takes no press, any error line in
/// the log, fails it with the scene tree.
/// </summary>
public class JourneyTests
{
    private static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    private static (TestGame game, JourneyPlayer journey) NewPlayer(int seed, float step = TestGame.Step, string? folder = null)
    {
        JourneyPlayer? journey = null;
        var game = new TestGame(new TestGame.Setup
        {
            Seed = seed,
            SignedIn = false,
            FrameStep = step,
            DataFolder = folder,
            Before = g =>
            {
                journey = new JourneyPlayer(g);
                journey.SetClock(Start);
            },
        });
        return (game, journey!);
    }

    [Fact]
    public void A_new_player_gets_from_the_first_start_to_level_41()
    {
        var (game, journey) = NewPlayer(seed: 1);
        using (game)
        {
            journey.PlayThrough(40);

            var player = PlayerDataManager.instance!.playerData;
            Assert.Equal(journey.PlayerName, player.name);
            Assert.True(player.levelChestTutorialComplete && player.starChestTutorialComplete);
            // The menu's tutorials were answered by pressing what they lift.
            Assert.Contains(journey.Trail, t =>  t.StartsWith("L6 ", StringComparison.Ordinal) && t.EndsWith("Daily Reward Hud/Button", StringComparison.Ordinal));
            Assert.Contains(journey.Trail, t => t.EndsWith("Level Chest/Open Button", StringComparison.Ordinal));
            Assert.Contains(journey.Trail, t => t.EndsWith("Stars Chest/Open Button", StringComparison.Ordinal));
            Assert.Contains(journey.Trail, t => t.EndsWith("Play Level Button", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_slow_machine_s_coarse_frames_get_a_new_player_through_the_menu_tutorials_to_level_13()
    {
        var (game, journey) = NewPlayer(seed: 2, step: 1f / 12f);
        using (game) journey.PlayThrough(12);
    }

    [Fact]
    public void With_the_story_on_a_new_player_sees_the_intro_and_the_chats_and_news_of_levels_3_and_4_on_the_way_to_level_6()
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-journey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "services.json"), "{ \"intro_and_dialogues_enabled\": true }");
        try
        {
            var (game, journey) = NewPlayer(seed: 3, folder: folder);
            using (game)
            {
                journey.PlayThrough(5);
                Assert.Contains(journey.Trail, t => t.Contains(" IntroScene ", StringComparison.Ordinal));
                // Level 3 opens and ends with a chat, level 4 ends with its chat and the news.
                Assert.Contains(journey.Trail, t => t.StartsWith("L3 ", StringComparison.Ordinal) && t.Contains("Dialog Popup/", StringComparison.Ordinal));
                Assert.Contains(journey.Trail, t => t.StartsWith("L4 ", StringComparison.Ordinal) && t.Contains("Dialog Popup/", StringComparison.Ordinal));
                Assert.Contains(journey.Trail, t => t.Contains("News Presenter/", StringComparison.Ordinal));
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>Levels played on a slow machine's coarse frames, where tweens overlap the most.</summary>
public class CoarseFrameLevelTests
{
    [Theory]
    [InlineData(31, 4)]
    [InlineData(20, 4)]
    public void A_level_started_from_the_pre_level_screen_plays_to_its_end_at_twelve_frames_a_second(int level, int seed)
    {
        using var game = Menu.MenuGame.Open(p =>
        {
            p.coins = 400;
            p.dailyRewardsCollected = 1;
            p.lastDailyRewardObtained = new DateTime(Menu.MenuGame.Noon.Ticks, DateTimeKind.Unspecified);
        }, level: level, seed: seed, step: 1f / 12f);
        Menu.MenuGame.ToPreLevel(game);
        game.Press(Menu.MenuGame.PreLevelPlay);
        game.UntilScene(GameScenes.GameScreen);
        game.Until(() => game.World.FindObjectOfType<GameScript>(false) is { isSetUp: true }, 30f, "the level");
        game.Script("autoplay");
        var script = game.World.FindObjectOfType<GameScript>(false)!;
        Assert.True(script.levelCompleted || script.levelFailed);
        Assert.Empty(game.World.Log.Errors);
    }
}
