using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Cloud;
using Caprivolt.Platform;

namespace Caprivolt.Game.Tests.Cloud;

/// <summary>
/// One game with the local cloud: a world stepping 1/60 s frames, the platform stand-ins (in
/// memory, or on a data folder and cloud file for restarts and shared clouds), the device clock
/// pinned, and whichever of the cloud, Firebase, Facebook and sign-in managers a test switches on.
/// Plug-in answers arrive on exactly their frame; listeners look at the database only when asked.
/// </summary>
internal sealed class CloudRig : IDisposable
{
    public const float Dt = 1 / 60f;

    public static readonly DateTime DeviceNow = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    public CloudRig(string? dataFolder = null, string? cloudFile = null, string deviceId = "device-1", bool cloud = true)
    {
        World = new World { RethrowErrors = true };
        Services = dataFolder is null ? PlatformServices.InMemory(deviceId) : PlatformServices.ForDataFolder(dataFolder, cloudFile);
        Services.CloudEnabled = cloud;
        Services.CloudOptions.WaitForWork = true;
        Services.CloudOptions.PollInterval = TimeSpan.FromHours(1);
        Services.CloudOptions.ServerUtcNow = () => DeviceNow;
        Services.Facebook.WaitForWork = true;
        Services.Install(World);
        GameClock.For(World).SetDeviceTime(DeviceNow);
    }

    public World World { get; }

    public PlatformServices Services { get; }

    public FirestorePlugin Plugin => Services.FirestorePlugin!;

    public AnalyticsRecorder Analytics => Caprivolt.Game.Core.Analytics.Recorder!;

    /// <summary>Switches on one manager object and returns its component.</summary>
    public T Add<T>() where T : MonoBehaviour, new()
    {
        World.MakeCurrent();
        return new GameObject(typeof(T).Name).AddComponent<T>();
    }

    /// <summary>The cloud wrapper, started.</summary>
    public Firestore StartCloud()
    {
        var fs = Add<Firestore>();
        Step();
        return fs;
    }

    /// <summary>The cloud, Firebase, Facebook and sign-in managers, switched on in the start-up order.</summary>
    public void StartSignIn()
    {
        Add<Firestore>();
        Add<FirebaseManager>();
        Add<FacebookManager>();
        Add<LoginManager>();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Dt);
            World.Input.BeginFrame();
        }
    }

    public void Seconds(float seconds) => Step((int)Math.Round(seconds / Dt));

    /// <summary>Steps until the condition holds (at most <paramref name="frames"/> frames); false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int frames = 30)
    {
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    /// <summary>Clicks a UI object as the scripted host does: find where it is on screen and tap there.</summary>
    public void Click(string path)
    {
        var go = World.FindGameObject(path) ?? throw new InvalidOperationException($"no object '{path}'");
        var p = World.Service<IScreenLocator>().ScreenPointOf(go) ?? throw new InvalidOperationException($"'{path}' is not on screen");
        World.Input.SetPointer(p);
        World.Input.SetPointerButton(true);
        Step();
        World.Input.SetPointerButton(false);
        Step();
    }

    public void Dispose()
    {
        Services.Dispose();
        World.Dispose();
    }
}
