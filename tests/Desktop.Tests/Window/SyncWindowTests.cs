/*
 * Starts the real game twice on one temporary data folder and reads back what each run left on
 * disk. Run plays a short script to the end, then Read opens the key-value store and the cloud
 * database, so the files are only inspected between processes. The folder is the sole link between
 * the two runs, and Dispose removes it after the test.
 */
using Caprivolt.Engine;
using Caprivolt.Platform;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>Two runs of the game in a window on one data folder: the player record is kept and reaches the local cloud.</summary>
public sealed class SyncWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture x;
    private readonly string data = Path.Combine(Path.GetTempPath(), "caprivolt-sync-" + Guid.NewGuid().ToString("N"));

    public SyncWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    private const string Script = """
        wait 10
        expect-scene GameScreen
        quit
        """;

    private void Run()
    {
        using var game = new GameProcess(x.Display, Script, "--data-dir", data);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
    }

    /// <summary>
    /// The cloud document is looked up under the id in the device id file, because the anonymous
    /// player's document is keyed by it. The dirty flag falls back to -1, so a key that was never
    /// written fails the later check for 0 instead of passing as already saved.
    /// </summary>
    private (Caprivolt.Game.Core.PlayerDataGO local, CloudDocument? cloud, int dirty) Read()
    {
        var store = new KeyValueStore(data);
        var local = Caprivolt.Game.Core.PlayerDataGO.FromJson(store.GetString("key_player_data_anonymous"))!;
        var deviceId = File.ReadAllText(Path.Combine(data, PlatformServices.DeviceIdFileName)).Trim();
        using var db = new CloudDatabase(Path.Combine(data, PlatformServices.CloudFileName));
        db.Open();
        return (local, db.Get("players;" + deviceId, out _), store.GetInt("key_requires_cloud_save", -1));
    }

    [Fact]
    public void A_second_run_keeps_the_record_and_the_cloud_holds_the_players_document()
    {
        Run();
        var (first, firstCloud, firstDirty) = Read();
        Assert.Equal(1, first.sessions);
        Assert.NotNull(firstCloud);
        // Zero means the save flag was written and cleared.
        Assert.Equal(0, firstDirty);
        Assert.Equal(first.coins, firstCloud!.Get("coins")!.IntegerValue);
        Assert.Equal(first.lives, firstCloud.Get("lives")!.IntegerValue);
        Assert.Equal(first.dataStamp, firstCloud.Get("dataStamp")!.IntegerValue);

        Run();
        var (second, secondCloud, _) = Read();
        Assert.Equal(2, second.sessions);
        // A run that started from a fresh record would fail here on leaderboardId or on the
        // session count of 2 above.
        Assert.Equal((first.coins, first.lives, first.leaderboardId), (second.coins, second.lives, second.leaderboardId));
        Assert.Equal(2, secondCloud!.Get("sessions")!.IntegerValue);
        Assert.Equal(second.coins, secondCloud.Get("coins")!.IntegerValue);
    }
}
