using Caprivolt.Engine;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Platform.Tests.Support;

/// <summary>
/// One game's side of the cloud: a world stepping 1/60 s frames, a started plug-in on a database
/// file, and the object its answers go to. Answers arrive on exactly their frame (the frame waits
/// for the database work), so tests count frames, never wall-clock time.
/// </summary>
internal sealed class PluginRig : IDisposable
{
    public const float Dt = 1 / 60f;

    public PluginRig(string databaseFile, Action<FirestorePluginOptions>? configure = null)
    {
        World = new World { RethrowErrors = true };
        var options = new FirestorePluginOptions { WaitForWork = true, PollInterval = TimeSpan.FromHours(1) };
        configure?.Invoke(options);
        Plugin = new FirestorePlugin(databaseFile, options);
        Answers = new GameObject("Firestore").AddComponent<AnswerLog>();
        Plugin.Call("start", new PluginActivity(World, "Firestore"));
    }

    public World World { get; }

    public FirestorePlugin Plugin { get; }

    public AnswerLog Answers { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>Makes the call and steps until its handler has one more answer (at most 10 frames).</summary>
    public string Ask(string handler, string method, params object?[] args)
    {
        World.MakeCurrent();
        int before = Answers.Of(handler).Count();
        Plugin.Call(method, args);
        for (int i = 0; i < 10 && Answers.Of(handler).Count() == before; i++) Step();
        Assert.True(Answers.Of(handler).Count() > before, $"no answer to {method}");
        return Answers.Of(handler).Last();
    }

    public void Dispose()
    {
        Plugin.Dispose();
        World.Dispose();
    }
}
