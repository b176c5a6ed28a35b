/*
 * Plays the game headless at chosen display sizes and checks the menu, the level screen, the
 * background artwork and the camera's view. A test opens a TestGame, in all but one case through
 * MenuGame.Open, drives it with presses and timed waits, then reads the result back. RectOf
 * supplies screen rectangles, LevelBackground and Active tell which artwork is on, and View with
 * Covers compares a picture with the camera's view in world units. Display pixels are scaled to a
 * logical screen, so 768 × 1024 is asserted as 1440 × 1920. The tests also read the static
 * GameParams.TABLET_LAYOUT, which follows the display when a scene is opened, not while one is
 * showing.
 */
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.Tests.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Core;

/// <summary>The display's shape decides the layout, headless as in a window: a tablet's screen turns the tablet layout on, a tall one shows the tall artwork.</summary>
public class ScreenShapeGameTests
{
    /// <summary>
    /// Reading .Value makes an object without a screen rectangle throw here, rather than hand an
    /// empty rectangle to the assertions.
    /// </summary>
    private static Rect RectOf(TestGame g, string path) => SceneTree.ScreenRect(g.World, g.Find(path)!)!.Value;

    [Fact]
    public void A_tablet_screen_lays_the_menu_out_for_a_tablet_and_its_buttons_take_presses_where_they_are_drawn()
    {
        using var g = MenuGame.Open(screen: (768, 1024));
        // The display's ratio is kept and the height becomes 1920: 1920 × 768 / 1024 = 1440.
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
            // The far edges are compared with the logical 1440 × 1920, not with the 768 × 1024
            // display. Touching an edge still counts as inside.
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= 1440 && r.y + r.height <= 1920, $"{path} at {r} is off the screen");
        }
        // The episode's picture covers the menu camera's view.
        var cam = Camera.MainOf(g.World)!;
        // The X scale stands in for the vertical one, which holds only while the picture is scaled
        // evenly. The product is the picture's height in world units, to be set against the full
        // view height of twice orthographicSize.
        var picture = g.World.FindObjectOfType<EpisodeBackgroundImage>(false)!.bg!.transform.GetChild(0).localScale.X * EpisodeTemplates.HEIGHT_UNITS;
        Assert.True(picture >= 2 * cam.orthographicSize, $"the picture ({picture} units) is shorter than the view ({2 * cam.orthographicSize})");
        g.Press("Main Menu/Bottom HUD/store Button");
        g.Seconds(0.5f);
        // The press is made through the button's drawn position, so reaching the store page shows
        // that drawing and hit testing agree. The offset of 2160 is 1.5 times the 1440 width, so
        // it depends on the tablet layout.
        Assert.Equal(2160f, MenuGame.Menu.menuViewTransform!.anchoredPosition.X, 1);
    }

    /// <summary>The level's episode background: the picture the background scaler fits, its four children normal then tall.</summary>
    private static Transform LevelBackground(TestGame g)
    {
        var image = g.Find("Game Background")!.GetComponent<EpisodeBackgroundImage>()!;
        var bg = image.bg!.transform.GetChild(0);
        // Fails early if the first child is no longer the object the scaler works on, since the
        // scale and child checks of the callers would then read the wrong transform.
        Assert.NotNull(bg.gameObject.GetComponent<BackgroundScaler>());
        return bg;
    }

    /// <summary>
    /// Reads the four children's own flags, not whether their parents are active. The order is
    /// fixed: indexes 0 and 1 are the normal artwork, 2 and 3 the tall.
    /// </summary>
    private static bool[] Active(Transform t) => Enumerable.Range(0, 4).Select(i => t.GetChild(i).gameObject.activeSelf).ToArray();

    /// <summary>
    /// Goes from an open menu to a level that accepts play. The scene wait must come before
    /// UntilPlayable, because the press only starts the change of scene.
    /// </summary>
    private static void ToLevel(TestGame g)
    {
        MenuGame.ToPreLevel(g);
        g.Press(MenuGame.PreLevelPlay);
        g.UntilScene(GameScenes.GameScreen, 20);
        g.UntilPlayable();
    }

    /// <summary>The camera's view in world units.</summary>
    private static (float width, float height) View(TestGame g)
    {
        var cam = Camera.MainOf(g.World)!;
        float h = 2 * cam.orthographicSize;
        // Multiplying by the float height first keeps the whole expression in floating point; the
        // two integers divided alone would give 0 on an upright screen. At 1080 × 2160 with a half
        // height of 9.5, h is 19 and the width 19 × 1080 / 2160 = 9.5.
        return (h * g.World.Screen.width / g.World.Screen.height, h);
    }

    /// <summary>
    /// The rows are a tablet, a phone and a tall phone. The tall one keeps its 2160 height, since
    /// its width is already 1080.
    /// </summary>
    [Theory]
    [InlineData(768, 1024, 1440, 1920, false)]
    [InlineData(540, 960, 1080, 1920, false)]
    [InlineData(1080, 2160, 1080, 2160, true)]
    public void The_menu_s_episode_background_takes_the_screen_s_shape_and_covers_the_menu_s_view(int pw, int ph, int width, int height, bool tall)
    {
        using var g = MenuGame.Open(level: 25, screen: (pw, ph));
        var root = RectOf(g, "Main Menu");
        Assert.Equal((0f, 0f, (float)width, (float)height), (root.x, root.y, root.width, root.height));
        var bg = g.World.FindObjectOfType<EpisodeBackgroundImage>(false)!.bg!.transform.GetChild(0);
        Assert.Equal(new[] { !tall, !tall, tall, tall }, Active(bg));
        // Only the tablet row is wider than 1080, so the tall row expects the phone scale as well;
        // it differs in artwork, not in scale.
        Assert.Equal(width > 1080 ? BackgroundScaler.TabletScale : EpisodeBackgroundImage.PHONE_SCALE, bg.localScale.X, 3);
        Covers(g, bg, tall ? EpisodeTemplates.TALL_HEIGHT_UNITS : EpisodeTemplates.HEIGHT_UNITS);
    }

    // The tab strips' outer tabs reach a few units past their page (14 pixels on a tablet); they must
    // neither show on the page beside it nor take its taps.
    [Theory]
    [InlineData(768, 1024)]
    [InlineData(540, 960)]
    public void A_tap_at_the_home_page_s_edge_does_not_reach_the_tabs_of_the_teams_page_beside_it(int pw, int ph)
    {
        using var g = MenuGame.Open(level: 25, screen: (pw, ph));
        const string teams = "Main Menu/Menu Container/View/Team Panel/Team Tab";
        var container = g.Find(teams)!.GetComponent<TabbedContainer>()!;
        int before = container.activeTab;
        var lives = g.PointOf(teams + "/Tabs/Tab 1");
        // A precondition of the test: the tab's left edge, its centre less half its width, must
        // lie within the home page. Without that overlap the tap below would prove nothing.
        Assert.True(lives.X - RectOf(g, teams + "/Tabs/Tab 1").width / 2 < g.World.Screen.width, "the tab does not reach the home page");
        // Two units inside the right edge and at the tab's own height, so the tap lands on the
        // strip where the pages overlap.
        g.TapAt(new System.Numerics.Vector2(g.World.Screen.width - 2, lives.Y));
        g.Seconds(0.5f);
        Assert.Equal(before, container.activeTab);
        // The counterpart of the check above: on its own page the same tab must still answer, so
        // blocking its taps everywhere would not pass.
        g.Press("Main Menu/Bottom HUD/teams Button");
        g.Seconds(1f);
        g.Press(teams + "/Tabs/Tab 1");
        g.Seconds(0.5f);
        Assert.Equal(1, container.activeTab);
    }

    [Fact]
    public void A_tablet_screen_gives_the_level_a_1440_wide_screen_and_its_background_the_tablet_scale_covering_the_view()
    {
        using var g = MenuGame.Open(level: 25, screen: (768, 1024));
        ToLevel(g);
        var root = RectOf(g, "Level Screen");
        Assert.Equal((0f, 0f, 1440f, 1920f), (root.x, root.y, root.width, root.height));
        g.Seconds(1.2f); // the opening's zoom has ended
        var bg = LevelBackground(g);
        Assert.Equal(BackgroundScaler.TabletScale, bg.localScale.X, 3);
        Assert.Equal(new[] { true, true, false, false }, Active(bg));
        Covers(g, bg, EpisodeTemplates.HEIGHT_UNITS);
    }

    /// <summary>
    /// Uses lossyScale, so the scales of the parents count too, and needs both directions to be
    /// covered. It compares sizes only and does not look at where the picture stands. The caller
    /// passes the height that matches the visible artwork, normal or tall.
    /// </summary>
    private static void Covers(TestGame g, Transform bg, float heightUnits)
    {
        var (w, h) = View(g);
        float pw = bg.lossyScale.X * EpisodeTemplates.WIDTH_UNITS, ph = bg.lossyScale.Y * heightUnits;
        Assert.True(pw >= w && ph >= h, $"the picture ({pw} × {ph}) leaves the view ({w} × {h}) uncovered");
    }

    [Fact]
    public void A_tall_screen_shows_the_tall_artwork_on_the_splash_the_menu_and_the_level_and_the_level_fills_its_height()
    {
        // Builds the TestGame directly instead of through MenuGame.Open, because the splash must
        // be seen while it is still up. From there the run reaches the level scene without a
        // press.
        using var g = new TestGame(new TestGame.Setup { Screen = (1080, 2160), SignedIn = false });
        // The artwork has to exist before the scaler is looked up; the wait gives up after 10
        // seconds, naming what was missing.
        g.Until(() => SceneTree.Named(g.World, "Tall Art").Count > 0, 10f, "the splash's tall artwork");
        var splash = g.World.FindObjectOfType<BackgroundScaler>(false)!.transform;
        Assert.Equal(new[] { false, false, true, true }, Active(splash));
        Assert.False(GameParams.TABLET_LAYOUT);
        g.UntilScene(GameScenes.GameScreen);
        g.UntilPlayable();
        var root = RectOf(g, "Level Screen");
        Assert.Equal((0f, 0f, 1080f, 2160f), (root.x, root.y, root.width, root.height));
        var bg = LevelBackground(g);
        Assert.Equal(new[] { false, false, true, true }, Active(bg));
        // r = 2: the board's view is 9.5 units wide, so half its height is 9.5.
        Assert.Equal(9.5f, Camera.MainOf(g.World)!.orthographicSize, 3);
        g.Seconds(1.2f);
        Covers(g, bg, EpisodeTemplates.TALL_HEIGHT_UNITS);
    }

    [Fact]
    public void A_display_made_tablet_shaped_during_a_run_gives_the_next_scene_the_tablet_layout_and_the_width_stays_after()
    {
        using var g = MenuGame.Open(level: 25, screen: (540, 960));
        Assert.False(GameParams.TABLET_LAYOUT);
        // The host fits the screen to the window every frame; the menu laid out for a phone stays letterboxed.
        g.World.Screen.Fit(768, 1024);
        g.Frames(2);
        Assert.Equal((1080, 1920), (g.World.Screen.width, g.World.Screen.height));
        Assert.False(GameParams.TABLET_LAYOUT);
        ToLevel(g);
        // Opening the level scene is what makes the new shape count: the flag was still false just
        // before ToLevel.
        Assert.True(GameParams.TABLET_LAYOUT);
        Assert.Equal((1440, 1920), (g.World.Screen.width, g.World.Screen.height));
        Assert.Equal(1440f, RectOf(g, "Level Screen").width);
        // The level laid itself out for the tablet: its board's view and the background's scale.
        Assert.Equal(BoardGeometry.Compute(1440, 1920, true, 9, 9).orthographicSize, Camera.MainOf(g.World)!.orthographicSize, 3);
        g.Seconds(1.2f);
        Covers(g, LevelBackground(g), EpisodeTemplates.HEIGHT_UNITS);
        // Back to a phone's shape: the tablet layouts keep their width, letterboxed, for the rest of the run.
        g.World.Screen.Fit(540, 960);
        g.Frames(2);
        Assert.Equal((1440, 1920), (g.World.Screen.width, g.World.Screen.height));
        // Leaves the level the way a player does: settings, quit, confirm, close the failed popup.
        // A button is waited for before it is pressed, as the popup holding it is opened by the
        // step before.
        g.Press("Level Screen/Lower HUD/main_panel/root/settings_panel/settings_button");
        g.Seconds(0.6f);
        g.Press("Level Screen/Lower HUD/powerup_popup_holder/Powerup Popup/overlay/settings_panel/quit_button");
        g.Until(() => g.IsActive("Exit Popup/Layout/Exit Button"), 5, "the leave-level popup");
        g.Seconds(1);
        g.Press("Exit Popup/Layout/Exit Button");
        g.Until(() => g.IsActive("Level Failed Popup/Layout/Close Button"), 10, "the failed popup");
        g.Seconds(1);
        g.Press("Level Failed Popup/Layout/Close Button");
        g.UntilScene(GameScenes.MenuScreen, 20);
        // The pattern is false both when there is no menu instance and when it has not started, so
        // one wait covers the two cases.
        g.Until(() => MainMenuScreen.instance is { started: true }, 10f, "the menu");
        g.Seconds(1);
        // A newly opened menu is the real test of the kept width: the display is phone-shaped by
        // now, yet the scene is laid out at 1440.
        Assert.True(GameParams.TABLET_LAYOUT);
        Assert.Equal((1440, 1920), (g.World.Screen.width, g.World.Screen.height));
        var menu = RectOf(g, "Main Menu");
        Assert.Equal((1440f, 1920f), (menu.width, menu.height));
        Assert.Equal(MainMenuScreen.TABLET_TOP_SCALE, MenuGame.Menu.topHud!.transform.localScale.X, 3);
    }
}
