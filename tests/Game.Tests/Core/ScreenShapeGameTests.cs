using Caprivolt.Engine;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.World2D;
using Caprivolt.Game.Menu;
using Caprivolt.Game.Tests.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Core;

/// <summary>The display's shape decides the layout, headless as in a window: a tablet's screen turns the tablet layout on, a tall one shows the tall artwork.</summary>
public class ScreenShapeGameTests
{
    private static Rect RectOf(TestGame g, string path) => SceneTree.ScreenRect(g.World, g.Find(path)!)!.Value;

    [Fact]
    public void A_tablet_screen_lays_the_menu_out_for_a_tablet_and_its_buttons_take_presses_where_they_are_drawn()
    {
        using var g = MenuGame.Open(screen: (768, 1024));
        Assert.Equal((1440, 1920), (g.World.Screen.width, g.World.Screen.height));
        Assert.True(GameParams.TABLET_LAYOUT);
        Assert.Equal(1440, g.World.Screen.heldWidth);
        var root = RectOf(g, "Main Menu");
        Assert.Equal((0f, 0f, 1440f, 1920f), (root.x, root.y, root.width, root.height));
        Assert.Equal(MainMenuScreen.TABLET_TOP_SCALE, MenuGame.Menu.topHud!.transform.localScale.X, 3);
        // The bars and the play button lie inside the screen.
        foreach (var path in new[] { "Main Menu/Top HUD/Settings Button", "Main Menu/Top HUD/Coins Label", "Main Menu/Top HUD/Hearts Label", "Main Menu/Bottom HUD/store Button", MenuGame.PlayButton })
        {
            var r = RectOf(g, path);
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= 1440 && r.y + r.height <= 1920, $"{path} at {r} is off the screen");
        }
        // The episode's picture covers the menu camera's view.
        var cam = Camera.MainOf(g.World)!;
        var picture = g.World.FindObjectOfType<EpisodeBackgroundImage>(false)!.bg!.transform.GetChild(0).localScale.X * EpisodeTemplates.HEIGHT_UNITS;
        Assert.True(picture >= 2 * cam.orthographicSize, $"the picture ({picture} units) is shorter than the view ({2 * cam.orthographicSize})");
        g.Press("Main Menu/Bottom HUD/store Button");
        g.Seconds(0.5f);
        Assert.Equal(2160f, MenuGame.Menu.menuViewTransform!.anchoredPosition.X, 1);
    }

    [Fact]
    public void A_tall_screen_shows_the_splash_s_tall_artwork_and_the_level_fills_its_height()
    {
        using var g = new TestGame(new TestGame.Setup { Screen = (1080, 2160), SignedIn = false });
        g.Until(() => SceneTree.Named(g.World, "Tall Art").Count > 0, 10f, "the splash's tall artwork");
        var bg = g.World.FindObjectOfType<BackgroundScaler>(false)!.transform;
        Assert.Equal(new[] { false, false, true, true }, Enumerable.Range(0, 4).Select(i => bg.GetChild(i).gameObject.activeSelf).ToArray());
        Assert.False(GameParams.TABLET_LAYOUT);
        g.UntilScene(GameScenes.GameScreen);
        g.UntilPlayable();
        var root = RectOf(g, "Level Screen");
        Assert.Equal((1080f, 2160f), (root.width, root.height));
        // r = 2: the board's view is 9.5 units wide, so half its height is 9.5.
        Assert.Equal(9.5f, Camera.MainOf(g.World)!.orthographicSize, 3);
    }
}
