using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Menu;

/// <summary>A whole game opened on the menu, the strip built and the screen revealed, with the clock pinned.</summary>
internal static class MenuGame
{
    public static readonly DateTime Noon = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    public const string PlayButton = "Main Menu/Menu Container/View/Game Panel/Play Button";
    public const string PreLevelPlay = "Play Screen/Main Panel/Play Button";

    public static TestGame Open(Action<PlayerDataGO>? player = null, Action<TestGame>? before = null, int level = 20, bool waitForInput = true, int seed = 1, float step = TestGame.Step, (int, int)? screen = null)
    {
        var game = new TestGame(new TestGame.Setup
        {
            Seed = seed,
            FrameStep = step,
            Screen = screen,
            Player = p =>
            {
                TestPlayers.PastMenuTutorials(p);
                p.currLevel = level;
                p.name = "Tester";
                // Rated already, so the rate-us popup of levels 8, 40 and 120 stays out of the way.
                p.rated = true;
                p.lastTimeLifeGiven = Noon.Ticks;
                player?.Invoke(p);
            },
            Before = g =>
            {
                g.PinClock(Noon);
                GameClock.For(g.World).SetServerTime(Noon);
                before?.Invoke(g);
            },
        });
        game.UntilScene(GameScenes.MenuScreen);
        game.Until(() => MainMenuScreen.instance is { started: true } m && m.levelSelectorHud is { built: true }, 10f, "the menu");
        if (waitForInput) game.Seconds(1f);
        return game;
    }

    public static MainMenuScreen Menu => MainMenuScreen.instance!;

    /// <summary>Moves the stood-still server clock on to <paramref name="utc"/>.</summary>
    public static void SetTime(TestGame game, DateTime utc) => GameClock.For(game.World).SetServerTime(utc);

    public static PlayScreenHUD PlayScreen => Menu.playPopupHUD!.GetComponent<PlayScreenHUD>()!;

    public static HeroScroll Carousel => Menu.playPopupHUD!.transform.Find(PlayScreenHUD.CAROUSEL)!.gameObject.GetComponent<HeroScroll>()!;

    /// <summary>Presses the home Play and lets the wipe run until the pre-level screen takes input.</summary>
    public static void ToPreLevel(TestGame game)
    {
        game.Press(PlayButton);
        game.Until(() => game.IsActive(PreLevelPlay) && !Menu.screenTransition!.running, 5f, "the pre-level screen");
    }
}
