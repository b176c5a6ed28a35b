using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Tests.Core;

/// <summary>The service-manager objects of the start-up scene, switched on in the start-up order.</summary>
internal static class ManagerRig
{
    public static readonly Type[] StartupOrder =
    {
        typeof(Firestore), typeof(FirebaseManager), typeof(RemoteConfigManager), typeof(LocaleManager),
        typeof(LocationManager), typeof(FacebookManager), typeof(LoginManager), typeof(CompletedLevelsManager),
        typeof(NotificationsManager), typeof(PlayerDataManager), typeof(IAPManager), typeof(PlayerTasksManager),
        typeof(DailyRewardManager), typeof(LevelChestManager), typeof(StarChestManager), typeof(CallbackManager),
        typeof(TeamsManager), typeof(DynamicDifficultyManager),
    };

    public static void SwitchOnAll(params Type[] held)
    {
        // A user signed in on an earlier run: sign-in then ends in its first frame with no notice,
        // so the gate's own timing is what these tests see.
        var services = Caprivolt.Game.Tests.Support.TestServices.Platform(World.Current);
        services.Auth.RememberUser(new Caprivolt.Platform.Auth.AuthUser("earlier-run", "", IsAnonymous: true));
        // Cloud answers arrive on exactly their frame, whatever the machine's speed.
        services.CloudOptions.WaitForWork = true;
        services.CloudOptions.PollInterval = TimeSpan.FromHours(1);
        ReadinessHolds.Hold(held);
        foreach (var t in new[] { typeof(SuperRouletteManager), typeof(LocaleFileDownloader), typeof(IAPPlugin) })
            new GameObject(t.Name).AddComponent((Component)Activator.CreateInstance(t)!);
        var objects = StartupOrder.Select(t =>
        {
            var go = new GameObject(t.Name);
            go.SetActive(false);
            go.AddComponent((Component)Activator.CreateInstance(t)!);
            return go;
        }).ToList();
        foreach (var go in objects) go.SetActive(true);
    }

    public static List<string> Calls(World w)
        => w.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith(ManagerTrace.Prefix, StringComparison.Ordinal))
            .Select(m => m[ManagerTrace.Prefix.Length..]).ToList();

    public static void Frames(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(1 / 60f);
    }
}
