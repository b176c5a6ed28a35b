using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Teams;

/// <summary>A member of a team on the shared cloud file, in the menu, with the team pages at hand.</summary>
internal static class TeamPages
{
    public const string Chat = "teams_chats;T;team_chats";
    public const string Screen = TeamScreenTests.Screen;
    public const string MyTeamPage = Screen + "/Pages/Panel 2/My Team Tab";
    public const string ChatPage = Screen + "/Pages/Panel 3/Chat Tab";

    /// <summary>The player in team T (members: the player with <paramref name="myStars"/>, then <paramref name="others"/>), the menu reached.</summary>
    public static TestGame Member(string cloudFile, long myStars = 40, IEnumerable<(string id, long stars)>? others = null, string type = TeamGO.TEAM_OPEN,
        bool leader = true, Action<TestGame>? before = null)
    {
        var game = TeamPlay.Game(cloudFile, level: 20, teamID: "T", stars: myStars, before: g =>
        {
            using var c = new TeamCloud(cloudFile);
            var members = new[] { (g.Me(), myStars) }.Concat(others ?? new[] { ("m0", 2L) }).ToList();
            c.Put("teams;T", TeamCloud.TeamDoc(members, type, leader: leader ? g.Me() : members[^1].Item1));
            before?.Invoke(g);
        }, player: p => p.teamUserdataLastSync = DateTime.Now);
        game.UntilScene(GameScenes.MenuScreen);
        game.UntilTeamsReady();
        game.UntilNoSplash();
        game.OpenTeamsPage();
        game.Seconds(0.5f);
        return game;
    }

    /// <summary>The chat tab of the teams screen, opened.</summary>
    public static ChatTab OpenChat(this TestGame g)
    {
        g.UntilOnScreen(Screen + "/Tabs/Tab 3");
        g.Press(Screen + "/Tabs/Tab 3");
        g.Frames(30);
        return g.Find(ChatPage)!.GetComponent<ChatTab>()!;
    }

    /// <summary>The my-team tab, the one the screen opens on.</summary>
    public static MyTeamTab OpenMyTeam(this TestGame g)
    {
        g.Until(() => g.IsActive(MyTeamPage), 5f, "the my-team page");
        g.Frames(2);
        return g.Find(MyTeamPage)!.GetComponent<MyTeamTab>()!;
    }

    /// <summary>The chat's cards in column order.</summary>
    public static List<GameObject> Cards(this ChatTab tab)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < tab.listParent!.childCount; i++) list.Add(tab.listParent.GetChild(i).gameObject);
        return list;
    }

    public static string Text(this GameObject card, string path) => card.transform.Find(path)!.gameObject.GetComponent<Text>()!.text;

    /// <summary>Writes <paramref name="text"/> through the touch keyboard and presses Done.</summary>
    public static void Write(this TestGame g, string text)
    {
        g.Press(ChatPage + "/Write Button");
        g.Script("wait-until \"Touch Keyboard/Field\"\ntype " + Quote(text));
        g.Press("Touch Keyboard/Done");
    }

    public static string Quote(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    /// <summary>The text of the floating message shown now, or null.</summary>
    public static string? Message(this TestGame g)
    {
        g.World.MakeCurrent();
        var m = ScreenTextMessageManager.instance;
        return m?.currentText is { IsDestroyed: false } && m.currentRect is { } part ? part.gameObject.GetComponentInChildren<Text>(true)?.text : null;
    }

    public static string Tab(string key) => UiBuilder.Text("teams_tab", key);
}
