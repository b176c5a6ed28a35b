/*
 * Exercises the ring of heroes on the pre-level screen: arrows and drags turn it one hero at a
 * time, and the hero in the middle is stored in the player's record. Turning takes time, and arrow
 * presses made meanwhile are dropped, so the tests wait for the idle state before pressing again
 * or reading the result. Slots on the ring and the hero ids in the record are numbered
 * differently, so both are checked. Other tests cover locked heroes, which show an unlock level
 * and block Play, and the layout of locks and arrows.
 */
using System.Numerics;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Menu;

public class HeroCarouselTests
{
    private static void AllHeroes(PlayerDataGO p)
    {
        p.hero1Unlocked = p.hero2Unlocked = p.hero3Unlocked = p.hero4Unlocked = p.hero5Unlocked = p.hero6Unlocked = true;
    }

    /// <summary>
    /// Opens the menu with the given player and carries on to the pre-level screen, where the ring
    /// can be used. The caller disposes the returned game.
    /// </summary>
    private static TestGame OnPreLevel(Action<PlayerDataGO>? player = null, int level = 120)
    {
        var game = MenuGame.Open(player, level: level);
        MenuGame.ToPreLevel(game);
        return game;
    }

    private const string Left = PlayScreenBuilder.ROOT + "/Main Panel/Scroll Hud/Left Arrow";
    private const string Right = PlayScreenBuilder.ROOT + "/Main Panel/Scroll Hud/Right Arrow";
    private const string Play = PlayScreenBuilder.ROOT + "/Main Panel/Play Button";

    /// <summary>
    /// Waits for the turn to finish and fails if the ring is still moving after three seconds.
    /// </summary>
    private static void UntilIdle(TestGame game) => game.Until(() => MenuGame.Carousel.state == HeroScroll.state_idle, 3f, "the ring at rest");

    /// <summary>
    /// The first two rows cross the ends of the ring: right from slot 5 wraps to 0, left from 0
    /// wraps to 5. They also show the two numberings, with slot 0 holding hero 1, slot 3 hero 5 and
    /// slot 5 hero 0.
    /// </summary>
    [Theory]
    [InlineData(5, true, 0, 1)]
    [InlineData(0, false, 5, 0)]
    [InlineData(2, true, 3, 5)]
    public void An_arrow_turns_the_ring_one_hero_round_and_stores_it(int from, bool right, int slot, int heroId)
    {
        using var game = OnPreLevel(AllHeroes);
        var ring = MenuGame.Carousel;
        ring.setSelectedHero(from);
        game.Press(right ? Right : Left);
        // A second press while the ring moves is dropped.
        game.Press(Right);
        UntilIdle(game);
        Assert.Equal(slot, ring.selectedHero);
        Assert.Equal(heroId, PlayerDataManager.instance!.getCurrHero());
        // Anchor 3 is the middle place; the chosen hero must come to rest there at full size.
        Assert.Equal(ring.anchors[3].posX, ring.heroRects[slot].anchoredPosition.X, 1);
        Assert.Equal(1f, ring.heroRects[slot].localScale.X, 3);
    }

    /// <summary>
    /// The times fit 0.4 s less 0.0007 s per unit dragged, with a floor of 0.05 s: 10 units give
    /// 0.393, 250 give 0.225, and 600 would fall below zero and so get 0.05. A drag to the left
    /// brings the next slot, one to the right the previous.
    /// </summary>
    [Theory]
    [InlineData(-10f, 1, 0.393f)]
    [InlineData(-600f, 1, 0.05f)]
    [InlineData(250f, 5, 0.225f)]
    public void Every_drag_turns_the_ring_one_hero_the_longer_the_faster(float drag, int slot, float seconds)
    {
        using var game = OnPreLevel(AllHeroes);
        var ring = MenuGame.Carousel;
        // The handlers are called in the order a real touch would raise them, with the container
        // moved by hand between begin and end.
        ring.OnScrollTouchDown();
        ring.OnBeginDrag();
        ring.HeroesRect!.anchoredPosition = new Vector2(ring.CENTER_POINT + drag, ring.HeroesRect.anchoredPosition.Y);
        ring.OnDrag();
        ring.OnEndDrag();
        ring.OnScrollTouchUp();
        // On release the container snaps back to its centre at once; the turn is then played by
        // the heroes themselves.
        Assert.Equal(ring.CENTER_POINT, ring.HeroesRect.anchoredPosition.X, 3);
        // The turn's duration is only readable after a frame has run.
        game.Frames(1);
        Assert.Equal(seconds, ring.current_timer, 3);
        double start = game.Now;
        double settled = game.Until(() => ring.state == HeroScroll.state_idle, 2f);
        // The turn may end up to two steps late because time advances in whole steps, while the
        // lower bound allows only for rounding.
        Assert.InRange(settled - start, seconds - 1e-4, seconds + 2 * TestGame.Step);
        Assert.Equal(slot, ring.selectedHero);
    }

    [Fact]
    public void A_touch_that_ends_while_the_ring_turns_leaves_the_next_drag_working()
    {
        using var game = OnPreLevel(AllHeroes);
        var ring = MenuGame.Carousel;
        game.Press(Right);
        Assert.NotEqual(HeroScroll.state_idle, ring.state);
        // This touch begins and ends in the middle of a turn without dragging. If it left the drag
        // block set or the scroll view off, later drags would be dead.
        ring.OnScrollTouchDown();
        ring.OnScrollTouchUp();
        UntilIdle(game);
        Assert.False(ring.preventDrag);
        Assert.True(ring.scrollView!.enabled);

        ring.OnScrollTouchDown();
        ring.OnBeginDrag();
        ring.HeroesRect!.anchoredPosition -= new Vector2(300, 0);
        ring.OnEndDrag();
        game.Frames(1);
        UntilIdle(game);
        // The arrow moved the ring from slot 0 to 1, and the drag to the left moves it on to 2.
        Assert.Equal(2, ring.selectedHero);
    }

    /// <summary>
    /// Stored id 6 has no place on the ring, and id 0 comes with its hero locked. Both open on
    /// Zudi, and the record is rewritten so that it agrees with what is shown.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(0, false)]
    public void A_hero_the_ring_cannot_show_opens_it_on_Zudi_and_the_record_follows(int stored, bool maxUnlocked)
    {
        using var game = MenuGame.Open(p =>
        {
            p.currHero = stored;
            p.hero1Unlocked = maxUnlocked;
        });
        Assert.Equal(HeroCarouselOrder.ZUDI, MenuGame.Carousel.selectedHero);
        Assert.Equal(HeroCarouselOrder.ZUDI_REF, PlayerDataManager.instance!.getCurrHero());
    }

    [Fact]
    public void A_locked_hero_shows_its_level_and_greys_Play_out()
    {
        using var game = OnPreLevel(p => p.hero5Unlocked = true, level: 20);
        var ring = MenuGame.Carousel;
        var screen = MenuGame.PlayScreen;
        ring.setSelectedHero(HeroCarouselOrder.ZUDI);
        game.Press(Right);
        // Noah is two turns away, and without this wait the second press would be dropped.
        UntilIdle(game);
        game.Press(Right);
        UntilIdle(game);
        Assert.Equal(HeroCarouselOrder.NOAH, ring.selectedHero);
        Assert.Equal("Unlocks at level 27", ring.superpowerDisabledDescriptionText!.text);
        Assert.True(ring.superpowerDisabledDescription!.activeSelf);
        Assert.False(screen.playButton!.interactable);
        Assert.Same(screen.playButtonInactive, screen.playButton.image!.sprite);
        // Pressing the greyed button must have no effect, so the load count stays at zero.
        game.Press(Play);
        Assert.Equal(0, screen.loadsStarted);

        // One step back stands an unlocked hero, which must bring Play and the power's name back.
        game.Press(Left);
        UntilIdle(game);
        Assert.True(screen.playButton.interactable);
        Assert.Equal("Paint Blast", ring.superpowerNameText!.text);
    }

    [Fact]
    public void At_every_stop_of_the_ring_the_neighbours_locks_stay_clear_of_the_arrows()
    {
        // Only Zudi is open, so whichever hero stands in the middle its neighbours show their locks.
        using var game = OnPreLevel(p =>
        {
            p.hero1Unlocked = p.hero3Unlocked = p.hero4Unlocked = p.hero5Unlocked = p.hero6Unlocked = p.hero7Unlocked = false;
            p.hero2Unlocked = true;
        }, level: 20);
        const string hud = "Play Screen/Main Panel/Scroll Hud/";
        var arrows = new[] { RectOf(game, hud + "Left Arrow"), RectOf(game, hud + "Right Arrow") };
        var screen = new Rect(Vector2.Zero, new Vector2(game.World.Screen.width, game.World.Screen.height));
        for (int stop = 0; stop < HeroCarouselOrder.HEROES_AMOUNT; stop++)
        {
            int locksSeen = 0;
            for (int slot = 0; slot < HeroCarouselOrder.HEROES_AMOUNT; slot++)
            {
                var path = "Play Screen/Main Panel/Scroll/Heroes/Container/" + HeroCarouselOrder.NameAt(slot) + "/Container/inactive/Lock";
                if (!game.IsActive(path)) continue;
                var lockRect = RectOf(game, path);
                // Heroes beyond the edge of the screen may keep an active lock, but nobody sees
                // it, so it cannot collide.
                if (!lockRect.Overlaps(screen)) continue;
                locksSeen++;
                foreach (var arrow in arrows)
                    Assert.False(lockRect.Overlaps(arrow), $"stop {stop}: the lock of {HeroCarouselOrder.NameAt(slot)} at {lockRect} runs into an arrow at {arrow}");
            }
            // Guards against an empty pass: without visible locks the overlap check above would
            // prove nothing.
            Assert.True(locksSeen >= 2, $"stop {stop}: {locksSeen} locks on the screen");
            // The arrows lie over the neighbours' figures, which draw above the screen's canvas: the arrows draw above them.
            int arrowOrder = game.Find(hud + "Left Arrow")!.GetComponentInParent<Engine.UI.Canvas>()!.effectiveSortingOrder;
            foreach (var figure in game.Find("Play Screen/Main Panel/Scroll/Heroes/Container")!.GetComponentsInChildren<UiFigure>())
                Assert.True(arrowOrder > figure.player!.sortingOrder, $"the arrows at order {arrowOrder} draw under {figure.figureName} at {figure.player.sortingOrder}");
            // Turns to the next stop, so that the loop brings each slot to the middle once.
            game.Press(hud + "Right Arrow");
            UntilIdle(game);
        }
    }

    /// <summary>
    /// Gives the screen rectangle of the object at a path, and throws with the path's name if there
    /// is none, so a renamed object does not pass unnoticed.
    /// </summary>
    private static Rect RectOf(TestGame game, string path)
        => SceneTree.ScreenRect(game.World, game.Find(path) ?? throw new InvalidOperationException("no " + path))!.Value;
}
