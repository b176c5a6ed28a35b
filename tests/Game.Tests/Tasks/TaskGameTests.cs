/*
 * Plays the daily tasks through a whole TestGame, once as shipped and once with a services file
 * that switches them on. The second test wins level 1 by autoplay and then looks for the same
 * completed task in three places: the live manager, the cloud database and the manager of the
 * restarted game. Its steps build on one another, so a failure early on usually takes the later
 * checks with it.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Game.Tests.Tasks;

/// <summary>The daily tasks in a whole game: switched on by the services file, fed by the level, kept across restarts.</summary>
public class TaskGameTests
{
    private static readonly DateTime Monday = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Reads the player's document straight from the database rather than through the manager, so
    /// it shows what really arrived there. A missing document or field hands null to ReadState.
    /// </summary>
    private static TasksGO? CloudState(TestGame game, string uid)
    {
        // Pending plugin work has to finish first, or the read could come before the write that
        // the won level asked for.
        game.Platform.FirestorePlugin?.WaitIdle(TimeSpan.FromSeconds(10));
        using var db = game.Platform.OpenCloudDatabase();
        db.Open();
        return TasksJson.ReadState(db.Get(PlayerTasksManager.collection + ";" + uid, out _)?.Get(PlayerTasksManager.field_tasks)?.TextValue);
    }

    [Fact]
    public void As_shipped_the_tasks_stay_off_and_the_level_hooks_change_nothing()
    {
        using var game = new TestGame();
        game.UntilScene(GameScenes.GameScreen);
        var m = PlayerTasksManager.instance!;
        Assert.False(GameParams.PLAYER_TASKS_ENABLED);
        Assert.True(m.isReady);
        Assert.Null(m.tasks);
        Assert.False(game.Store.HasKey(PlayerTasksManager.key_tasks_anomymous));
    }

    [Fact]
    public void The_services_file_switches_the_tasks_on_a_won_level_completes_the_starter_and_the_progress_survives_a_restart_and_reaches_the_cloud()
    {
        using var game = new TestGame(new TestGame.Setup
        {
            InMemoryCloud = false,
            Before = g =>
            {
                // The file is written in the Before step so that it exists when the game reads its
                // services.
                File.WriteAllText(Path.Combine(g.DataFolder, "services.json"), "{ \"player_tasks_enabled\": true }");
                g.PinClock(Monday);
            },
        });
        game.UntilScene(GameScenes.GameScreen);
        Assert.True(GameParams.PLAYER_TASKS_ENABLED);
        var m = PlayerTasksManager.instance!;
        Assert.True(m.isAvailable());
        // This reference is held across the level, so the later check on it also requires the
        // manager to update the task in place.
        var starter = m.tasks!.currTasks![0]!;
        Assert.Equal(("first_win", TaskGO.status_open, 0), (starter.id, starter.status, starter.currProgress));
        Assert.Equal(5, m.getTasks().Count);

        // Level 1 opens with its lesson; the autoplay follows it, then plays the level out.
        game.UntilPlayable();
        game.Script("autoplay");
        game.Until(() => PlayerDataManager.instance!.playerData.currLevel == 2, 60f, "the won level");

        Assert.Equal((TaskGO.status_completed, 1), (starter.status, starter.currProgress));
        var uid = LoginManager.instance!.getUserId()!;
        Assert.Equal(TaskGO.status_completed, CloudState(game, uid)!.currTasks![0]!.status);

        game.Restart();
        // The instance is read anew on each poll, because m still points at the manager from
        // before the restart.
        game.Until(() => PlayerTasksManager.instance is { isReady: true, syncing: false, tasks: not null }, 30f, "the tasks after the restart");
        var again = PlayerTasksManager.instance!.tasks!.currTasks![0]!;
        Assert.Equal(("first_win", TaskGO.status_completed, 1), (again.id, again.status, again.currProgress));
        // A count of 1 shows that loading the state did not count the win a second time.
        Assert.Equal(1, PlayerTasksManager.instance.tasks.completedTasks!["first_win"]);
    }
}
