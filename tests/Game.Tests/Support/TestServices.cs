using Caprivolt.Engine;
using Caprivolt.Platform;

namespace Caprivolt.Game.Tests.Support;

/// <summary>
/// For tests that need less than a whole game: the platform stand-ins in memory and the in-app
/// remote configuration, installed on a bare world the first time a test asks for them.
/// </summary>
internal static class TestServices
{
    public static PlatformServices Platform(World w)
    {
        var s = w.GetService<PlatformServices>();
        if (s is null)
        {
            s = PlatformServices.InMemory();
            s.Install(w);
        }
        if (w.GetService<IRemoteConfigService>() is null) w.SetService<IRemoteConfigService>(new LocalRemoteConfig(w, null));
        return s;
    }
}
