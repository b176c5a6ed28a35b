/*
 * Drives the story intro on simulated time and checks when it changes act and what a press does at
 * a given moment. Most tests open the intro scene alone through Open, while two start a whole
 * TestGame to check where a new player lands. CURRENT_SCENE is the thread through them: 0 before
 * the opening, 1 the opening, 2 the news, 3 the vignettes, 4 the second half of the news. Seconds
 * moves the clock by a fixed amount, to bracket a moment from both sides; Until runs until a
 * condition holds, where the exact moment doesn't matter.
 */
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Story;

/// <summary>The story intro: its acts, skips and taps, and a new player's first start.</summary>
public class IntroSceneTests
{
    private static (StoryRig rig, FirstIntroScene intro) Open()
    {
        var rig = new StoryRig(scene: FirstIntroScene.SceneName);
        rig.game.Frames(1);
        var intro = rig.game.Find("Intro Scene")!.GetComponent<FirstIntroScene>()!;
        return (rig, intro);
    }

    private static void SkipButton(StoryRig rig) => rig.game.Press("Skip Canvas/Skip Button");

    private static void Tap(StoryRig rig) => rig.game.Press("Tap Canvas/Tap Area");

    [Fact]
    public void Unskipped_the_opening_starts_at_1_second_fades_out_at_10_2_and_the_news_begins_at_10_95()
    {
        var (rig, intro) = Open();
        using var _ = rig;
        // The waits add up to 0.95, 1.05, 10.90 and 11.0 s, so each pair of assertions brackets
        // one change: the opening at 1 s and the news at 10.95 s.
        rig.game.Seconds(0.95f);
        Assert.Equal(0, intro.CURRENT_SCENE);
        rig.game.Seconds(0.1f);
        Assert.Equal(1, intro.CURRENT_SCENE);
        rig.game.Seconds(9.85f);
        Assert.Equal(1, intro.CURRENT_SCENE);
        rig.game.Seconds(0.1f);
        Assert.Equal(2, intro.CURRENT_SCENE);
        Assert.True(intro.newsPresenter!.gameObject.activeSelf);
    }

    [Fact]
    public void A_skip_in_the_opening_at_4_seconds_starts_the_news_one_and_a_half_fades_later()
    {
        var (rig, intro) = Open();
        using var _ = rig;
        rig.game.Seconds(3.93f);
        SkipButton(rig);
        // After the press the opening must still be on at 0.68 s and gone at 0.78 s. That brackets
        // 0.75 s, the same gap as from the fade at 10.2 s to the news at 10.95 s in an unskipped
        // run.
        rig.game.Seconds(0.68f);
        Assert.Equal(1, intro.CURRENT_SCENE);
        rig.game.Seconds(0.1f);
        Assert.Equal(2, intro.CURRENT_SCENE);
    }

    /// <summary>Skips the opening and the first news half; returns when vignette 2 is on.</summary>
    private static void ToVignettes(StoryRig rig, FirstIntroScene intro)
    {
        // The opening starts at 1 s, so at 1.5 s the skip lands inside it.
        rig.game.Seconds(1.5f);
        SkipButton(rig);
        rig.game.Until(() => intro.CURRENT_SCENE == 2, 5f, "the news");
        rig.game.Seconds(0.7f);
        SkipButton(rig);
        // The scene number alone isn't enough: callers may tap at once, so the tap area must take
        // presses too.
        rig.game.Until(() => intro.CURRENT_SCENE == 3 && intro.tapArea!.interactable, 5f, "the vignettes");
    }

    [Fact]
    public void Taps_go_through_the_vignettes_and_a_tap_on_the_last_ends_them_so_its_pending_step_does_nothing()
    {
        var (rig, intro) = Open();
        using var _ = rig;
        ToVignettes(rig, intro);
        Assert.Equal(2, intro.CURRENT_VIGNETTE);
        for (int v = 3; v <= 5; v++)
        {
            Tap(rig);
            Assert.Equal(v, intro.CURRENT_VIGNETTE);
            // A second tap straight after the first must not move on again; 0.35 s later a tap
            // counts once more, which is how the loop gets from vignette 2 to 5.
            Tap(rig);
            Assert.Equal(v, intro.CURRENT_VIGNETTE);
            rig.game.Seconds(0.35f);
        }
        Tap(rig);
        Assert.Equal(0, intro.CURRENT_VIGNETTE);
        rig.game.Until(() => intro.CURRENT_SCENE == 4, 3f, "the second half");
        var news = intro.newsPresenter!;
        // The next test finds texts[5] on the label at this same point, so currentLine runs one
        // ahead of the line on show.
        Assert.Equal(6, news.currentLine);
        // Six idle seconds give a step still pending from the vignettes time to fire; it would
        // show as a changed act or line.
        rig.game.Seconds(6f);
        Assert.Equal(4, intro.CURRENT_SCENE);
        Assert.Equal(6, news.currentLine);
        Assert.False(intro.vignettes[3]!.activeSelf);
    }

    [Fact]
    public void A_tap_just_after_the_checkpoint_does_not_lose_line_5()
    {
        var (rig, intro) = Open();
        using var _ = rig;
        rig.game.Seconds(1.5f);
        SkipButton(rig);
        rig.game.Until(() => intro.CURRENT_SCENE == 2, 5f, "the news");
        var news = intro.newsPresenter!;
        while (!news.checkpointInvoked)
        {
            // A tap during typing would merely complete the line, so each one waits until it can
            // move the news on, up to the checkpoint.
            rig.game.Until(() => !news.textAnimating && !news.skipLock && intro.tapArea!.interactable, 10f, "a line");
            Tap(rig);
        }
        rig.game.Seconds(0.33f);
        // If this extra tap moved the paused broadcast on, the label would hold a later line than
        // texts[5] when the second half begins.
        Tap(rig);
        rig.game.Until(() => intro.CURRENT_SCENE == 3, 3f, "the vignettes");
        rig.game.Seconds(1f);
        SkipButton(rig);
        rig.game.Until(() => intro.CURRENT_SCENE == 4, 3f, "the second half");
        Assert.Equal(news.texts[5].text, news.textLabel!.text);
    }

    [Fact]
    public void The_end_of_the_broadcast_logs_the_time_seen_and_leaves_the_intro()
    {
        var (rig, intro) = Open();
        using var _ = rig;
        ToVignettes(rig, intro);
        rig.game.Seconds(0.5f);
        SkipButton(rig);
        rig.game.Until(() => intro.CURRENT_SCENE == 4, 3f, "the second half");
        rig.game.Seconds(1.2f);
        SkipButton(rig);
        var e = Assert.Single(rig.Events("intro_view"));
        // The fixed waits alone make 1.5 + 0.7 + 0.5 + 1.2 = 3.9 s. The transitions between them
        // end on conditions, so the time seen is held to a range and not to one value.
        Assert.InRange((int)e["time_seen"]!, 4, 9);
        Assert.Equal(1, rig.game.Store.GetInt(FirstIntroScene.key_intro_seen, 0));
    }

    [Fact]
    public void With_the_story_on_a_new_player_starts_in_the_intro_and_its_end_leads_into_level_1()
    {
        using var game = new TestGame(new TestGame.Setup { Seed = 2, Before = _ => GameParams.GAME_INTRO_AND_DIALOGUES_ENABLED = true });
        game.UntilScene(FirstIntroScene.SceneName, 40f);
        var intro = game.Find("Intro Scene")!.GetComponent<FirstIntroScene>()!;
        game.Until(() => intro.CURRENT_SCENE == 1 && intro.skipButton!.anchoredPosition.X == 0f, 5f, "the opening with its skip button in");
        game.Press("Skip Canvas/Skip Button");
        game.Until(() => intro.CURRENT_SCENE == 2, 5f, "the news");
        // The player skips each part in turn (news, pictures, the news again) with the one skip button.
        int skips = 0;
        // Five rounds are a bound that stops a stuck intro from looping on; three are expected, as
        // the opening was skipped before the loop.
        for (int part = 0; part < 5 && game.ActiveScene != GameScenes.GameScreen; part++)
        {
            // Leaving the intro also ends the wait, and intro is tested before its button is read
            // because its scene can go while this waits.
            game.Until(() => game.ActiveScene == GameScenes.GameScreen
                || (intro && intro.skipButton!.anchoredPosition.X == 0f && intro.skipButton.GetComponent<Engine.UI.Button>()!.interactable), 30f, "the skip button in");
            if (game.ActiveScene == GameScenes.GameScreen) break;
            game.Press("Skip Canvas/Skip Button");
            skips++;
        }
        Assert.Equal(3, skips);
        game.UntilScene(GameScenes.GameScreen, 20f);
        game.Until(() => GameScript.instance is { levelStarted: true }, 20f, "level 1");
        Assert.Equal(1, GameScript.instance!.CURRENT_LEVEL);
    }

    [Fact]
    public void With_the_story_off_a_new_player_starts_in_level_1_without_the_intro()
    {
        // The seed is the one used with the story on, and the switch is left alone, so the missing
        // intro comes down to that switch.
        using var game = new TestGame(new TestGame.Setup { Seed = 2 });
        game.UntilScene(GameScenes.GameScreen, 40f);
        Assert.Null(game.World.Scenes.GetSceneByName(FirstIntroScene.SceneName));
    }

    /// <summary>Where a figure's parts are drawn at this frame: the union of their rects on the screen.</summary>
    private static Rect? FigureRect(TestGame game, string path)
    {
        // Stays null when no direct child is active with a drawn width, so callers must handle a
        // figure that isn't there. Parts spanning x 10 to 30 and 25 to 50 give 10 to 50.
        Rect? all = null;
        foreach (Transform part in game.Find(path)!.transform.children)
        {
            // Hidden or empty parts are left out, since they would stretch the union to places
            // where nothing is drawn.
            if (!part.gameObject.activeInHierarchy || SceneTree.ScreenRect(game.World, part.gameObject) is not { } r || r.width <= 0) continue;
            all = all is { } a ? Rect.MinMaxRect(MathF.Min(a.xMin, r.xMin), MathF.Min(a.yMin, r.yMin), MathF.Max(a.xMax, r.xMax), MathF.Max(a.yMax, r.yMax)) : r;
        }
        return all;
    }

    /// <summary>
    /// Throws when the object has no screen rect, so a missing caption fails the test and can't
    /// pass as "no overlap".
    /// </summary>
    private static Rect RectOf(TestGame game, string path) => SceneTree.ScreenRect(game.World, game.Find(path)!)!.Value;

    [Fact]
    public void The_heroes_and_villains_of_the_intro_never_cover_their_captions()
    {
        var (rig, intro) = Open();
        using var _ = rig;
        var game = rig.game;
        game.Until(() => intro.CURRENT_SCENE == 1, 3f, "the opening");
        // Over Zudi's whole bob up and down.
        for (int i = 0; i < 30; i++)
        {
            // Thirty samples 0.1 s apart cover 3 s, well inside an opening that runs from 1 s to
            // 10.2 s.
            var zudi = FigureRect(game, "Intro Canvas/Opening/Zudi")!.Value;
            var caption = RectOf(game, "Intro Canvas/Opening/Caption");
            Assert.False(zudi.Overlaps(caption), $"at {game.Now:0.00} s Zudi at {zudi} covers the caption at {caption}");
            Assert.False(RectOf(game, "Intro Canvas/Opening/Logo/ring").Overlaps(caption), "the logo covers the caption");
            game.Seconds(0.1f);
        }
        SkipButton(rig);
        game.Until(() => intro.CURRENT_SCENE == 2, 5f, "the news");
        game.Seconds(0.7f);
        SkipButton(rig);
        game.Until(() => intro.CURRENT_SCENE == 3 && intro.tapArea!.interactable, 5f, "the vignettes");
        // Panels not on show are skipped below, so without this record the test could pass having
        // compared nothing.
        var seen = new HashSet<int>();
        // Two seconds a vignette, a tap moving on to the next; each figure acts its clip over and over meanwhile.
        for (int i = 0; i < 80; i++)
        {
            for (int v = 2; v <= 5; v++)
            {
                var panel = "Intro Canvas/Vignette " + v;
                if (!game.IsActive(panel) || FigureRect(game, panel + "/Figure") is not { } figure) continue;
                seen.Add(v);
                var caption = RectOf(game, panel + "/Caption");
                Assert.False(figure.Overlaps(caption), $"vignette {v} at {game.Now:0.00} s: its figure at {figure} covers the caption at {caption}");
            }
            game.Seconds(0.1f);
            // Taps fall at i = 19, 39 and 59. The upper bound keeps one from landing on vignette
            // 5, where it would end the vignettes while its figure is still being sampled.
            if (i % 20 == 19 && intro.CURRENT_VIGNETTE is > 1 and < 5) Tap(rig);
        }
        Assert.Equal(new[] { 2, 3, 4, 5 }, seen.Order());
    }
}
