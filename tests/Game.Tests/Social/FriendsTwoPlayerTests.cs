/*
 * Runs two games side by side on one cloud file and checks what the second player sees of the
 * first. WinsLevelOne brings a player to the point where the sign-in is synced and the won level
 * is in the cloud; Ben goes first, so his data is there when Ana signs in. The managers are static
 * per world, so the code makes a game's world current before it touches them.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;
using Caprivolt.Game.Tests.Teams;
using Caprivolt.Platform.Facebook;

namespace Caprivolt.Game.Tests.Social;

/// <summary>Two games on one cloud file, each signed in with Facebook: profiles of one file are friends.</summary>
public sealed class FriendsTwoPlayerTests : IDisposable
{
    private readonly TempFolder tmp = new();

    private string File => tmp.File("shared/cloud.sqlite");

    public void Dispose() => tmp.Dispose();

    /// <summary>A new player on level 1 who signs in with Facebook as <paramref name="name"/> and wins the level.</summary>
    private TestGame WinsLevelOne(string name)
    {
        var g = TeamPlay.Game(File, level: 1, name: name, stars: 0, player: p => p.location = "Lima");
        g.UntilScene(GameScenes.GameScreen);
        // The level has to be up before the sign-in starts, and the sign-in has to be synced
        // before the level is played.
        g.Until(() => g.IsActive("Level Screen/Lower HUD/main_panel/root/settings_panel/settings_button"), 30, "the level");
        g.Facebook.NextLogin = FacebookLoginChoice.As(name);
        g.World.MakeCurrent();
        LoginManager.instance!.facebookLogin();
        g.Until(() => g.Record().isFacebook && LoginManager.instance!.LoginSyncCompleted(), 30, "the Facebook sign-in");
        g.Script("autoplay");
        g.World.MakeCurrent();
        var id = LoginManager.instance!.getUserId()!;
        // Winning is not enough: the other game reads the cloud, so this waits until the document
        // exists and its list of level scores has an entry.
        g.Until(() => PlayerDoc(g, id) is { } d && d.TryGetValue(PlayerDataGO.key_complete_levels, out var l) && l is List<object> { Count: > 0 }, 30, "the won level in the cloud");
        return g;
    }

    private OrderedDictionary<string, object?>? PlayerDoc(TestGame g, string id)
    {
        // Opened anew for each call, so a polling caller sees the file as it is now; null means
        // there is no document yet.
        using var cloud = new TeamCloud(File).Watching(g);
        return cloud.Get("players;" + id);
    }

    /// <summary>
    /// Null stands for "no answer yet", which is why T must be a class.
    /// </summary>
    private static T Answer<T>(TestGame g, Action<Action<T>> ask) where T : class
    {
        T? got = null;
        g.World.MakeCurrent();
        ask(v => got = v);
        g.Until(() => got is not null, 10, "the answer");
        return got!;
    }

    [Fact]
    public void Each_sees_the_other_on_the_friends_board_the_world_list_and_the_level_rows()
    {
        using var ben = WinsLevelOne("Ben");
        using var ana = WinsLevelOne("Ana");
        ben.World.MakeCurrent();
        var benId = LoginManager.instance!.getUserId()!;
        // Index 0 is level 1, the level Ben has won.
        long benScore = (long)((List<object>)PlayerDoc(ben, benId)![PlayerDataGO.key_complete_levels]!)[0];
        ana.World.MakeCurrent();
        var anaId = LoginManager.instance!.getUserId()!;
        var stars = PlayerDataManager.instance!.GetTotalStars();
        Assert.Contains(FacebookManager.instance!.friendsall, f => f.id == benId);

        var level = Answer<List<FacebookFriendsManager.FriendData>>(ana, cb => FacebookFriendsManager.instance!.GetFriendsForLevel(1, cb));
        // Ana has won the level too, but her own score makes no row here.
        Assert.Equal((benId, (int)benScore), (Assert.Single(level).id!, level[0].currentLevelScore));

        var board = Answer<List<FacebookFriendsManager.FriendData>>(ana, cb => FacebookFriendsManager.instance!.GetFriendsLeaderboardData(cb));
        Assert.Equal(new[] { (benId, "Ben"), (anaId, "You") }, board.Select(r => (r.id!, r.name!)));
        Assert.Equal((int)stars, board[1].totalStars);
        Assert.True(board[0].totalStars > 0);

        // A failed read becomes an empty list, so the test stops at the checks below and not at
        // the time limit.
        var world = Answer<List<LeaderboardPlayerGO>>(ana, cb => LeaderboardManager.instance!.getPlayerWorldLeaderboard((ok, l) => cb(ok ? l! : new())));
        Assert.Contains(world, r => r.playerId == benId && r.playerName == "Ben");
        Assert.Contains(world, r => r.playerId == anaId && r.playerName == "You");
    }
}
