using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The unlocks the menu grants by the player's current level: the boosters at 7, the four powerups
/// at 12, 14, 16 and 20, and the heroes at 16, 27, 45, 70 and 99, each newly unlocked hero becoming
/// the current one; from level 100 on Max is granted whenever he is still locked.
/// </summary>
public static class MenuUnlocks
{
    private enum Kind { Boosters, Powerup, Hero }

    private sealed record Row(int level, Kind kind, int id, string name, bool current);

    private static readonly Row[] Table =
    {
        new(GameParams.BOOSTERS_UNLOCK_LEVEL, Kind.Boosters, 0, "", false),
        new(GameParams.HAMMER_UNLOCK_LEVEL, Kind.Powerup, 0, "Hammer", false),
        new(GameParams.SHURIKEN_UNLOCK_LEVEL, Kind.Powerup, 1, "Shuriken", false),
        new(GameParams.MIKE_UNLOCK_LEVEL, Kind.Hero, 4, "Mike", true),
        new(GameParams.BATTERY_UNLOCK_LEVEL, Kind.Powerup, 2, "Battery", false),
        new(GameParams.ANVIL_UNLOCK_LEVEL, Kind.Powerup, 3, "Anvil", false),
        new(GameParams.NOAH_UNLOCK_LEVEL, Kind.Hero, 3, "Noah", true),
        new(GameParams.ZURED_UNLOCK_LEVEL, Kind.Hero, 5, "Zured", true),
        new(GameParams.AMANDA_UNLOCK_LEVEL, Kind.Hero, 2, "Amanda", true),
        new(GameParams.MAX_UNLOCK_LEVEL, Kind.Hero, 0, "Max", true),
    };

    /// <summary>Grants what the table holds for the player's current level and is still locked.</summary>
    public static void UnlockItemsByLevel()
    {
        var pdm = PlayerDataManager.instance;
        if (pdm is null) return;
        int level = (int)pdm.getLevel();
        string user = LoginManager.instance?.getUserId() ?? "";
        foreach (var row in Table)
        {
            if (row.level != level) continue;
            switch (row.kind)
            {
                case Kind.Boosters:
                    if (pdm.isBoosterUnlocked(0)) break;
                    for (int b = 0; b < 3; b++) pdm.setBoosterUnlocked(b, true);
                    FacebookAppEvents.LogAppEvent("boosters_unlocked", 0f, ("user_id", user));
                    break;
                case Kind.Powerup:
                    if (pdm.isPowerupUnlocked(row.id)) break;
                    pdm.setPowerUpUnlocked(row.id, true);
                    FacebookAppEvents.LogAppEvent("power_up_unlocked", 0f, ("user_id", user), ("powerup", row.name));
                    break;
                case Kind.Hero:
                    if (pdm.isHeroUnlocked(row.id)) break;
                    pdm.heroUnlocked(row.id);
                    if (row.current) pdm.setCurrHero(row.id);
                    FacebookAppEvents.LogAppEvent("hero_unlocked", 0f, ("user_id", user), ("hero", row.name));
                    break;
            }
        }
        if (level >= 100 && !pdm.isHeroUnlocked(0))
        {
            pdm.heroUnlocked(0);
            FacebookAppEvents.LogAppEvent("hero_unlocked", 0f, ("user_id", user), ("hero", "Max"));
        }
    }
}
