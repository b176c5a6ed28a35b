/*
 * Hits one blocker, container or villain at a time and checks its children, lives, animations and
 * callbacks. NewWorld registers the templates, Make places a piece and gives it one frame, Hit
 * copies the order used by the destroy sequence, and Run lets time pass for delayed effects. Shown
 * reads which children are active, as that is how most pieces here display their damage.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

/// <summary>What each blocker and container shows and does when a hit leaves it on the board.</summary>
public class PieceHitTests
{
    private const float Dt = 1f / 60f;

    private static World NewWorld()
    {
        var w = new World(3) { RethrowErrors = true };
        BoardTemplates.RegisterAll(w.Templates);
        return w;
    }

    /// <summary>
    /// The position is set before the step, so the piece already has its cell when its first frame
    /// runs.
    /// </summary>
    private static Piece Make(World w, string template, int x = 0, int y = 0)
    {
        var go = w.Templates.Instantiate(PieceTemplates.PIECES_ROOT + template);
        var p = go.GetComponent<Piece>()!;
        p.posX = x;
        p.posY = y;
        w.Step(Dt);
        return p;
    }

    /// <summary>A hit as the destroy sequence gives it: a life off first (containers keep theirs), then the reaction.</summary>
    private static void Hit(Piece p, int colour = -1)
    {
        // Without this split a container would lose a life on every hit, even one that has no
        // effect on it.
        if (!p.isContainer) p.currentLife -= 1;
        p.Hit(colour);
    }

    private static void Run(World w, float seconds)
    {
        // Adding Dt over and over gathers rounding error. The small margin keeps a sum just under
        // the target from costing an extra step: 0.1 s must take six steps, not seven.
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) w.Step(Dt);
    }

    /// <summary>
    /// Reads direct children in order by activeSelf, so an inactive parent does not change the
    /// result.
    /// </summary>
    private static bool[] Shown(Transform parent) => parent.Cast<Transform>().Select(c => c.gameObject.activeSelf).ToArray();

    [Fact]
    public void A_wall_shows_one_picture_per_life_left()
    {
        using var w = NewWorld();
        var p = Make(w, "Wall");
        var pictures = p.transform.Find("pictures")!;
        // Pictures are used from last to first, and exactly one is active at a time.
        Assert.Equal(new[] { false, false, true }, Shown(pictures));
        Hit(p);
        Assert.Equal(new[] { false, true, false }, Shown(pictures));
        Hit(p);
        Assert.Equal(new[] { true, false, false }, Shown(pictures));
    }

    [Fact]
    public void A_pizza_loses_slices_two_one_and_zero_and_its_fourth_hit_finds_it_ready_to_break()
    {
        using var w = NewWorld();
        var p = Make(w, "Pizza");
        var slices = p.transform.GetChild(0);
        // childIndex counts down as slices go. The first hit hides slice 2, the next two hide 1
        // and 0, and slice 3 stays until the piece itself is destroyed.
        Assert.Equal(4, p.childIndex);
        Hit(p);
        Assert.Equal(new[] { true, true, false, true }, Shown(slices).Take(4));
        Hit(p);
        Hit(p);
        Assert.Equal(new[] { false, false, false, true }, Shown(slices).Take(4));
        Assert.Equal(1, p.currentLife);
        // The destroy sequence destroys a piece whose lives are below 2 instead of hitting it.
        Assert.True(p.currentLife < 2);
        Assert.True(p.GetComponentInChildren<PieceAnimation>()!.isPlaying);
    }

    [Fact]
    public void An_icecream_opens_on_its_first_hit_and_then_takes_groups_of_any_colour()
    {
        using var w = NewWorld();
        var p = Make(w, "Icecream_2");
        Assert.Equal(2, p.normalPieceId);
        Hit(p, 2);
        // The closed icecream takes only its own colour, 2 here. Once it is open, -1 stands for no
        // colour of its own.
        Assert.Equal(-1, p.normalPieceId);
        Assert.False(p.transform.Find("closed")!.gameObject.activeSelf);
        Assert.True(p.transform.Find("open")!.gameObject.activeSelf);
    }

    [Fact]
    public void An_icecream_pot_is_shielded_for_half_a_second_and_stops_falling()
    {
        using var w = NewWorld();
        var p = Make(w, "Icecream_Pot");
        Assert.True(p.hasGravity);
        Hit(p, 1);
        // -2 is the shielded state, and it gives way to -1 when the time is up. The checks at 0.45
        // s and 0.55 s lie on both sides of the half second.
        Assert.Equal(-2, p.normalPieceId);
        Assert.False(p.hasGravity);
        Run(w, 0.45f);
        Assert.Equal(-2, p.normalPieceId);
        Run(w, 0.1f);
        Assert.Equal(-1, p.normalPieceId);
    }

    [Fact]
    public void Colour_balls_keep_their_colours_for_a_colour_they_do_not_hold_and_lose_one_to_an_explosion()
    {
        using var w = NewWorld();
        var p = Make(w, "DiscoBall");
        // Four colours are needed for the balls to be shown at all. Two are then removed by hand,
        // and the lives are set to 2 to match the colours that remain.
        p.SetDiscoBallSprites(new List<int> { 2, 4, 0, 5 });
        p.currentLife = 2;
        p.normalPieceChildsIdsList.RemoveAll(c => c is 0 or 5);
        // A colour that is not held and -1 are both refused, while -2, the explosion, is accepted
        // whatever colours are left.
        Assert.False(p.ValidHit(3));
        Assert.False(p.ValidHit(-1));
        Assert.True(p.ValidHit(-2));

        Hit(p, 3);
        Assert.Equal(new[] { 2, 4 }, p.NormalPieceChildsIds);
        Assert.Equal(2, p.currentLife);

        Hit(p, -1);
        Assert.Equal(2, p.currentLife);

        Hit(p, -2);
        Assert.Single(p.NormalPieceChildsIds);
        Assert.Equal(1, p.currentLife);
        // Either colour may be the one taken, so the test works out which is gone: if 2 remains, 4
        // was lost. The hidden ball must match the colour removed from the list.
        int gone = p.NormalPieceChildsIds[0] == 2 ? 4 : 2;
        Assert.False(p.transform.GetChild(0).Find("ball " + gone)!.gameObject.activeSelf);
        Assert.True(p.transform.GetChild(0).Find("ball " + p.NormalPieceChildsIds[0])!.gameObject.activeSelf);
    }

    [Fact]
    public void A_colour_ball_hit_by_a_held_colour_hides_that_ball_and_shakes_the_others()
    {
        using var w = NewWorld();
        var p = Make(w, "DiscoBall");
        p.SetDiscoBallSprites(new List<int> { 0, 1, 2, 3 });
        var holder = p.transform.GetChild(0);
        // Colour 1 is held, so it leaves the list and only its ball is hidden. The others play the
        // hit animation and must be idling again within 0.9 s.
        Hit(p, 1);
        Assert.Equal(new[] { 0, 2, 3 }, p.NormalPieceChildsIds);
        Assert.False(holder.Find("ball 1")!.gameObject.activeSelf);
        var other = holder.Find("ball 0")!.GetComponent<FigurePlayer>()!;
        Assert.Equal(BoardFigures.HIT_BALL, other.AnimationState!.GetCurrent(0)!.AnimationName);
        Run(w, 0.9f);
        Assert.Equal(BoardFigures.IDLE_BALL, other.AnimationState!.GetCurrent(0)!.AnimationName);
    }

    [Fact]
    public void A_tv_breaks_its_screen_and_starts_idling()
    {
        using var w = NewWorld();
        var p = Make(w, "Tv");
        // The screen holds two children, the whole one and the broken one, and the hit swaps them.
        var screen = p.transform.GetChild(0).GetChild(1);
        Hit(p);
        Assert.Equal(new[] { false, true }, Shown(screen));
        Assert.True(p.hasIdleAnimation);
        Assert.Equal(PieceAnimation.TV_HIT, p.GetComponentInChildren<PieceAnimation>()!.currentClip);
    }

    /// <summary>
    /// The cracked picture depends on posX, so the column must be set before the hit: column 4
    /// shows child 1 and column 3 shows child 2. As the two indices add up to 3, 3 - state is the
    /// one that must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(3, 2)]
    public void A_double_block_shows_the_cracked_state_of_its_column(int column, int state)
    {
        using var w = NewWorld();
        var p = Make(w, "DoubleBlockEven", column, 0);
        Hit(p);
        var first = p.transform.GetChild(0);
        Assert.False(first.GetChild(0).gameObject.activeSelf);
        Assert.True(first.GetChild(state).gameObject.activeSelf);
        Assert.False(first.GetChild(3 - state).gameObject.activeSelf);
    }

    [Fact]
    public void A_bird_cage_bends_then_breaks_its_bars_and_the_birds_jump()
    {
        using var w = NewWorld();
        var p = Make(w, "BirdCage");
        var bars = p.transform.Find("main/cage")!;
        Assert.Equal(new[] { true, false, false }, Shown(bars));
        Hit(p);
        Assert.Equal(new[] { false, true, false }, Shown(bars));
        var bird1 = p.transform.Find("main/birds/bird 1")!.GetComponent<FigurePlayer>()!;
        Assert.Equal(BoardFigures.HIT_BIRD, bird1.AnimationState!.GetCurrent(0)!.AnimationName);
        var bird3 = p.transform.Find("main/birds/bird 3")!.GetComponent<FigurePlayer>()!;
        // Bird 3 is checked a quarter of a second after the hit, when it must be in its jump.
        Run(w, 0.25f);
        Assert.Equal(BoardFigures.HIT_BIRD, bird3.AnimationState!.GetCurrent(0)!.AnimationName);
        Hit(p);
        Assert.Equal(new[] { false, false, true }, Shown(bars));
    }

    [Fact]
    public void A_bird_cage_deals_its_three_skins_and_greys_the_back_birds()
    {
        using var w = NewWorld();
        var p = Make(w, "BirdCage");
        var birds = Enumerable.Range(1, 3).Select(k => p.transform.Find("main/birds/bird " + k)!.GetComponent<FigurePlayer>()!).ToArray();
        // The order of the skins is not fixed, so they are sorted first. Each must be dealt
        // exactly once.
        Assert.Equal(new[] { "01", "02", "03" }, birds.Select(b => b.Skeleton!.skin!.name).OrderBy(s => s));
        Assert.Equal(Color.white, birds[0].color);
        Assert.Equal(180f / 255f, birds[1].color.r, 4);
        // After 4.1 s each bird must have settled into a looping animation.
        Run(w, 4.1f);
        Assert.All(birds, b => Assert.True(b.AnimationState!.GetCurrent(0)?.Loop));
    }

    [Fact]
    public void A_card_container_sends_a_card_while_it_emits_and_reports_it_five_seconds_later()
    {
        using var w = NewWorld();
        var p = Make(w, "Card");
        var sent = new List<(string id, float delay, bool sound)>();
        var reported = new List<string>();
        p.SetObjectiveCallback((go, id, delay, sound) => sent.Add((id, delay, sound)));
        p.SetDestroyCallback((string id) => reported.Add(id));
        Hit(p);
        // The card is sent within the hit itself, with its 0.6 s delay passed on to the callback.
        // The destroy report comes later: none at 4.9 s, one by 5.1 s.
        Assert.Equal(new[] { ("card", 0.6f, true) }, sent);
        Run(w, 4.9f);
        Assert.Empty(reported);
        Run(w, 0.2f);
        Assert.Equal(new[] { "card" }, reported);

        // Once emission stops the container closes, and a further hit sends and reports nothing.
        // The counts of one still come from the first hit.
        p.StopEmission();
        Assert.True(p.transform.Find("closed")!.gameObject.activeSelf);
        Hit(p);
        Run(w, 5.5f);
        Assert.Single(sent);
        Assert.Single(reported);
        Assert.Equal(1, p.cardsSent);
    }

    [Fact]
    public void A_soap_dispenser_asks_for_a_bubble_from_its_cell_while_it_emits()
    {
        using var w = NewWorld();
        var p = Make(w, "Soap_Dispenser", 3, 2);
        var asked = new List<(string, int, int)>();
        p.SetContainerHitCallback((id, x, y, pos) => asked.Add((id, x, y)));
        Hit(p);
        Hit(p);
        // Each hit asks once, with the dispenser's own cell, and its single life is not used up.
        Assert.Equal(new[] { ("soap_dispenser", 3, 2), ("soap_dispenser", 3, 2) }, asked);
        Assert.Equal(1, p.currentLife);
    }

    [Fact]
    public void A_kind_without_a_hit_reaction_logs_it_and_stays_as_it_is()
    {
        using var w = NewWorld();
        var p = Make(w, "Crystal_3");
        // Calls the piece directly and not through the Hit helper, so no life is taken and only
        // the missing reaction is tested.
        p.Hit(-2);
        Assert.True(w.Log.Contains("hit not identified"));
        Assert.Equal(3, p.normalPieceId);
        Assert.True(p.gameObject.activeSelf);
    }

    [Fact]
    public void A_villain_plays_the_idle_of_its_lives_left()
    {
        using var w = NewWorld();
        // The villain carries a VillainPiece and not a Piece, so it cannot come from Make. It is
        // switched on and given its kind by Init before it is hit.
        var go = w.Templates.Instantiate(PieceTemplates.VILLAIN_TEMPLATE);
        go.SetActive(true);
        var v = go.GetComponent<VillainPiece>()!;
        v.Init(VillainPiece.CLAIRE_QUEEN);
        Assert.Equal("4", v.figure!.Skeleton!.skin!.name);
        Assert.Equal(4, v.currentLifes);
        Assert.Equal(VillainPiece.anim_idle, v.currentAnimation);

        // The idles expected with 3, 2, 1 and 0 lives left. Each hit plays the hit animation
        // first, and two seconds are enough for the idle to take over.
        string[] after = { VillainPiece.anim_first_hit, VillainPiece.anim_first_hit, VillainPiece.anim_idle_almost_dead, VillainPiece.anim_idle_dead };
        foreach (var idle in after)
        {
            v.Hit();
            Assert.Equal(VillainPiece.anim_hit, v.currentAnimation);
            Run(w, 2f);
            Assert.Equal(idle, v.currentAnimation);
        }
        Assert.Equal(0, v.currentLifes);
        // A hit at zero lives must change nothing: the count does not go below 0 and the hit
        // animation does not start again.
        v.Hit();
        Assert.Equal(0, v.currentLifes);
        Assert.Equal(VillainPiece.anim_idle_dead, v.currentAnimation);
    }
}
