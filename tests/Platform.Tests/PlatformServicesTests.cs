/*
 * Runs the platform services against a temporary data folder, or in memory, to check what outlives
 * a restart, what happens to broken files and when sign-in answers arrive. Answers are not given
 * inside the call: a world has to be stepped before the callbacks run, so the tests create the
 * world first, ask, step, and only then look at the results.
 */
using Caprivolt.Engine;
using Caprivolt.Platform.Auth;
using Caprivolt.Platform.Facebook;
using Caprivolt.Platform.Tests.Support;

namespace Caprivolt.Platform.Tests;

/// <summary>What the stand-ins remember on the device between runs, and how they treat broken files.</summary>
public class PlatformServicesTests
{
    [Fact]
    public void The_device_id_the_signed_in_user_and_the_facebook_session_survive_a_restart()
    {
        using var tmp = new TempFolder();
        using var w = new World { RethrowErrors = true };
        string device;
        // The block disposes the first set of services before the second opens the same folder, as
        // a restart would.
        using (var first = PlatformServices.ForDataFolder(tmp.Path))
        {
            device = first.DeviceId;
            AuthResult? signedIn = null;
            first.Auth.SignInAnonymously(r => signedIn = r);
            first.Facebook.NextLogin = FacebookLoginChoice.As("Ann");
            first.Facebook.WaitForWork = true;
            FacebookLoginResult? login = null;
            first.Facebook.LogInWithReadPermissions(new[] { "public_profile" }, r => login = r);
            for (int i = 0; i < 3; i++) w.Step(1 / 60f);
            Assert.True(signedIn!.Succeeded);
            Assert.False(login!.Cancelled);
        }

        using var second = PlatformServices.ForDataFolder(tmp.Path);
        Assert.Equal(device, second.DeviceId);
        Assert.True(second.Auth.CurrentUser is { IsAnonymous: true });
        Assert.Equal("Ann", second.Facebook.Session!.Name);
        // Looks the restored token up again, which shows that token and user id still belong
        // together after the restart.
        Assert.Equal(second.Facebook.Session.UserId, second.Facebook.ProfileForToken(second.Facebook.AccessToken!)!.Value.id);
    }

    [Fact]
    public void Unreadable_files_are_kept_aside_and_the_stand_ins_start_afresh()
    {
        using var tmp = new TempFolder();
        using var w = new World { RethrowErrors = true };
        // Neither text is usable: the first is not 32 lowercase hex digits, the second is broken
        // JSON. Each must move to ".unreadable" with its content intact, and a new id must take
        // the first one's place.
        File.WriteAllText(tmp.File(PlatformServices.DeviceIdFileName), "??");
        File.WriteAllText(tmp.File(PlatformServices.AuthFileName), "{ not json");

        using var s = PlatformServices.ForDataFolder(tmp.Path);
        Assert.Matches("^[0-9a-f]{32}$", s.DeviceId);
        Assert.Null(s.Auth.CurrentUser);
        Assert.Equal("??", File.ReadAllText(tmp.File(PlatformServices.DeviceIdFileName + ".unreadable")));
        Assert.Equal("{ not json", File.ReadAllText(tmp.File(PlatformServices.AuthFileName + ".unreadable")));
        // The services are not handed this world, yet their message must reach its log.
        Assert.True(w.Log.Contains("cannot be read"));
    }

    [Fact]
    public void Sign_in_answers_come_on_a_later_frame_and_a_facebook_token_must_be_the_sessions()
    {
        using var w = new World { RethrowErrors = true };
        using var s = PlatformServices.InMemory("d1");
        var results = new List<AuthResult>();
        s.Auth.SignInWithFacebookAccessToken("made-up", results.Add);
        // Switched on between the two calls: the first has a token that no session issued, the
        // second is an ordinary anonymous sign-in that should fail for being offline.
        s.Auth.Offline = true;
        s.Auth.SignInAnonymously(results.Add);
        // Still empty here, so neither callback ran inside its own call; a single step then
        // delivers both.
        Assert.Empty(results);
        w.Step(1 / 60f);
        Assert.Equal(2, results.Count);
        Assert.True(results.TrueForAll(r => r.IsFaulted));
        Assert.Null(s.Auth.CurrentUser);
    }
}
