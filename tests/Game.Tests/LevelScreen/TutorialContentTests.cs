/*
 * Walks the tutorial content level by level, with TutorialTemplates.Levels supplying the cases of
 * each theory, so a level added there is covered without a change here. Steps instantiates a
 * level's template in a fresh world and returns its steps in playing order; the order, text and
 * cell checks only inspect those objects and the level data. The last theory plays instead: it
 * opens the level with tutorials on and lets an automatic player run it to the end.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>
/// The shipped tutorials: one template for each tutorial level, step orders the step machine can
/// finish, every text in the four languages, cells that the level's opening board really fills,
/// and a greedy player who follows each tutorial through to the end of its level.
/// </summary>
public class TutorialContentTests
{
    public static TheoryData<int> TutorialLevels()
    {
        var d = new TheoryData<int>();
        foreach (var l in TutorialTemplates.Levels) d.Add(l);
        return d;
    }

    /// <summary>
    /// These words are part of the names of the properties files read below, so they must match
    /// them exactly.
    /// </summary>
    private static readonly string[] Languages = { "English", "Spanish", "French", "German" };

    /// <summary>
    /// Ensure runs before Instantiate so that the template path can be found. The sort by step
    /// number is stable, so steps with equal numbers stay in the order in which the component
    /// search returned them.
    /// </summary>
    private static List<TutorialStep> Steps(World w, int level, out GameObject root)
    {
        TutorialTemplates.Ensure(w.Templates);
        root = w.Templates.Instantiate(TutorialManager.TemplatePath(level), null);
        Assert.NotNull(root.GetComponent<TutorialScript>());
        var steps = root.GetComponentsInChildren<TutorialStep>(false).ToList();
        StableSort.Sort(steps, s => s.Step);
        return steps;
    }

    [Fact]
    public void Exactly_the_tutorial_levels_have_a_template()
    {
        // Over levels 1 to 30 the rule and the template list must agree both ways: a tutorial
        // level without a template fails, and so does a template for a level that the rule denies.
        for (int level = 1; level <= 30; level++)
            Assert.Equal(LevelLoadParams.IsTutorialLevel(level), TutorialTemplates.Levels.Contains(level));
    }

    [Theory]
    [MemberData(nameof(TutorialLevels))]
    public void A_template_starts_with_a_shown_step_and_a_superpower_step_follows_a_step_that_completes_the_charge_on_a_superpower_level(int level)
    {
        using var w = new World { RethrowErrors = true };
        var steps = Steps(w, level, out _);
        Assert.NotEmpty(steps);
        // A superpower step needs a charge completed before it, so it cannot come first. This also
        // lets the loop start at 1 and look at steps[i - 1].
        Assert.IsNotType<SuperpowerTutorial>(steps[0]);
        for (int i = 1; i < steps.Count; i++)
        {
            if (steps[i] is not SuperpowerTutorial) continue;
            Assert.True(level > 3, $"level {level} has the superpower switched off");
            Assert.IsType<BatteryPowerupTutorial>(steps[i - 1]);
        }
        // A step ended by the popup's button must show it, or nothing would end it.
        Assert.All(steps.Where(s => s is ObjectivesTutorial or VillainTutorial), s => Assert.True(s.popupCloseButton));
    }

    [Theory]
    [MemberData(nameof(TutorialLevels))]
    public void Every_step_has_its_texts_in_the_four_languages(int level)
    {
        using var w = new World { RethrowErrors = true };
        var steps = Steps(w, level, out _);
        foreach (var language in Languages)
        {
            // A file that cannot be read counts as empty text, so the failure names the language
            // and the missing text instead of being a null error.
            var table = PropertiesFile.Parse(PackagedFiles.ReadText($"localization/game_screen_{language}.properties") ?? "");
            Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault("tutorial.button")), language + " has no button text");
            foreach (var s in steps)
            {
                // A power-up step needs two more texts than the others. The keys are built from
                // level and step number: the title of step 2 on level 16 is
                // tutorial.level16.step2.title.
                var keys = new List<string> { ".title", ".message" };
                if (s is PowerupTutorial) keys.AddRange(new[] { ".taptitle", ".tapmessage" });
                foreach (var k in keys)
                {
                    var key = $"tutorial.level{level}.step{s.Step}{k}";
                    Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault(key)), $"{language} has no {key}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(TutorialLevels))]
    public void The_cells_a_step_points_at_hold_pieces_the_level_places_at_its_start(int level)
    {
        using var w = new World { RethrowErrors = true };
        var steps = Steps(w, level, out _);
        var board = LevelDataLoader.LoadDataFromJson(level)!.currBoard;
        // A cell is fixed when the level data names a special piece or a normal piece with an id
        // from 0 to 5. Any other id, or a missing cell, does not count, since a tutorial cannot
        // rely on what will stand there.
        bool Fixed(int x, int y) => board.GetCell(x, y) is { } c && (c.specialPiece || (c.normalPiece && c.normalPieceId is >= 0 and <= 5));
        foreach (var s in steps)
        {
            switch (s)
            {
                // Steps that point at a generated piece are left out, because their cell is only
                // known during play.
                case PiecesTutorial { Pointer.clickOnGeneratedPiece: false } p:
                    Assert.All(p.tutorialPieces, c => Assert.True(Fixed(c.posX, c.posY), $"level {level}: cell {c.posX},{c.posY} is drawn at random"));
                    // The hand's cell must be among the listed ones and be clickable, or the
                    // player would be shown a tap that the step refuses.
                    Assert.Contains(p.tutorialPieces, c => c.posX == p.Pointer.handPosX && c.posY == p.Pointer.handPosY && c.clickablePiece);
                    break;
                case HammerPowerupTutorial h:
                    Assert.True(Fixed(h.posX, h.posY) && board.GetCell(h.posX, h.posY)!.specialPiece, $"level {level}: the hammer has no block at {h.posX},{h.posY}");
                    break;
                case ShurikenPowerupTutorial sh:
                    // Rows are bounded by the visible height, while the anvil's columns below are
                    // bounded by the board's width.
                    Assert.InRange(sh.rowPosition, 0, board.visibleHeight - 1);
                    break;
                case AnvilPowerupTutorial a:
                    Assert.InRange(a.columnPosition, 0, board.width - 1);
                    break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(TutorialLevels))]
    public void A_player_who_follows_the_tutorial_gets_through_it_and_plays_the_level_to_its_end(int level)
    {
        // The fixed seed keeps the randomly drawn pieces the same on each run, so a failure can be
        // repeated.
        using var game = LevelAutoplay.Open(level, seed: 2, tutorials: true);
        Assert.True(game.script.tutorialActive || game.script.Tutorial().tutorialManager is null, "the tutorial did not start");
        var r = game.PlayToEnd();
        // The failure text carries the player's problem and the board, which shows where the play
        // got stuck.
        Assert.True(r.problem is null, $"level {level}: {r.problem}\n{r.board}");
        Assert.False(game.script.tutorialActive, $"level {level}: the tutorial never finished");
    }
}
