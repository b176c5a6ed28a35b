using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Support;

/// <summary>Player records for tests that are not about the menu's one-off tutorials.</summary>
public static class TestPlayers
{
    /// <summary>A player who has a name and has seen the chest tutorials, so the menu opens free of them.</summary>
    public static void PastMenuTutorials(PlayerDataGO p)
    {
        if (string.IsNullOrEmpty(p.name)) p.name = "Tester";
        p.levelChestTutorialComplete = true;
        p.starChestTutorialComplete = true;
    }
}
