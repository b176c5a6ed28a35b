/*
 * Builds the level chest popup from its template in a plain scene, without menu or managers. A
 * test adds the prizes and the finished callback, calls Init, then presses the button once to open
 * and once to claim. The callback gets two flags, telling whether coins and whether lives were
 * among the prizes.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Chests;

/// <summary>The level chest popup: its listed prizes, the claim after 2 s and what it reports.</summary>
public class LevelChestPopupTests
{
    [Theory]
    [InlineData(new[] { ChestPrizes.COINS_REWARD, ChestPrizes.LIVES_REWARD, ChestPrizes.ROCKET_REWARD }, "+10 x2 x1", true, true)]
    [InlineData(new[] { ChestPrizes.HAMMER_REWARD, ChestPrizes.BOMB_REWARD, ChestPrizes.BALL_REWARD }, "x10 x2 x1", false, false)]
    [InlineData(new[] { ChestPrizes.SHURIKEN_REWARD, ChestPrizes.COINS_REWARD, ChestPrizes.BALL_REWARD }, "x10 +2 x1", true, false)]
    public void The_popup_brings_out_its_prizes_and_reports_coins_and_lives(int[] items, string labels, bool coins, bool lives)
    {
        using var game = new TestGame(new TestGame.Setup { Scene = TestGame.PlainScene });
        var go = game.World.Templates.Instantiate(LevelChestPopupTemplate.PATH);
        var popup = go.GetComponent<LevelChestPopup>()!;
        // The amounts stay the same in each row, so the label shows the effect of the item: 10
        // coins read "+10", 10 hammers "x10".
        int[] amounts = [10, 2, 1];
        for (int i = 0; i < 3; i++) popup.AddReward(items[i], amounts[i]);
        (bool, bool)? reported = null;
        popup.OnFinished((c, l) => reported = (c, l));
        popup.Init();
        Assert.Equal(labels, string.Join(" ", Enumerable.Range(0, 3).Select(i => game.TextAt($"Level Chest Popup/Layout/Labels/Label {i}/Text"))));
        Assert.Equal(items.Select(i => ChestPrizes.Items[i].name), popup.rewardsObjects.Select(o => o.name));
        game.Seconds(0.6f);

        const string button = "Level Chest Popup/Layout/Button";
        game.Press(button);
        Assert.True(popup.chestOpen);
        var group = game.Find(button)!.GetComponent<CanvasGroup>()!;
        // The claim is blocked at 1.95 s and possible at 2.05 s, which encloses the 2 s wait.
        game.Seconds(1.95f);
        Assert.False(group.interactable);
        game.Seconds(0.1f);
        Assert.True(group.interactable);
        Assert.Equal(LevelChestPopup.CLAIM_TEXT, game.TextAt(button + "/Label"));
        game.Seconds(2.5f);
        Assert.Equal([-330f, 0f, 330f], popup.rewardsObjects.Select(o => ((Engine.RectTransform)o.transform).anchoredPosition.X));
        game.Press(button);
        game.Seconds(0.6f);
        // The flags depend on the items, not their place: the third row has coins in the middle
        // and no lives, giving (true, false).
        Assert.Equal((coins, lives), reported);
    }
}
