/*
 * Runs LoginManager, with the Facebook and auth services of a CloudRig, from start-up through
 * login, cancel, logout and restart. Started builds the rig, begins the sign-in and collects what
 * the login listeners hear as text such as "(True, False)"; the tests then step frames until an
 * expected state or number of notices is reached. User ids are checked both in LoginManager and in
 * Prefs, where the Facebook id is stored in two steps under two keys. Static state such as
 * LoginManager.instance belongs to the rig now running, so one rig is disposed before the next is
 * made.
 */
using Caprivolt.Game.Core;
using Caprivolt.Platform.Auth;
using Caprivolt.Platform.Facebook;

namespace Caprivolt.Game.Tests.Cloud;

/// <summary>Start-up sign-in, Facebook login and logout, listeners and the stored ids.</summary>
public class SignInTests
{
    /// <summary>
    /// The before action runs ahead of StartSignIn, so it can change what the first sign-in meets.
    /// The listener is added before frames are stepped and so hears the start-up notice. In a heard
    /// pair the first flag is true when some user is signed in, and the second when that is by
    /// Facebook. The caller must dispose the rig.
    /// </summary>
    private static (CloudRig rig, List<string> heard) Started(Action<CloudRig>? before = null)
    {
        var rig = new CloudRig();
        before?.Invoke(rig);
        rig.StartSignIn();
        var heard = new List<string>();
        LoginManager.instance!.registerLoginListener((a, f) => heard.Add($"({a}, {f})"));
        Assert.True(rig.StepUntil(() => LoginManager.IsInstanceReady));
        return (rig, heard);
    }

    /// <summary>
    /// Read anew at each use, because a restart within one test replaces the instance.
    /// </summary>
    private static LoginManager Login => LoginManager.instance!;

    [Fact]
    public void First_run_signs_in_anonymously_under_the_device_id_and_tells_analytics()
    {
        var (rig, heard) = Started();
        // The rig comes out of a tuple, so this extra variable is what gets it disposed at the end
        // of the test.
        using var _ = rig;
        Assert.Equal(new[] { "(True, False)" }, heard);
        Assert.Equal("device-1", Prefs.GetString(LoginManager.key_anonym_login_id));
        Assert.Equal("device-1", Login.getUserId());
        Assert.Equal("device-1", rig.Analytics.UserId);
        Assert.Equal("device-1", rig.Analytics.UserProperties["main_user_id"]);
        Assert.True(rig.World.Log.Contains("SETTING USER PROPERTY AND USERID"));
        Assert.True(Login.isAnonymousLoggedIn());
        Assert.False(Login.isFacebookLoggedIn());
    }

    [Fact]
    public void First_run_offline_ends_with_no_user_and_still_gets_ready()
    {
        var (rig, heard) = Started(r => r.Services.Auth.Offline = true);
        using var _ = rig;
        // Listeners are told about the failure too, and readiness does not depend on having a
        // user.
        Assert.Equal(new[] { "(False, False)" }, heard);
        Assert.Null(Login.getUserId());
        Assert.True(rig.World.Log.Contains("USER ID IS NULL"));
        Assert.Null(rig.Analytics.UserId);
    }

    [Fact]
    public void A_remembered_user_with_cleared_settings_gets_the_device_id_back_without_a_sign_in_or_a_notice()
    {
        var (rig, heard) = Started(r => r.Services.Auth.RememberUser(new AuthUser("anon-1", "", IsAnonymous: true)));
        using var _ = rig;
        // The remembered user is taken over without an attempt, so there is no login result to
        // announce.
        Assert.Empty(heard);
        Assert.Equal(0, rig.Services.Auth.SignInAttempts);
        // The stored id is the device id, not the remembered user's "anon-1".
        Assert.Equal("device-1", Prefs.GetString(LoginManager.key_anonym_login_id));
    }

    [Fact]
    public void Facebook_login_and_logout_switch_the_user_id_and_one_shot_listeners_run_once()
    {
        var (rig, heard) = Started();
        using var _ = rig;
        var once = new List<string>();
        Login.registerUILoginListener((a, f) => once.Add($"({a}, {f})"));
        rig.Services.Facebook.NextLogin = FacebookLoginChoice.As("Alice");

        Login.facebookLogin();
        // The first notice came from start-up, so the second is the answer to this login.
        Assert.True(rig.StepUntil(() => heard.Count == 2));

        var aliceId = rig.Services.Facebook.Session!.UserId;
        Assert.Equal("(True, True)", heard[^1]);
        Assert.Equal(aliceId, Login.getUserId());
        Assert.Equal(aliceId, Prefs.GetString(LoginManager.key_facebook_login_id));
        Assert.Equal("Alice", Login.getFacebookUserName());
        Assert.Equal(aliceId, rig.Analytics.UserProperties["main_user_id"]);
        // The device id stays stored beside the Facebook id, which lets the logout below go back
        // to it without a new sign-in.
        Assert.Equal("device-1", Login.getAnonymousId());

        Login.facebookLogout();
        // No frame is stepped after the logout, so the notice and the switch of user id happen
        // within the call.
        Assert.Equal("(True, False)", heard[^1]);
        Assert.Equal("device-1", Login.getUserId());
        Assert.Equal(aliceId, Login.getFacebookId()); // the stored ids stay
        // The logout notice did not reach this listener: it was dropped after its first call.
        Assert.Equal(new[] { "(True, True)" }, once);
    }

    [Fact]
    public void A_cancelled_login_tells_the_listeners_the_unchanged_state_and_stores_nothing()
    {
        var (rig, heard) = Started();
        using var _ = rig;
        rig.Services.Facebook.NextLogin = FacebookLoginChoice.Cancel;
        Login.facebookLogin();
        Assert.True(rig.StepUntil(() => heard.Count == 2));
        Assert.Equal("(True, False)", heard[^1]);
        // Neither key is written: not the one saved when Facebook answers, nor the one saved after
        // the credential sign-in.
        Assert.False(Prefs.HasKey(LoginManager.key_facebook_login_id));
        Assert.False(Prefs.HasKey(FacebookManager.key_saved_facebook_user_id));
        // Game time must be running after a cancelled login, or the game would stand still.
        Assert.Equal(1f, rig.World.Time.timeScale);
    }

    [Fact]
    public void A_credential_answer_that_comes_back_after_the_session_ended_is_not_stored()
    {
        var (rig, heard) = Started();
        using var _ = rig;
        rig.Services.Facebook.NextLogin = FacebookLoginChoice.As("Bea");
        Login.facebookLogin();
        // The Facebook login is done, its credential sign-in not yet: the player logs out meanwhile.
        Assert.True(rig.StepUntil(() => Prefs.HasKey(FacebookManager.key_saved_facebook_user_id)));
        // The session is ended on the service itself, not through Login.facebookLogout, so
        // LoginManager has to notice it when the credential answer arrives.
        rig.Services.Facebook.LogOut();
        Assert.True(rig.StepUntil(() => heard.Count == 2));

        Assert.Equal("(True, False)", heard[^1]);
        Assert.False(Prefs.HasKey(LoginManager.key_facebook_login_id));
        Assert.Equal("device-1", Login.getUserId());
    }

    [Fact]
    public void An_answer_bound_to_a_user_is_dropped_once_another_user_is_signed_in()
    {
        var (rig, _) = Started();
        using var __ = rig;
        var applied = new List<string>();
        // The wrapper remembers the user signed in at this moment, here the device user. The text
        // "a read" names the request.
        var forDevice = Login.ForCurrentUser<string>((ok, v) => applied.Add(v), "a read");
        forDevice(true, "first");

        rig.Services.Facebook.NextLogin = FacebookLoginChoice.As("Cy");
        Login.facebookLogin();
        // Waits for the stored id as well as the flag, so that the switch of user is complete
        // before the late answer comes.
        Assert.True(rig.StepUntil(() => Login.isFacebookLoggedIn() && Prefs.HasKey(LoginManager.key_facebook_login_id)));
        // The same delegate that worked above now drops its value, since the current user is no
        // longer the one it was bound to.
        forDevice(true, "late");

        Assert.Equal(new[] { "first" }, applied);
        Assert.True(rig.World.Log.Contains("answer dropped"));
    }

    /// <summary>
    /// The flag says whether the second start is offline: false lets the credential sign-in finish,
    /// true makes it fail.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_facebook_sign_in_cut_by_a_close_is_finished_at_the_next_start_or_undone_when_the_credential_fails(bool offline)
    {
        using var folder = new Caprivolt.Game.Tests.Sync.TempFolder();
        string dana;
        using (var first = new CloudRig(folder.Path))
        {
            // Puts the settings in the shared folder, and must come before StartSignIn so that the
            // ids of this run are there for the next one.
            first.World.SetService(new Caprivolt.Engine.KeyValueStore(folder.Path, first.World.Log));
            first.StartSignIn();
            Assert.True(first.StepUntil(() => LoginManager.IsInstanceReady));
            first.Services.Facebook.NextLogin = FacebookLoginChoice.As("Dana");
            // The game is closed once Facebook has answered, before the credential sign-in has.
            first.Services.Auth.Offline = true;
            Login.facebookLogin();
            Assert.True(first.StepUntil(() => Prefs.HasKey(FacebookManager.key_saved_facebook_user_id)));
            // Taken while the first rig still lives, to compare with the user of the second run.
            dana = first.Services.Facebook.Session!.UserId;
            Assert.False(Prefs.HasKey(LoginManager.key_facebook_login_id));
            // Written out before the rig is disposed; the next start recognises the half-done
            // sign-in by what was saved.
            Prefs.Save();
        }

        using var next = new CloudRig(folder.Path);
        next.World.SetService(new Caprivolt.Engine.KeyValueStore(folder.Path, next.World.Log));
        next.Services.Auth.Offline = offline;
        // The Facebook session outlives the restart, while the login id was not stored: this is
        // the half-done state the start has to settle.
        Assert.True(next.Services.Facebook.IsLoggedIn);
        next.StartSignIn();
        Assert.True(next.StepUntil(() => LoginManager.IsInstanceReady));
        if (offline)
        {
            Assert.False(Login.isFacebookLoggedIn());
            // Undoing also ends the Facebook session itself, so the service and LoginManager agree
            // again.
            Assert.False(next.Services.Facebook.IsLoggedIn);
            Assert.Contains(next.World.Log.Entries, e => e.Message.Contains("is undone", StringComparison.Ordinal));
        }
        else
        {
            Assert.True(Login.isFacebookLoggedIn());
            Assert.Equal(dana, Login.getUserId());
            Assert.Equal(dana, Prefs.GetString(LoginManager.key_facebook_login_id));
        }
    }
}
