/*
 * Checks what a player can do once a level is lost, left or short of supplies: continue, give up,
 * quit, retry or buy. Each test plays its own level in a LevelEndRig, fetches the popup under test
 * from EndPopups and calls its callbacks or button handlers directly. It then compares moves,
 * coins, lives, game state and reported events. Popups and banners need game time, so the tests
 * step the rig by seconds or until a popup is alive before they look for the next one.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.LevelEnd;

public class EndPopupsTests
{
    /// <summary>A level with nothing to win in one tap: the objective asks for ten reds the board never draws.</summary>
    private static LevelGO Unwinnable(int moves = 1)
    {
        var level = Board.LevelFixtures.Level(new[] { "G G B", "B Y B", "Y B Y" }, objectives: new[] { Board.LevelFixtures.Colour(4, 10) });
        // One move suits RunOutOfMoves, whose single tap must use up the level. Tests that need
        // the level still running pass 6.
        level.moves = moves;
        return level;
    }

    /// <summary>Spends the last move and steps until the out-of-moves offer is up.</summary>
    private static NoMovementsPopup RunOutOfMoves(LevelEndRig r)
    {
        // Needs a level with one move left; with more, the offer would not come and the wait below
        // would not be met.
        r.h.Tap(0, 2);
        r.Until(() => LevelEndRig.Alive(r.s.EndPopups().noMovementsPopupGO));
        return r.s.EndPopups().noMovementsPopupGO!.GetComponent<NoMovementsPopup>()!;
    }

    [Fact]
    public void A_video_gives_two_moves_and_a_second_failure_reports_and_offers_again()
    {
        using var r = LevelEndRig.Play(Unwinnable());
        var popup = RunOutOfMoves(r);
        // The failure is reported and the play counted as soon as the offer appears, before the
        // player has answered it.
        Assert.Single(r.events.Named("level_failed"));
        Assert.Equal(1, Prefs.GetInt("level_10_times_played"));
        // A video that did not finish gives nothing: the moves stay at 0, and the same popup can
        // still take the successful call that follows.
        popup.onVideoAdCallback!(false);
        Assert.Equal(0, r.s.level.moves);
        popup.onVideoAdCallback!(true);
        // 0 moves plus 2 from the video, and the first retry is counted.
        Assert.Equal((2, 1), (r.s.level.moves, r.s.retryAmount));
        Assert.Equal(GameStateManager.IN_GAME, r.state.GetCurrentState());
        Assert.False(r.s.levelFailed);
        Assert.Equal(2, r.top.movesLeft);
        Assert.NotEqual(default, r.pdm.playerData.noMoreMovesPopupLastVideoTime);
        r.Seconds(0.5f);
        Assert.Null(r.s.EndPopups().noMovementsPopupGO);

        while (r.s.level.moves > 0)
        {
            // The board has to come to rest before the next move is chosen, or the choice would be
            // made on pieces still falling.
            r.h.RunUntilSettled();
            var m = GreedyPlayer.ChooseMove(r.s)!.Value;
            r.h.Tap(m.x, m.y);
        }
        r.Until(() => LevelEndRig.Alive(r.s.EndPopups().noMovementsPopupGO));
        // The level failed once before the video and once after it, and each failure has its own
        // report.
        Assert.Equal(2, r.events.Named("level_failed").Count());
    }

    /// <summary>
    /// The two cases sit on either side of the price: 50 coins just pay for it, 49 do not.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(49, false)]
    public void Fifty_coins_buy_five_moves_and_fewer_open_the_store_over_the_offer(long coins, bool continues)
    {
        using var r = LevelEndRig.Play(Unwinnable());
        r.pdm.playerData.coins = coins;
        var popup = RunOutOfMoves(r);
        popup.onContinueCallback!();
        if (continues)
        {
            // 0 + 5 moves, and 50 - 50 leaves no coins.
            Assert.Equal((5, 1, 0L), (r.s.level.moves, r.s.retryAmount, r.pdm.getCoins()));
            Assert.Equal(GameStateManager.IN_GAME, r.state.GetCurrentState());
            Assert.Null(r.s.EndPopups().storePopupGO);
            return;
        }
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().storePopupGO));
        // The offer stays under the store, so the player can come back to it. No coin was taken
        // and the level still counts as failed.
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().noMovementsPopupGO));
        Assert.Equal((0, 49L), (r.s.level.moves, r.pdm.getCoins()));
        Assert.True(r.s.levelFailed);
    }

    [Fact]
    public void Giving_up_reports_the_failed_level_and_shows_the_failed_popup_after_its_banner()
    {
        using var r = LevelEndRig.Play(Unwinnable());
        var popup = RunOutOfMoves(r);
        popup.onCancelCallback!();
        Assert.Null(r.s.EndPopups().noMovementsPopupGO);
        // Right after giving up the banner is still running, so the popup must not be there yet; a
        // tenth of a second past the banner's length it must be.
        Assert.False(LevelEndRig.Alive(r.s.EndPopups().levelFailedPopupGO));
        r.Seconds(LevelFailedAnimation.DURATION + 0.1f);
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().levelFailedPopupGO));
        // The one report dates from the opening of the offer; giving up must not add a second.
        Assert.Single(r.events.Named("level_failed"));
    }

    [Fact]
    public void Quitting_reports_level_failed_and_level_quit_and_counts_a_play()
    {
        using var r = LevelEndRig.Play(Unwinnable(moves: 6));
        r.lower.settingsButtonPressed();
        // Gives the settings fan time to open before its quit button is used.
        r.Seconds(0.5f);
        r.lower.quitButtonPressed();
        Assert.Equal(GameStateManager.POPUP, r.state.GetCurrentState());
        var exit = r.s.EndPopups().exitPopupGO!.GetComponent<ExitPopup>()!;
        exit.OnExitButton();
        Assert.Null(r.s.EndPopups().exitPopupGO);
        var failed = Assert.Single(r.events.Named("level_failed"));
        var quit = Assert.Single(r.events.Named("level_quit"));
        // No move was played, so all 6 are reported as left.
        Assert.Equal(6, quit["moves_left"]);
        Assert.Equal(10, failed["level"]);
        Assert.Single(r.facebook.Named("level_failed"));
        Assert.Equal(1, Prefs.GetInt("level_10_times_played"));
        r.Seconds(2f);
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().levelFailedPopupGO));
    }

    [Fact]
    public void Staying_closes_the_exit_popup_and_opens_the_board()
    {
        using var r = LevelEndRig.Play(Unwinnable(moves: 6));
        // The quit button of the settings fan, as a player reaches it.
        RigPointer.Click(r.lower.settingsButton!);
        r.Seconds(0.6f);
        RigPointer.Click(r.lower.settingsPopup!.quitButton!);
        r.s.EndPopups().exitPopupGO!.GetComponent<ExitPopup>()!.OnCloseButton();
        Assert.Null(r.s.EndPopups().exitPopupGO);
        Assert.Equal(GameStateManager.IN_GAME, r.state.GetCurrentState());
        // Opening the exit popup reports nothing by itself; only leaving does.
        Assert.Empty(r.events.Named("level_quit"));
    }

    [Fact]
    public void A_retry_without_lives_opens_the_no_lives_popup_whose_refill_takes_fifty_coins()
    {
        using var r = LevelEndRig.Play(Unwinnable());
        r.pdm.playerData.lives = 0;
        // Sets the last given life to the rig's present time, so that no waiting time has built up
        // towards a new life and the count stays at 0.
        r.pdm.playerData.lastTimeLifeGiven = GameClock.For(r.w).Ticks;
        r.pdm.playerData.coins = 60;
        r.s.EndPopups().BuildLevelFailedPopup();
        r.Seconds(2f);
        r.s.EndPopups().levelFailedPopupGO!.GetComponent<LevelFailedPopup>()!.OnRetryButton();
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().noLivesPopupGO));
        r.s.EndPopups().noLivesPopupGO!.GetComponent<NoLivesPopup>()!.onContinueCallback!();
        // 60 - 50 = 10, and the refill goes up to the cap instead of adding a single life.
        Assert.Equal(10L, r.pdm.getCoins());
        Assert.Equal(PlayerDataManager.regenerated_lives_cap, r.pdm.getLives());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_retry_takes_the_level_again_and_without_a_life_opens_the_no_lives_flow_instead(bool replay, bool noLives)
    {
        using var r = LevelEndRig.Play(Unwinnable());
        r.pdm.playerData.lives = noLives ? 0 : 3;
        r.pdm.playerData.lastTimeLifeGiven = GameClock.For(r.w).Ticks;
        r.pdm.setBoosterUnlocked(0, true);
        r.pdm.playerData.booster1 = 2;
        var load = r.h.loadParams;
        (load.selectedLevel, load.rocketBooster) = (1, false);
        int asked = 0;
        RetryPopup popup;
        if (replay)
        {
            var p = new GameObject("Replay").AddComponent<LevelReplayFailedPopup>();
            p.Init(10, 1, 500, () => asked++);
            popup = p;
        }
        else
        {
            var p = new GameObject("Failed").AddComponent<LevelFailedPopup>();
            p.Init(10, null, () => asked++);
            // Booster 0 is unlocked and in stock, so the toggle selects it without a purchase.
            p.OnBoosterToggle(0);
            popup = p;
        }

        // Both popups are held as RetryPopup, so the same call covers the two kinds.
        popup.OnRetryButton();

        Assert.Equal(noLives ? 1 : 0, asked);
        // The level is chosen again also without a life, so the no-lives flow's reload plays it; only the
        // lost level's popup has boosters to take along.
        Assert.Equal((10, !replay), (load.selectedLevel, load.rocketBooster));
    }

    [Fact]
    public void A_booster_toggle_with_no_stock_buys_three_with_coins()
    {
        using var r = LevelEndRig.Play(Unwinnable());
        r.pdm.playerData.coins = 80;
        r.pdm.setBoosterUnlocked(1, true);
        r.pdm.playerData.booster2 = 0;
        r.s.EndPopups().BuildLevelFailedPopup();
        r.Seconds(2f);
        var failed = r.s.EndPopups().levelFailedPopupGO!.GetComponent<LevelFailedPopup>()!;
        // With none in stock the toggle opens the purchase for item 1 instead of ticking the box.
        failed.OnBoosterToggle(1);
        var buy = r.s.EndPopups().buyItemPopupGO!.GetComponent<BuyItemPopup>()!;
        Assert.Equal(1, buy.item);
        buy.ButtonClicked();
        // 80 - 75 = 5 coins, and 0 + 3 boosters in stock.
        Assert.Equal((5L, 3L), (r.pdm.getCoins(), r.pdm.getBoosterAmount(1)));
        r.Seconds(0.5f);
        Assert.Null(r.s.EndPopups().buyItemPopupGO);
        // Now that there is stock, the same toggle ticks the booster.
        failed.OnBoosterToggle(1);
        Assert.True(failed.bombChecked);
    }

    [Theory]
    [InlineData(1, 300, true)]
    [InlineData(3, 150, false)]
    public void Buying_a_powerup_in_the_level_adds_three_and_selects_it_or_opens_the_store(int powerupId, long coins, bool enough)
    {
        using var r = LevelEndRig.Play(Unwinnable(moves: 6));
        r.pdm.playerData.coins = coins;
        // The player's record may already hold some of this powerup, so its amount is noted and
        // the gain measured against it.
        long stock = r.pdm.getPowerUpAmount(powerupId);
        // Sets the counts on the lower display to zero, so that pressing the button leads to the
        // purchase.
        r.lower.RefreshPowerups(0, 0, 0, 0);
        r.lower.PowerupButtonPressed(powerupId);
        Assert.Equal(GameStateManager.POPUP, r.state.GetCurrentState());
        var buy = r.s.EndPopups().buyItemPopupGO!.GetComponent<BuyItemPopup>()!;
        Assert.Equal(LevelEndPopups.ShopItemOfPowerup(powerupId), buy.item);
        buy.ButtonClicked();
        r.Seconds(1f);
        Assert.Null(r.s.EndPopups().buyItemPopupGO);
        if (enough)
        {
            // The display goes from 0 to 3, while the record grows by 3 from what it held before.
            Assert.Equal(3, r.lower.CountOf(powerupId));
            Assert.Equal(stock + 3, r.pdm.getPowerUpAmount(powerupId));
            Assert.Equal(PowerUpManager.NameOf(powerupId), r.lower.selectedPowerup);
            Assert.Equal(GameStateManager.POWERUP_POPUP, r.state.GetCurrentState());
            return;
        }
        Assert.Equal(coins, r.pdm.getCoins());
        Assert.True(LevelEndRig.Alive(r.s.EndPopups().storePopupGO));
        // The store takes the purchase's place and the board stays closed; closing the store gives
        // the level back to the player.
        Assert.Equal(GameStateManager.POPUP, r.state.GetCurrentState());
        r.s.EndPopups().storePopupGO!.GetComponent<StorePopup>()!.OnCloseButton();
        r.Seconds(0.5f);
        Assert.Equal(GameStateManager.IN_GAME, r.state.GetCurrentState());
    }
}
