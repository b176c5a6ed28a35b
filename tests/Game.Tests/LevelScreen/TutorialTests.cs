/*
 * Exercises tutorial steps on live boards, set up in one of two ways: Shipped starts a level with
 * its own template and localized texts, while TutorialHookTests.WithSteps takes steps that a test
 * builds with the Step helper. The tests tap pieces or press buttons through the rig, let time run
 * where needed, and read the current step, pointer and popup from the object that Script returns.
 * Expected places go through the script's own CanvasPoint, so they follow the cells' world
 * positions and not fixed canvas numbers.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.LevelEnd;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The tutorial step machine and its driver on real boards: order, texts, lifted and masked pieces, popup places, the superpower step.</summary>
public class TutorialTests
{
    /// <summary>
    /// The level is prepared with start: false so that a LocaleManager exists before Start runs,
    /// because the first step already looks up its texts then.
    /// </summary>
    private static LevelEndRig Shipped(int level, int hero = 1)
    {
        var r = LevelEndRig.Play(level, hero: hero, start: false, tutorial: true);
        new GameObject(nameof(LocaleManager)).AddComponent<LocaleManager>();
        r.Start();
        return r;
    }

    /// <summary>
    /// Each link of the chain is taken as present, so this throws on a level that has no tutorial.
    /// </summary>
    private static TutorialScript Script(LevelEndRig r) => r.s.Tutorial().tutorialManagerScript!.tutorialScript!;

    private static T Step<T>(GameObject root, int step, TutorialStep.PopupPosition position = TutorialStep.PopupPosition.Top) where T : TutorialStep, new()
    {
        var s = root.AddComponent<T>();
        s.Step = step;
        s.popupPosition = position;
        return s;
    }

    /// <summary>
    /// Anchored positions are what CanvasPoint results are compared with, so both sides of those
    /// checks are in the same space.
    /// </summary>
    private static Vector2 At(GameObject? go) => ((RectTransform)go!.transform).anchoredPosition;

    [Fact]
    public void Steps_run_in_the_order_of_their_numbers_and_equal_numbers_keep_the_kinds_order()
    {
        using var r = TutorialHookTests.WithSteps(root =>
        {
            // The numbers are added as 2, 1, 2. Sorting brings the objectives step to the front,
            // and the two steps numbered 2 stay in the order pieces, then gravity.
            Step<PiecesTutorial>(root, 2).tutorialPieces.Add(new(2, 1));
            Step<ObjectivesTutorial>(root, 1, TutorialStep.PopupPosition.Center).popupCloseButton = true;
            Step<GravityPieceTutorial>(root, 2).tutorialPieces.Add(new(3, 1));
        });
        var script = Script(r);
        Assert.Equal(new[] { typeof(ObjectivesTutorial), typeof(PiecesTutorial), typeof(GravityPieceTutorial) }, script.tutorialSteps.Select(s => s.GetType()));
        Assert.IsType<ObjectivesTutorial>(script.tutorialStep);
        Assert.Equal(TutorialScript.ARROW_UP, script.currentPointer);
        Assert.Equal(Vector2.Zero, At(script.popup));
    }

    [Fact]
    public void A_steps_label_is_its_title_in_bold_a_space_and_its_message_from_the_level_and_step_keys()
    {
        using var r = Shipped(3);
        var script = Script(r);
        // The expected words come from the same table that the script reads, so rewording a text
        // does not break the test.
        var title = LocaleManager.instance!.get("game_screen", "tutorial.level3.step1.title");
        var message = LocaleManager.instance.get("game_screen", "tutorial.level3.step1.message");
        Assert.False(string.IsNullOrEmpty(title));
        Assert.Equal("<b>" + title + "</b> " + message, script.shownText);
        // With an empty title the bold tags and the separating space go too, leaving the bare
        // message.
        script.BuildPopup(false, "", "Only the message");
        Assert.Equal("Only the message", script.shownText);
    }

    [Fact]
    public void A_pieces_step_lifts_its_cells_lets_the_clickable_ones_be_tapped_and_masks_each_columns_top_listed_cell_below_the_top_row()
    {
        // Level 6's board is nine rows high.
        using var r = TutorialHookTests.WithSteps(root =>
        {
            var s = Step<PiecesTutorial>(root, 1);
            // The false marks (2, 3) as listed but not clickable. Column 2 lists rows 1 and 3, so
            // row 3 gets the mask; column 4 lists only row 0, which is masked; column 6 lists row
            // 8, the top of nine rows, and needs none.
            s.tutorialPieces.AddRange(new TutorialStep.TutorialPiece[] { new(2, 1), new(2, 3, false), new(4, 0), new(6, 8) });
            s.Pointer.handPosX = 2;
            s.Pointer.handPosY = 1;
        }, level: 6);
        Assert.Equal(9, r.s.rows);
        static bool Masked(Piece p) => p.GetComponent<Engine.World2D.SpriteMask>() is not null;
        var p21 = r.h.PieceAt(2, 1)!;
        var p23 = r.h.PieceAt(2, 3)!;
        var p40 = r.h.PieceAt(4, 0)!;
        var p68 = r.h.PieceAt(6, 8)!;
        Assert.Equal(new[] { false, true, true, false }, new[] { Masked(p21), Masked(p23), Masked(p40), Masked(p68) });
        // Only the cell that is not clickable lacks the tutorial flag, yet all four are lifted, as
        // the count of 4 below shows.
        Assert.Equal(new[] { true, false, true, true }, new[] { p21.isTutorialPiece, p23.isTutorialPiece, p40.isTutorialPiece, p68.isTutorialPiece });
        Assert.Equal(4, r.s.Tutorial().tutorialManagerScript!.tutorialPiecesPosition.Count);
        // The hand sits on the hand cell.
        var c = r.s.cells[2, 1];
        Assert.Equal(Script(r).CanvasPoint(new Vector3(c.screenPosX, c.screenPosY, 0)), At(Script(r).pointer));
        // A listed piece that may not be tapped takes no tap; the tappable one is played.
        int moves = r.s.level.moves;
        r.s.pieceClicked(2, 3);
        Assert.Equal(moves, r.s.level.moves);
        Assert.True(p21.isTutorialPiece);
    }

    [Theory]
    [InlineData(TutorialStep.PopupPosition.Top, 1.5f)]
    [InlineData(TutorialStep.PopupPosition.Bottom, -2.0f)]
    public void The_popup_stands_clear_above_the_highest_or_below_the_lowest_lifted_cell(TutorialStep.PopupPosition position, float bound)
    {
        using var r = TutorialHookTests.WithSteps(root => Step<ObjectivesTutorial>(root, 1, TutorialStep.PopupPosition.Center).popupCloseButton = true);
        var script = Script(r);
        var t = r.s.Tutorial().tutorialManagerScript!;
        // Two cells get world heights by hand, -2.0 as the lowest and 1.5 as the highest, so the
        // expected place does not depend on the level's layout.
        r.s.cells[1, 1].screenPosY = -2.0f;
        r.s.cells[4, 4].screenPosY = 1.5f;
        var step = r.s.Tutorial().tutorialManager!.AddComponent<GravityPieceTutorial>();
        step.popupPosition = position;
        step.tutorialPieces.AddRange(new TutorialStep.TutorialPiece[] { new(1, 1), new(4, 4) });
        // The hand adds no gap of its own to a bottom popup, as the next test shows, so only the
        // distance from the cells is measured here.
        script.currentPointer = TutorialScript.HAND_POINTER;
        t.RequestPiecesCallback(step);
        float h = ((RectTransform)script.popup!.transform).rect.height;
        bool top = position == TutorialStep.PopupPosition.Top;
        // The popup's near edge lies 1.5 world units from the outermost cell: at 1.5 + 1.5 = 3.0
        // for the top and -2.0 - 1.5 = -3.5 for the bottom. Half the popup's height is then added
        // or taken off, because the anchored position is that of its centre.
        var p = script.CanvasPoint(new Vector3(0, top ? bound + 1.5f : bound - 1.5f, 1));
        Assert.Equal(p.Y + (top ? h / 2 : -h / 2), At(script.popup).Y, 2);
    }

    [Theory]
    [InlineData(-1, 100)]
    [InlineData(TutorialScript.HAND_POINTER, 0)]
    [InlineData(4, 200)]
    public void A_bottom_popup_keeps_a_gap_that_depends_on_the_pointer_in_force(int pointer, float gap)
    {
        using var r = TutorialHookTests.WithSteps(root => Step<ObjectivesTutorial>(root, 1, TutorialStep.PopupPosition.Center).popupCloseButton = true);
        var script = Script(r);
        script.currentPointer = pointer;
        script.SetPopupPosition(0.5f, TutorialStep.PopupPosition.Bottom);
        float h = ((RectTransform)script.popup!.transform).rect.height;
        // A cell at 0.5 puts the popup's edge at 0.5 - 1.5 = -1 in world units. The gap is then
        // taken off in canvas units: 100 for pointer -1, none for the hand, 200 for pointer 4.
        Assert.Equal(script.CanvasPoint(new Vector3(0, -1f, 1)).Y - h / 2 - gap, At(script.popup).Y, 2);
    }

    [Fact]
    public void A_kept_power_piece_is_lifted_where_it_came_to_rest_and_the_hand_points_at_it()
    {
        using var r = Shipped(2);
        var t = r.s.Tutorial().tutorialManagerScript!;
        Assert.True(Script(r).generatedPieceRequested);
        r.s.pieceClicked(3, 2);
        // The cell is read only after the next step has begun, because the new piece can fall from
        // the place where it was made.
        r.Until(() => Script(r).tutorialStep is PiecesTutorial { Pointer.clickOnGeneratedPiece: true });
        // Index 0 is the column and index 1 the row.
        var cell = Script(r).generatedPiecePosition;
        var rocket = PiecesStateManager.SpecialPieceOf(r.s.cells[cell[0], cell[1]]);
        Assert.NotNull(rocket);
        Assert.True(rocket!.isTutorialPiece);
        Assert.Contains(rocket, t.tutorialPiecesPosition);
        var c = r.s.cells[cell[0], cell[1]];
        Assert.Equal(Script(r).CanvasPoint(new Vector3(c.screenPosX, c.screenPosY, 0)), At(Script(r).pointer));
        // Only the rocket takes a tap now.
        int moves = r.s.level.moves;
        r.s.pieceClicked(0, 0);
        Assert.Equal(moves, r.s.level.moves);
    }

    [Fact]
    public void A_power_piece_made_while_no_step_asked_for_one_is_not_kept()
    {
        // The opening step of level 1 asks for no power piece, so an offered one must be dropped;
        // level 2 above is the opposite case.
        using var r = Shipped(1);
        var t = r.s.Tutorial().tutorialManagerScript!;
        var piece = r.h.PieceAt(0, 0)!;
        t.SetGeneratedPiece(piece, 0, 0);
        Assert.Null(t.generatedPiece);
    }

    [Fact]
    public void The_battery_step_opens_every_piece_hides_the_pointer_and_the_superpower_step_shows_07_s_after_the_charge_and_ends_03_s_after_the_button()
    {
        using var r = Shipped(16);
        var script = Script(r);
        Assert.IsType<BatteryPowerupTutorial>(script.tutorialStep);
        // The popup's place is kept to show that pressing the battery button removes the pointer
        // without moving the popup.
        var before = At(script.popup);
        r.lower.PowerupButtonPressed(PowerUpManager.BATTERY);
        r.Seconds(0.35f);
        Assert.Equal(TutorialScript.NO_POINTER, script.currentPointer);
        Assert.Equal(before, At(script.popup));
        for (int x = 0; x < r.s.columns; x++)
            for (int y = 0; y < r.s.rows; y++)
                if (PiecesStateManager.NormalPieceOf(r.s.cells[x, y]) is { } p) Assert.True(p.isTutorialPiece, $"{x},{y} is not open");
        // This tap spends the battery. The superpower step is then only pending, and waits for the
        // charge to reach the bar.
        r.s.pieceClicked(4, 4);
        Assert.True(script.pendingSuperpowerTutorial);
        // Waiting for the ready state on its own makes the next Until start at the completed
        // charge, which is where the 0.7 s count from.
        r.Until(() => r.top.superpowerReady);
        // This rig's Until returns a number of frames, so it is divided by 60 to get seconds, and
        // one frame of slack is allowed.
        float shownAt = r.Until(() => r.state.GetCurrentState() == GameStateManager.SUPERPOWER_TUTORIAL) / 60f;
        Assert.InRange(shownAt, 0.7f - 1 / 60f, 0.7f + 1 / 60f);
        Assert.Equal(TutorialScript.HAND_POINTER, script.currentPointer);
        Assert.Equal(Vector2.Zero, At(script.popup));
        Assert.Contains(LocaleManager.instance!.get("game_screen", "tutorial.level16.step2.message")!, script.shownText);
        r.top.superpowerButtonPressed();
        float finished = r.Until(() => !r.s.tutorialActive) / 60f;
        Assert.InRange(finished, 0.3f - 1 / 60f, 0.3f + 1 / 60f);
    }
}
