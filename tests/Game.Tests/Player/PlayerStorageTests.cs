/*
 * Runs the player record against a real key-value store on disk, to check that changes survive
 * into the next run of the game. Start builds a signed-in world around the store, and opening two
 * worlds one after the other on the same folder stands for two runs. The folder is named afresh
 * for each test object and removed by Dispose, so tests share no saved state.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Player;

public sealed class PlayerStorageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "caprivolt-player-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private PlayerDataManager Start(World w)
    {
        // The store and the clock go in before the managers are created, and the step gives the
        // managers a frame before loginFinished is called by hand.
        w.SetService(new KeyValueStore(folder, w.Log));
        GameClock.For(w).SetServerTime(PlayerRig.Start);
        // Signed in on an earlier run, as the sign-in report below says.
        Caprivolt.Game.Tests.Support.TestServices.Platform(w).Auth.RememberUser(new Caprivolt.Platform.Auth.AuthUser("earlier-run", "", IsAnonymous: true));
        new GameObject(nameof(LoginManager)).AddComponent<LoginManager>();
        var pdm = new GameObject(nameof(PlayerDataManager)).AddComponent<PlayerDataManager>();
        w.Step(1 / 60f);
        pdm.loginFinished(true, false);
        return pdm;
    }

    [Fact]
    public void Every_change_reaches_the_store_file_and_the_next_run_reads_it_back()
    {
        using (var w = new World { RethrowErrors = true })
        {
            var pdm = Start(w);
            pdm.coinsConsumed(30, "store", "lives");
            pdm.levelComplete(1, 1234, 2, 2, 5, 1, false);
            pdm.consumeLife();
            // No explicit save at quit: each step saved the store already.
        }
        using (var w = new World { RethrowErrors = true })
        {
            var pdm = Start(w);
            var p = pdm.getPlayerData();
            // These values come from the file alone, since the first world is gone: completing
            // level 1 moved currLevel to 2 and left 1234 as the one entry in levels.
            Assert.Equal((70L, 4L, 2L), (p.coins, p.lives, p.currLevel));
            Assert.Equal(new object[] { 1234L }, p.levels);
            Assert.True(pdm.requiresCloudSave);
            Assert.Equal(PlayerRig.Start.Ticks, p.lastTimeLifeGiven);
        }
    }

    [Fact]
    public void Without_facebook_the_record_goes_under_the_anonymous_key_and_the_store_is_saved_at_once()
    {
        using var w = new World { RethrowErrors = true };
        var pdm = Start(w);
        Assert.Equal(PlayerDataManager.key_player_data_anonymnous, PlayerDataManager.LocalKey());
        pdm.addLives(1);
        // The literal pins the stored text of the key; a changed text would leave existing records
        // unread.
        Assert.True(w.Service<KeyValueStore>().HasKey("key_player_data_anonymous"));
        // No step has run since addLives, so the call itself must have saved the store.
        Assert.False(w.Service<KeyValueStore>().IsDirty);
    }
}
