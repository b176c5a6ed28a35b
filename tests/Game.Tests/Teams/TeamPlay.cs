using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>
/// Games with the cloud on a file (one file may serve two games), the team documents written and
/// read straight in that file, and the team operations asked and answered in a few lines.
/// </summary>
internal static class TeamPlay
{
    /// <summary>A game on <paramref name="cloudFile"/> (null: its own data folder's file) whose stored player has the level, team and name given.</summary>
    public static TestGame Game(string? cloudFile = null, int level = 3, string? teamID = null, string? name = "Ann", long stars = 40,
        Action<TestGame>? before = null, Action<PlayerDataGO>? player = null)
        => new(new TestGame.Setup
        {
            InMemoryCloud = false,
            CloudFile = cloudFile,
            Player = p =>
            {
                TestPlayers.PastMenuTutorials(p);
                p.currLevel = level;
                p.teamID = teamID;
                p.name = name;
                p.totalStars = stars;
                // Rated already, so the rate-us popup of levels 8, 40 and 120 stays out of the way.
                p.rated = true;
                player?.Invoke(p);
            },
            Before = before,
        });

    public static TeamsManager Teams(this TestGame g)
    {
        g.World.MakeCurrent();
        return TeamsManager.instance!;
    }

    /// <summary>The player's user id (the device's id, as the sign-in of an earlier run leaves it).</summary>
    public static string Me(this TestGame g) => g.Platform.DeviceId;

    /// <summary>Presses the bottom bar's teams button once the menu takes presses, and waits for the teams page to be the one in view.</summary>
    /// <summary>
    /// Presses the bottom bar's teams button until the teams page is the one in view (while the
    /// menu's loading screen fades out it takes no press).
    /// </summary>
    public static void OpenTeamsPage(this TestGame g)
    {
        bool InView()
        {
            g.World.MakeCurrent();
            return Caprivolt.Game.Menu.MainMenuScreen.instance?.currentPanel == TeamTab.MENU_PANEL;
        }
        g.UntilNoSplash();
        for (int i = 0; i < 40 && !InView(); i++)
        {
            g.Press(TeamScreenTests.TeamButton);
            g.Seconds(0.25f);
        }
        Assert.True(InView(), "the teams page in view");
    }

    public static void UntilTeamsReady(this TestGame g) => g.Until(() => TeamsManager.IsInstanceReady, 30f, "the teams manager ready");

    /// <summary>Starts an operation and steps until its callback has answered.</summary>
    public static T Answer<T>(this TestGame g, Action<TeamsManager, Action<T>> start, float limit = 5f)
    {
        var box = new Box<T>();
        start(g.Teams(), v => box.Set(v));
        g.Until(() => box.Has, limit, "the answer");
        return box.Value!;
    }

    public static (bool ok, int code) Answer(this TestGame g, Action<TeamsManager, Action<bool, int>> start, float limit = 5f)
        => g.Answer<(bool, int)>((t, done) => start(t, (ok, code) => done((ok, code))), limit);

    /// <summary>Calls made to the plug-in on a path that begins with <paramref name="prefix"/>.</summary>
    public static int CallsOn(this TestGame g, string prefix)
        => g.Platform.FirestorePlugin!.Calls.Count(c => c[0] is string p && p.StartsWith(prefix, StringComparison.Ordinal));

    public static PlayerDataGO Record(this TestGame g)
    {
        g.World.MakeCurrent();
        return PlayerDataManager.instance!.getPlayerData();
    }

    private sealed class Box<T>
    {
        public bool Has;
        public T? Value;

        public void Set(T v)
        {
            Has = true;
            Value = v;
        }
    }
}

/// <summary>The shared cloud file seen directly: documents written and read as the cloud holds them.</summary>
internal sealed class TeamCloud : IDisposable
{
    private readonly CloudDatabase db;
    private readonly List<TestGame> games = new();

    public TeamCloud(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        db = new CloudDatabase(file);
        db.Open();
    }

    /// <summary>Waits for the database work of these games before each look, so nothing is read half done.</summary>
    public TeamCloud Watching(params TestGame[] g)
    {
        games.AddRange(g);
        return this;
    }

    private void Settle()
    {
        foreach (var g in games) g.Platform.FirestorePlugin?.WaitIdle(TimeSpan.FromSeconds(10));
    }

    public void Put(string pathId, IDictionary<string, object?> fields)
    {
        Settle();
        db.Set(pathId, PluginWire.ReadFieldMap(Firestore.dictionaryToString(fields)));
    }

    public void Delete(string pathId)
    {
        Settle();
        db.Delete(pathId);
    }

    /// <summary>The document as an answer hands it to the game, or null when it is missing.</summary>
    public OrderedDictionary<string, object?>? Get(string pathId)
    {
        Settle();
        var d = db.Get(pathId, out _);
        return d is null ? null : Firestore.string2Dictionary(PluginWire.WritePayload(d));
    }

    public List<object> List(string pathId, string key) => Get(pathId)?[key] as List<object> ?? new List<object>();

    public List<string> Ids(string collection)
    {
        Settle();
        return db.List(collection).Select(x => x.id).ToList();
    }

    /// <summary>A team document: the members in order (the first leads unless told), each with a name, level 10, no helps and their stars.</summary>
    public static Dictionary<string, object?> TeamDoc(IEnumerable<(string id, long stars)> members, string type = TeamGO.TEAM_OPEN, string name = "heroes", string? leader = null)
    {
        var m = members.ToList();
        return new Dictionary<string, object?>
        {
            [TeamGO.key_name] = name,
            [TeamGO.key_description] = "we save the day",
            [TeamGO.key_icon] = "icon_3",
            [TeamGO.key_type] = type,
            [TeamGO.key_leader] = leader ?? m[0].id,
            [TeamGO.key_region] = "Lima",
            [TeamGO.key_team_players_names] = m.Select(x => (object)("Name " + x.id)).ToList(),
            [TeamGO.key_team_players_levels] = m.Select(_ => (object)10L).ToList(),
            [TeamGO.key_team_players_ids] = m.Select(x => (object)x.id).ToList(),
            [TeamGO.key_team_players_helps_ids] = m.Select(_ => (object)0L).ToList(),
            [TeamGO.key_team_players_stars] = m.Select(x => (object)x.stars).ToList(),
        };
    }

    /// <summary><paramref name="count"/> other members m0, m1, … with stars 10 each.</summary>
    public static IEnumerable<(string id, long stars)> Others(int count) => Enumerable.Range(0, count).Select(i => ("m" + i, 10L));

    public void Dispose() => db.Dispose();
}
