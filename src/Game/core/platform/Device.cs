using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>Facts about the device the game runs on. A world may pretend to be another device (tests).</summary>
public static class Device
{
    private sealed class State
    {
        public DevicePlatform platform = DevicePlatform.Other;
    }

    private static State Get()
    {
        var w = World.Current;
        var s = w.GetService<State>();
        if (s is null)
        {
            s = new State();
            w.SetService(s);
        }
        return s;
    }

    public static DevicePlatform platform
    {
        get => World.CurrentOrNull is null ? DevicePlatform.Other : Get().platform;
        set => Get().platform = value;
    }

    /// <summary>The system language by its English name ("English", "Spanish", …).</summary>
    public static string systemLanguage => DeviceLanguage.Get();
}
