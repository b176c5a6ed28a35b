/*
 * Checks the chests screen in two settings: opened from the menu with forced draws, and loaded as
 * a scene of its own with no chest manager, where it shows built-in sample prizes. In both, the
 * first press on the button opens the chest, the prizes come out over the next seconds, and the
 * second press claims and hands three prize ids to finishedCallback. When the scene runs alone, a
 * test must wait for isReady and call Init with a chest type before pressing. The time checks sit
 * closely around each expected change.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Chests;

/// <summary>The chests screen on its own: the prizes it shows, the ids it reports and its timings.</summary>
public class ChestsScreenTests
{
    private const string Button = ChestsFlowTests.ScreenButton;

    /// <summary>
    /// Labels and ids are listed in the order shown on screen. Coins have id 4 and a plus sign,
    /// other prizes an x: in the star row "+10 x1 x1" goes with 4, 7, 3, so the coins stand first.
    /// </summary>
    public static TheoryData<string, bool, long, float[], string, int[]> Records => new()
    {
        // why, star chest, level, draws, labels, reported ids
        { "level chest: shuriken, 5 coins, ball", false, 15, [1f, 0.3f, 0f], "x1 +5 x1", [8, 4, 1] },
        { "star chest: rocket, bomb, 10 coins", true, 10, [0f, 0.5f, 1f], "+10 x1 x1", [4, 7, 3] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_shows_its_prizes_in_order_and_reports_their_ids(string why, bool star, long level, float[] draws, string labels, int[] ids)
    {
        using var game = MenuGame.Open(p => { p.levelChestLevel = 10; p.starChestStars = 20; p.starChestCummulativeStars = 20; }, level: (int)level);
        // The draws are queued on the manager of the chest under test before the screen opens, and
        // a queue hands them out in the order given.
        foreach (var d in draws)
        {
            if (star) StarChestManager.instance!.forcedDraws.Enqueue(d);
            else LevelChestManager.instance!.forcedDraws.Enqueue(d);
        }
        // Straight from the menu: the unlock popups of these levels would take the press first.
        MenuGame.Menu.OpenChestsScreen(star ? ChestsScreen.Type.Stars : ChestsScreen.Type.Level);
        game.Until(() => game.IsActive(Button) && !game.IsActive("Main Menu/Menu Container"), 5f, "the chests screen");
        var screen = ChestsScreen.instance!;
        int[]? reported = null;
        // The menu's own callback is kept and called from the replacement, so the claim still
        // reaches the menu while the ids are recorded.
        var menuFinished = screen.finishedCallback!;
        screen.finishedCallback = (a, b, c) => { reported = [a, b, c]; menuFinished(a, b, c); };
        game.Seconds(0.5f);
        game.Press(Button);
        game.Seconds(3.5f);
        Assert.Equal(labels, string.Join(" ", Enumerable.Range(0, 3).Select(i => game.TextAt($"Chests Screen/Layout/Reward Labels/Label {i}/Text"))));
        Assert.Equal(ids.Select(i => ChestPrizes.Items[i].name), screen.rewardsObjects.Select(o => o.name));
        game.Press(Button);
        game.Seconds(0.6f);
        // The null check comes first because SequenceEqual throws on a null argument; a claim that
        // never reported then fails with the row's description.
        Assert.True(reported is not null && ids.SequenceEqual(reported), why);
    }

    [Fact]
    public void Without_a_manager_the_sample_is_shown_and_the_claim_comes_back_after_2_s()
    {
        using var game = new TestGame(new TestGame.Setup { Scene = GameScenes.ChestsScene });
        game.Until(() => ChestsScreen.isReady, 2f, "the screen");
        Assert.Null(LevelChestManager.instance);
        var screen = ChestsScreen.instance!;
        int[]? reported = null;
        bool opened = false;
        screen.Init(ChestsScreen.Type.Level);
        screen.openCallback = () => opened = true;
        screen.finishedCallback = (a, b, c) => reported = [a, b, c];
        game.Seconds(0.5f);
        var buttonGroup = game.Find(Button)!.GetComponent<Engine.UI.CanvasGroup>()!;

        game.Press(Button);
        Assert.True(opened);
        Assert.Equal("open_blue_chest", game.Find("Chests Screen/Layout/Level Chest/Chest")!.GetComponent<ChestFigure>()!.state);
        // The two waits enclose the 2 s limit: the button is still blocked at 1.95 s and usable at
        // 2.05 s.
        game.Seconds(1.95f);
        Assert.False(buttonGroup.interactable);
        game.Seconds(0.1f);
        Assert.True(buttonGroup.interactable);
        // Claimed while the second and third prizes still move: all three ids are reported.
        game.Press(Button);
        game.Seconds(0.6f);
        // These are the sample's ids and amounts: 123 coins under id 4, then 4 and 5 pieces of ids
        // 7 and 2.
        Assert.Equal([4, 7, 2], reported!);
        Assert.Equal("+123 x4 x5", string.Join(" ", Enumerable.Range(0, 3).Select(i => game.TextAt($"Chests Screen/Layout/Reward Labels/Label {i}/Text"))));
    }

    [Fact]
    public void The_prizes_come_out_one_by_one_and_settle_in_their_slots()
    {
        using var game = new TestGame(new TestGame.Setup { Scene = GameScenes.ChestsScene });
        game.Until(() => ChestsScreen.isReady, 2f, "the screen");
        var screen = ChestsScreen.instance!;
        screen.Init(ChestsScreen.Type.Stars);
        game.Seconds(0.5f);
        game.Press(Button);
        var items = screen.rewardsObjects;
        Assert.All(items, o => Assert.False(o.activeSelf));
        // The prizes wait inactive, and the first one starts 400 units up on the centre line.
        Assert.Equal(new System.Numerics.Vector2(0, 400), ((Engine.RectTransform)items[0].transform).anchoredPosition);
        // The first prize is out by 2.05 s and the second by 2.45 s, with the third still hidden
        // at that point.
        game.Seconds(2.05f);
        Assert.Equal([true, false, false], items.Select(o => o.activeSelf));
        game.Seconds(0.4f);
        Assert.Equal([true, true, false], items.Select(o => o.activeSelf));
        game.Seconds(3f);
        // The slots lie 330 units apart around the centre; the height is compared to three
        // decimals only.
        Assert.Equal([-330f, 0f, 330f], items.Select(o => ((Engine.RectTransform)o.transform).anchoredPosition.X));
        Assert.All(items, o => Assert.Equal(0f, ((Engine.RectTransform)o.transform).anchoredPosition.Y, 3));
    }
}
