/*
 * Plays one long session through the leaderboard page and on to the panel shown before a level,
 * with a login as a friend in the middle. The data folder is seeded first with a saved player, two
 * login profiles and 150 cloud players, and the script's expected score comes from that seeding.
 * After the run the log, tree, screenshots and statistics line are copied to one kept folder.
 * Apart from the checks inside the script, the pictures are only tested for not being blank.
 */
using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>The leaderboard page in a window: the friends login, the world list of 150 players, and the friends board after a login.</summary>
public sealed class LeaderboardWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private const string Page = "Main Menu/Menu Container/View/Leaderboard Panel/Leaderboard";

    private readonly XvfbFixture x;
    private readonly string data = Path.Combine(Path.GetTempPath(), "caprivolt-board-" + Guid.NewGuid().ToString("N"));

    public LeaderboardWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    private static string ShotFolder() => ScreenshotFolders.For("leaderboard");

    private static CloudValue T(string s) => CloudValue.Text(s);

    /// <summary>A player on level 20 in Lima, the profiles Ana and Ben, and 150 players in the cloud (Ben among them).</summary>
    private void Prepare()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "device_id"), "windowplayer1");
        var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, currLevel = 20, dataStamp = 1000, totalStars = 57, location = "Lima", name = "Window" };
        var store = new KeyValueStore(data);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
        // Disposed on return, so the database is closed before the test starts the game.
        using var db = new CloudDatabase(Path.Combine(data, "cloud.sqlite"));
        db.Open();
        db.ProfileNamed("Ana", "fbana");
        // The id is also the key of the first player document below, which makes this profile and
        // that player the same person.
        db.ProfileNamed("Ben", "fbben");
        string[] places = { "Lima", "Quito", "Madrid", "Paris" };
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int i = 0; i < 150; i++)
        {
            // Ben takes the first place in the loop; the others run from player001 to player149.
            var id = i == 0 ? "fbben" : "player" + i.ToString("000", CultureInfo.InvariantCulture);
            var doc = new CloudDocument();
            doc.Set("name", T(i == 0 ? "Ben" : "Hero " + i.ToString(CultureInfo.InvariantCulture)));
            // The others fall from 298 to 2 in steps of two. Ben's 120 puts him well down the
            // list, level with number 90.
            doc.Set("totalStars", CloudValue.Integer(i == 0 ? 120 : 300 - i * 2));
            doc.Set("currLevel", CloudValue.Integer(40));
            // The four places take turns, so Lima, where the saved player lives, gets Ben and
            // every fourth player after him: 38 of the 150.
            doc.Set("location", T(places[i % places.Length]));
            doc.Set("teamName", T(i % 3 == 0 ? "Night Owls " : ""));
            // Only multiples of three have a team, so the remainder by 12 is 0, 3, 6 or 9 and four
            // different icons appear. The rest have an empty name and icon.
            doc.Set("teamIcon", T(i % 3 == 0 ? "icon_" + (i % 12).ToString(CultureInfo.InvariantCulture) : ""));
            // One day ago, in milliseconds.
            doc.Set("lastUpdate", CloudValue.Timestamp(now - 86_400_000));
            // Scores for 20 levels. The last, with l = 19, is 1000 + 703 = 1703, the figure the
            // script expects for a friend in front of level 20. Changing this formula means
            // changing the script too.
            doc.Set("completelevels", CloudValue.Array(Enumerable.Range(0, 20).Select(l => CloudValue.Integer(1000 + 37 * l))));
            db.Set("players;" + id, doc);
        }
    }

    [Fact]
    public void The_friends_login_the_world_list_and_the_friends_board_after_a_login_show_in_the_window()
    {
        Prepare();
        const string script = """
            wait-until "Main Menu" 30
            expect-scene MenuScreen
            wait 1
            click "Main Menu/Bottom HUD/leaderboard Button"
            wait 1.5
            shot {folder}/friends.png
            click "Main Menu/Menu Container/View/Leaderboard Panel/Leaderboard/Sections/Players Button"
            wait 1
            shot {folder}/world.png
            click "Main Menu/Menu Container/View/Leaderboard Panel/Leaderboard/Players/Location Tabs/Region Button"
            wait 1
            shot {folder}/region.png
            click "Main Menu/Menu Container/View/Leaderboard Panel/Leaderboard/Sections/Friends Button"
            wait 0.5
            click "Main Menu/Menu Container/View/Leaderboard Panel/Leaderboard/Friends/Facebook Button"
            wait-until "Facebook Login/Card/Profile 0" 10
            click "Facebook Login/Card/Profile 0"
            wait-until "Facebook Login Popup/Layout/connected icon" 20
            wait 1
            click "Facebook Login Popup/Layout/Button"
            wait 5
            wait-until "Main Menu" 30
            wait 1
            click "Main Menu/Bottom HUD/leaderboard Button"
            wait 2
            shot {folder}/board.png
            click "Main Menu/Bottom HUD/home Button"
            wait 1.5
            click "Main Menu/Menu Container/View/Game Panel/Play Button"
            wait-until "Play Screen/Main Panel/Play Button" 10
            wait 2
            expect-text "Play Screen/Facebook Friends Window/Facebook Friends Panel/player1/Score" 1703
            shot {folder}/prelevel.png
            tree {folder}/tree.txt
            quit
            """;
        using var game = new GameProcess(x.Display, script, "--data-dir", data, "--stats");
        var (code, output, error) = game.WaitForExit();
        // Copied before the exit code is checked, so a failed run leaves its log to read.
        File.Copy(Path.Combine(data, Caprivolt.Engine.Diagnostics.RotatingLogFile.DefaultFileName), Path.Combine(ShotFolder(), "caprivolt.log"), overwrite: true);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // The script writes the tree as its last step before quitting, so it is fetched only once
        // the run is known to have succeeded.
        File.Copy(game.PathIn("tree.txt"), Path.Combine(ShotFolder(), "tree.txt"), overwrite: true);
        foreach (var name in new[] { "friends.png", "world.png", "region.png", "board.png", "prelevel.png" })
        {
            // Kept before it is judged, so a picture that turns out blank can still be looked at.
            File.Copy(game.PathIn(name), Path.Combine(ShotFolder(), name), overwrite: true);
            using var shot = new Screenshot(game.PathIn(name));
            Assert.True(shot.DistinctColours() > 50, name + " is nearly blank");
        }
        // The last such line wins if there are several. Its numbers are stored for reading and not
        // compared with a limit; only a missing line fails the test.
        var stats = output.Split('\n').LastOrDefault(l => l.StartsWith("stats ", StringComparison.Ordinal));
        Assert.NotNull(stats);
        File.WriteAllText(Path.Combine(ShotFolder(), "stats.txt"), stats);
    }
}
