using Caprivolt.Desktop;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Hosting;

namespace Caprivolt.Bench.Game;

/// <summary>
/// The shipped game as the headless host runs it: built through the composition root with the
/// desktop's headless backend services, a data folder of its own (store, SQLite cloud), and frames
/// stepped by the host's own loop at the fixed step. What is measured here is what ships.
/// </summary>
internal sealed class RealGame : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "caprivolt-bench-" + Guid.NewGuid().ToString("N"));
    private readonly GameInstance game;
    private readonly GameHost host;

    /// <summary>A player on <paramref name="level"/>, started and stepped until the start-up has led to the menu.</summary>
    public RealGame(int level, int seed)
    {
        var backend = new HeadlessBackend();
        game = GameInstance.Create(new GameOptions
        {
            DataFolder = folder,
            Seed = seed,
            Headless = true,
            Log = new Engine.Diagnostics.Log { Sink = _ => { } },
            InstallBackend = DesktopServices.Installer(backend),
        });
        var store = game.World.Service<KeyValueStore>();
        var player = new PlayerDataGO { currLevel = level };
        store.SetString(PlayerDataManager.key_player_data_anonymnous, player.ToJson());
        store.Save();
        host = new GameHost(game.World, backend, new HostOptions { Headless = true, DataDirectory = folder });
        if (!game.Start()) throw new InvalidOperationException("the game has no start scene");
        Until(() => game.World.Scenes.ActiveScene.name is GameScenes.MenuScreen or GameScenes.GameScreen
            && PlayerDataManager.IsInstanceReady && GameLoadManager.instance is not { LOADING: true }, 60);
    }

    public World World => game.World;

    public int Frames => host.FramesRun;

    private GameScript? level;

    /// <summary>The level being played; looked up again only when the one found last has gone, so the figures are the game's, not the search's.</summary>
    public GameScript? Level =>
        level is { IsDestroyed: false, isActiveAndEnabled: true } ? level : level = World.FindObjectOfType<GameScript>(includeInactive: false);

    /// <summary>True when the board waits for a tap: a move, or the press a running tutorial asks for.</summary>
    private static bool Waiting(GameScript s) => GreedyPlayer.CanMove(s) || GreedyPlayer.TutorialPress(s) is not null;

    /// <summary>Plays <paramref name="level"/> as the menu's Play does, and steps until its board takes a move (or its tutorial a press).</summary>
    public void PlayLevel(int level)
    {
        World.MakeCurrent();
        // The first levels open straight from the start-up, as the game routes them.
        if (World.Scenes.ActiveScene.name != GameScenes.GameScreen)
        {
            LevelLoadParams.Ensure().selectedLevel = level;
            GameLoadManager.instance!.LoadGameScreen();
        }
        Until(() => Level is { } s && Waiting(s), 60);
    }

    /// <summary>Opens the store popup on the screen shown now, as the menu's store button does.</summary>
    public void OpenStore()
    {
        World.MakeCurrent();
        Caprivolt.Game.RewardsStore.StorePopup.Open(World);
    }

    public void Step(int frames)
    {
        World.MakeCurrent();
        for (int i = 0; i < frames; i++) host.StepFrame();
    }

    /// <summary>One move of the greedy player (a tutorial's press while one runs) through the host's own script step, then the frames until the board takes the next.</summary>
    public bool Move()
    {
        World.MakeCurrent();
        host.Play(HostScript.Parse("autoplay 1", World.GetService<IScriptStepHandler>()));
        while (host.Advance()) host.StepFrame();
        if (host.Script!.Status != ScriptStatus.Passed) return false;
        for (int i = 0; i < 60 * 60 && Level is { } s && !Waiting(s); i++) host.StepFrame();
        return Level is { } l && Waiting(l);
    }

    /// <summary>
    /// Plays on for <paramref name="frames"/> frames with the greedy player tapping as soon as the
    /// board takes a move; false when the level ended first.
    /// </summary>
    public bool PlayFrames(int frames)
    {
        World.MakeCurrent();
        for (int i = 0; i < frames; i++)
        {
            if (host.Script is not { Status: ScriptStatus.Running })
            {
                if (Level is not { } s || GreedyPlayer.LevelOver(s)) return false;
                if (Waiting(s)) host.Play(HostScript.Parse("autoplay 1", World.GetService<IScriptStepHandler>()));
            }
            host.Advance();
            host.StepFrame();
        }
        return true;
    }

    public void Until(Func<bool> condition, float seconds)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i > seconds * 60) throw new InvalidOperationException($"not reached in {seconds} s of game time");
            host.StepFrame();
        }
    }

    public void Dispose()
    {
        game.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
