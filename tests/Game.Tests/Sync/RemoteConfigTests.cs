/*
 * Checks that three offer settings end up in the key-value store as integers, taken from the
 * defaults or from a configuration file in the data folder, and not before the managers they
 * depend on are ready. Tests wrap an unstarted TestGame in a Rig, write the file if the case has
 * one, create FirebaseManager before RemoteConfigManager, and run a few frames.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Sync;

public class RemoteConfigTests
{
    /// <summary>An unstarted game (its store and the data folder's configuration file) where a test makes the managers it needs.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestGame game = new(new TestGame.Setup { Start = false });

        public World w => game.World;

        public KeyValueStore store => game.Store;

        public void File(string json) => System.IO.File.WriteAllText(Path.Combine(game.DataFolder, Platform.LocalRemoteConfig.DefaultFileName), json);

        public T Manager<T>(Action<T>? setUp = null) where T : Component, new()
        {
            // The GameObject constructor takes no world, so the rig's own world has to be made
            // current first.
            w.MakeCurrent();
            var go = new GameObject(typeof(T).Name);
            // The object is inactive while the component is added, so setUp can set fields such as
            // playerDataManagerNeeded before the component starts up.
            go.SetActive(false);
            var m = go.AddComponent<T>();
            setUp?.Invoke(m);
            go.SetActive(true);
            return m;
        }

        public void Frames(int n) => game.Frames(n);

        /// <summary>
        /// A missing key reads as -1, which differs from each expected value.
        /// </summary>
        public (int, int, int) Stored => (store.GetInt(RemoteConfigManager.key_smart_iap_offer_delay_minutes, -1),
            store.GetInt(RemoteConfigManager.key_smart_iap_offer_duration_minutes, -1),
            store.GetInt(RemoteConfigManager.key_smart_iap_beginners_bundle_sessions, -1));

        public void Dispose() => game.Dispose();
    }

    [Fact]
    public void Offline_the_defaults_are_stored_as_integers_and_the_manager_is_ready()
    {
        using var r = new Rig();
        r.Manager<FirebaseManager>();
        var m = r.Manager<RemoteConfigManager>();
        r.Frames(3);
        Assert.True(m.isReady);
        Assert.Equal((2880, 180, 10), r.Stored);
    }

    /// <summary>
    /// Settings missing from the file keep their defaults, the numeric string "30" is read as 30,
    /// 90.0 becomes 90, and unknown names are ignored. An array or broken JSON leaves all three
    /// defaults in place, and the manager still becomes ready.
    /// </summary>
    [Theory]
    [InlineData("{\"smart_iap_offer_delay_minutes\": 60}", 60, 180, 10)]
    [InlineData("{\"smart_iap_offer_delay_minutes\": \"30\", \"smart_iap_offer_duration_minutes\": 45, \"smart_iap_beginners_bundle_sessions\": 3, \"other\": true}", 30, 45, 3)]
    [InlineData("{\"smart_iap_offer_delay_minutes\": 90.0}", 90, 180, 10)]
    [InlineData("[1, 2]", 2880, 180, 10)]
    [InlineData("{ broken", 2880, 180, 10)]
    public void The_data_folders_file_overrides_the_defaults(string file, int delay, int duration, int sessions)
    {
        using var r = new Rig();
        r.File(file);
        r.Manager<FirebaseManager>();
        var m = r.Manager<RemoteConfigManager>();
        r.Frames(3);
        Assert.True(m.isReady);
        Assert.Equal((delay, duration, sessions), r.Stored);
    }

    [Fact]
    public void Nothing_is_fetched_before_firebase_and_when_asked_the_player_data_are_ready()
    {
        using var r = new Rig();
        // The holds are placed before the managers are made, so neither can become ready too
        // early.
        ReadinessHolds.Hold(typeof(FirebaseManager), typeof(PlayerDataManager));
        r.Manager<FirebaseManager>();
        r.Manager<PlayerDataManager>();
        var m = r.Manager<RemoteConfigManager>(c => c.playerDataManagerNeeded = true);
        r.Frames(5);
        Assert.False(m.isReady);
        ReadinessHolds.Release(typeof(FirebaseManager));
        r.Frames(5);
        // Firebase has been released, so what keeps the manager waiting now is
        // playerDataManagerNeeded.
        Assert.False(m.isReady);
        Assert.False(r.store.HasKey(RemoteConfigManager.key_smart_iap_offer_delay_minutes));
        ReadinessHolds.Release(typeof(PlayerDataManager));
        // This runs the unsigned load, which lets the player data become ready without a cloud
        // read.
        PlayerDataManager.instance!.loginFinished(false, false);
        r.Frames(3);
        Assert.True(m.isReady);
    }
}
