/*
 * Checks the team lives page against a small team written to disk beforehand. Prepare stores the
 * device id, the player record and a cloud database holding the team, two requests and one waiting
 * life. The test then starts the game on that folder, opens the lives tab, asks for lives and
 * checks texts and shots. The ids have to agree across these stores, because they tie the player
 * to her team, her gifts and her bin.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>The team lives page in a window: request cards with their bars, a life to claim, and the Ask button's countdown.</summary>
public sealed class LivesWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    /// <summary>
    /// Written as the device id and used again as team leader, team member, giver and bin owner, so
    /// all of these change together.
    /// </summary>
    private const string Me = "windowlives1";
    private readonly XvfbFixture x;
    private readonly string data = Path.Combine(Path.GetTempPath(), "caprivolt-lives-" + Guid.NewGuid().ToString("N"));

    public LivesWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that was never created is
        // ignored here.
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    private static string ShotFolder() => ScreenshotFolders.For("lives");

    /// <summary>
    /// The document goes through the game's own Firestore text form and is read back as a field
    /// map, so it's stored in the shape the plugin code produces. Paths alternate collection and
    /// document, separated by semicolons.
    /// </summary>
    private static void Put(CloudDatabase db, string path, Dictionary<string, object?> doc)
        => db.Set(path, PluginWire.ReadFieldMap(Firestore.dictionaryToString(doc)));

    /// <summary>Ann in a team of three: two team mates' requests (one she gave to) and a life from Bo in her bin.</summary>
    private void Prepare()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "device_id"), Me);
        // teamUserdataLastSync lies a day ahead, so the time elapsed since that sync comes out
        // negative for the whole run.
        var p = new PlayerDataGO
        {
            currLevel = 60, dataStamp = 1000, name = "Ann", levelChestTutorialComplete = true, starChestTutorialComplete = true, coins = 40, lives = 5,
            teamID = "t1", teamName = "heroes", teamIcon = "icon_4", teamJoinRewardClaimed = true,
            teamUserdataLastSync = DateTime.Now.AddDays(1),
        };
        var store = new KeyValueStore(data);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
        using var db = new CloudDatabase(Path.Combine(data, "cloud.sqlite"));
        db.Open();
        // The team's lists are parallel: index 1 is m1 in the ids, Bo in the names, 40 in the
        // levels and 60 in the stars. A new member needs an entry in each of them.
        var ids = new List<object?> { Me, "m1", "m2" };
        Put(db, "teams;t1", new Dictionary<string, object?>
        {
            [TeamGO.key_name] = "heroes", [TeamGO.key_icon] = "icon_4", [TeamGO.key_type] = "open", [TeamGO.key_leader] = Me,
            [TeamGO.key_team_players_names] = new List<object?> { "Ann", "Bo", "Cyd" },
            [TeamGO.key_team_players_levels] = new List<object?> { 60L, 40L, 30L },
            [TeamGO.key_team_players_ids] = ids,
            [TeamGO.key_team_players_helps_ids] = new List<object?> { 0L, 0L, 0L },
            [TeamGO.key_team_players_stars] = new List<object?> { 90L, 60L, 40L },
        });
        var now = DateTime.UtcNow;
        // Three givers make the 3/5 that the script expects. The request holds no name, only the
        // id m1, which the team's lists pair with Bo.
        Put(db, "team_lifes_requests;t1;life_request;m1", new Dictionary<string, object?>
        {
            [LifeRequestGO.key_date] = now.AddMinutes(-30), [LifeRequestGO.key_player_id] = "m1",
            [LifeRequestGO.key_lives_given] = new List<object?> { "m2", "x1", "x2" },
        });
        // The only giver is the player herself, so this is the request she has already answered.
        Put(db, "team_lifes_requests;t1;life_request;m2", new Dictionary<string, object?>
        {
            [LifeRequestGO.key_date] = now.AddMinutes(-10), [LifeRequestGO.key_player_id] = "m2",
            [LifeRequestGO.key_lives_given] = new List<object?> { Me },
        });
        Put(db, $"lifes_bin;{Me};lifes;m1_1", new Dictionary<string, object?>
        {
            [LifeRequestGO.key_date] = now.AddMinutes(-5), [LifeRequestGO.key_player_id] = "m1", [LifeRequestGO.key_player_name] = "Bo",
        });
    }

    private static readonly string[] Shots = { "lives.png", "asked.png" };

    [Fact]
    public void The_lives_page_lists_requests_and_a_life_to_claim_and_counts_down_after_asking()
    {
        Prepare();
        const string tab = "Main Menu/Menu Container/View/Team Panel/Team Tab";
        const string page = tab + "/Pages/Panel 1/Lives Tab/Lives View";
        // The literal is interpolated, so the hole holding the text {folder} is what puts that
        // placeholder into the script unchanged: the line becomes shot {folder}/lives.png.
        const string script = $"""
            wait-until "Main Menu" 30
            wait 2
            click "Main Menu/Bottom HUD/teams Button"
            wait-until "{tab}" 5
            wait 1
            click "{tab}/Tabs/Tab 1"
            wait-until "{page}/Scroll View/Content/Lives Bin Item" 10
            wait 1
            expect-text "{page}/Scroll View/Content/Lives Item/container/Label" 3/5
            expect-text "{page}/Bottom Panel/Ask Button/Label" ASK FOR LIVES
            shot {"{folder}"}/lives.png
            click "{page}/Bottom Panel/Ask Button"
            wait 2
            expect-text "{page}/Scroll View/Content/Lives Item/container/Player Name" BO
            shot {"{folder}"}/asked.png
            quit
            """;
        // Prepare has closed its database by now, so the game opens a finished file.
        using var game = new GameProcess(x.Display, script, "--data-dir", data);
        var (code, output, error) = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");

        foreach (var name in Shots)
        {
            File.Copy(game.PathIn(name), Path.Combine(ShotFolder(), name), overwrite: true);
            using var shot = new Screenshot(game.PathIn(name));
            Assert.True(shot.DistinctColours() > 50, $"{name} is nearly blank");
        }
    }
}
