/*
 * Checks which hero, power-up or boosters MenuUnlocks.UnlockItemsByLevel grants for the level in
 * the player record. The method takes no argument, so a test builds a PlayerRig, sets currLevel
 * first, makes the call and reads the result back through the player data manager. The first test
 * also reads the logged Facebook events.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.Tests.Player;

namespace Caprivolt.Game.Tests.Menu;

public class MenuUnlocksTests
{
    [Fact]
    public void Level_sixteen_unlocks_mike_as_the_current_hero_and_the_battery()
    {
        using var rig = new PlayerRig();
        rig.P.currLevel = 16;
        MenuUnlocks.UnlockItemsByLevel();
        Assert.True(rig.pdm.isHeroUnlocked(4));
        Assert.Equal(4, rig.pdm.getCurrHero());
        Assert.True(rig.pdm.isPowerupUnlocked(2));
        var events = FacebookAppEvents.Of(rig.w);
        Assert.Equal("Mike", events.Named("hero_unlocked").Single()["hero"]);
        Assert.Null(events.Named("power_up_unlocked").Single()["hero"]);

        // A second menu start at the same level grants nothing more.
        MenuUnlocks.UnlockItemsByLevel();
        Assert.Single(events.Named("hero_unlocked"));
    }

    [Theory]
    [InlineData(7, "boosters")]
    [InlineData(12, "hammer")]
    [InlineData(14, "shuriken")]
    [InlineData(20, "anvil")]
    [InlineData(13, "")]
    public void Each_unlock_level_grants_its_item(int level, string item)
    {
        using var rig = new PlayerRig();
        rig.P.currLevel = level;
        MenuUnlocks.UnlockItemsByLevel();
        // These four lines compare in both directions: at level 12 the hammer line alone expects
        // true, so a wrong extra grant fails too, and level 13 expects false four times.
        Assert.Equal(item == "boosters", rig.pdm.isBoosterUnlocked(0) && rig.pdm.isBoosterUnlocked(2));
        Assert.Equal(item == "hammer", rig.pdm.isPowerupUnlocked(0));
        Assert.Equal(item == "shuriken", rig.pdm.isPowerupUnlocked(1));
        Assert.Equal(item == "anvil", rig.pdm.isPowerupUnlocked(3));
        Assert.Equal(1, rig.pdm.getCurrHero());
    }

    [Fact]
    public void From_level_one_hundred_max_is_granted_without_becoming_the_current_hero()
    {
        using var rig = new PlayerRig();
        rig.P.currLevel = 130;
        MenuUnlocks.UnlockItemsByLevel();
        Assert.True(rig.pdm.isHeroUnlocked(0));
        // Hero 1 stays current, because Max, hero 0, is only unlocked.
        Assert.Equal(1, rig.pdm.getCurrHero());
    }
}
