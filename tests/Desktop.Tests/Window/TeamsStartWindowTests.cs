/*
 * Checks that start-up reaches the menu scene both for a player without a team and for one whose
 * record names a team held in the local cloud. Prepare writes the device id, the player record
 * and, for the team case, the cloud document; the test then runs one script and inspects the exit
 * code, the log text and a picture.
 */
using Caprivolt.Engine;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>The start-up in a window with the team service running: it reaches the menu with or without a team.</summary>
public sealed class TeamsStartWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture x;
    private readonly string data = Path.Combine(Path.GetTempPath(), "caprivolt-teams-" + Guid.NewGuid().ToString("N"));

    public TeamsStartWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    private static string ShotFolder() => ScreenshotFolders.For("teams");

    /// <summary>A data folder holding only a player on level 20 (in team t1 when asked, whose document is in the folder's cloud).</summary>
    private void Prepare(bool inTeam)
    {
        Directory.CreateDirectory(data);
        const string me = "windowplayer1";
        // The same id is used as the team's leader and only member, so the game finds its player
        // in the team it loads.
        File.WriteAllText(Path.Combine(data, "device_id"), me);
        var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester", currLevel = 20, dataStamp = 1000, teamID = inTeam ? "t1" : null };
        var store = new KeyValueStore(data);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
        // Without a team no cloud database is seeded, so that case starts from a folder with no
        // cloud file.
        if (!inTeam) return;
        using var db = new CloudDatabase(Path.Combine(data, "cloud.sqlite"));
        db.Open();
        // The wire text holds three fields, each ended by a semicolon, with name, type and value
        // parted by an escaped comma. The list value repeats type%value% for each element; here it
        // has one, the player's id.
        db.Set("teams;t1", PluginWire.ReadFieldMap(
            "name\\,System.String\\,heroes;leader\\,System.String\\," + me + ";team_IDs\\,System.Collections.Generic.List`1[System.Object]\\,System.String%" + me + "%;"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_with_or_without_a_team_reaches_the_menu(bool inTeam)
    {
        Prepare(inTeam);
        const string script = """
            wait-until "Main Menu" 30
            expect-scene MenuScreen
            wait 1
            shot {folder}/menu.png
            quit
            """;
        using var game = new GameProcess(x.Display, script, "--data-dir", data);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // Reaching the menu is not enough: a team problem that is only logged would still exit
        // with 0, so both streams are searched for it.
        Assert.DoesNotContain("TeamsManager: the team", output + error);

        // Both cases take menu.png, so the copy is renamed to keep one from overwriting the other.
        var name = inTeam ? "menu-in-team.png" : "menu.png";
        File.Copy(game.PathIn("menu.png"), Path.Combine(ShotFolder(), name), overwrite: true);
        using var shot = new Screenshot(game.PathIn("menu.png"));
        Assert.True(shot.DistinctColours() > 50, "the menu screenshot is nearly blank");
    }
}
