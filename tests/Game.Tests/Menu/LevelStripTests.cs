/*
 * Checks the horizontal strip of level buttons on the menu: how many items it holds, which are
 * switched on, and how it moves. Item n sits at index n - 1, and the strip centres it by shifting
 * its content to -(n - 1) × 220. Input is off while the strip moves, so the tests let time pass
 * before the next tap. The last test covers the return from a won level, where the strip first
 * rests on that level and later glides to the current one.
 */
using Caprivolt.Game.Board;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.Tests.Menu;

public class LevelStripTests
{
    /// <summary>
    /// Looked up on each use, so it follows the menu of whichever game the test has opened.
    /// </summary>
    private static LevelSelectorHud Strip => MenuGame.Menu.levelSelectorHud!;

    private static int Count(Func<LevelSelectorItem, bool> test) => Strip.itemsList.Count(test);

    /// <summary>
    /// The length is the larger of 200 and the level, plus two: level 6 still gives 202 items,
    /// level 250 gives 252. The levels before the current one count as passed, one fewer than its
    /// number.
    /// </summary>
    [Theory]
    [InlineData(6, 202, 5, 0)]
    [InlineData(200, 202, 199, 8)]
    [InlineData(250, 252, 249, 9)]
    public void The_strip_holds_every_level_to_two_past_the_larger_of_two_hundred_and_the_current(int level, int items, int passed, int passedBattles)
    {
        using var game = MenuGame.Open(level: level);
        Assert.Equal(items, Strip.container!.transform.childCount);
        Assert.Equal(items, Strip.itemsList.Count);
        Assert.Equal(passed, Count(i => i.playable && i.currentLevel < level));
        Assert.Equal(passedBattles, Count(i => i.playable && i.battleLevel && i.currentLevel < level));
        var current = Strip.itemsList[level - 1];
        Assert.True(current.playable);
        Assert.Equal(LevelLoadParams.IsBattleLevel(level), current.battleLevel);
        Assert.Same(current.gameObject, Strip.playButton);
        Assert.Equal(items - level, Count(i => !i.playable));
        // The item before the current one is named after its level and the stars recorded for it.
        Assert.Equal("selector " + (level - 1) + ", stars " + LevelScoresManager.instance!.GetStarsForLevel(level - 1), Strip.itemsList[level - 2].name);
    }

    [Fact]
    public void The_middle_item_is_focused_and_only_the_items_near_it_are_switched_on()
    {
        using var game = MenuGame.Open(level: 120);
        Assert.Equal(120, Strip.currentCenteredItem);
        Assert.Equal(-119 * 220f, Strip.contentRect!.anchoredPosition.X, 1);
        var focused = Strip.itemsList[119];
        Assert.Equal(1f, focused.playButtonOpacity!.alpha, 2);
        // Items off to the sides are switched off to keep the long strip cheap; the two checks
        // below pin the exact edge on the right.
        Assert.InRange(Strip.itemsList.Count(i => i.gameObject.activeSelf), 5, 2 * LevelSelectorHud.VISIBLE_SIDE_ITEMS + 1);
        Assert.True(Strip.itemsList[119 + LevelSelectorHud.VISIBLE_SIDE_ITEMS].gameObject.activeSelf);
        Assert.False(Strip.itemsList[119 + LevelSelectorHud.VISIBLE_SIDE_ITEMS + 1].gameObject.activeSelf);
    }

    [Fact]
    public void A_tap_off_the_middle_brings_the_item_there_and_a_second_tap_plays_it()
    {
        using var game = MenuGame.Open(level: 30);
        var played = new List<int>();
        // The callback records the level, which shows that the first tap only moves the strip and
        // the second one plays.
        Strip.SetButtonClickedCallback(played.Add);
        // A player taps the item where it is drawn: its play and played faces lie over each other there.
        string item = Engine.Hosting.SceneTree.PathOf(Strip.itemsList[27].playButtonObject!);
        game.TapWhere(item);
        Assert.False(Strip.interactable);
        // A quarter of a second is enough for the glide to end and for input to return.
        game.Seconds(0.25f);
        Assert.Equal(28, Strip.currentCenteredItem);
        Assert.Equal(-27 * 220f, Strip.contentRect!.anchoredPosition.X, 1);
        Assert.True(Strip.interactable);
        Assert.Empty(played);
        game.TapWhere(item);
        Assert.Equal(new[] { 28 }, played);
    }

    /// <summary>
    /// When the level just before the current one was won, the big button first names that level
    /// and changes during the move. After replaying the older level 4 it reads "Level 10" from the
    /// start, though the strip still rests on 4.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 9, "Level 9")]
    [InlineData(10, 4, 4, "Level 10")]
    public void After_a_win_the_level_played_is_enlarged_and_centred_and_the_strip_glides_on_later(int current, int won, int shown, string firstLabel)
    {
        using var game = MenuGame.Open(level: current, before: g =>
        {
            // The result of the win must be in place before the menu opens, because the menu reads
            // it while setting up. The test does not wait for input, as that would skip past the
            // opening state checked below.
            var p = LevelLoadParams.Ensure();
            p.nextLevel = true;
            p.earnedStars = 1;
            p.lastPlayedLevel = won;
        }, waitForInput: false);
        // The played level starts enlarged and the current one shrunken; both return to normal
        // size once the strip has glided on.
        Assert.Equal(1.25f, Strip.itemsList[shown - 1].transform.localScale.X, 3);
        Assert.Equal(0.85f, Strip.itemsList[current - 1].transform.localScale.X, 3);
        Assert.Equal(shown, Strip.currentCenteredItem);
        Assert.Equal(-(shown - 1) * 220f, Strip.contentRect!.anchoredPosition.X, 1);
        Assert.Same(Strip.lastLevelSelectorRect, Strip.itemsList[shown - 1].transform);
        // The level just played shows its small button: it is not focused.
        Assert.Equal(0f, Strip.itemsList[shown - 1].playButtonOpacity!.alpha, 2);
        Assert.False(Strip.interactable);
        Assert.Equal(firstLabel, game.TextAt(MenuGame.PlayButton + "/text"));

        // The stars fly into their chest, then the play button's move glides the strip on.
        game.Seconds(3f);
        Assert.Equal(current, Strip.currentCenteredItem);
        Assert.Equal(1f, Strip.itemsList[shown - 1].transform.localScale.X, 3);
        Assert.Equal(1f, Strip.itemsList[current - 1].transform.localScale.X, 3);
        Assert.True(Strip.interactable);
        // The win is used up, so opening the menu again would not replay the animation.
        Assert.False(LevelLoadParams.instance!.nextLevel);
        Assert.Equal("Level " + current, game.TextAt(MenuGame.PlayButton + "/text"));
    }
}
