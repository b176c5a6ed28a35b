using Caprivolt.Platform;
using Caprivolt.Platform.Auth;

namespace Caprivolt.Game.Core;

/// <summary>
/// Firebase start-up: runs the app's dependency check and raises <see cref="ReadyServiceManager{T}.isReady"/>
/// when it completes, whatever its outcome. The completion may run on a worker thread, so the
/// flag is one whose write every thread sees.
/// </summary>
public sealed class FirebaseManager : ReadyServiceManager<FirebaseManager>
{
    protected override void Start()
    {
        isReady = false;
        world.Service<IAppCheck>().CheckAndFixDependenciesAsync()
            .ContinueWith(_ => MarkReady(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
