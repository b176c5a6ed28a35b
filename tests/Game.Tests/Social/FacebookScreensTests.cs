/*
 * Drives the Facebook login button, its popup and the pre-level friends panel through a running
 * game. xUnit builds the class anew for each test, so a test gets its own temporary cloud file and
 * a game already waiting in the menu. The login tests choose the outcome through NextLogin before
 * they press the button, then follow the popup from state to state. The panel tests skip the
 * login: they put friends straight into the manager's cache and switch the panel off and on.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Game.Tests.Sync;
using Caprivolt.Game.Tests.Teams;
using Caprivolt.Platform.Facebook;

namespace Caprivolt.Game.Tests.Social;

/// <summary>The login button's flow and its popups, and the friends panel of the pre-level screen.</summary>
public sealed class FacebookScreensTests : IDisposable
{
    private const string LoginButton = LeaderboardTests.PAGE + "/Friends/Facebook Button";
    private const string Panel = "Play Screen/Facebook Friends Window/Facebook Friends Panel";
    private const string PopupButton = "Facebook Login Popup/Layout/Button";

    private readonly TempFolder tmp = new();
    private readonly TestGame game;

    public FacebookScreensTests()
    {
        game = TeamPlay.Game(tmp.File("cloud.sqlite"), level: 20, stars: 40);
        game.UntilScene(GameScenes.MenuScreen);
        game.UntilNoSplash();
        game.Frames(10);
    }

    /// <summary>
    /// The game goes first because it works on the cloud file inside the temporary folder.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        tmp.Dispose();
    }

    /// <summary>
    /// The search includes inactive objects, so Single and Empty on this list also catch a popup
    /// that was only hidden and not removed.
    /// </summary>
    private List<FacebookLoginPopup> Popups()
    {
        game.World.MakeCurrent();
        return game.World.FindObjectsOfType<FacebookLoginPopup>(true);
    }

    /// <summary>
    /// Reads the object's own flag, not whether its parents are active too.
    /// </summary>
    private static bool Shown(FacebookLoginPopup p, string path) => p.transform.Find(path)!.gameObject.activeSelf;

    [Fact]
    public void A_cancelled_login_swaps_the_connecting_popup_for_the_disconnected_one_at_once_whose_button_works_once()
    {
        game.Press("Main Menu/Bottom HUD/leaderboard Button");
        // The answer has to be set before the press, since the login takes it from there.
        game.Facebook.NextLogin = FacebookLoginChoice.Cancel;
        game.Seconds(1f);
        game.Press(LoginButton);
        game.Frames(2);
        var popup = Assert.Single(Popups());
        Assert.True(Shown(popup, "Layout/disconnected icon"));
        Assert.False(Shown(popup, "Layout/connected icon"));
        Assert.Equal("Disconnected", popup.transform.Find("Layout/Label/Text")!.GetComponent<Engine.UI.Text>()!.text);
        game.Seconds(1);
        game.Press(PopupButton);
        game.Frames(2);
        Assert.Empty(Popups());
    }

    [Fact]
    public void A_login_shows_the_connecting_popup_without_a_button_then_the_connected_one_that_reloads_the_menu_with_the_friends_list()
    {
        // Ben's profile must be in the file before Ana signs in, so that the login finds him as a
        // friend. This connection is closed before the next block opens the same file to add his
        // player document.
        using (var cloud = new Platform.Cloud.CloudDatabase(tmp.File("cloud.sqlite")))
        {
            cloud.Open();
            cloud.ProfileNamed("Ben", "fbben");
        }
        using (var cloud = new TeamCloud(tmp.File("cloud.sqlite")).Watching(game))
            cloud.Put("players;fbben", new Dictionary<string, object?>
            {
                ["name"] = "Ben", ["totalStars"] = 120L, ["lastUpdate"] = DateTime.UtcNow.AddDays(-1), ["completelevels"] = new List<object> { 900L },
            });
        game.Press("Main Menu/Bottom HUD/leaderboard Button");
        game.Facebook.NextLogin = FacebookLoginChoice.As("Ana");
        game.Seconds(1f);
        game.Press(LoginButton);
        var connecting = Assert.Single(Popups());
        Assert.False(Shown(connecting, "Layout/Button"));
        Assert.Equal("Connecting...", connecting.transform.Find("Layout/Text")!.GetComponent<Engine.UI.Text>()!.text);
        game.Until(() => Popups().Exists(p => Shown(p, "Layout/connected icon")), 20, "the connected popup");
        var connected = Assert.Single(Popups());
        Assert.True(game.Record().isFacebook);
        game.Seconds(1);
        int reloads = 0;
        // Added to the popup's callback with +=, so whatever already listens there, such as the
        // menu reload awaited below, still runs.
        connected.buttonCallback += () => reloads++;
        game.Press(PopupButton);
        // The menu's reload covers the popup at once: a second tap there presses nothing.
        game.TapWhere(PopupButton);
        Assert.Equal(1, reloads);
        // The old page stays findable until the reload replaces it. Comparing references makes the
        // wait accept only the rebuilt page, and only once its list has cards.
        var before = game.Find(LeaderboardTests.PAGE);
        game.Until(() => game.Find(LeaderboardTests.PAGE) is { } page && !ReferenceEquals(page, before)
            && page.transform.Find("Friends")!.GetComponent<FriendsView>()!.itemsList.Count > 0, 30, "the rebuilt friends list");
        game.Frames(30);
        var names = game.Find(LeaderboardTests.PAGE + "/Friends")!.GetComponent<FriendsView>()!.itemsList.Select(c => c.GetComponent<FriendLeaderboardItem>()!.username);
        // The pre-level panel reads the same friend on the same frame; both get the one answer.
        Assert.Equal(new[] { "Ben", "You" }, names);
        Assert.False(game.Find(LoginButton)!.activeSelf);
    }

    [Fact]
    public void The_panel_puts_the_best_score_first_and_enabling_it_again_for_the_same_level_asks_nothing()
    {
        game.World.MakeCurrent();
        var friends = FacebookFriendsManager.instance!;
        // Thirty equal scores per friend give a row at levels 1 to 30, so the same cache serves
        // level 12 here and level 7 below. The cache order 120, 300, 200 must come out as 300,
        // 200, 120.
        foreach (var (id, score) in new[] { ("A", 120L), ("B", 300L), ("C", 200L) })
            friends.facebookFriendsData.friends.Add(new FacebookFriendDataGO { id = id, levelScores = Enumerable.Repeat(score, 30).ToList() });
        var panelObject = game.Find(Panel) ?? game.World.FindObjectOfType<FacebookFriendsPanel>(true)!.gameObject;
        var panel = panelObject.GetComponent<FacebookFriendsPanel>()!;
        panel.LoadData(12);
        game.Frames(2);
        string Score(GameObject? slot) => slot!.transform.Find("Score")!.GetComponent<Engine.UI.Text>()!.text;
        Assert.Equal(new[] { "300", "200", "120" }, new[] { panel.player1, panel.player2, panel.player3 }.Select(Score));
        Assert.True(panel.player3!.transform.Find("Icon")!.gameObject.activeSelf);

        // The parent screen has to be active, or switching the panel on would not enable it.
        game.Find("Play Screen")!.SetActive(true);
        LevelLoadParams.Ensure().selectedLevel = 7;
        panelObject.SetActive(false);
        panelObject.SetActive(true);
        Assert.Equal(7, panel.loadedLevel);
        // A new request would put another delegate here. Finding the same reference after the
        // second enable shows that level 7 was not asked for again.
        var asked = friends.dataReadyCallback;
        panelObject.SetActive(false);
        panelObject.SetActive(true);
        Assert.Same(asked, friends.dataReadyCallback);
    }

    [Fact]
    public void Rows_that_arrive_just_before_the_panel_is_switched_off_show_at_its_next_enable()
    {
        game.World.MakeCurrent();
        FacebookFriendsManager.instance!.facebookFriendsData.friends.Add(new FacebookFriendDataGO { id = "A", levelScores = Enumerable.Repeat(640L, 30).ToList() });
        var panel = game.World.FindObjectOfType<FacebookFriendsPanel>(true)!;
        game.Find("Play Screen")!.SetActive(true);
        LevelLoadParams.Ensure().selectedLevel = 9;
        panel.gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
        // Switched off in the same frame: the end-of-frame build never comes.
        panel.gameObject.SetActive(false);
        game.Frames(2);
        // The level is still 9, and enabling again for a loaded level asks nothing, so the 640 can
        // only come from the rows kept from the first enable.
        panel.gameObject.SetActive(true);
        game.Frames(2);
        Assert.Equal("640", panel.player1!.transform.Find("Score")!.GetComponent<Engine.UI.Text>()!.text);
    }
}
