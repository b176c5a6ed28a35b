using Caprivolt.Engine.Audio;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Ads;
using Caprivolt.Platform.Auth;
using Caprivolt.Platform.Billing;
using Caprivolt.Platform.Cloud;
using Caprivolt.Platform.Facebook;
using Caprivolt.Platform;

namespace Caprivolt.Game.Hosting;

/// <summary>The services every game calls, checked before the first scene so a wiring mistake fails at once and by name.</summary>
public static class GameServices
{
    public static readonly IReadOnlyList<Type> Required =
    [
        typeof(GameResources), typeof(KeyValueStore), typeof(WebRequests), typeof(IAudioBackend),
        typeof(ICloudPluginSource), typeof(IDeviceIdentity), typeof(IAppCheck), typeof(IAuthService),
        typeof(ISocialNetwork), typeof(IRewardedVideoNetwork), typeof(IRemoteConfigService),
        typeof(INotificationService), typeof(IAnalyticsSink), typeof(IBillingClient), typeof(ICrashReporter),
    ];

    /// <exception cref="MissingServiceException">One or more of <see cref="Required"/> is not registered.</exception>
    public static void Check(World world)
    {
        var missing = Required.Where(t => !Has(world, t)).Select(t => t.Name).ToList();
        if (missing.Count > 0) throw new MissingServiceException(missing);
        GameWorldServices.MarkChecked(world);
    }

    private static bool Has(World world, Type t)
        => typeof(World).GetMethod(nameof(World.GetService))!.MakeGenericMethod(t).Invoke(world, null) is not null;
}
