/*
 * Seeds a data folder with a player, a five-member team and two chat messages, then runs the game
 * on it twice. The first run sends a message with the cloud working; a fault file is then written
 * and the second run expects its message to be marked as not sent. The second run relies on what
 * the first one stored in the same folder, so the order of the two matters. Keep copies and checks
 * the pictures of each run.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>A team member's pages in a window: my team with its medals and own card, the chat with both sides, a sent and a failed message.</summary>
public sealed class TeamChatWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    /// <summary>
    /// Written to the device_id file and also listed among the team's members. The two have to
    /// match for the game to find its own player in the team.
    /// </summary>
    private const string Me = "windowplayer3";
    private const string Tab = "Main Menu/Menu Container/View/Team Panel/Team Tab";
    /// <summary>
    /// Built on Tab, so a change to the team page's path carries over to the chat paths. Both must
    /// stay constants because the scripts are constant interpolated strings.
    /// </summary>
    private const string Chat = Tab + "/Pages/Panel 3/Chat Tab";

    private readonly XvfbFixture x;
    private readonly string data = Path.Combine(Path.GetTempPath(), "caprivolt-teamchat-" + Guid.NewGuid().ToString("N"));

    public TeamChatWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    private static string ShotFolder() => ScreenshotFolders.For("teamchat");

    /// <summary>
    /// Goes through the game's own dictionary writer and the cloud's wire reader, so a seeded
    /// document takes the same text form as one passed between those two. The path id alternates
    /// collection and document names, split by semicolons.
    /// </summary>
    private static void Put(CloudDatabase db, string pathId, Dictionary<string, object?> fields)
        => db.Set(pathId, PluginWire.ReadFieldMap(Firestore.dictionaryToString(fields)));

    /// <summary>A player on level 60 in team T of five, and two messages of team mates.</summary>
    private void Prepare()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "device_id"), Me);
        var p = new PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, currLevel = 60, dataStamp = 1000, name = "Ann", coins = 40, teamID = "T", teamUserdataLastSync = DateTime.Now, totalStars = 55 };
        // The record must be saved here, since the game is another process and sees only what is
        // on disk.
        var store = new KeyValueStore(data);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
        // The database is closed when Prepare returns, before the game opens the same file.
        using var db = new CloudDatabase(Path.Combine(data, "cloud.sqlite"));
        db.Open();
        // The five team lists below are all projected from this array, so index i means the same
        // member in each one: index 1 is Ann with 55 stars and 2 helps. Her 55 matches totalStars
        // in the stored record. Two members tie on 40 stars and one has none.
        var members = new (string id, string name, long stars)[] { ("m1", "Max", 120), (Me, "Ann", 55), ("m2", "Zudi", 40), ("m3", "Noah", 40), ("m4", "Mary", 0) };
        Put(db, "teams;T", new Dictionary<string, object?>
        {
            ["name"] = "caped crusaders", ["description"] = "we save the day", ["icon"] = "icon_4", ["type"] = "open", ["leader"] = "m1", ["region"] = "Lima",
            ["team_names"] = members.Select(m => (object)m.name).ToList(),
            ["team_levels"] = members.Select(_ => (object)30L).ToList(),
            ["team_IDs"] = members.Select(m => (object)m.id).ToList(),
            ["team_helps"] = members.Select((_, i) => (object)(long)(i * 2)).ToList(),
            ["team_stars"] = members.Select(m => (object)m.stars).ToList(),
        });
        // Both messages are dated relative to now, one two days old and one twenty minutes old, so
        // their ages are the same whenever the test runs.
        var now = DateTime.Now;
        Put(db, "teams_chats;T;team_chats;m1_a", new() { ["player_id"] = "m1", ["text"] = "Welcome to the team, Ann!", ["date"] = now.AddDays(-2) });
        Put(db, "teams_chats;T;team_chats;m2_b", new() { ["player_id"] = "m2", ["text"] = "Who needs a life? I have plenty to give today.", ["date"] = now.AddMinutes(-20) });
    }

    /// <summary>
    /// The order counts: the first four names belong to the first run and the last one to the
    /// offline run, and the ranges below cut the array at that point.
    /// </summary>
    private static readonly string[] Shots = { "myteam.png", "chat.png", "keyboard.png", "sent.png", "retry.png" };

    [Fact]
    public void My_team_and_the_chat_show_in_the_window_with_a_sent_and_a_failed_message()
    {
        Prepare();
        // The braces around the quoted folder text put a literal {folder} into the script, while
        // Tab and Chat are filled in here. The 5/50 check counts the five seeded members. Waiting
        // for the Team Player Item and Chat Item Team rows proves that the seeded documents were
        // loaded before a picture is taken.
        const string script = $"""
            wait-until "Main Menu" 30
            wait 2
            click "Main Menu/Bottom HUD/teams Button"
            wait-until "{Tab}/Pages/Panel 2/My Team Tab/Scroll View/Content/Team Player Item" 10
            wait 1
            expect-text "{Tab}/Pages/Panel 2/My Team Tab/Header/Title/Counter Label" 5/50
            shot {"{folder}"}/myteam.png
            click "{Tab}/Tabs/Tab 3"
            wait-until "{Chat}/Scroll View/Content/Chat Item Team" 10
            wait 1
            shot {"{folder}"}/chat.png
            click "{Chat}/Write Button"
            wait-until "Touch Keyboard/Field"
            type hello team
            wait 0.3
            shot {"{folder}"}/keyboard.png
            click "Touch Keyboard/Done"
            wait 2
            expect-text "{Chat}/Scroll View/Content/Chat Item Me/Layout/Timer" Just now
            shot {"{folder}"}/sent.png
            quit
            """;
        // The block disposes the first game before the fault file is written and the second game
        // starts on the same folder.
        using (var game = new GameProcess(x.Display, script, "--data-dir", data))
        {
            var (code, output, error) = game.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            Keep(game, Shots[..4]);
        }

        // The next run cannot reach the cloud: the page comes from the stored copies and a message fails.
        // Its start offers the beginners' bundle, which is closed first, as a player would.
        File.WriteAllText(Path.Combine(data, "cloud_faults.json"), """{ "failEvery": 1 }""");
        // The member row is still awaited here although the cloud fails, which shows that the page
        // can be filled without it. The last check needs the exact failure text on the player's
        // own chat item, so a message that vanished or looked sent fails the run.
        const string offline = $"""
            wait-until "Main Menu" 30
            wait-until "Beginners Bundle Popup/Layout/Close Button" 10
            wait 1
            click "Beginners Bundle Popup/Layout/Close Button"
            wait 1
            click "Main Menu/Bottom HUD/teams Button"
            wait-until "{Tab}/Pages/Panel 2/My Team Tab/Scroll View/Content/Team Player Item" 10
            wait 1
            click "{Tab}/Tabs/Tab 3"
            wait 1
            click "{Chat}/Write Button"
            wait-until "Touch Keyboard/Field"
            type see you soon
            click "Touch Keyboard/Done"
            wait 2
            expect-text "{Chat}/Scroll View/Content/Chat Item Me/Layout/Timer" "Not sent. Tap to try again."
            shot {"{folder}"}/retry.png
            quit
            """;
        using (var game = new GameProcess(x.Display, offline, "--data-dir", data))
        {
            var (code, output, error) = game.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            Keep(game, Shots[4..]);
        }
    }

    /// <summary>
    /// Each picture is copied before it is checked, so one that fails is still in the screenshot
    /// folder to look at. More than 50 distinct colours is the bar for a window that really drew
    /// something.
    /// </summary>
    private static void Keep(GameProcess game, IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            File.Copy(game.PathIn(name), Path.Combine(ShotFolder(), name), overwrite: true);
            using var shot = new Screenshot(game.PathIn(name));
            Assert.True(shot.DistinctColours() > 50, $"{name} is nearly blank");
        }
    }
}
