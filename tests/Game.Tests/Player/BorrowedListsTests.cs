using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Player;

public class BorrowedListsTests
{
    private sealed class LevelsScreen : BaseBehaviour
    {
        public List<object>? levels;
        public List<object>? offers;
    }

    /// <summary>
    /// A screen that shows the player's scores and offers holds the record's own lists. Destroying the
    /// screen must drop its references, not empty the lists: emptied, they would be stored with the
    /// next save and the player's progress lost.
    /// </summary>
    [Fact]
    public void Destroying_a_component_that_borrowed_the_players_lists_leaves_them_intact()
    {
        using var rig = new PlayerRig();
        rig.P.levels.AddRange(new object[] { 1200L, 900L });
        rig.pdm.getSmartIapItems().Add(3);
        var screen = new GameObject("Levels").AddComponent<LevelsScreen>();
        (screen.levels, screen.offers) = (rig.pdm.getPlayerData().levels, rig.pdm.getSmartIapItems());

        EngineObject.Destroy(screen.gameObject);
        rig.w.Step(1 / 60f);

        Assert.Null(screen.levels);
        Assert.Equal(new object[] { 1200L, 900L }, rig.P.levels);
        Assert.Equal(new object[] { 3 }, rig.pdm.getSmartIapItems());
    }
}
