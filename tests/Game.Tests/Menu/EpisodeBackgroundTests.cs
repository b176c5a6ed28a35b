/*
 * Checks which episode picture stands behind a level or the menu, and how it fits different
 * screens. Most tests build a bare World with the game's templates registered, add the background
 * component and step once, after which the picture can be read from it. Others instantiate an
 * episode template directly to inspect its artwork or its animated birds, and the last goes
 * through the real menu.
 */
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.Hosting;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.Tests.Menu;

public class EpisodeBackgroundTests
{
    private const float Step = 1 / 60f;

    /// <summary>
    /// Templates must be registered before a background is added, as the picture is instantiated
    /// from them. Errors are rethrown so that a failure inside a step fails the test.
    /// </summary>
    private static World GameWorld()
    {
        var w = new World(3) { RethrowErrors = true };
        GameSceneRegistry.RegisterAll(w);
        return w;
    }

    /// <summary>
    /// The scene is set before the first step, because the picture is chosen and built during that
    /// step.
    /// </summary>
    private static EpisodeBackgroundImage Background(int scene)
    {
        var b = new GameObject("Background").AddComponent<EpisodeBackgroundImage>();
        b.currentScene = scene;
        return b;
    }

    /// <summary>
    /// Scene 0 is the level case, where the episode comes from the selected level: 10 gives ep1, 26
    /// gives ep3 and 180 gives ep9. A selection of -1 falls back to ep1.
    /// </summary>
    [Theory]
    [InlineData(0, 10, "ep1", false)]
    [InlineData(0, 26, "ep3", false)]
    [InlineData(0, 180, "ep9", false)]
    [InlineData(0, -1, "ep1", false)]
    public void A_level_shows_its_episode_without_the_menu_decorations(int scene, int selected, string episode, bool elements)
    {
        using var w = GameWorld();
        LevelLoadParams.Ensure().selectedLevel = selected;
        var b = Background(scene);
        w.Step(Step);
        Assert.Equal(episode, b.bg!.name);
        Assert.Equal(elements, b.bg.transform.Find(EpisodeBackgroundImage.ELEMENTS)!.gameObject.activeSelf);
    }

    // The picture's own fit comes first, then the background's scaler on a tablet sets the same
    // transform to its scale, so the two never shrink the picture twice; the decorations keep the fit.
    [Theory]
    [InlineData(1080, 1920, 1.025f, 1.025f, false, false)]
    [InlineData(1536, 2048, 0.75f, 0.76825f, true, false)]
    [InlineData(1000, 1770, 1.025f, 1.025f, false, false)]
    [InlineData(1920, 1080, 0.75f, 0.76825f, true, false)]
    [InlineData(1080, 2160, 1.025f, 1.025f, false, true)]
    [InlineData(1080, 2340, 1.025f, 1.025f, false, true)]
    public void The_first_two_parts_fit_the_screen_and_the_background_takes_the_tablet_scale_or_the_tall_artwork(
        int width, int height, float background, float elements, bool tablet, bool tall)
    {
        using var w = GameWorld();
        // The size has to be set before the step, since the fit is worked out when the picture is
        // built.
        w.Screen.width = width;
        w.Screen.height = height;
        var b = Background(1);
        w.Step(Step);
        var bg = b.bg!.transform;
        Assert.Equal(EpisodeTemplates.BACKGROUND, bg.GetChild(0).name);
        Assert.Equal(EpisodeBackgroundImage.ELEMENTS, bg.GetChild(1).name);
        Assert.Equal(background, bg.GetChild(0).localScale.X, 5);
        Assert.Equal(background, bg.GetChild(0).localScale.Y, 5);
        Assert.Equal(elements, bg.GetChild(1).localScale.Y, 5);
        Assert.Equal(tablet, GameParams.TABLET_LAYOUT);
        var art = bg.GetChild(0);
        // The order of these children is part of the contract: other code, such as the tall
        // artwork test below, picks them by index.
        Assert.Equal(new[] { "Sky", "Scenery", "Tall Sky", "Tall Scenery" }, art.Select(t => t.name));
        // Exactly one pair is switched on, so the ordinary and the tall artwork do not draw over
        // each other.
        Assert.Equal(new[] { !tall, !tall, tall, tall }, art.Select(t => t.gameObject.activeSelf));
    }

    [Fact]
    public void Every_episode_has_its_tall_artwork_and_it_covers_the_tallest_screen()
    {
        using var w = GameWorld();
        for (int episode = 1; episode <= EpisodeTemplates.EPISODES; episode++)
        {
            var bg = w.Templates.Instantiate(EpisodeBackgroundImage.TEMPLATE_PREFIX + episode).transform.GetChild(0);
            // Children 2 and 3 are the tall sky and the tall scenery. Each needs both the right
            // sprite name and an svg file to back it.
            foreach (var (child, part) in new[] { (2, "sky_tall"), (3, "scenery_tall") })
            {
                var sprite = bg.GetChild(child).gameObject.GetComponent<SpriteRenderer>()!.sprite!;
                Assert.Equal(EpisodeTemplates.Art(episode, part), sprite.name);
                Assert.True(File.Exists(Path.Combine(PackagedText.DataRoot!, "art", sprite.name + ".svg")), sprite.name);
                // The tallest screen (19.5:9) in a level shows 9.5 × 20.6 units.
                Assert.True(sprite.size.Y / 100f * EpisodeBackgroundImage.PHONE_SCALE >= 9.5f * ScreenInfo.DefaultTallestRatio, $"{sprite.name} is too short");
            }
        }
    }

    [Fact]
    public void Reloading_twice_leaves_one_background()
    {
        using var w = GameWorld();
        var b = Background(1);
        w.Step(Step);
        // No step runs between or after the reloads, so the old picture must leave the parent at
        // once rather than at the end of a frame.
        b.ReloadBackground();
        b.ReloadBackground();
        Assert.Equal(1, b.transform.childCount);
        Assert.Same(b.bg!.transform, b.transform.GetChild(0));
    }

    [Fact]
    public void The_birds_of_episode_nine_start_their_idle_loops_out_of_step_within_two_seconds()
    {
        using var w = GameWorld();
        var bg = w.Templates.Instantiate(EpisodeBackgroundImage.TEMPLATE_PREFIX + "9");
        var birds = bg.GetComponentsInChildren<FigurePlayer>(true).Where(f => f.name.StartsWith("bird", StringComparison.Ordinal)).ToList();
        Assert.Equal(6, birds.Count);
        // 121 steps of 1/60 s come to just over two seconds, enough for the last bird to have
        // started.
        for (int i = 0; i < 121; i++) w.Step(Step);
        foreach (var bird in birds)
        {
            var track = bird.AnimationState!.GetCurrent(0)!;
            Assert.Contains(track.AnimationName, new[] { "idle bird_1", "idle bird_2" });
            Assert.True(track.Loop);
        }
        // Two different track times are enough to pass; the birds need not all differ.
        Assert.True(birds.Select(b => b.AnimationState!.GetCurrent(0)!.TrackTime).Distinct().Count() > 1, "the birds move in step");
    }

    [Fact]
    public void On_the_menu_the_background_is_the_episode_of_the_players_level()
    {
        // Here the episode follows the player's own level, 26, and the decorations stay on, unlike
        // in a level.
        using var game = MenuGame.Open(level: 26);
        var b = game.World.FindObjectsOfType<EpisodeBackgroundImage>(true).Single();
        Assert.Equal("ep3", b.bg!.name);
        Assert.True(b.bg.transform.Find(EpisodeBackgroundImage.ELEMENTS)!.gameObject.activeSelf);
    }
}
