/*
 * Plays the story scenes in a window and keeps pictures of them. StoryFolder prepares a data
 * folder with the story switched on and a player at a chosen level; Run starts the game on it,
 * deletes it after exit and checks the shots. The two tests differ in their script, level and
 * whether the intro counts as seen. A test passes when the script ends with exit code 0 and no
 * shot looks blank.
 */
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// The story in a window, switched on by the data folder's services file: the intro's opening,
/// news and vignettes, and a level's opening chat.
/// </summary>
public class StoryWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public StoryWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static string ShotFolder() => ScreenshotFolders.For("story");

    /// <summary>A data folder with the story on, a player on <paramref name="level"/> who has seen the intro.</summary>
    private static string StoryFolder(int level, bool introSeen)
    {
        var folder = Path.Combine(Path.GetTempPath(), "caprivolt-story-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "services.json"), "{ \"intro_and_dialogues_enabled\": true }");
        var p = new Caprivolt.Game.Core.PlayerDataGO { currLevel = level, coins = 500, dataStamp = 1000, currHero = 1 };
        // Adds a score for each level already passed: none for level 1, two for level 3.
        for (int i = 1; i < level; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(folder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        // The key is left out for a new player, whose script waits for the intro; the level 3
        // script waits for the chat instead.
        if (introSeen) store.SetInt(Caprivolt.Game.LevelScreen.FirstIntroScene.key_intro_seen, 1);
        store.Save();
        return folder;
    }

    private static void Run(XvfbFixture x, string script, string folder, string prefix, params string[] shots)
    {
        using var game = new GameProcess(x.Display, script, "--data-dir", folder);
        var (code, output, error) = game.WaitForExit();
        // Deleted before the asserts, so a failed exit code still leaves no data folder behind.
        // The shots are read afterwards, so they must not be kept in it.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        foreach (var name in shots)
        {
            // Both tests share one shot folder, and the prefix keeps their names apart, as in
            // intro-1-opening.png. Copying before the colour check leaves a blank shot there to
            // look at.
            File.Copy(game.PathIn(name), Path.Combine(ShotFolder(), prefix + name), overwrite: true);
            using var shot = new Screenshot(game.PathIn(name));
            Assert.True(shot.DistinctColours() > 40, name + " looks blank");
        }
    }

    [Fact]
    public void A_new_player_sees_the_opening_the_news_typing_and_the_vignettes()
    {
        // The first skip leads from the opening to the news, the second from the news to the
        // vignettes, so each wait-until must come before the next click.
        const string script = """
            wait-until "Intro Canvas/Opening" 30
            wait 3
            shot {folder}/1-opening.png
            click "Skip Canvas/Skip Button"
            wait-until "News Presenter/Text Box/Text" 10
            wait 0.9
            shot {folder}/2-news.png
            wait 1.5
            click "Skip Canvas/Skip Button"
            wait-until "Intro Canvas/Vignettes Background" 10
            wait 2.2
            click "Tap Canvas/Tap Area"
            wait 1.5
            shot {folder}/3-vignettes.png
            quit
            """;
        // The intro opens straight from the start for a new player with the story on.
        Run(x, script, StoryFolder(1, introSeen: false), "intro-", "1-opening.png", "2-news.png", "3-vignettes.png");
    }

    [Fact]
    public void Level_3_opens_with_its_chat_of_hero_and_villain_bubbles()
    {
        const string script = """
            wait-until "Dialog Popup/background" 30
            wait 1.2
            click "Dialog Popup/background"
            wait 0.7
            click "Dialog Popup/background"
            wait 2
            shot {folder}/1-chat.png
            quit
            """;
        Run(x, script, StoryFolder(3, introSeen: true), "level3-", "1-chat.png");
    }
}
