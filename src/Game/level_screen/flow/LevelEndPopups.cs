/*
 * Leads a level from its end to the player's answer, and turns that answer into more moves, a
 * failed level or a reload. Awake hooks the game's events: running out of moves leads to the
 * offer, a stuck board straight to the failed popup. Giving up, a stuck board and quitting all
 * meet in BuildLevelFailedPopup, which builds its popup once. The GameObject fields hold the
 * popups in use and several serve as guards against opening a second one, so code that closes a
 * popup also has to clear its field.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The popups that end or interrupt a level: the out-of-moves offer (coins or a video), the
/// level-failed popup with its booster purchase, the no-lives flow, the level-complete or
/// replay-failed popup, the quit confirmation and buying a powerup with coins.
/// </summary>
public sealed class LevelEndPopups : LevelFlow
{
    public const float NO_MOVES_POPUP_DELAY = 1f;
    public const float STORE_AFTER_BUY_DELAY = 0.7f;
    public const int MOVES_FOR_COINS = 5;
    /// <summary>
    /// Names this screen in the coin spends made here and is handed to the buy popup as well.
    /// </summary>
    public const string SCREEN_ID = "game_screen";

    /// <summary>
    /// Template paths passed to Instantiate. A template put in place of another must carry the
    /// component fetched from it, since several of those lookups are used without a null check.
    /// </summary>
    public string noMovementsPopup = LevelPopupTemplates.NO_MOVEMENTS_POPUP;
    public string levelFailedPopup = LevelPopupTemplates.LEVEL_FAILED_POPUP;
    public string levelFailedAnimation = LevelPopupTemplates.LEVEL_FAILED_ANIMATION;
    public string levelCompletePopup = LevelPopupTemplates.LEVEL_COMPLETE_POPUP;
    public string levelReplayFailedPopup = LevelPopupTemplates.LEVEL_REPLAY_FAILED_POPUP;
    public string noLivesPopup = LevelPopupTemplates.NO_LIVES_POPUP;
    public string exitPopup = PopupBuilder.ExitPopupPath;
    public string buyItemPopup = LevelPopupTemplates.BUY_ITEM_POPUP;
    public string storePopup = LevelPopupTemplates.STORE_POPUP;

    /// <summary>
    /// The guards test a field twice, for a set reference and for the object's own truth value, so
    /// a leftover reference to an object that no longer counts as existing does not block a new
    /// popup.
    /// </summary>
    public GameObject? exitPopupGO;
    public GameObject? noMovementsPopupGO;
    public GameObject? levelFailedPopupGO;
    public GameObject? levelCompletePopupGO;
    public GameObject? noLivesPopupGO;
    public GameObject? buyItemPopupGO;
    public GameObject? storePopupGO;

    /// <summary>
    /// Neither flag is reset in this class, so an instance builds at most one level-complete and
    /// one level-failed popup, however many paths ask for them.
    /// </summary>
    private bool levelCompletedPopupBuilt;
    private bool levelFailedPopupBuilt;

    /// <summary>Coin-shop item of each powerup id (0 hammer, 1 shuriken, 2 battery, 3 anvil).</summary>
    public static int ShopItemOfPowerup(int powerupId) => powerupId switch
    {
        0 => 3,
        1 => 5,
        2 => 4,
        _ => 6,
    };

    protected override void Awake()
    {
        gs.stateChanged += state =>
        {
            // gs.levelFailed marks a loss that is final. Once BuildLevelFailedPopup has set it,
            // entering LEVEL_FAILED starts no further offer; Continue clears it.
            if (state == GameStateManager.LEVEL_FAILED && !gs.levelFailed) LevelFailed();
        };
        // A stuck board skips the offer of more moves and goes directly to the banner with its own
        // reason.
        gs.boardStuck += () => BuildLevelFailedPopup(LevelFailedAnimation.Reason.NoMatches);
        // Stops the coroutines running on this component, such as the one that adjusts the quit
        // popup's canvas.
        gs.superPowerStopsTasks += StopAllCoroutines;
    }

    // ---- out of moves ---------------------------------------------------------------------------------------

    /// <summary>Out of moves; run once by the state change (again after each continue).</summary>
    public void LevelFailed()
    {
        // Done here because ShowNoMovementsPopup, which runs after the delay, instantiates its
        // template without this call.
        EnsureLevelTemplates();
        PlayerTasksManager.instance?.saveTasks();
        // The failure is reported when the moves run out, before the player answers, and GiveUp
        // does not report it again. A level that is continued twice and then given up has passed
        // here three times.
        gs.reports.sendFirebaseLevelEvent(false);
        gs.reports.sendFacebookLevelEvent(false);
        TopDisplayInUse?.levelFailed();
        Flow<LevelMenus>().SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_POPUP, GameParams.LOWERHUD_SORTING_ORDER_ON_POPUP);
        // A charged superpower's glow waits under the end popups, as under the panels.
        Flow<LevelMenus>().SetFrameOrder(GameParams.FRAME_SORTING_ORDER_POPUP);
        world.Scheduler.Delay(NO_MOVES_POPUP_DELAY, ShowNoMovementsPopup, this);
    }

    private void ShowNoMovementsPopup()
    {
        // Created inactive so that the callbacks, title, price and video button are in place
        // before activation lets the popup start its fade-in.
        noMovementsPopupGO = world.Templates.Instantiate(noMovementsPopup, null, active: false);
        var popup = noMovementsPopupGO.GetComponent<NoMovementsPopup>()!;
        popup.onCancelCallback = GiveUp;
        popup.onVideoAdCallback = ContinueWithVideo;
        popup.onContinueCallback = ContinueWithCoins;
        GameScreenAudioManager.instance?.exitPopup();
        popup.init(gs.CURRENT_LEVEL);
        noMovementsPopupGO.SetActive(true);
    }

    private void GiveUp()
    {
        Hide(noMovementsPopupGO);
        noMovementsPopupGO = null;
        GameScreenAudioManager.instance?.exitPopup();
        // The records of the loss are written inside one Prefs.Atomic scope, which ends before the
        // music stops and the next popup is built.
        using (Prefs.Atomic())
        {
            PlayerDataManager.instance?.levelFailed(gs.CURRENT_LEVEL);
            PlayerTasksManager.instance?.levelFailed();
            if (gs.replayingLevel) DynamicDifficultyManager.instance?.LevelReplayFailed();
        }
        Flow<LevelMusic>().stopGameMusic();
        GameScreenAudioManager.instance?.levelFailed();
        // The offer has been hidden at once rather than faded, so the banner does not overlap with
        // it.
        BuildLevelFailedPopup(LevelFailedAnimation.Reason.OutOfMoves);
    }

    private void ContinueWithVideo(bool earned)
    {
        world.Log.Info("callback received!");
        // Without a reward the offer stays open, and the player can still pay, try again or give
        // up.
        if (!earned) return;
        CloseNoMovementsPopup();
        // The same parameter that NoMovementsPopup gives its video button as the reward, so the
        // moves set match the amount shown.
        Continue(GameParams.no_more_movements_ad_unit_reward);
        PlayerDataManager.instance?.adRewardObtained(RewardedAdsManager.VideoAdSource.NoMoreMovementsPopup);
    }

    private void ContinueWithCoins()
    {
        var pdm = PlayerDataManager.instance;
        // Having exactly the price is enough: at a price of 50, 50 coins continue the level and 49
        // open the store. With no PlayerDataManager the level continues and nothing is charged.
        if (pdm is not null && pdm.getCoins() < GameParams.MOVEMENTS_PACK_COST)
        {
            // The offer stays up behind the store; after a purchase the player presses continue again.
            OpenStorePopup(() => world.Log.Info("purchase ok"));
            return;
        }
        CloseNoMovementsPopup();
        pdm?.coinsConsumed(GameParams.MOVEMENTS_PACK_COST, SCREEN_ID, "continue_playing");
        Continue(MOVES_FOR_COINS);
    }

    private void CloseNoMovementsPopup()
    {
        // The local keeps this popup for the fade-out callback, while the field is cleared at once
        // and is free for the next offer.
        var go = noMovementsPopupGO;
        noMovementsPopupGO = null;
        var popup = go?.GetComponent<NoMovementsPopup>();
        // With no popup component there is no fade to wait for, so the object is hidden directly.
        if (popup is null)
        {
            Hide(go);
            return;
        }
        popup.fadeOutCallback = () => Hide(go);
        popup.FadeOut();
    }

    /// <summary>A continue: the moves are set (not added), the board opens again and a later failure offers again.</summary>
    private void Continue(int moves)
    {
        TopDisplayInUse?.MovesAdded(moves);
        gs.gameStateManager.LevelContinuedState();
        // Lets the state handler in Awake make the offer again when these moves run out.
        gs.levelFailed = false;
        gs.level.moves = moves;
        // Counts continues, by coins and by video alike; a reload from the no-lives flow does not
        // pass here.
        gs.retryAmount++;
        Flow<LevelMenus>().SetFrameOrder(GameParams.FRAME_SORTING_ORDER_IDLE);
        Flow<LevelMenus>().StartRestoreHuds();
    }

    // ---- the level-failed popup and the no-lives flow ------------------------------------------------------------

    /// <summary>The lost level's banner (its words name how it was lost), then the level-failed popup.</summary>
    public void BuildLevelFailedPopup(LevelFailedAnimation.Reason reason = LevelFailedAnimation.Reason.OutOfMoves)
    {
        // Giving up, a stuck board and a confirmed quit can each arrive here; the first one
        // decides the reason shown and later calls do nothing.
        if (levelFailedPopupBuilt) return;
        levelFailedPopupBuilt = true;
        EnsureLevelTemplates();
        // Reached also when the board can make no move at all: the level is then over too.
        if (!gs.gameStateManager.levelFailed) gs.gameStateManager.LevelFailedState(false);
        // From here on the state handler in Awake no longer answers LEVEL_FAILED with the
        // out-of-moves offer.
        gs.levelFailed = true;
        Flow<LevelMenus>().SetFrameOrder(GameParams.FRAME_SORTING_ORDER_POPUP);
        // Prepared but kept inactive while the banner plays; the banner's callback below hides the
        // banner and then activates it, provided it still exists.
        levelFailedPopupGO = world.Templates.Instantiate(levelFailedPopup, null, active: false);
        var popup = levelFailedPopupGO.GetComponent<LevelFailedPopup>()!;
        popup.Init(gs.CURRENT_LEVEL, BuyBooster, NoLivesFlow);
        var animation = world.Templates.Instantiate(levelFailedAnimation, null);
        animation.GetComponent<LevelFailedAnimation>()?.Init(() =>
        {
            Hide(animation);
            if (levelFailedPopupGO is not null && levelFailedPopupGO) levelFailedPopupGO.SetActive(true);
        }, reason);
    }

    private void BuyBooster(int boosterId)
    {
        buyItemPopupGO = world.Templates.Instantiate(buyItemPopup, null);
        var go = buyItemPopupGO;
        go.GetComponent<BuyItemPopup>()?.Init(boosterId, () =>
        {
            // Ids 0 to 2 are boosters, which the failed popup can take along. The shop items from
            // 3 to 6 are powerups, as ShopItemOfPowerup shows, and are not added there.
            if (boosterId is >= 0 and <= 2) levelFailedPopupGO?.GetComponent<LevelFailedPopup>()?.AddBooster(boosterId, BuyItemPopup.PACK_AMOUNT);
        }, () => OpenStorePopup(null), () =>
        {
            Hide(go);
            // Clears the field only if it still holds this popup, so a late close does not drop
            // the reference to a newer one.
            if (ReferenceEquals(buyItemPopupGO, go)) buyItemPopupGO = null;
        }, SCREEN_ID);
    }

    /// <summary>The retry found no life: refill with coins, watch a video for lives, or wait.</summary>
    public void NoLivesFlow()
    {
        if (noLivesPopupGO is not null && noLivesPopupGO) return;
        EnsureLevelTemplates();
        noLivesPopupGO = world.Templates.Instantiate(noLivesPopup, null, active: false);
        var go = noLivesPopupGO;
        var popup = go.GetComponent<NoLivesPopup>()!;
        popup.backgroundFadeIn = true;
        popup.Init(true, gs.CURRENT_HERO_ID);
        // The plain ending, which closes the popup and reloads nothing. The paid refill below
        // replaces it before fading out.
        popup.fadeOutCallback = () =>
        {
            Hide(go);
            if (ReferenceEquals(noLivesPopupGO, go)) noLivesPopupGO = null;
        };
        popup.onContinueCallback = () =>
        {
            var pdm = PlayerDataManager.instance;
            // Lives may have come back while the popup was open; then the level reloads at once
            // and no coins are spent.
            if (pdm is not null && pdm.getLives() > 0)
            {
                Hide(go);
                noLivesPopupGO = null;
                GameLoadManager.instance?.ReloadGameScreen();
                return;
            }
            // Exactly the price is enough here too, and a missing PlayerDataManager counts as able
            // to pay.
            if (pdm is null || pdm.getCoins() >= GameParams.LIVES_PACK_COST)
            {
                pdm?.coinsConsumed(GameParams.LIVES_PACK_COST, SCREEN_ID, "play_without_lives");
                pdm?.refillLives();
                // Replacing the callback before FadeOut makes the reload wait until the popup has
                // faded.
                popup.fadeOutCallback = () =>
                {
                    Hide(go);
                    noLivesPopupGO = null;
                    GameLoadManager.instance?.ReloadGameScreen();
                };
                popup.FadeOut();
                return;
            }
            world.Log.Info("no lifes");
            // A purchase only fades this popup out through the plain callback: no lives are
            // refilled and no level is reloaded here, so the player has to ask for the retry
            // again.
            OpenStorePopup(() =>
            {
                popup.FadeOut();
                world.Log.Info("purchase ok");
            });
        };
        // Reloads immediately, without the fade that the paid refill waits for.
        popup.rewardedVideoCallback = () => GameLoadManager.instance?.ReloadGameScreen();
        go.SetActive(true);
    }

    // ---- the store --------------------------------------------------------------------------------------------------

    /// <summary>The store in a popup; a purchase runs <paramref name="afterPurchase"/> and fades the store out.</summary>
    private StorePopup? OpenStorePopup(Action? afterPurchase, Action? faded = null)
    {
        EnsureLevelTemplates();
        // A store that is already open is returned as it is and keeps the callbacks it was opened
        // with; those passed to this call are not attached.
        if (storePopupGO is not null && storePopupGO) return storePopupGO.GetComponent<StorePopup>();
        storePopupGO = world.Templates.Instantiate(storePopup, null);
        var go = storePopupGO;
        var popup = go.GetComponent<StorePopup>()!;
        // Runs at the end of a fade-out whether or not something was bought, so faded suits
        // clean-up such as leaving the popup state, while afterPurchase runs for a purchase alone
        // and before the fade.
        popup.fadeOutCallback = () =>
        {
            faded?.Invoke();
            Hide(go);
            if (ReferenceEquals(storePopupGO, go)) storePopupGO = null;
        };
        var screen = go.transform.Find(StoreScreen.PATH)?.gameObject.GetComponent<StoreScreen>();
        // A store template without a StoreScreen at this path still opens, but no purchase
        // callback is connected.
        if (screen is not null)
        {
            screen.purchaseCompletedCallback = () =>
            {
                afterPurchase?.Invoke();
                popup.FadeOut();
            };
        }
        return popup;
    }

    // ---- the level-complete popup ---------------------------------------------------------------------------------

    /// <summary>After the win report: the level-complete popup, or on a replay that gained nothing (and holds fewer than three stars) the replay-failed one.</summary>
    public void BuildLevelCompletedPopup()
    {
        if (levelCompletedPopupBuilt) return;
        levelCompletedPopupBuilt = true;
        EnsureLevelTemplates();
        int stars = gs.objectivesManager.stars;
        // Negative when this run did worse than before: 1 star now against 3 held gives -2.
        int earned = stars - gs.reports.starsHeldBefore;
        // The stars stored for the level, which may exceed this run's; without a scores manager
        // this run's count stands in.
        int held = LevelScoresManager.instance?.GetStarsForLevel(gs.CURRENT_LEVEL) ?? stars;
        // Take a replay that ends with 2 stars when 2 were held before: earned is 0 and held is 2,
        // so the replay-failed popup appears. With 3 stars held the same run gets the
        // level-complete popup, as there was nothing left to gain.
        if (gs.replayingLevel && earned <= 0 && held < 3)
        {
            levelCompletePopupGO = world.Templates.Instantiate(levelReplayFailedPopup, null);
            levelCompletePopupGO.GetComponent<LevelReplayFailedPopup>()?.Init(gs.CURRENT_LEVEL, stars, gs.objectivesManager.score, NoLivesFlow);
            return;
        }
        levelCompletePopupGO = world.Templates.Instantiate(levelCompletePopup, null);
        var popup = levelCompletePopupGO.GetComponent<LevelCompletePopup>()!;
        popup.Init(gs.CURRENT_LEVEL, stars, gs.objectivesManager.score, gs.level.objectives);
        // The win popup does not choose where to go next; its button hands over to LevelStory.
        popup.buttonCallback = Flow<LevelStory>().LeaveWonLevel;
    }

    // ---- quit -----------------------------------------------------------------------------------------------------------

    /// <summary>The settings' quit button: the exit confirmation.</summary>
    public void onQuitButtonClicked()
    {
        if (exitPopupGO is not null && exitPopupGO) return;
        // Checked before the game enters its popup state, so a missing template leaves the game
        // state as it was.
        if (!world.Templates.Has(exitPopup))
        {
            world.Log.Error("no exit popup template at " + exitPopup);
            return;
        }
        exitPopupGO = world.Templates.Instantiate(exitPopup, null);
        // The popup state lasts until ExitAnswered either returns to the inactive state or ends
        // the level.
        gs.gameStateManager.Popup();
        var exit = exitPopupGO.GetComponent<ExitPopup>();
        exit?.Init(true, gs.CURRENT_LEVEL, ExitAnswered, lifeAtStake: gs.lifeTaken);
        // Registers the close button's action for the Back key, on the condition that the popup is
        // not animating.
        if (exit is not null) PopupBackKey.Add(exitPopupGO, exit.OnCloseButton, () => !exit.isAnimating);
        StartCoroutine(ExitPopupOverTheDisplays(exitPopupGO));
    }

    /// <summary>
    /// The quit popup renders through the camera once it starts, and camera canvases draw under the
    /// level screen's overlay displays; in the level it is kept an overlay so it covers them.
    /// </summary>
    private static System.Collections.IEnumerator ExitPopupOverTheDisplays(GameObject popup)
    {
        // Two frames let the popup start and set its own render mode first; a mode set here any
        // earlier would be overwritten.
        yield return null;
        yield return null;
        // The popup may have been closed during those frames, hence the test before its canvas is
        // touched.
        if (popup && popup.GetComponent<Engine.UI.Canvas>() is { } canvas) canvas.renderMode = Engine.UI.RenderMode.ScreenSpaceOverlay;
    }

    private void ExitAnswered(bool exit)
    {
        if (exit)
        {
            // Declared without a block, so the scope lasts until the return and also covers
            // building the failed popup, unlike the shorter scope in GiveUp.
            using var atomic = Prefs.Atomic();
            // A quit sends the failure events itself and adds an exit event, whereas GiveUp relies
            // on those LevelFailed has already sent.
            gs.reports.sendFirebaseLevelEvent(false);
            gs.reports.sendFacebookLevelEvent(false);
            gs.reports.registerExitEvent();
            CloseExitPopup();
            GameScreenAudioManager.instance?.exitPopup();
            PlayerDataManager.instance?.levelFailed(gs.CURRENT_LEVEL);
            PlayerTasksManager.instance?.levelFailed();
            if (gs.replayingLevel) DynamicDifficultyManager.instance?.LevelReplayFailed();
            Flow<LevelMusic>().stopGameMusic();
            // The settings fan-out that led here closes with the level.
            if (gs.lowerHUD is { isSettingsActivated: true } hud && !hud.isAnimating) hud.settingsButtonPressed();
            Flow<LevelMenus>().SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_POPUP, GameParams.LOWERHUD_SORTING_ORDER_ON_POPUP);
            BuildLevelFailedPopup(LevelFailedAnimation.Reason.Quit);
            return;
        }
        GameScreenAudioManager.instance?.exitPopup();
        // Staying in the level undoes the popup state set when the quit button was pressed.
        gs.gameStateManager.InactiveState();
        CloseExitPopup();
    }

    /// <summary>
    /// Clearing the field lets the quit button open a new confirmation. The game state is not
    /// touched, so the caller has to leave the popup state itself.
    /// </summary>
    public void CloseExitPopup()
    {
        Hide(exitPopupGO);
        exitPopupGO = null;
    }

    // ---- buying a powerup in the level --------------------------------------------------------------------------------

    /// <summary>The bottom display's buy badge of a powerup with no stock.</summary>
    public void onBuyPowerupCallback(int powerupId)
    {
        EnsureLevelTemplates();
        // The field is shared with BuyBooster, so a booster purchase that is still open blocks
        // this one as well.
        if (buyItemPopupGO is not null && buyItemPopupGO) return;
        var state = gs.gameStateManager;
        state.Popup();
        buyItemPopupGO = world.Templates.Instantiate(buyItemPopup, null);
        var go = buyItemPopupGO;
        // The popup needs the shop's item id, but the stock is kept by powerup id: the battery is
        // powerup 2 and shop item 4, and AddPowerup below still gets 2.
        go.GetComponent<BuyItemPopup>()?.Init(ShopItemOfPowerup(powerupId), () =>
        {
            state.InactiveState();
            gs.lowerHUD?.AddPowerup(powerupId, BuyItemPopup.PACK_AMOUNT);
        }, () =>
        {
            world.Scheduler.Delay(STORE_AFTER_BUY_DELAY, () =>
            {
                // Set again because the buy popup's close callback may have made the state
                // inactive during the delay. The store's faded callback ends it, with or without a
                // purchase.
                state.Popup();
                OpenStorePopup(() =>
                {
                    var pdm = PlayerDataManager.instance;
                    // The store may have changed several stocks, so they are all read again.
                    // RefreshPowerups takes the amounts in the id order 0, 3, 2, 1, not in
                    // ascending order.
                    if (pdm is not null)
                        gs.lowerHUD?.RefreshPowerups((int)pdm.getPowerUpAmount(0), (int)pdm.getPowerUpAmount(3), (int)pdm.getPowerUpAmount(2), (int)pdm.getPowerUpAmount(1));
                }, () => state.InactiveState());
            }, this);
        }, () =>
        {
            // Closing without a purchase also has to leave the popup state entered above, or the
            // level would stay in it.
            state.InactiveState();
            Hide(go);
            if (ReferenceEquals(buyItemPopupGO, go)) buyItemPopupGO = null;
        }, SCREEN_ID);
    }
}
