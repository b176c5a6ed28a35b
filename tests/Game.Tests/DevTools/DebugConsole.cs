using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.DevTools;

/// <summary>A developer run opened on the debug console, with stub import tools and the console's parts at hand.</summary>
internal sealed class DebugConsole : IDisposable
{
    public const string C = "Debug Canvas/";
    public const string Content = C + "Scroll/Content/";

    public readonly TestGame game;
    public readonly StubImports imports = new();

    public DebugConsole(Action<PlayerDataGO>? player = null, Action<TestGame>? before = null)
    {
        game = new TestGame(new TestGame.Setup
        {
            Scene = GameScenes.DebugConsole,
            Player = player,
            Before = g =>
            {
                GameParams.RELEASE_MODE = false;
                before?.Invoke(g);
            },
            Overrides = w => w.SetService<IDebugImports>(imports),
        });
        game.Until(() => game.IsActive(Content + "coins/Input"), what: "the console");
        // The start-up's own record changes (session count, first sync) settle before a test edits.
        game.Seconds(3);
        M.updateHud();
    }

    public DebugScreenManager M => game.Find("Debug Canvas")!.GetComponent<DebugScreenManager>()!;

    public PlayerDataGO Record => PlayerDataManager.instance!.getPlayerData();

    public InputField Field(string name) => game.Find(Content + name + "/Input")!.GetComponent<InputField>()!;

    public Toggle Switch(string name) => game.Find(Content + name + "/Toggle")!.GetComponent<Toggle>()!;

    /// <summary>The result panels that are up, by name.</summary>
    public List<string> Panels()
        => new[] { "OK Panel", "NOK Panel", "Wait Panel", "Data Erased Panel", "Word OK Panel", "Word NOK Panel" }
            .Where(p => game.IsActive(C + p)).ToList();

    public void Press(string path)
    {
        game.Press(path);
        game.Frames(2);
    }

    public void Dispose() => game.Dispose();
}
