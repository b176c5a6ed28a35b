using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Player;

/// <summary>
/// A world with the player data manager and the neighbours its rules call, both clocks pinned to
/// <see cref="Start"/> and the device in a UTC+2 zone.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 10, 22, 30, 0, DateTimeKind.Utc);

    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");

    public const long Minute = 600_000_000L;

    public readonly World w;
    public readonly GameClock clock;
    public readonly PlayerDataManager pdm;

    public PlayerRig()
    {
        w = new World { RethrowErrors = true };
        clock = GameClock.For(w);
        clock.SetServerTime(Start);
        clock.SetDeviceTime(Start);
        clock.LocalZone = Zone;
        // Signed in on an earlier run, as every sign-in report below assumes.
        Caprivolt.Game.Tests.Support.TestServices.Platform(w).Auth.RememberUser(new Caprivolt.Platform.Auth.AuthUser("earlier-run", "", IsAnonymous: true));
        new GameObject(nameof(LoginManager)).AddComponent<LoginManager>();
        new GameObject(nameof(SmartIAPManager)).AddComponent<SmartIAPManager>();
        new GameObject(nameof(DynamicDifficultyManager)).AddComponent<DynamicDifficultyManager>();
        new GameObject(nameof(CompletedLevelsManager)).AddComponent<CompletedLevelsManager>();
        new GameObject(nameof(NotificationsManager)).AddComponent<NotificationsManager>();
        pdm = new GameObject(nameof(PlayerDataManager)).AddComponent<PlayerDataManager>();
        w.Step(1 / 60f);
    }

    public PlayerDataGO P => pdm.playerData;

    public long Now => clock.Ticks;

    /// <summary>The scene switcher's answers the level result reads.</summary>
    public void Loader(bool present, bool routing = false)
    {
        if (present && GameLoadManager.instance is null) new GameObject(nameof(GameLoadManager)).AddComponent<GameLoadManager>();
        GameLoadManager.ROUTING_LEVELS = routing;
    }

    public bool Stored => Prefs.HasKey(PlayerDataManager.key_player_data_anonymnous);

    public PlayerDataGO? StoredRecord => Stored ? PlayerDataGO.FromJson(Prefs.GetString(PlayerDataManager.key_player_data_anonymnous)) : null;

    /// <summary>Which of the four steps an operation took: stamps added, play time, local store, dirty mark.</summary>
    public string Steps(Action<PlayerDataManager> op)
    {
        clock.Advance(TimeSpan.FromSeconds(1));
        long stamp = P.dataStamp;
        double played = P.totalTimePlayed;
        Prefs.DeleteKey(PlayerDataManager.key_player_data_anonymnous);
        pdm.requiresCloudSave = false;
        op(pdm);
        long stamps = P.dataStamp - stamp;
        return (stamps > 0 ? new string('S', (int)stamps) : "")
            + (P.totalTimePlayed != played ? "P" : "")
            + (Stored ? "L" : "")
            + (pdm.requiresCloudSave ? "D" : "");
    }

    public List<string> Calls() => Core.ManagerRig.Calls(w);

    public void Dispose() => w.Dispose();
}
