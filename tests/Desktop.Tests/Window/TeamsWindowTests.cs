/*
 * Walks a player without a team through the teams page in a single run: browse the list, open one
 * team's details, fill in the creation form and land on the new team's page. Prepare seeds the
 * player and two teams before the game starts, and the script's text checks tie what is shown to
 * that data. The pictures are copied and tested for blankness only after the game has exited
 * cleanly.
 */
using Caprivolt.Engine;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>The teams page in a window: the list of teams, the creation form typed into, and the new team's header.</summary>
public sealed class TeamsWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture x;
    private readonly string data = Path.Combine(Path.GetTempPath(), "caprivolt-teamlist-" + Guid.NewGuid().ToString("N"));

    public TeamsWindowTests(XvfbFixture x)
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

    /// <summary>A named player on level 60 without a team, and two teams of others in the folder's cloud.</summary>
    private void Prepare()
    {
        // The folder has to exist before the device id, the store and the database are written
        // into it. The record leaves teamID unset, which is what makes the page offer the list and
        // the form instead of a team.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "device_id"), "windowplayer2");
        var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, currLevel = 60, dataStamp = 1000, name = "Ann", coins = 40 };
        var store = new KeyValueStore(data);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
        using var db = new CloudDatabase(Path.Combine(data, "cloud.sqlite"));
        db.Open();
        // The ids are derived from the team id to keep them apart: t1 gets the leader mt1 and the
        // members mt1 and ot1, t2 gets mt2 and ot2. Both teams reuse the names Max and Zudi.
        foreach (var (id, name, icon, type) in new[] { ("t1", "caped crusaders", "icon_4", "open"), ("t2", "night owls", "icon_9", "closed") })
        {
            // Fields end with a semicolon and their parts are divided by an escaped comma; list
            // elements are type%value% pairs. The names and ids are parallel lists, so they must
            // have the same length and order.
            db.Set("teams;" + id, PluginWire.ReadFieldMap(
                $"name\\,System.String\\,{name};icon\\,System.String\\,{icon};type\\,System.String\\,{type};leader\\,System.String\\,m{id};" +
                $"team_names\\,System.Collections.Generic.List`1[System.Object]\\,System.String%Max%System.String%Zudi%;" +
                $"team_IDs\\,System.Collections.Generic.List`1[System.Object]\\,System.String%m{id}%System.String%o{id}%;"));
        }
    }

    /// <summary>
    /// Each name must match a shot line in the script, since the loop at the end opens every one of
    /// them.
    /// </summary>
    private static readonly string[] Shots = { "teams_list.png", "info.png", "picker.png", "create.png", "team.png" };

    [Fact]
    public void The_teams_page_lists_teams_takes_a_typed_team_and_shows_it_once_created()
    {
        Prepare();
        // These paths are constants so that the script can be one too.
        const string tab = "Main Menu/Menu Container/View/Team Panel/Team Tab";
        const string form = tab + "/Pages/Panel 3/Create Team Tab/Panel";
        // The expected texts come from the seeded and typed data: the list shows "caped crusaders"
        // in capitals and cut short, the popup counts two members as 2/50, and the typed "heroes"
        // comes back as HEROES. The picker's icon is clicked by name, not by path. The last text
        // check sits under My Team Tab in Panel 2, where the list was before, so it passes only
        // once the team has been created and the page has switched.
        const string script = $"""
            wait-until "Main Menu" 30
            wait 2
            click "Main Menu/Bottom HUD/teams Button"
            wait-until "{tab}" 5
            wait-until "{tab}/Pages/Panel 2/Teams List Tab/Scroll View/Content/team item" 10
            wait 1
            expect-text "{tab}/Pages/Panel 2/Teams List Tab/Scroll View/Content/team item/Layout/Name" CAPED CRUSAD...
            shot {"{folder}"}/teams_list.png
            click "{tab}/Pages/Panel 2/Teams List Tab/Scroll View/Content/team item/Layout/Clickable Area"
            wait-until "Team Info Popup/Layout/Join Button" 5
            wait 1
            expect-text "Team Info Popup/Layout/Row members/Value" 2/50
            shot {"{folder}"}/info.png
            click "Team Info Popup/Layout/Close Button"
            wait 1
            click "{tab}/Tabs/Tab 3"
            wait 0.5
            click "{form}/Name Field"
            type heroes
            click "{form}/Description Field"
            type we save the day
            click "{form}/Icon Button"
            wait-until "Team Icon Picker/Layout/List/Grid/Icon Button" 5
            wait 1
            shot {"{folder}"}/picker.png
            click-name "Icon Button"
            wait 1
            shot {"{folder}"}/create.png
            click "{form}/Create Button"
            wait 2
            expect-text "{tab}/Pages/Panel 2/My Team Tab/Header/Title/Name Label" HEROES
            wait 1
            shot {"{folder}"}/team.png
            quit
            """;
        using var game = new GameProcess(x.Display, script, "--data-dir", data);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");

        foreach (var name in Shots)
        {
            // The copy comes before the colour check, so a nearly blank picture is kept for a
            // look.
            File.Copy(game.PathIn(name), Path.Combine(ShotFolder(), name), overwrite: true);
            using var shot = new Screenshot(game.PathIn(name));
            Assert.True(shot.DistinctColours() > 50, $"{name} is nearly blank");
        }
    }
}
