using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Hosting;

namespace Caprivolt.Game.Tests.Core;

/// <summary>A world with the game's scenes and templates, every service manager ready, and the player on a chosen level.</summary>
internal sealed class SceneRig : IDisposable
{
    public const float Step = 1 / 60f;

    public readonly World w;

    public SceneRig(int level, int seed = 1)
    {
        w = new World(seed) { RethrowErrors = true };
        GameSceneRegistry.RegisterAll(w);
        ManagerRig.SwitchOnAll();
        new GameObject(nameof(GameLoadManager)).AddComponent<GameLoadManager>();
        new GameObject(nameof(LoadingScreensManager)).AddComponent<LoadingScreensManager>();
        PlayerDataManager.instance!.setCurrLevel(level);
        Frames(2);
    }

    public GameLoadManager Loader => GameLoadManager.instance!;

    public double Now => w.Time.unscaledTime;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) w.Step(Step);
    }

    public void Seconds(float s) => Frames((int)Math.Round(s / Step));

    /// <summary>Steps until the condition holds; returns the unscaled time at that frame.</summary>
    public double Until(Func<bool> condition, float limit = 30f)
    {
        for (int i = 0; i < limit / Step; i++)
        {
            if (condition()) return Now;
            w.Step(Step);
        }
        throw new TimeoutException("condition not reached");
    }

    public int Count(string call) => ManagerRig.Calls(w).Count(c => c == call);

    public string ActiveScene => w.Scenes.ActiveScene.name;

    public void Dispose() => w.Dispose();
}
