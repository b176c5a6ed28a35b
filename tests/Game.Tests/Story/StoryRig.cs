using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Story;

/// <summary>
/// A whole game opened on a plain scene, the story switched on, with dialogue files that a test
/// may replace by resource path; every dialogue path read is recorded.
/// </summary>
internal sealed class StoryRig : IDisposable
{
    public readonly TestGame game;
    public readonly List<string> read = new();

    public StoryRig(Dictionary<string, string>? files = null, bool storyOn = true, string scene = TestGame.PlainScene, Action<PlayerDataGO>? player = null)
    {
        game = new TestGame(new TestGame.Setup
        {
            Scene = scene,
            Player = player,
            Overrides = w =>
            {
                var resources = w.Service<GameResources>();
                w.SetService<PackagedText.Reader>(path =>
                {
                    if (path.StartsWith("Data/dialogues/", StringComparison.Ordinal)) read.Add(path);
                    return files is not null && files.TryGetValue(path, out var text) ? text : resources.LoadText(path);
                });
            },
            Before = _ => GameParams.GAME_INTRO_AND_DIALOGUES_ENABLED = storyOn,
        });
        game.World.MakeCurrent();
        // Texts in English whatever the machine's language; a plain scene has no text manager of its own.
        PlayerPrefs.SetString(LocaleManager.key_language, "English");
        if (LocaleManager.instance is null) new GameObject(nameof(LocaleManager)).AddComponent<LocaleManager>();
        StoryTemplates.Register(game.World.Templates);
    }

    public World World => game.World;

    public GameDialogsManager Dialogs
    {
        get
        {
            World.MakeCurrent();
            return GameDialogsManager.Ensure();
        }
    }

    public GameObject Open(string template)
    {
        World.MakeCurrent();
        _ = Dialogs;
        return World.Templates.Instantiate(template, null);
    }

    public IEnumerable<AnalyticsEvent> Events(string name) => game.Analytics.Named(name);

    /// <summary>A dialogue file of <paramref name="lines"/> (speaker, English text).</summary>
    public static string Lines(params (string speaker, string text)[] lines)
        => "{\"dialogs\":[" + string.Join(",", lines.Select(l => $"{{\"text_eng\":\"{l.text}\",\"text_esp\":\"es {l.text}\",\"characterId\":\"{l.speaker}\",\"expressionId\":\"presenter_normal\"}}")) + "]}";

    public void Dispose() => game.Dispose();
}
