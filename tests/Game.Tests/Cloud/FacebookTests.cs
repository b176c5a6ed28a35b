/*
 * Drives FacebookManager through login, friends upload, pictures, logout and the login panel,
 * inside a simulated game world. Started builds a signed-in rig, KnownProfiles seeds the database
 * that logins and friend lists draw on, and LogIn performs a login whose choice is set in advance.
 * Most answers come only while the rig is stepped, so the tests capture them in nullable variables
 * and step until these are filled. The manager is reached through a static instance, so a rig has
 * to be started before it is used.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Facebook;

namespace Caprivolt.Game.Tests.Cloud;

/// <summary>Facebook login, the friends document, pictures and the login panel on the local stand-in.</summary>
public class FacebookTests
{
    /// <summary>
    /// Looked up on each use rather than kept in a field, so a test works with the instance that is
    /// current at that moment.
    /// </summary>
    private static FacebookManager Facebook => FacebookManager.instance!;

    /// <summary>
    /// The caller owns the rig and disposes it with a using declaration. Sign-in has finished on
    /// return, since the assertion fails if LoginManager does not become ready.
    /// </summary>
    private static CloudRig Started()
    {
        var rig = new CloudRig();
        rig.StartSignIn();
        Assert.True(rig.StepUntil(() => LoginManager.IsInstanceReady));
        return rig;
    }

    /// <summary>Makes profiles known to the cloud database, as other players on the same file would.</summary>
    private static void KnownProfiles(CloudRig rig, params string[] names)
    {
        using var db = rig.Services.OpenCloudDatabase();
        db.Open();
        int i = 0;
        // Ids follow the argument order: the first name gets 200000000000000 and the second
        // 200000000000001. Tests repeat these ids literally, so changing the prefix or the order
        // of names breaks them.
        foreach (var n in names) db.ProfileNamed(n, "20000000000000" + i++);
    }

    private static (bool ok, string? id, string? token)? LogIn(CloudRig rig, FacebookLoginChoice choice, Action? insideCompletion = null)
    {
        // Set before login is called, so the login takes this choice and needs no press on the
        // panel. The panel tests call login directly and leave this alone.
        rig.Services.Facebook.NextLogin = choice;
        (bool, string?, string?)? result = null;
        Facebook.login((ok, id, token) =>
        {
            // Runs before the result is recorded, so the action sees the state exactly as it is
            // when the manager calls its completion.
            insideCompletion?.Invoke();
            result = (ok, id, token);
        });
        Assert.True(rig.StepUntil(() => result is not null));
        return result;
    }

    [Fact]
    public void A_cancelled_login_completes_with_nothing_and_stores_nothing()
    {
        using var rig = Started();
        Assert.Equal((false, null, null), LogIn(rig, FacebookLoginChoice.Cancel));
        Assert.False(Prefs.HasKey(FacebookManager.key_saved_facebook_user_id));
        Assert.False(Facebook.isLoggedIn());
    }

    [Fact]
    public void A_login_stores_the_id_before_its_completion_then_uploads_the_friends_list()
    {
        using var rig = Started();
        KnownProfiles(rig, "Bob", "Cy");
        string? storedInside = null;
        // The fallback "none" would end up in storedInside if the id were saved only after the
        // completion, and the comparison with annId would then fail.
        var r = LogIn(rig, FacebookLoginChoice.As("Ann"), () => storedInside = Prefs.GetString(FacebookManager.key_saved_facebook_user_id, "none"));

        var annId = r!.Value.id!;
        Assert.True(r.Value.ok);
        Assert.Equal(annId, storedInside);
        Assert.False(string.IsNullOrEmpty(r.Value.token));

        // The friends query goes on after the login has completed, so the appearance of its time
        // stamp is the signal that the list can be checked.
        Assert.True(rig.StepUntil(() => Prefs.HasKey(FacebookManager.key_facebook_friends_last_query)));
        Assert.Equal(new[] { "Bob", "Cy" }, Facebook.friendsall.Select(f => f.name));
        var stamp = long.Parse(Prefs.GetString(FacebookManager.key_facebook_friends_last_query), CultureInfo.InvariantCulture);
        // The stamp holds ticks as invariant text and is measured against Firestore's own clock. A
        // negative difference would mean a stamp in the future, and more than a second a stale
        // one.
        Assert.InRange(Firestore.instance!.getDateTime().Ticks - stamp, 0, TimeSpan.TicksPerSecond);

        OrderedDictionary<string, object?>? doc = null;
        Firestore.instance.getData(FacebookManager.friends_collection, annId, (_, map) => doc = map);
        rig.Step();
        // The document lists ids, not names, in the same order as friendsall: Bob's id ends in 0
        // and Cy's in 1.
        Assert.Equal(new List<object> { "200000000000000", "200000000000001" }, doc![FacebookManager.key_friends]);
    }

    [Fact]
    public void Friends_that_come_back_after_the_session_changed_are_dropped()
    {
        using var rig = Started();
        KnownProfiles(rig, "Bob");
        LogIn(rig, FacebookLoginChoice.As("Ann"));
        rig.Step(5);
        bool? ok = null;
        Facebook.getFriendsFromFacebook((o, _) => ok = o);
        // Nothing is stepped between the request and this logout, so the friends come back to a
        // session that has gone. The request must then report false and leave friendsall empty.
        rig.Services.Facebook.LogOut();
        Assert.True(rig.StepUntil(() => ok is not null));
        Assert.False(ok);
        Assert.Empty(Facebook.friendsall);
    }

    [Fact]
    public void Pictures_are_our_drawings_and_cached_and_a_failed_friend_picture_gives_the_own_one()
    {
        using var rig = Started();
        KnownProfiles(rig, "Bob");
        LogIn(rig, FacebookLoginChoice.As("Ann"));
        var graph = rig.Services.Facebook.GraphRequests;

        Sprite? mine = null;
        Facebook.getMyPicture((ok, s) => mine = ok ? s : null);
        Assert.True(rig.StepUntil(() => mine is not null));
        Assert.Equal(LocalFacebook.PictureName(Facebook.SessionUserId()!), mine!.name);
        Assert.Equal(new Vector2(128, 128), mine.size);
        Assert.Equal(Vector2.Zero, mine.pivot);
        // The sprite's name doubles as the name of an SVG drawing in the art folder, so renaming a
        // drawing breaks the match.
        Assert.True(File.Exists(Path.Combine(FindArt(), mine.name + ".svg")));

        int asked = graph.Count;
        Sprite? again = null;
        Facebook.getMyPicture((_, s) => again = s);
        // No step is taken after the second request: a cached picture is handed over during the
        // call itself, as the same object and without another graph request.
        Assert.Same(mine, again);
        Assert.Equal(asked, graph.Count);

        (bool ok, Sprite? s)? unknown = null;
        Facebook.getFriendPicture("999", (ok, s) => unknown = (ok, s));
        Assert.True(rig.StepUntil(() => unknown is not null));
        // An unknown id reports failure but still passes on the player's own picture, so callers
        // must read the flag and not just test the sprite for null.
        Assert.Equal((false, mine), unknown);

        (bool ok, Sprite? s)? bob = null;
        Facebook.getFriendPicture("200000000000000", (ok, s) => bob = (ok, s));
        Assert.True(rig.StepUntil(() => bob is not null));
        Assert.True(bob!.Value.ok);
        Assert.Same(bob.Value.s, Facebook.friendPictures["200000000000000"]);
    }

    [Fact]
    public void Logout_without_a_session_completes_at_once_and_start_listeners_run_when_registered()
    {
        using var rig = Started();
        bool done = false;
        Facebook.logout(() => done = true);
        // Checked without a step, because with no session there is nothing to wait for.
        Assert.True(done);
        bool started = false;
        Facebook.registerFacebookStartListener(() => started = true);
        // The manager has already started here, so a listener registered this late must be run
        // during registration or it would miss the event.
        Assert.True(started);
    }

    [Fact]
    public void The_login_panel_hides_the_game_lists_known_profiles_and_logs_in_as_the_one_pressed()
    {
        using var rig = Started();
        KnownProfiles(rig, "Bob", "Cy");
        (bool ok, string? id, string? token)? result = null;
        Facebook.login((ok, id, token) => result = (ok, id, token));
        // Profile buttons are numbered from zero in the order of the known profiles, so "Profile
        // 1" is Cy, the second name.
        Assert.True(rig.StepUntil(() => rig.World.FindGameObject(FacebookLoginPanel.ObjectName + "/Card/Profile 1") is not null));
        // An open panel stops game time; the scale has to be back at 1 once the login has
        // completed.
        Assert.Equal(0f, rig.World.Time.timeScale);

        rig.Click(FacebookLoginPanel.ObjectName + "/Card/Profile 1");
        Assert.True(rig.StepUntil(() => result is not null));

        Assert.Equal((true, "200000000000001"), (result!.Value.ok, result.Value.id));
        Assert.Equal("Cy", rig.Services.Facebook.Session!.Name);
        Assert.Equal(1f, rig.World.Time.timeScale);
        // One more step lets the removal of the panel take effect before it is looked up.
        rig.Step();
        Assert.Null(rig.World.FindGameObject(FacebookLoginPanel.ObjectName));
    }

    [Fact]
    public void On_the_login_panel_a_typed_name_makes_a_profile_and_cancel_cancels()
    {
        using var rig = Started();
        (bool ok, string? id, string? token)? result = null;
        Facebook.login((ok, id, token) => result = (ok, id, token));
        rig.Step(2);
        var panel = rig.World.FindGameObject(FacebookLoginPanel.ObjectName)!.GetComponent<FacebookLoginPanel>()!;
        panel.nameField!.text = "Dana";
        rig.Click(FacebookLoginPanel.ObjectName + "/Card/Log In");
        Assert.True(rig.StepUntil(() => result is not null));
        Assert.True(result!.Value.ok);
        Assert.Equal("Dana", rig.Services.Facebook.Session!.Name);

        // Cleared so that the wait below is for the second login; Dana's answer would otherwise
        // satisfy it at once.
        result = null;
        Facebook.login((ok, id, token) => result = (ok, id, token));
        rig.Step(2);
        rig.Click(FacebookLoginPanel.ObjectName + "/Card/Cancel");
        Assert.True(rig.StepUntil(() => result is not null));
        Assert.False(result!.Value.ok);
    }

    /// <summary>
    /// Climbs from the folder the tests run in to the nearest ancestor that holds data/art, so the
    /// depth of the build output does not matter. The parent of a root folder is null, which ends
    /// the loop and leads to the exception.
    /// </summary>
    private static string FindArt()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var art = Path.Combine(d.FullName, "data", "art");
            if (Directory.Exists(art)) return art;
        }
        throw new DirectoryNotFoundException("data/art");
    }
}
