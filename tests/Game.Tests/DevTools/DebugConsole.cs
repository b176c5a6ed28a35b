using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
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

    /// <param name="stubImports">Stub import tools (false: the game's own, reading the services file's sheets folder).</param>
    public DebugConsole(Action<PlayerDataGO>? player = null, Action<TestGame>? before = null, bool stubImports = true)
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
            Overrides = stubImports ? w => w.SetService<IDebugImports>(imports) : null,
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

    /// <summary>Scrolls the console's list until the row named <paramref name="row"/> sits in the middle of its view, as a player would before pressing it.</summary>
    public string ShowRow(string row) => ShowRow(game, row);

    /// <inheritdoc cref="ShowRow(string)"/>
    public static string ShowRow(TestGame game, string row)
    {
        var view = game.Find(C + "Scroll")!.GetComponent<ScrollRect>()!;
        var r = (RectTransform)game.Find(Content + row)!.transform;
        float viewHeight = view.viewport!.rect.height;
        float max = Math.Max(0f, view.content!.rect.height - viewHeight);
        float y = Math.Clamp(-r.anchoredPosition.Y + r.rect.height / 2 - viewHeight / 2, 0f, max);
        view.StopMovement();
        view.content.anchoredPosition = new System.Numerics.Vector2(view.content.anchoredPosition.X, y);
        game.Frames(1);
        return Content + row;
    }

    /// <summary>Presses a row's button of the console's list once it is scrolled into view.</summary>
    public void PressRow(string row) => game.Press(ShowRow(row));

    public void Dispose() => game.Dispose();
}
