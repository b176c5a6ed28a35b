namespace Caprivolt.Platform.Auth;

/// <summary>The Firebase app's start-up check. Locally there is nothing to fix.</summary>
public sealed class LocalFirebaseApp : IAppCheck
{
    /// <summary>The check completes on a worker thread, as on the phone; otherwise it is complete at once.</summary>
    public bool CompleteOnWorkerThread { get; set; }

    /// <summary>The check never completes (a start-up that stays on the splash).</summary>
    public bool NeverComplete { get; set; }

    public int Checks { get; private set; }

    public Task CheckAndFixDependenciesAsync()
    {
        Checks++;
        if (NeverComplete) return new TaskCompletionSource().Task;
        return CompleteOnWorkerThread ? Task.Run(() => Thread.Sleep(1)) : Task.CompletedTask;
    }
}
