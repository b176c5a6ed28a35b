/*
 * Exercises PiecesPoolManager and the pools it returns: lookup by number or text id, growth,
 * reuse, replacement of destroyed instances and the reset of a reused piece. Each test opens its
 * own World, lets Manager register the templates and build the pool manager, then works on a pool
 * through GetPooledObject and SetActive. An inactive instance counts as free, so activating one is
 * what takes it and deactivating it gives it back. Stepping the World runs a pool's start, which
 * is why some tests act before the first step and others after it.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Board;

public class PoolTests
{
    /// <summary>
    /// Registers the templates before any pool is asked for, since the pools build their instances
    /// from them. The board object becomes the parent of the pooled instances, which the first test
    /// checks by name.
    /// </summary>
    private static PiecesPoolManager Manager(World w)
    {
        BoardTemplates.RegisterAll(w.Templates);
        var board = new GameObject("board");
        var pm = new GameObject("pools").AddComponent<PiecesPoolManager>();
        pm.parentTransform = board.transform;
        return pm;
    }

    [Fact]
    public void One_pool_per_kind_hands_out_a_fresh_instance_while_the_first_is_in_use_and_the_first_again_once_freed()
    {
        using var w = new World { RethrowErrors = true };
        var pm = Manager(w);
        var pool = pm.GetPoolForPiece(9)!;
        Assert.Same(pool, pm.GetPoolForPiece(9));
        var a = pool.GetPooledObject()!;
        // Without this call the next GetPooledObject would return the same instance, because
        // asking for one does not mark it as taken.
        a.SetActive(true);
        var b = pool.GetPooledObject()!;
        Assert.NotSame(a, b);
        Assert.Equal("board", a.transform.parent!.gameObject.name);
        b.SetActive(true);
        a.SetActive(false);
        // With b still active and a inactive, the search must come back to a instead of growing a
        // third instance.
        Assert.Same(a, pool.GetPooledObject());
    }

    [Fact]
    public void Instances_made_before_the_pool_first_runs_stay_reusable_after_its_start()
    {
        using var w = new World { RethrowErrors = true };
        var pm = Manager(w);
        var pool = pm.GetPoolForPiece(0)!;
        var early = pool.GetPooledObject()!;
        early.SetActive(true);
        // The first step runs the pool's start, which adds its initial instances behind the one
        // made early.
        w.Step(1 / 60f);
        // The early instance does not count towards the initial fill: with an initial amount of 5
        // the pool would hold 6, the early one at index 0 and still active.
        Assert.Equal(1 + pool.initialPooledAmount, pool.Count);
        Assert.All(pool.pooledObjects.Skip(1), go => Assert.False(go!.activeSelf));
        early.SetActive(false);
        Assert.Same(early, pool.GetPooledObject());
    }

    [Theory]
    [InlineData("Crystal_3", "crystal_3")]
    [InlineData("ICECREAM_POT", "icecream_pot")]
    [InlineData("Single_Block_2", "single_block")]
    [InlineData("led_floor", "led_floor")]
    public void Special_ids_find_their_pool_whatever_their_letter_case(string asked, string kind)
    {
        using var w = new World { RethrowErrors = true };
        var pm = Manager(w);
        var pool = pm.GetPoolForPiece(asked)!;
        // The lower-cased id must reach the very same pool; a second pool for another spelling
        // would split the free instances between them.
        Assert.Same(pool, pm.GetPoolForPiece(asked.ToLowerInvariant()));
        // The kind on the piece may be shorter than the id asked for: Single_Block_2 picks a
        // numbered pool, yet its pieces carry plain single_block.
        Assert.Equal(kind, pool.GetPooledObject()!.GetComponent<Piece>()!.specialPieceId);
    }

    [Fact]
    public void Every_pool_path_has_a_template_whose_pieces_carry_a_piece_component()
    {
        using var w = new World { RethrowErrors = true };
        var pm = Manager(w);
        var ids = new List<string>();
        for (int c = 0; c < 6; c++) { ids.Add("crystal_" + c); ids.Add("icecream_" + c); }
        ids.AddRange(new[] { "crystal", "crystal_armored", "icecream_pot", "single_block_1", "single_block_2", "double_block_1", "double_block_2",
            "moneybag", "giant_moneybag", "bubble_soap", "toxic", "tv", "pizza", "card", "bird_cage", "wall", "disco_balls", "led_floor", "soap", "soap_dispenser" });
        // Six colours give 12 crystal and ice cream ids and the list adds 20, so a dropped or
        // doubled entry shows up here.
        Assert.Equal(32, ids.Count);
        foreach (var id in ids) Assert.NotNull(pm.GetPoolForPiece(id)?.GetPooledObject()?.GetComponent<Piece>());
        // 6 is absent from this list; level definitions use that number for a random cell.
        foreach (var n in new[] { 0, 1, 2, 3, 4, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15 })
            Assert.NotNull(pm.GetPoolForPiece(n)?.GetPooledObject()?.GetComponent<Piece>());
        Assert.NotNull(pm.GetEmptyPiecePoolScript()?.GetPooledObject()?.GetComponent<Piece>());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Unknown_ids_give_no_pool_and_are_reported_outside_release_mode(bool release, bool logged)
    {
        using var w = new World { RethrowErrors = true };
        // The flag is static, so it is set before the lookups whose logging depends on it.
        GameParams.RELEASE_MODE = release;
        var pm = Manager(w);
        Assert.Null(pm.GetPoolForPiece(16));
        Assert.Null(pm.GetPoolForPiece("Crystal_Giant"));
        // The block kinds are reachable by their numbered ids alone; the bare name has no pool.
        Assert.Null(pm.GetPoolForPiece("single_block"));
        Assert.Equal(logged, w.Log.Contains("RETURNING NULL PIECE / 16"));
        // The message repeats the id as it was asked for, capitals included, although lookup
        // ignores case.
        Assert.Equal(logged, w.Log.Contains("RETURNING NULL PIECE / Crystal_Giant"));
    }

    [Fact]
    public void A_pooled_instance_destroyed_from_outside_is_replaced_in_its_place_by_a_fresh_inactive_one()
    {
        using var w = new World { RethrowErrors = true };
        var pm = Manager(w);
        var pool = pm.GetPoolForPiece("tv")!;
        var a = pool.GetPooledObject()!;
        a.SetActive(true);
        var b = pool.GetPooledObject()!;
        b.SetActive(true);
        // Destroying the object directly leaves a dead entry at index 0 of the pool's list.
        EngineObject.DestroyImmediate(a);
        var c = pool.GetPooledObject()!;
        Assert.NotSame(a, c);
        // The dead slot is refilled where it stood, so the list neither keeps the gap nor moves b
        // from its place.
        Assert.Same(c, pool.pooledObjects[0]);
        Assert.False(c.activeSelf);
    }

    [Fact]
    public void A_pool_that_cannot_grow_gives_nothing_when_all_are_in_use()
    {
        using var w = new World { RethrowErrors = true };
        var pm = Manager(w);
        var pool = pm.GetPoolForPiece("card")!;
        pool.willGrow = false;
        // Before the first step the pool is still empty, and without growth there is nothing to
        // hand out.
        Assert.Null(pool.GetPooledObject());
        w.Step(1 / 60f);
        var only = pool.GetPooledObject()!;
        only.SetActive(true);
        // One active instance exhausts the pool, so the start made a single card and growth stayed
        // off.
        Assert.Null(pool.GetPooledObject());
    }

    [Fact]
    public void A_piece_handed_out_again_starts_from_its_template_values_not_from_its_last_life()
    {
        using var w = new World { RethrowErrors = true };
        var pm = Manager(w);
        var pool = pm.GetPoolForPiece("icecream_pot")!;
        var go = pool.GetPooledObject()!;
        go.SetActive(true);
        w.Step(1 / 60f);
        var p = go.GetComponent<Piece>()!;
        // Taken after the first step, so the values include whatever the piece sets up when it
        // starts.
        var fresh = (p.normalPieceId, p.hasGravity, p.destroyableByAdjacent, p.lifes, p.hasIdleAnimation);

        // What a previous life leaves behind: an opened, shielded pot that stopped falling, one life down.
        p.normalPieceId = -2;
        p.hasGravity = false;
        p.destroyableByAdjacent = false;
        p.currentLife = 1;
        p.lifes = 7;
        p.power = Piece.POWER_BOMB;
        p.state = Piece.STATE_DISAPPEARING;
        // This action must be dropped with the old life. If it survived, the step at the end would
        // run it, and RethrowErrors would turn its exception into a failed test.
        p.SetDelayedDestroy(() => throw new InvalidOperationException("a dead life's action ran"), 0.5f);
        go.transform.Find("closed")!.gameObject.SetActive(false);
        go.transform.Find("open")!.gameObject.SetActive(true);
        go.transform.Find("open")!.localPosition = new System.Numerics.Vector3(3, 3, 0);
        go.SetActive(false);

        // The checks below run before the piece is activated again, so the reset must be complete
        // by the time the pool returns it.
        Assert.Same(go, pool.GetPooledObject());
        Assert.Equal(fresh, (p.normalPieceId, p.hasGravity, p.destroyableByAdjacent, p.lifes, p.hasIdleAnimation));
        Assert.Equal(p.lifes, p.currentLife);
        Assert.Equal(Piece.STATE_IDLE, p.state);
        Assert.Equal(Piece.POWER_NORMAL, p.power);
        Assert.True(go.transform.Find("closed")!.gameObject.activeSelf);
        Assert.False(go.transform.Find("open")!.gameObject.activeSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, go.transform.Find("open")!.localPosition);
        go.SetActive(true);
        // One second is longer than the 0.5 s delay set above, so a leftover action would come due
        // here.
        w.Step(1f);
    }

    [Fact]
    public void A_reused_normal_piece_shows_its_plain_face_and_its_own_colour()
    {
        using var w = new World { RethrowErrors = true };
        var pm = Manager(w);
        var pool = pm.GetPoolForPiece(2)!;
        var go = pool.GetPooledObject()!;
        go.SetActive(true);
        var p = go.GetComponent<Piece>()!;
        // Swaps the plain face for the hint sprite, which gives the reuse something to undo; the
        // next assert proves the swap took place.
        p.SetCombinationPiece(Piece.POWER_BALL);
        Assert.Equal("board/hints/blue_ball", BoardSprites.GetSprite(p.MainRenderer)!.name);
        // A hidden renderer is the second leftover: the reused piece must be visible again as well
        // as wear the right sprite.
        BoardSprites.SetEnabled(p.MainRenderer, false);
        go.SetActive(false);
        Assert.Same(go, pool.GetPooledObject());
        Assert.Equal("pieces/blue", BoardSprites.GetSprite(p.MainRenderer)!.name);
        Assert.True(BoardSprites.IsEnabled(p.MainRenderer));
        Assert.Equal(2, p.normalPieceId);
    }
}
