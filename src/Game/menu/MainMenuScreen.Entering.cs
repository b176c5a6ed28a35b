/*
 * Takes the player from the menu to the pre-level screen and back. Both play buttons record which
 * level is meant and go through EnterIfLives, which either starts the wipe with SceneTransition or
 * opens the no-lives popup. Two flags guard the flow: popupActive blocks the menu's buttons while
 * something else owns the input, and wipeRunning keeps a second wipe from being started on the way
 * in. The screens are swapped at the wipe's middle point, and input returns when it finishes.
 * ButtonParticles separately animates the play button to a new level.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Menu;

// The two ways into a level (the big play button and the strip), the lives check and the no-lives
// popup, the wipes to the pre-level screen and back, the booster purchase there, and the play
// button's next-level animation.
public sealed partial class MainMenuScreen
{
    /// <summary>
    /// The last playable level in release mode: 200 still opens, 201 shows the popup instead.
    /// </summary>
    public const int LEVEL_CAP = 200;
    public const int BOOSTER_PACK = 3;
    public const string MORE_LEVELS_POPUP = MenuTemplates.MORE_LEVELS_POPUP;
    /// <summary>
    /// Height for a centred pivot, while the two below are for a pivot at the bottom edge. At a
    /// height of 256 the change of pivot does not move the button, as 72 + 128 = 200; with the
    /// tablet value this holds at 204.8.
    /// </summary>
    public const float PLAY_BUTTON_Y = 200f;
    public const float PLAY_BUTTON_BOTTOM = 72f;
    public const float TABLET_PLAY_BUTTON_BOTTOM = 97.6f;

    /// <summary>The pre-level screen is up, or the wipe to it has passed its middle.</summary>
    public bool playScreenShown { get; private set; }

    /// <summary>
    /// True from the start of a wipe in either direction until its finished callback.
    /// </summary>
    private bool wipeRunning;

    public void PlayButtonPressed()
    {
        var tutorials = menuScreenTutorialManager;
        bool inTutorial = tutorials?.InPlayButtonTutorial() ?? false;
        // The play button tutorial holds the popup state itself, so its own tap has to be let
        // through.
        if (popupActive && !inTutorial) return;
        if (inTutorial) tutorials!.TutorialAction();
        if (CURRENT_LEVEL > LEVEL_CAP && GameParams.RELEASE_MODE)
        {
            ShowMoreLevels();
            return;
        }
        // The button names the current level: a level chosen earlier on the strip is not played by it.
        LevelLoadParams.Ensure().selectedLevel = -1;
        EnterIfLives();
    }

    public void LevelPlayButtonPressed(int level)
    {
        var tutorials = menuScreenTutorialManager;
        bool inTutorial = tutorials?.InPlayButtonTutorial() ?? false;
        if (popupActive && !inTutorial) return;
        if (inTutorial)
        {
            tutorials!.TutorialAction();
            levelSelectorHud?.PlayButtonTutorial(false);
        }
        // The cap is tested against the level tapped on the strip, not the current one.
        if (level > LEVEL_CAP && GameParams.RELEASE_MODE)
        {
            ShowMoreLevels();
            return;
        }
        LevelLoadParams.Ensure().selectedLevel = level;
        EnterIfLives();
    }

    private void EnterIfLives()
    {
        if (wipeRunning) return;
        // With no player data the count is taken as zero, which leads to the popup.
        if ((playerDataManager?.getLives() ?? 0) > 0)
        {
            Analytics.SetCurrentScreen("Player Select Screen", "PlayerSelectScreen");
            SceneTransition();
            return;
        }
        OpenNoLivesPopup();
    }

    private void ShowMoreLevels()
    {
        // The popup owns the input until it has faded out.
        popupActive = true;
        SetHudInteractable(false);
        var go = world.Templates.Instantiate(MORE_LEVELS_POPUP);
        // Input is handed back only here, so the popup must reach the end of its fade.
        go.GetComponent<SimplePopup>()!.fadeOutCallback = () =>
        {
            go.SetActive(false);
            DestroyImmediate(go);
            popupActive = false;
            SetHudInteractable(true);
        };
    }

    private void OpenNoLivesPopup()
    {
        // Unlike the bare hand-off, the popup owns the input while it is open (no exit popup over it).
        popupActive = true;
        var go = world.Templates.Instantiate(noLivesPopup);
        var popup = go.GetComponent<NoLivesPopup>()!;
        popup.Init(true, playerDataManager?.getCurrHero() ?? HeroCarouselOrder.ZUDI_REF);
        // Shared by the continue and video answers, so a second tap during the fade cannot pay
        // again or start another action.
        bool answered = false;
        popup.onContinueCallback = () =>
        {
            if (answered) return;
            answered = true;
            var pdm = playerDataManager!;
            // Lives are read again because one may have come back while the popup was open; entry
            // is then free. Otherwise coins buy a refill, with an exact match being enough, and
            // with too few coins the player is sent to the store tab.
            if (pdm.getLives() >= 1)
            {
                MenuScreenAudioManager.instance?.exitPopup();
                popup.FadeOut();
                SceneTransition();
            }
            else if (pdm.getCoins() >= GameParams.LIVES_PACK_COST)
            {
                pdm.coinsConsumed(GameParams.LIVES_PACK_COST, "menu_screen", "play_without_lives");
                pdm.refillLives();
                SetLivesDigit(MAX_LIVES);
                RefreshCoins();
                SceneTransition();
                popup.FadeOut();
            }
            else
            {
                TabChangedCallback(0);
                hudBottom?.setBottomActive(0, true);
                MenuScreenAudioManager.instance?.exitPopup();
                popup.FadeOut();
            }
        };
        // Adds no life itself: it shows the count as it now stands and enters.
        popup.rewardedVideoCallback = () =>
        {
            if (answered) return;
            answered = true;
            SetLivesDigit(ClampDigit(playerDataManager?.getLives() ?? 0));
            MenuScreenAudioManager.instance?.exitPopup();
            popup.FadeOut();
            SceneTransition();
        };
        popup.fadeOutCallback = () =>
        {
            // The wipe that the popup started may already have put the pre-level screen up.
            popupActive = playScreenShown || wipeRunning;
            go.SetActive(false);
            Destroy(go);
        };
    }

    /// <summary>
    /// Does nothing during a running wipe, so callers need not check first.
    /// </summary>
    public void SceneTransition()
    {
        if (screenTransition is null || wipeRunning) return;
        wipeRunning = true;
        // Both directions use the same transition object, so each sets its own two callbacks
        // before starting it.
        screenTransition.SetMiddlePointCallback(() =>
        {
            if (menuScreenAudio) menuScreenAudio!.Stop();
            if (heroSelectScreenAudio) heroSelectScreenAudio!.Play();
            // Stays set while the pre-level screen is up and is cleared when the wipe back
            // finishes.
            popupActive = true;
            playScreenShown = true;
            gameObject.SetActive(false);
            playPopupHUD?.SetActive(true);
        });
        screenTransition.SetFinishedCallback(() =>
        {
            wipeRunning = false;
            playPopupHUD?.GetComponent<PlayScreenHUD>()?.SetHudInteractable(true);
        });
        screenTransition.EnterTransition();
    }

    /// <summary>The pre-level screen's back: the wipe back to the menu.</summary>
    private void OnPlayScreenBack()
    {
        if (screenTransition is null) return;
        wipeRunning = true;
        screenTransition.SetMiddlePointCallback(() =>
        {
            if (menuScreenAudio) menuScreenAudio!.Play();
            if (heroSelectScreenAudio) heroSelectScreenAudio!.Stop();
            // The menu is visible again for the second half of the wipe but must not take taps
            // until the end.
            popupActive = true;
            playScreenShown = false;
            gameObject.SetActive(true);
            playPopupHUD?.SetActive(false);
        });
        screenTransition.SetFinishedCallback(() =>
        {
            wipeRunning = false;
            popupActive = false;
            SetHudInteractable(true);
        });
        SetHudInteractable(false);
        screenTransition.EnterTransition();
    }

    /// <summary>The pre-level screen's booster purchase: one pack of three for coins, or the store.</summary>
    private void BuyBooster(int item)
    {
        var go = world.Templates.Instantiate(buyItemsPopup);
        var popup = go.GetComponent<BuyItemPopup>()!;
        popup.Init(item, () =>
        {
            // Only items 0 to 2 are boosters of the pre-level screen; for others just the coins
            // are refreshed.
            if (item is >= 0 and <= 2) playPopupHUD?.GetComponent<PlayScreenHUD>()?.AddBooster(item, BOOSTER_PACK);
            RefreshCoins();
        }, OpenStore, () =>
        {
            go.SetActive(false);
            Destroy(go);
        }, "play_screen");
    }

    private void OpenStore()
    {
        var go = world.Templates.Instantiate(storePopup);
        var popup = go.GetComponent<PopupTransitions>()!;
        popup.fadeOutCallback = () =>
        {
            go.SetActive(false);
            Destroy(go);
            RefreshCoins();
        };
        // If the store is not found at this path, the popup still opens and closes but does not
        // close by itself after a purchase.
        var store = go.transform.Find(StoreScreen.PATH)?.gameObject.GetComponent<StoreScreen>();
        if (store is not null) store.purchaseCompletedCallback = () =>
        {
            popup.FadeOut();
            RefreshCoins();
        };
    }

    /// <summary>The pre-level screen is laid out once while invisible, so its first showing does not stall.</summary>
    public IEnumerator PlayScreenLagFix()
    {
        // Leaves the screen active for one frame so that its layout gets done.
        yield return null;
        if (playPopupHUD is null) yield break;
        var group = UiFx.Group(playPopupHUD);
        group.interactable = true;
        // Switching the group off ends its hold on visibility; the screen is deactivated in the
        // same step, so it does not flash up.
        group.enabled = false;
        playPopupHUD.SetActive(false);
    }

    /// <summary>The play button's move to the next level after a win (and after a developer level jump).</summary>
    public void ButtonParticles(bool fromPrev)
    {
        var load = LevelLoadParams.Ensure();
        CURRENT_LEVEL = PlayerLevel.Current();
        MenuScreenAudioManager.instance?.playButtonChanged();
        var effect = playButton?.transform.Find("lvl_button")?.gameObject;
        if (effect is not null)
        {
            // Off and on again restarts an effect that is still active.
            effect.SetActive(false);
            effect.SetActive(true);
        }
        // After winning level 7 with 8 now current, the label starts at 7 and changes during the
        // animation. If the last level played was an older one, it shows 8 from the start.
        if (fromPrev) SetPlayLabel(load.lastPlayedLevel == CURRENT_LEVEL - 1 ? CURRENT_LEVEL - 1 : CURRENT_LEVEL);
        playButtonRect = playButton?.transform as RectTransform;
        var rect = playButtonRect;
        if (rect is not null)
        {
            // The button's own x in its parent: correct wherever the template puts it.
            float x = rect.anchoredPosition.X;
            var size = rect.sizeDelta;
            rect.DOKill();
            // With the pivot at the bottom, the squash lowers the top edge while the lower edge
            // stays put.
            rect.pivot = new Vector2(0.5f, 0f);
            rect.anchoredPosition = new Vector2(x, GameParams.TABLET_LAYOUT ? TABLET_PLAY_BUTTON_BOTTOM : PLAY_BUTTON_BOTTOM);
            var seq = DOTween.Sequence().SetTarget(rect);
            // A 300 by 200 button goes to 330 by 130 in half a second, then springs back to the
            // size read before the tween.
            seq.Append(rect.DOSizeDelta(new Vector2(size.X * 1.1f, size.Y * 0.65f), 0.5f));
            seq.Append(rect.DOSizeDelta(size, 1f).SetEase(Ease.OutElastic, 2f, 0f));
            seq.AppendInterval(1f);
            seq.AppendCallback(() => effect?.SetActive(false));
            // Placed at 0.5 seconds on the timeline, not appended, so the label changes at the
            // deepest squash.
            seq.InsertCallback(0.5f, () =>
            {
                levelChestScript?.LevelUpdate();
                SetPlayLabel(CURRENT_LEVEL);
                NotificationsManager.instance?.requestNotificationsAuthorization();
                // Input stays off when an unlock or a tutorial is about to use the screen.
                if (!powerupUnlocked && !heroUnlocked && !(menuScreenTutorialManager?.HasActiveTutorial() ?? false)) SetHudInteractable(true);
            });
            seq.OnComplete(() =>
            {
                // Runs after 2.5 seconds (0.5 + 1 + 1) and restores the centred pivot with its
                // matching height.
                rect.pivot = new Vector2(0.5f, 0.5f);
                rect.anchoredPosition = new Vector2(x, PLAY_BUTTON_Y);
            });
        }
        levelSelectorHud?.CenterToCurrentLevel();
        // Cleared at once, without waiting for the animation, so the request is used up by this
        // call.
        load.nextLevel = false;
    }
}
