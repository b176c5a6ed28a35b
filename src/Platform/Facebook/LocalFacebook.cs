using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Caprivolt.Engine;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Platform.Facebook;

/// <summary>
/// The Facebook platform of the desktop. The player logs in as a local profile, picked or typed
/// on a small panel over the game; every profile known to the same cloud database file counts as
/// a friend who plays. Graph requests are answered from that data, pictures are our own drawings.
/// The session is remembered on the device between runs. Every answer runs on the main thread on
/// a later frame.
/// </summary>
public sealed class LocalFacebook : ISocialNetwork
{
    /// <summary>Number of profile pictures under data/art/social (avatar_1 … avatar_N).</summary>
    public const int PictureCount = 8;

    public const string PictureScheme = "art:";

    private readonly Func<CloudDatabase> openDatabase;
    private readonly StateFile sessionFile;
    private readonly List<string> graphRequests = new();
    private Action<bool>? onHideUnity;
    private FacebookSession? session;
    private bool loginInProgress;

    /// <param name="openDatabase">A new, unopened connection to the cloud database that holds the profiles.</param>
    /// <param name="sessionFile">Where the session is remembered; null keeps it in memory only.</param>
    public LocalFacebook(Func<CloudDatabase> openDatabase, string? sessionFile)
    {
        this.openDatabase = openDatabase;
        this.sessionFile = new StateFile(sessionFile);
        session = LoadSession();
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Initialisation never reports success (its callback comes with the SDK still not initialised).</summary>
    public bool InitFails { get; set; }

    /// <summary>Graph requests fail as without a network.</summary>
    public bool GraphOffline { get; set; }

    /// <summary>Graph requests are never answered.</summary>
    public bool GraphNeverAnswers { get; set; }

    /// <summary>
    /// The profile database work is done inside the call instead of on a worker thread; answers
    /// still come on the next frame. Tests set this so answers arrive on a known frame.
    /// </summary>
    public bool WaitForWork { get; set; }

    /// <summary>The next login's outcome, chosen ahead; null shows the login panel.</summary>
    public FacebookLoginChoice? NextLogin { get; set; }

    public int AppActivations { get; private set; }

    public bool IsLoggedIn => session is not null;

    public FacebookSession? Session => session;

    /// <summary>The current access token's text, or null when logged out.</summary>
    public string? AccessToken => session?.AccessToken;

    /// <summary>Every Graph query asked, in order.</summary>
    public IReadOnlyList<string> GraphRequests => graphRequests;

    /// <summary>True while the login panel waits for the player.</summary>
    public bool LoginPanelShown => loginInProgress && panel is not null;

    private FacebookLoginPanel? panel;

    /// <summary>Initialises the SDK; locally this is done at once, so the callback runs inside the call.</summary>
    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        this.onHideUnity = onHideUnity;
        IsInitialized = !InitFails;
        onInitComplete();
    }

    public void ActivateApp() => AppActivations++;

    // ---- login ------------------------------------------------------------------------------

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<FacebookLoginResult> callback)
    {
        var world = World.Current;
        var perms = permissions.ToList();
        if (loginInProgress)
        {
            world.Messages.Post(() => callback(new FacebookLoginResult(false, "a login is already in progress", new Dictionary<string, object>())));
            return;
        }
        loginInProgress = true;
        onHideUnity?.Invoke(false);
        var choice = NextLogin;
        NextLogin = null;
        Action<FacebookProfile?> done = profile => FinishLogin(world, profile, perms, callback);
        if (choice is null)
        {
            panel = FacebookLoginPanel.Show(world, this, done);
            return;
        }
        if (choice.IsCancel) world.Messages.Post(() => done(null));
        else FindOrMakeProfile(world, choice.ProfileName!, done);
    }

    /// <summary>The profile of this name (any letter case), made when the database does not know it; on a later frame.</summary>
    internal void FindOrMakeProfile(World world, string name, Action<FacebookProfile?> then)
    {
        name = name.Trim();
        if (name.Length == 0)
        {
            world.Messages.Post(() => then(null));
            return;
        }
        RunOnDatabase(world, db =>
        {
            var (id, stored) = db.ProfileNamed(name, NewProfileId());
            return new FacebookProfile(id, stored);
        }, then, failed: () => then(null));
    }

    /// <summary>Every profile of the database, by name; on a later frame (an empty list when the database cannot be read).</summary>
    internal void LoadProfiles(World world, Action<IReadOnlyList<FacebookProfile>> then)
        => RunOnDatabase<IReadOnlyList<FacebookProfile>>(world, db => db.Profiles().Select(p => new FacebookProfile(p.id, p.name)).ToList(),
            then, failed: () => then(Array.Empty<FacebookProfile>()));

    private void FinishLogin(World world, FacebookProfile? profile, List<string> perms, Action<FacebookLoginResult> callback)
    {
        loginInProgress = false;
        panel = null;
        onHideUnity?.Invoke(true);
        if (profile is null)
        {
            callback(new FacebookLoginResult(true, null, new Dictionary<string, object> { ["cancelled"] = true }));
            return;
        }
        session = new FacebookSession(profile.Id, profile.Name, "local-" + profile.Id + "-" + Guid.NewGuid().ToString("N"));
        SaveSession();
        callback(new FacebookLoginResult(false, null, new Dictionary<string, object>
        {
            ["user_id"] = session.UserId,
            ["access_token"] = session.AccessToken,
            ["permissions"] = string.Join(",", perms),
            ["granted_permissions"] = perms.Cast<object>().ToList(),
        }));
    }

    public void LogOut()
    {
        session = null;
        SaveSession();
    }

    /// <summary>The profile an access token of this device's session belongs to.</summary>
    public (string id, string name)? ProfileForToken(string token)
        => session is not null && session.AccessToken == token ? (session.UserId, session.Name) : null;

    // ---- Graph ------------------------------------------------------------------------------

    /// <summary>A Graph GET: "/me", "/me/friends", "/me/picture…" and "/&lt;id&gt;/picture…".</summary>
    public void API(string query, Action<GraphResult> callback)
    {
        var world = World.Current;
        graphRequests.Add(query);
        if (GraphNeverAnswers) return;
        void Answer(GraphResult r) => world.Messages.Post(() => callback(r));
        if (GraphOffline)
        {
            Answer(Error("A network error has occurred"));
            return;
        }
        var me = session;
        if (me is null)
        {
            Answer(Error("An active access token must be used to query information about the current user."));
            return;
        }
        var path = query.Split('?')[0].Trim('/');
        var segments = path.Split('/');
        if (path == "me")
        {
            Answer(Ok(new JsonObject { ["id"] = me.UserId, ["name"] = me.Name }));
            return;
        }
        if (path == "me/friends")
        {
            RunOnDatabase(world, db => db.Profiles(), all =>
            {
                var data = new JsonArray();
                foreach (var (id, name) in all)
                    if (id != me.UserId) data.Add(new JsonObject { ["id"] = id, ["name"] = name });
                Answer(Ok(new JsonObject { ["data"] = data, ["summary"] = new JsonObject { ["total_count"] = data.Count } }));
            }, failed: () => Answer(Error("the friends list cannot be read")));
            return;
        }
        if (segments.Length == 2 && segments[1] == "picture")
        {
            var id = segments[0] == "me" ? me.UserId : segments[0];
            RunOnDatabase(world, db => db.Profiles().Exists(p => p.id == id), known =>
            {
                if (!known) Answer(Error($"Unsupported get request. Object with ID '{id}' does not exist"));
                else Answer(Ok(new JsonObject
                {
                    ["data"] = new JsonObject { ["height"] = 128, ["width"] = 128, ["is_silhouette"] = false, ["url"] = PictureUrl(id) },
                }));
            }, failed: () => Answer(Error("the picture cannot be found")));
            return;
        }
        Answer(Error($"Unsupported get request: {query}"));
    }

    /// <summary>The picture address of a profile: "art:" and the sprite name of one of our drawings, chosen by the id.</summary>
    public static string PictureUrl(string id) => PictureScheme + PictureName(id);

    public static string PictureName(string id)
    {
        // FNV-1a: the same id gets the same picture in every run and process.
        uint h = 2166136261;
        foreach (char c in id) h = (h ^ c) * 16777619;
        return "social/avatar_" + (h % PictureCount + 1).ToString(CultureInfo.InvariantCulture);
    }

    private static GraphResult Error(string message) => new(false, message, null, "{\"error\":{\"message\":" + JsonSerializer.Serialize(message) + "}}");

    private static GraphResult Ok(JsonObject o) => new(false, null, (IReadOnlyDictionary<string, object>)ToPlain(o)!, o.ToJsonString());

    /// <summary>JSON as the SDK hands it over: objects as dictionaries, arrays as lists, numbers as long or double.</summary>
    private static object? ToPlain(JsonNode? n) => n switch
    {
        JsonObject o => o.ToDictionary(kv => kv.Key, kv => ToPlain(kv.Value)!),
        JsonArray a => a.Select(ToPlain).Cast<object>().ToList(),
        JsonValue v when v.TryGetValue<long>(out var l) => l,
        JsonValue v when v.TryGetValue<int>(out var i) => (long)i,
        JsonValue v when v.TryGetValue<double>(out var d) => d,
        JsonValue v when v.TryGetValue<bool>(out var b) => b,
        JsonValue v => v.ToString(),
        _ => null,
    };

    // ---- plumbing ---------------------------------------------------------------------------

    private void RunOnDatabase<T>(World world, Func<CloudDatabase, T> work, Action<T> then, Action failed)
    {
        void Run()
        {
            try
            {
                using var db = openDatabase();
                db.Open();
                var result = work(db);
                world.Messages.Post(() => then(result));
            }
            catch (Exception e)
            {
                world.Messages.Post(() =>
                {
                    world.Log.Warning($"Facebook stand-in: the profiles cannot be read: {e.Message}");
                    failed();
                });
            }
        }
        if (WaitForWork) Run();
        else Task.Run(Run);
    }

    private static string NewProfileId()
    {
        // Facebook-style numeric ids.
        Span<byte> b = stackalloc byte[8];
        System.Security.Cryptography.RandomNumberGenerator.Fill(b);
        ulong n = BitConverter.ToUInt64(b) % 100_000_000_000UL;
        return "1000" + n.ToString("D11", CultureInfo.InvariantCulture);
    }

    private void SaveSession() => sessionFile.Write(session is null ? null : new JsonObject
    {
        ["id"] = session.UserId,
        ["name"] = session.Name,
        ["token"] = session.AccessToken,
    }, Warn);

    private FacebookSession? LoadSession()
    {
        var o = sessionFile.Read(Warn);
        var id = (string?)o?["id"];
        var token = (string?)o?["token"];
        return string.IsNullOrEmpty(id) || string.IsNullOrEmpty(token) ? null : new FacebookSession(id, (string?)o!["name"] ?? "", token);
    }

    private static void Warn(string line) => World.CurrentOrNull?.Log.Warning("Facebook stand-in: " + line);
}
