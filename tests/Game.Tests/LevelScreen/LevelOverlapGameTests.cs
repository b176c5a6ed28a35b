/*
 * Plays whole games, most entered from the menu, and checks where things stand on the logical
 * screen once a level or popup is up. A test waits on the state of the game, reads rectangles
 * through RectOf or DrawnParts, and compares their edges; Drawn asks the UI's draw list instead,
 * where being active is not proof of being drawn. Geometry is read only after the simulated time a
 * screen needs, so the waits and the assertions after them must keep their order.
 */
using System.Numerics;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>What the level screen lays over what, in a whole game entered from the menu: rects as `tree` gives them.</summary>
public class LevelOverlapGameTests
{
    private const string Top = "Level Screen/Upper HUD/";
    private const string VillainTop = "Level Screen/Upper HUD Villain/";
    private const string StarsBar = "main_panel/moves_panel/root/stars_bar_bg/stars_bar/";

    /// <summary>A player on <paramref name="level"/> presses Play on the menu and on the pre-level screen; returns once the level screen's top bar shows.</summary>
    private static TestGame EnterLevel(int level, int seed = 1, int coins = 0)
    {
        // The player is prepared in the setup, so the menu already opens on the wanted level with
        // its own tutorials passed.
        var game = new TestGame(new TestGame.Setup
        {
            Seed = seed,
            Player = p =>
            {
                TestPlayers.PastMenuTutorials(p);
                p.currLevel = level;
                p.rated = true;
                p.coins = coins;
                // Adds one entry per level below the current one: level 30 gets 29 entries, level
                // 1 none.
                for (int i = 1; i < level; i++) p.levels.Add(5000L);
            },
        });
        game.UntilScene(GameScenes.MenuScreen);
        // IsActive tells only that the button's object is switched on, so a further second of game
        // time runs before each press.
        game.Until(() => game.IsActive(Menu.MenuGame.PlayButton), 30f, "the menu's play button");
        game.Seconds(1);
        game.Press(Menu.MenuGame.PlayButton);
        game.Until(() => game.IsActive(Menu.MenuGame.PreLevelPlay), 10f, "the pre-level screen");
        game.Seconds(1);
        game.Press(Menu.MenuGame.PreLevelPlay);
        // levelStarted comes before the intro has finished. The title test relies on that to watch
        // the intro; a test that needs play waits for introFinished itself.
        game.Until(() => GameScript.instance is { levelStarted: true }, 30f, "the level");
        return game;
    }

    /// <summary>
    /// A missing path throws with its name and an object without a screen rectangle throws on
    /// Value, so a renamed node fails the test instead of being compared as an empty rectangle.
    /// </summary>
    private static Rect RectOf(TestGame game, string path)
        => SceneTree.ScreenRect(game.World, game.Find(path) ?? throw new InvalidOperationException("no " + path))!.Value;

    /// <summary>Where a figure's parts are drawn now, on the logical screen: each part's quad through the main camera.</summary>
    private static List<(string part, Rect rect)> DrawnParts(TestGame game, FigurePlayer figure)
    {
        var cam = Camera.MainOf(game.World)!;
        // Comes before the count and the corners are read, as both should belong to the figure's
        // pose at this moment.
        figure.PrepareForDraw();
        var parts = new List<(string, Rect)>();
        for (int i = 0; i < figure.quadCount; i++)
        {
            figure.GetQuad(i, out var q);
            // The bounds start inside out, so the first corner replaces both. Corners at (10, 20)
            // and (30, 15) then give a minimum of (10, 15) and a maximum of (30, 20).
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in new[] { q.bottomLeft, q.bottomRight, q.topRight, q.topLeft })
            {
                // A part may be rotated, so its box is taken upright around four projected
                // corners. It can be larger than the visible shape, which makes the overlap checks
                // stricter, not looser.
                var s = cam.WorldToScreenPoint(new Vector3(corner, 0));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
            // A quad's index is not used as a part's index: PartOfQuad maps one to the other. The
            // name is there for the failure messages and for finding the head.
            parts.Add((figure.figure!.parts[figure.PartOfQuad(i)].name, Rect.MinMaxRect(min.X, min.Y, max.X, max.Y)));
        }
        return parts;
    }

    [Theory]
    // Level 30 has four goals, level 12 one.
    [InlineData(30, 4)]
    [InlineData(12, 1)]
    public void Every_goal_counter_lies_inside_the_goals_panel(int level, int goals)
    {
        using var game = EnterLevel(level);
        game.Seconds(1);
        var panel = RectOf(game, Top + "main_panel/objectives_panel");
        var row = game.Find(Top + "main_panel/objectives_panel/root/objectives")!.transform;
        // Fixes the number of counters first; with an empty row the loop below would pass without
        // checking anything.
        Assert.Equal(goals, row.childCount);
        for (int i = 0; i < row.childCount; i++)
            foreach (var part in new[] { "icon", "number" })
            {
                var r = RectOf(game, Top + "main_panel/objectives_panel/root/objectives/" + row.GetChild(i).name + "/" + part);
                // Only the left and right edges are compared, with half a unit of slack: a panel
                // from 100 to 300 accepts a part from 99.5 to 300.5.
                Assert.True(r.xMin >= panel.xMin - 0.5f && r.xMax <= panel.xMax + 0.5f,
                    $"{row.GetChild(i).name}/{part} at {r} runs out of the goals panel {panel}");
            }
    }

    [Theory]
    // Star 2's share of the 250-unit bar lies 27, 19 and 20 units short of star 3 at its end (a third of the levels lie closer than a mark's width).
    [InlineData(13)]
    [InlineData(40)]
    [InlineData(60)]
    public void The_star_marks_never_overlap_even_where_the_thresholds_lie_close(int level)
    {
        using var game = EnterLevel(level);
        game.Until(() => game.IsActive(Top + StarsBar + "star_3"), 10f, "the score bar");
        var marks = new[] { 1, 2, 3 }.Select(k => RectOf(game, Top + StarsBar + "star_" + k)).ToArray();
        Assert.False(marks[0].Overlaps(marks[1]), $"star 1 at {marks[0]} overlaps star 2 at {marks[1]}");
        Assert.False(marks[1].Overlaps(marks[2]), $"star 2 at {marks[1]} overlaps star 3 at {marks[2]}");
        // Not overlapping would also hold for marks in the wrong order. The distance from one
        // mark's right edge to the next one's left edge is negative when they are swapped, so this
        // checks order and gap together.
        Assert.True(marks[1].xMin - marks[0].xMax >= TopDisplay.STAR_MARK_GAP - 0.01f && marks[2].xMin - marks[1].xMax >= TopDisplay.STAR_MARK_GAP - 0.01f, "the marks keep their order along the bar, a gap apart");
        var bar = RectOf(game, Top + "main_panel/moves_panel/root/stars_bar_bg");
        // The centre is compared, not the left edge, so up to half of the first mark may stand out
        // past the bar's start.
        Assert.True(marks[0].center.X >= bar.xMin, $"star 1 at {marks[0]} left the bar at {bar}");

        // Each still lights at its own threshold, not where it was moved to.
        var hud = GameScript.instance!.upperHUD!;
        // No move has been played, so the score goes from zero to one point short of star 2. The
        // 1.2 seconds let the shown score catch up, since the stars light by what is shown.
        hud.addScore(hud.twoStarsScore - 1);
        game.Seconds(1.2f);
        Assert.True(hud.star1GainedImage!.activeSelf);
        Assert.False(hud.star2GainedImage!.activeSelf);
    }

    [Theory]
    [InlineData(21, Top)]
    [InlineData(25, VillainTop)] // a battle: the villain's bar holds the hero in the same corner
    public void The_hero_in_the_top_bar_keeps_off_the_level_title_while_the_intro_plays(int level, string bar)
    {
        using var game = EnterLevel(level);
        var script = GameScript.instance!;
        // A battle level has no normal bar, so the villain's is taken. Both are read as
        // TopDisplay, which lets one test body serve the two.
        var display = (TopDisplay?)script.upperHUD ?? script.upperHUDVillain!;
        var title = bar + TopDisplay.LEVEL_TITLE;
        // Waits for the figure as well as the title, because DrawnParts needs one to read.
        game.Until(() => game.IsActive(title) && display.superheroSG is not null, 10f, "the level title");
        Assert.Equal($"Level {level}", game.TextAt(title));
        int frames = 0;
        // Compares on each frame, since the hero moves during the intro and could cross the title
        // between two samples taken further apart.
        while (!script.introFinished)
        {
            var titleRect = RectOf(game, title);
            foreach (var (part, rect) in DrawnParts(game, display.superheroSG!))
                Assert.False(rect.Overlaps(titleRect), $"at {game.Now:0.00} s the hero's {part} drawn at {rect} covers the title at {titleRect}");
            game.Frames(1);
            // Stops after 1800 frames, so an intro that hangs fails the test instead of looping
            // forever.
            Assert.True(++frames < 60 * 30, "the intro never ended");
        }
        // Then the hero drops into its corner and stands below the title.
        game.Seconds(1.5f);
        var parts = DrawnParts(game, display.superheroSG!);
        // Finding the head proves the figure gave parts at all; the loop after it would pass on an
        // empty list. Screen heights grow upwards, so a part's yMax must not exceed the title's
        // yMin.
        Assert.Contains(parts, p => p.part == "head");
        foreach (var (part, rect) in parts)
            Assert.True(rect.yMax <= RectOf(game, title).yMin, $"standing, the hero's {part} at {rect} reaches into the title");
    }

    [Fact]
    public void The_scores_reflection_lies_mirrored_at_the_digits_feet_squashed_faint_and_fading_out()
    {
        // A new player's first level, won by the greedy player.
        using var game = new TestGame(new TestGame.Setup { Seed = 3 });
        // No player is set up here, so the game goes into the first level without any press on the
        // menu.
        game.Until(() => GameScript.instance is { introFinished: true }, 40f, "level 1");
        game.Script("autoplay");
        const string bg = "Level Complete Popup/Layout/Popup Background/";
        game.Until(() => game.IsActive("Level Complete Popup/Layout/Continue Button"), 30f, "the complete popup");
        game.Seconds(3f);
        var score = game.Find(bg + "Score Text")!.GetComponent<Text>()!;
        var mirror = game.Find(bg + "Score Text Reflection")!.GetComponent<Text>()!;
        // Checked before the comparison, because two empty labels would also be equal.
        Assert.NotEqual("", score.text);
        Assert.Equal(score.text, mirror.text);

        // Both labels' baselines meet on the canvas: the mirror hangs from the digits' feet.
        float Baseline(Text t) => t.rectTransform.TransformPoint(new Vector3(0, t.GetLayout().lines[0].baseline, 0)).Y;
        Assert.Equal(Baseline(score), Baseline(mirror), 0.5f);
        var scoreRect = RectOf(game, bg + "Score Text");
        var mirrorRect = RectOf(game, bg + "Score Text Reflection");
        // The canvas's heights to the screen's, read off the score label's rect.
        float low = score.rectTransform.TransformPoint(new Vector3(0, score.rectTransform.rect.yMin, 0)).Y;
        float high = score.rectTransform.TransformPoint(new Vector3(0, score.rectTransform.rect.yMax, 0)).Y;
        // Maps a height linearly from the label's canvas span to its screen span. With low 0, high
        // 100 and a screen rectangle starting at 200 and 50 high, canvas height 40 becomes 220.
        float ToScreen(float canvasY) => scoreRect.yMin + (canvasY - low) / (high - low) * scoreRect.height;
        float scoreFeet = ToScreen(Baseline(score));
        Assert.True(mirrorRect.center.Y < scoreFeet, $"the reflection at {mirrorRect} is not under the digits' feet at {scoreFeet}");
        // A negative vertical scale is what turns the text upside down. The height ratio below is
        // taken from screen rectangles, which stay positive, so it cannot show the flip.
        Assert.True(mirror.rectTransform.lossyScale.Y < 0, "the reflection is not mirrored");
        Assert.InRange(mirrorRect.height / scoreRect.height, 0.3f, 0.6f);
        Assert.InRange(mirror.color.a, 0.1f, 0.35f);

        // A wash of the panel's colour over the mirror, drawn after it, takes it out from its top (the digits' feet) down.
        var fade = game.Find(bg + "Score Reflection Fade")!;
        // Siblings draw in index order, so the fade must come later than the mirror to cover it.
        Assert.True(fade.transform.GetSiblingIndex() > mirror.transform.GetSiblingIndex());
        var fadeRect = RectOf(game, bg + "Score Reflection Fade");
        Assert.Equal(scoreFeet, fadeRect.yMax, 1f);
        // The digits' height is taken as 0.7 of the font size, squashed, then brought from canvas
        // to screen units. Size 100 with a squash of 0.5 on a half-size screen gives 17.5.
        float glyphs = score.fontSize * 0.7f * EndScreenTemplates.REFLECTION_SQUASH * scoreRect.height / score.rectTransform.rect.height;
        Assert.True(fadeRect.yMin <= scoreFeet - glyphs, $"the fade at {fadeRect} ends above the mirrored digits' bottom at {scoreFeet - glyphs}");
        Assert.True(fadeRect.xMin <= scoreRect.xMin && fadeRect.xMax >= scoreRect.xMax);
    }

    /// <summary>
    /// Looks for a batch that belongs to exactly this canvas. An object can stay active and yet
    /// have none, which is the case the glow test needs to tell apart.
    /// </summary>
    private static bool Drawn(TestGame game, GameObject canvasRoot)
        => UISystem.Get(game.World)!.BuildDrawList().batches.Any(b => ReferenceEquals(b.canvas.gameObject, canvasRoot));

    [Fact]
    public void A_charged_superpowers_glow_is_not_drawn_under_the_end_popups_and_shows_again_when_play_goes_on()
    {
        // The seed is fixed because the test depends on how the game goes: autoplay has to charge
        // the superpower and still run out of moves.
        using var game = EnterLevel(60, seed: 1, coins: 500);
        var script = GameScript.instance!;
        game.Until(() => script.introFinished, 20f, "play");
        game.Script("autoplay");
        game.Until(() => game.IsActive("No Movements Popup/Layout/Continue"), 10f, "the out-of-moves offer");
        var glow = script.Frame().frameGO ?? throw new InvalidOperationException("the superpower was not charged in this game");
        game.Seconds(2.5f);
        // The glow must still be pulsing, so that its absence from the draw list means it was
        // hidden and not that it had stopped.
        Assert.True(glow.GetComponent<ScreenFrameAnimation>()!.pulsing);
        Assert.False(Drawn(game, glow), "the glow is drawn under the out-of-moves offer");

        game.Press("No Movements Popup/Layout/Continue");
        game.Until(() => !game.IsActive("No Movements Popup"), 5f, "the offer closed");
        // Gives the glow one frame after the popup has gone before the draw list is read again.
        game.Frames(1);
        Assert.True(Drawn(game, glow), "the glow stays away once play goes on");
        Assert.Equal(GameParams.FRAME_SORTING_ORDER_IDLE, glow.GetComponent<Canvas>()!.sortingOrder);

        game.Script("autoplay");
        game.Until(() => game.IsActive("No Movements Popup/Layout/Continue"), 20f, "the offer again");
        game.Seconds(1f);
        game.Press("No Movements Popup/Layout/Close Button");
        game.Until(() => game.IsActive("Level Failed Popup/Layout/Retry Button"), 10f, "the failed popup");
        // The same object must still exist, or its absence from the draw list would prove nothing
        // about hiding.
        Assert.Same(glow, script.Frame().frameGO);
        Assert.False(Drawn(game, glow), "the glow is drawn under the failed popup");
    }
}
