using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>
/// Starts the Flurry analytics session in release builds on Android. No Flurry runtime ships with
/// this build, so starting is a no-op that only records that the session would have begun; the
/// game sends no events through it either way.
/// </summary>
public sealed class FlurryManager : MonoBehaviour
{
    /// <summary>The analytics service's API key (a build setting: 20 upper-case letters and digits).</summary>
    public string FLURRY_API_KEY = "";

    /// <summary>True once the session was started.</summary>
    public bool sessionStarted { get; private set; }

    protected override void Start()
    {
        if (Device.platform != DevicePlatform.Android || !GameParams.RELEASE_MODE) return;
        // Crash reporting, logging (verbose) and messaging on; nothing to hand them to here.
        sessionStarted = true;
        world.Log.Info("Flurry session started (no Flurry runtime on this build)");
    }
}
