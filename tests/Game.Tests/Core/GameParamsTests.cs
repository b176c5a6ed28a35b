/*
 * Checks the game's global switches: the values they have in a new world and what SetReleaseMode
 * does to them.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Core;

public class GameParamsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetReleaseMode_switches_the_mode_and_forces_the_three_features_on(bool enabled)
    {
        using var w = new World();
        // Switched off first, since they could otherwise be on already and hide a missing
        // assignment. Both rows expect them on, so the argument affects RELEASE_MODE alone among
        // the four.
        GameParams.LEADERBOARD_ENABLED = false;
        GameParams.DAILY_REWARD_ENABLED = false;
        GameParams.NOTIFICATIONS_ENABLED = false;

        GameParams.SetReleaseMode(enabled);

        Assert.Equal(enabled, GameParams.RELEASE_MODE);
        Assert.True(GameParams.LEADERBOARD_ENABLED);
        Assert.True(GameParams.DAILY_REWARD_ENABLED);
        Assert.True(GameParams.NOTIFICATIONS_ENABLED);
    }

    [Fact]
    public void Switches_start_at_their_shipped_values_in_every_new_world()
    {
        // The first world changes a switch and is disposed; the second must not see the change,
        // which keeps one test's switches out of the next.
        using (new World()) GameParams.TABLET_LAYOUT = true;
        using var w = new World();
        Assert.True(GameParams.RELEASE_MODE);
        Assert.True(GameParams.FORCE_APK_LEVELS);
        Assert.False(GameParams.TABLET_LAYOUT);
        Assert.False(GameParams.PLAYER_TASKS_ENABLED);
        Assert.True(GameParams.DAILY_REWARD_ENABLED);
    }
}
