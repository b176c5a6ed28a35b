/*
 * Checks single pieces and single cells without a running board. Piece tests build one piece from
 * its template in a fresh World, call it directly and read back its state, sprites or child
 * objects. Where time matters, the test steps the world by 1/60 s and counts frames. Cell tests
 * fill a Cell with bare game objects and check what it reports as empty, covered or open to
 * falling pieces.
 */
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

public class PieceAndCellTests
{
    /// <summary>
    /// Takes no step, so a test that needs a frame to pass must step the world itself. A template
    /// without a Piece gives null here and fails at its first use.
    /// </summary>
    private static Piece Make(World w, string template)
    {
        // Some tests make two pieces in one world, so registering the templates again must be
        // harmless.
        BoardTemplates.RegisterAll(w.Templates);
        var go = w.Templates.Instantiate(PieceTemplates.PIECES_ROOT + template);
        return go.GetComponent<Piece>()!;
    }

    /// <summary>
    /// Random rocket hints resolve to the plain rocket power, so getPower returns the resolved
    /// value and not the hint. POWER_NORMAL brings back the piece's own face.
    /// </summary>
    [Theory]
    [InlineData(Piece.POWER_RANDOM_HORIZONTAL_ROCKET, Piece.POWER_HORIZONTAL_ROCKET, "board/hints/red_rocket_h")]
    [InlineData(Piece.POWER_RANDOM_VERTICAL_ROCKET, Piece.POWER_VERTICAL_ROCKET, "board/hints/red_rocket_v")]
    [InlineData(Piece.POWER_HORIZONTAL_ROCKET, Piece.POWER_HORIZONTAL_ROCKET, "board/hints/red_rocket_h")]
    [InlineData(Piece.POWER_BOMB, Piece.POWER_BOMB, "board/hints/red_bomb")]
    [InlineData(Piece.POWER_BALL, Piece.POWER_BALL, "board/hints/red_ball")]
    [InlineData(Piece.POWER_NORMAL, Piece.POWER_NORMAL, "pieces/red")]
    [InlineData(5, 5, "board/hints/red_bomb")]
    public void A_power_hint_shows_the_face_of_what_the_group_would_become(int hint, int power, string face)
    {
        using var w = new World();
        var p = Make(w, "Normal_4");
        // A bomb hint goes in first, so each row also shows that a later hint replaces an earlier
        // one. With POWER_NORMAL the face must go from the bomb back to pieces/red.
        p.SetCombinationPiece(Piece.POWER_BOMB);
        p.SetCombinationPiece(hint);
        Assert.Equal(power, p.getPower());
        Assert.Equal(face, BoardSprites.GetSprite(p.MainRenderer)!.name);
    }

    [Fact]
    public void A_special_piece_keeps_its_look_whatever_hint_it_is_given()
    {
        using var w = new World();
        var p = Make(w, "Crystal_1");
        // MainRenderer has to be looked up before its sprite can be read for the comparison.
        p.FindSpriteRenderer();
        var face = BoardSprites.GetSprite(p.MainRenderer);
        p.SetCombinationPiece(Piece.POWER_BOMB);
        Assert.Same(face, BoardSprites.GetSprite(p.MainRenderer));
        // The hint is still stored as the power; only the picture is left alone.
        Assert.Equal(Piece.POWER_BOMB, p.power);
    }

    [Fact]
    public void A_destroy_delay_of_0_runs_at_the_next_step_with_the_piece_already_disappearing()
    {
        using var w = new World { RethrowErrors = true };
        var p = Make(w, "Normal_0");
        int stateWhenRun = -1;
        p.SetDelayedDestroy(() => stateWhenRun = p.state, 0f);
        // Still -1 here: even a delay of 0 must not run the action inside the call that sets it.
        Assert.Equal(-1, stateWhenRun);
        w.Step(1 / 60f);
        Assert.Equal(Piece.STATE_DISAPPEARING, stateWhenRun);
    }

    [Fact]
    public void A_delayed_destroy_runs_on_the_first_frame_its_time_has_passed()
    {
        using var w = new World { RethrowErrors = true };
        var p = Make(w, "Normal_0");
        int frame = -1;
        // 0.1 s is six steps of 1/60 s, so frame 6 is expected. The loop goes on to ten steps, and
        // a second run of the action would overwrite the 6 with a later frame.
        p.SetDelayedDestroy(() => frame = w.Time.frameCount, 0.1f);
        for (int i = 0; i < 10; i++) w.Step(1 / 60f);
        Assert.Equal(6, frame);
    }

    [Fact]
    public void A_delayed_appearance_makes_the_piece_idle_and_shows_the_bomb_sparks_when_it_runs_out()
    {
        using var w = new World { RethrowErrors = true };
        var p = Make(w, "Bomb");
        p.SpecialPieceApparition(0.2f);
        Assert.Equal(Piece.STATE_DELAYED_APPARITION, p.state);
        Assert.False(p.transform.GetChild(0).gameObject.activeSelf);
        // 0.2 s is twelve steps: after eleven the piece is still waiting, and the twelfth makes it
        // idle and turns on its first two children.
        for (int i = 0; i < 11; i++) w.Step(1 / 60f);
        Assert.Equal(Piece.STATE_DELAYED_APPARITION, p.state);
        w.Step(1 / 60f);
        Assert.Equal(Piece.STATE_IDLE, p.state);
        Assert.True(p.transform.GetChild(0).gameObject.activeSelf && p.transform.GetChild(1).gameObject.activeSelf);
    }

    [Fact]
    public void Appearing_at_once_leaves_a_falling_piece_falling()
    {
        using var w = new World();
        var p = Make(w, "Horizontal_Rocket");
        // A new piece that is still falling must keep that state, since switching it to idle would
        // end its fall early. From STATE_DISAPPEARING the same call does set it to idle.
        p.state = Piece.STATE_NEW_PIECE_FALLING;
        p.SpecialPieceApparition(Piece.APPEAR_AT_ONCE);
        Assert.Equal(Piece.STATE_NEW_PIECE_FALLING, p.state);
        p.state = Piece.STATE_DISAPPEARING;
        p.SpecialPieceApparition(Piece.APPEAR_AT_ONCE);
        Assert.Equal(Piece.STATE_IDLE, p.state);
    }

    /// <summary>
    /// Both conditions are needed: the idle state and a callback. The last row has no callback and
    /// checks that a touch then passes without an error.
    /// </summary>
    [Theory]
    [InlineData(Piece.STATE_IDLE, true, 1)]
    [InlineData(Piece.STATE_FALLING, true, 0)]
    [InlineData(Piece.STATE_NEW_PIECE_FALLING, true, 0)]
    [InlineData(Piece.STATE_DISAPPEARING, true, 0)]
    [InlineData(Piece.STATE_DELAYED_APPARITION, true, 0)]
    [InlineData(Piece.STATE_IDLE, false, 0)]
    public void Only_an_idle_touchable_piece_reports_a_touch(int state, bool withCallback, int reports)
    {
        using var w = new World();
        var p = Make(w, "Normal_1");
        int n = 0;
        // The callback receives posX and posY as they are at the time of the touch, since both are
        // set after it is registered.
        if (withCallback) p.SetTouchCallback((x, y) => { Assert.Equal((3, 4), (x, y)); n++; });
        p.posX = 3;
        p.posY = 4;
        p.state = state;
        p.OnMouseDown();
        Assert.Equal(reports, n);
    }

    /// <summary>
    /// Columns are top, left, right, bottom, then the children that must be active. A single side
    /// or all four show nothing. Two adjacent sides show a corner border and its corner background,
    /// as top and left give "top left". Two opposite sides show two straight borders. Left, right
    /// and bottom give "bottom left" plus "right", with no corner background.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string[]> WallSides => new()
    {
        { false, false, false, false, Array.Empty<string>() },
        { false, true, false, false, Array.Empty<string>() },
        { false, false, true, false, Array.Empty<string>() },
        { true, true, true, true, Array.Empty<string>() },
        { true, true, false, false, new[] { "borders/top left", "bg/bg top left" } },
        { true, false, false, true, new[] { "borders/bottom", "borders/top" } },
        { false, true, true, false, new[] { "borders/left", "borders/right" } },
        { false, true, true, true, new[] { "borders/bottom left", "borders/right" } },
        { false, false, true, true, new[] { "borders/bottom right", "bg/bg bottom right" } },
    };

    [Theory]
    [MemberData(nameof(WallSides))]
    public void Wall_borders_follow_the_side_table(bool top, bool left, bool right, bool bottom, string[] shown)
    {
        using var w = new World();
        var p = Make(w, "Wall");
        // The last four flags switch the corner pieces separately from the sides. Here the first
        // and last are on, which must show the top left and bottom right corners.
        p.SetWallSprites(top, left, right, bottom, true, false, false, true);
        var all = new[] { "top", "bottom", "left", "right", "top left", "top right", "bottom left", "bottom right" }
            .Select(s => "borders/" + s).Concat(new[] { "bg/bg top left", "bg/bg top right", "bg/bg bottom left", "bg/bg bottom right" });
        // Each path is checked both ways, so a border left on by mistake fails as surely as one
        // that is missing.
        foreach (var path in all) Assert.Equal(shown.Contains(path), p.transform.Find(path)!.gameObject.activeSelf);
        // The plain background gives way whenever a corner background is shown, so exactly one of
        // the two kinds is visible.
        bool cornerBg = shown.Any(s => s.StartsWith("bg/", StringComparison.Ordinal));
        Assert.Equal(!cornerBg, p.transform.Find("bg/bg")!.gameObject.activeSelf);
        Assert.True(p.transform.Find("corners/top left")!.gameObject.activeSelf);
        Assert.True(p.transform.Find("corners/bottom right")!.gameObject.activeSelf);
        Assert.False(p.transform.Find("corners/top right")!.gameObject.activeSelf);
        // The number of scratches may vary from wall to wall, so only the upper limit of one is
        // checked.
        Assert.True(p.transform.Find("scratchs")!.Cast<Transform>().Count(t => t.gameObject.activeSelf) <= 1);
    }

    [Fact]
    public void Set_wall_sprites_on_anything_but_a_wall_does_nothing()
    {
        using var w = new World();
        var p = Make(w, "Crystal");
        // Both worlds are built alike and so give the same first random number. If SetWallSprites
        // drew one for a crystal, the second world would be a draw ahead and the values would
        // differ.
        float before = w.Random.value;
        using var w2 = new World();
        var q = Make(w2, "Crystal");
        q.SetWallSprites(true, true, true, true, true, true, true, true);
        Assert.Equal(before, w2.Random.value);
    }

    /// <summary>
    /// Lives always equal the number of colours, but figures do not: three or fewer show none, and
    /// six show only five.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3)]
    [InlineData(4, 4, 4)]
    [InlineData(5, 5, 5)]
    [InlineData(6, 5, 6)]
    [InlineData(2, 0, 2)]
    public void Colour_balls_show_a_figure_per_colour_up_to_five_and_take_a_life_per_colour(int colours, int figures, int lives)
    {
        using var w = new World();
        var p = Make(w, "DiscoBall");
        var list = Enumerable.Range(0, colours).ToList();
        p.SetDiscoBallSprites(list);
        var balls = p.transform.GetChild(0).Cast<Transform>().ToArray();
        Assert.Equal(figures, balls.Count(b => b.gameObject.activeSelf));
        Assert.Equal(lives, p.lifes);
        Assert.Equal(lives, p.currentLife);
        // Below four colours no figure is shown, so there is no name or skin to check.
        if (figures > 0)
        {
            Assert.Equal("ball 0", balls[0].gameObject.name);
            Assert.Equal("ball_1", balls[1].GetComponent<FigurePlayer>()!.Skeleton!.skin!.name);
        }
        // Emptying the caller's list must not empty the piece's, which shows that the piece keeps
        // its own copy.
        list.Clear();
        Assert.Equal(colours, p.NormalPieceChildsIds.Count);
    }

    [Fact]
    public void A_colour_floor_swaps_its_figure_and_only_a_floor_has_a_colour_state()
    {
        using var w = new World();
        var floor = Make(w, "DiscoFloor");
        // State 3 is stored as given, while colour 4 picks the figure: "red" must be the only
        // active child. A crystal ignores the call, keeps its colour 0 and reports -1 as its
        // state.
        floor.ChangeColorState(3, 4);
        Assert.Equal(4, floor.normalPieceId);
        Assert.Equal(3, floor.GetCurrentColorState());
        var shown = floor.transform.GetChild(0).Cast<Transform>().Where(t => t.gameObject.activeSelf).Select(t => t.gameObject.name);
        Assert.Equal(new[] { "red" }, shown);
        var crystal = Make(w, "Crystal_0");
        crystal.ChangeColorState(2, 1);
        Assert.Equal(-1, crystal.GetCurrentColorState());
        Assert.Equal(0, crystal.normalPieceId);
    }

    [Fact]
    public void Restore_brings_back_lives_scale_and_the_renderer_but_not_state_or_position()
    {
        using var w = new World { RethrowErrors = true };
        var p = Make(w, "Crystal_2");
        // The piece gets its first frame before the test changes anything, so first-frame setup
        // cannot undo the changes.
        w.Step(1 / 60f);
        p.currentLife = 0;
        p.posX = 4;
        p.state = Piece.STATE_FALLING;
        p.transform.localScale = new System.Numerics.Vector3(0.2f);
        BoardSprites.SetEnabled(p.MainRenderer, false);
        BoardSprites.SetSortingOrder(p.MainRenderer, 5);
        // Lives return to the piece's own lifes value and the sorting order to 0. State and
        // position are left alone, so a caller that reuses the piece must set those itself.
        p.Restore();
        Assert.Equal(p.lifes, p.currentLife);
        Assert.Equal(System.Numerics.Vector3.One, p.transform.localScale);
        Assert.True(BoardSprites.IsEnabled(p.MainRenderer));
        Assert.Equal(0, BoardSprites.GetSortingOrder(p.MainRenderer));
        Assert.Equal(4, p.posX);
        Assert.Equal(Piece.STATE_FALLING, p.state);
    }

    /// <summary>
    /// An empty path means the renderer sits on the piece's own object, and null means that the
    /// kind has no main renderer, so callers must allow for null.
    /// </summary>
    [Theory]
    [InlineData("Tv", "tv/body")]
    [InlineData("Pizza", "pizza")]
    [InlineData("SingleBlockEven", "middle sprite")]
    [InlineData("Normal_3", "")]
    [InlineData("Crystal", "")]
    [InlineData("Wall", null)]
    [InlineData("MoneyBag", null)]
    public void The_main_renderer_is_found_where_each_kind_keeps_it(string template, string? path)
    {
        using var w = new World();
        var p = Make(w, template);
        p.FindSpriteRenderer();
        if (path is null) Assert.Null(p.MainRenderer);
        else Assert.Same(BoardSprites.Find(path == "" ? p.gameObject : p.transform.Find(path)!.gameObject), p.MainRenderer);
    }

    // ---- cells ----------------------------------------------------------------------------------

    [Fact]
    public void A_cell_is_empty_with_only_an_overlay_or_a_placeholder_and_never_when_covered()
    {
        using var w = new World();
        var c = new Cell(0, 0, 0, 0, true);
        c.setOverlayGO(new GameObject("soap"));
        c.setEmptyGO(new GameObject("empty"));
        Assert.True(c.IsEmpty());
        // A reference marks the cell as covered by a larger piece whose anchor is at 1, 2, so the
        // cell no longer counts as empty.
        c.setReferenceGO(new GameObject("ref"), 1, 2);
        Assert.False(c.IsEmpty());
        Assert.Equal(new[] { 1, 2 }, c.specialPieceReference);
    }

    [Fact]
    public void Clear_keeps_the_overlay_and_placeholder_and_a_later_reference_makes_a_new_anchor_pair()
    {
        using var w = new World();
        var c = new Cell();
        var overlay = new GameObject("soap");
        c.setOverlayGO(overlay);
        c.setEmptyGO(new GameObject("empty"));
        c.setNormalPieceGO(new GameObject("piece"));
        c.setReferenceGO(new GameObject("ref"), 3, 3);
        c.Clear();
        Assert.True(c.IsEmpty());
        Assert.Same(overlay, c.getOverlayGO());
        Assert.True(c.emptyCell);
        Assert.Null(c.specialPieceReference);
        // Clear has set the anchor pair to null, so this call must create a new one instead of
        // writing into the old. A null marker is accepted and the anchor is still stored.
        c.setReferenceGO(null, 5, 6);
        Assert.Equal(new[] { 5, 6 }, c.specialPieceReference);
    }

    [Fact]
    public void Clearing_the_special_piece_of_a_covered_cell_hides_and_frees_its_marker()
    {
        using var w = new World();
        var c = new Cell();
        var marker = new GameObject("ref to 1,1");
        c.setReferenceGO(marker, 1, 1);
        // The two ways of dropping a marker differ. ClearSpecialPieceGO hides it and adds
        // "-destroyed" to its name; ClearReferenceGO below only adds "-clear" and leaves it
        // active.
        c.ClearSpecialPieceGO();
        Assert.False(marker.activeSelf);
        Assert.Equal("ref to 1,1-destroyed", marker.name);
        Assert.False(c.referenceCell);
        Assert.Null(c.GetReferenceGO());

        var d = new Cell();
        var m2 = new GameObject("ref to 2,2");
        d.setReferenceGO(m2, 2, 2);
        d.ClearReferenceGO();
        Assert.Equal("ref to 2,2-clear", m2.name);
        Assert.True(m2.activeSelf);
    }

    /// <summary>
    /// A cell without a special piece lets pieces fall through. The crystal blocks them and the
    /// money bag does not, and putting one in place of the other changes the answer at once.
    /// </summary>
    [Fact]
    public void Only_a_special_piece_without_gravity_stops_the_fall_through_its_cell()
    {
        using var w = new World();
        var c = new Cell();
        Assert.True(c.HasPhysics());
        c.setSpecialPieceGO(Make(w, "Crystal_0").gameObject);
        Assert.False(c.HasPhysics());
        c.setSpecialPieceGO(Make(w, "MoneyBag").gameObject);
        Assert.True(c.HasPhysics());
    }
}
