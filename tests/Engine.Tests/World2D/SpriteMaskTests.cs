/*
 * Checks which points of a sprite renderer stay visible under a sprite mask, taking in the alpha
 * cut-off, the mask's transform, its sorting range and sorting groups. Setup builds a world with
 * one mask and one larger piece, and the tests question them through the world's WorldRenderList.
 * Moves, range changes and reparenting are followed by Build before the list is asked again.
 */
using System.Numerics;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Tests.World2D;

public class SpriteMaskTests
{
    /// <summary>Opacity rising from 0 at the left edge to 1 at the right edge.</summary>
    private sealed class LeftToRightAlpha : ISpriteAlphaSource
    {
        /// <summary>
        /// With the mask two units wide and centred on x = 0, the alpha at x is (x + 1) / 2, which
        /// gives the figures noted beside the test data.
        /// </summary>
        public float AlphaAt(Sprite sprite, Vector2 uv) => uv.X;
    }

    private static (World w, SpriteMask mask, SpriteRenderer piece) Setup()
    {
        var w = new World { RethrowErrors = true };
        w.SetService<ISpriteAlphaSource>(new LeftToRightAlpha());
        var m = new GameObject("mask").AddComponent<SpriteMask>();
        m.sprite = new Sprite("window", new Vector2(200, 100)); // 2×1 units, x from -1 to 1
        // The cut-off falls at x = 0.5, since (0.5 + 1) / 2 = 0.75.
        m.alphaCutoff = 0.75f;
        var piece = new GameObject("piece").AddComponent<SpriteRenderer>();
        piece.sprite = new Sprite("piece", new Vector2(400, 400));
        piece.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        WorldRenderList.Of(w).Build();
        return (w, m, piece);
    }

    [Theory]
    [InlineData(0.7f, true)]   // alpha 0.85
    [InlineData(0.55f, true)]  // alpha 0.775
    [InlineData(0.45f, false)] // alpha 0.725: under the cut-off
    [InlineData(-0.5f, false)]
    [InlineData(1.2f, false)]  // outside the mask sprite
    public void Alpha_cutoff_decides_where_a_piece_inside_the_mask_shows(float x, bool visible)
    {
        var (w, _, piece) = Setup();
        using (w)
        {
            var list = WorldRenderList.Of(w);
            Assert.Equal(visible, list.IsVisibleAt(piece, new Vector2(x, 0)));
            // The interaction mode changes without a rebuild, so it has to be read when visibility
            // is asked for.
            piece.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
            Assert.Equal(!visible, list.IsVisibleAt(piece, new Vector2(x, 0)));
            piece.maskInteraction = SpriteMaskInteraction.None;
            Assert.True(list.IsVisibleAt(piece, new Vector2(x, 0)));
        }
    }

    [Fact]
    public void Mask_follows_its_transform_and_acts_only_within_its_sorting_group_and_range()
    {
        var (w, mask, piece) = Setup();
        using (w)
        {
            var list = WorldRenderList.Of(w);
            // The mask now spans x from 9 to 11. World x 10.9 is 0.9 in the mask's own space, with
            // alpha 0.95, while world x 0.9 is no longer covered.
            mask.transform.position = new Vector3(10, 0, 0);
            list.Build();
            Assert.True(list.IsVisibleAt(piece, new Vector2(10.9f, 0)));
            DrawOrderTests.AssertNear(new Vector2(9, -0.5f), mask.quadNow.bottomLeft);
            Assert.False(list.IsVisibleAt(piece, new Vector2(0.9f, 0)));

            mask.transform.position = Vector3.Zero;
            mask.isCustomRangeActive = true;
            mask.backSortingOrder = 0;
            mask.frontSortingOrder = 3;
            list.Build();
            Assert.False(mask.AppliesTo(piece)); // order 0 is not above the back bound
            // The front bound is inclusive: order 3 is still masked when the front is 3, whereas
            // order 0 fails at a back bound of 0.
            piece.sortingOrder = 3;
            Assert.True(mask.AppliesTo(piece));
            Assert.True(list.IsVisibleAt(piece, new Vector2(0.9f, 0)));

            var group = new GameObject("group").AddComponent<SortingGroup>();
            // The mask stays outside the group, so it stops applying even though the piece's order
            // is still within the range.
            piece.transform.SetParent(group.transform);
            list.Build();
            Assert.False(mask.AppliesTo(piece));
            Assert.Equal(0, list.GetMasksFor(piece, new List<SpriteMask>()));
        }
    }

    [Fact]
    public void Without_an_alpha_source_the_whole_rectangle_counts()
    {
        using var w = new World();
        var m = new GameObject("mask").AddComponent<SpriteMask>();
        m.sprite = new Sprite("window", new Vector2(100, 100));
        m.alphaCutoff = 0.75f;
        WorldRenderList.Of(w).Build();
        // 100 pixels make one unit, so the rectangle reaches 0.5 each way. With no alpha service
        // registered, the 0.75 cut-off removes nothing inside it.
        Assert.True(m.Covers(new Vector2(-0.49f, 0.49f)));
        Assert.False(m.Covers(new Vector2(0.51f, 0)));
        Assert.Single(WorldRenderList.Of(w).masks);
    }
}
