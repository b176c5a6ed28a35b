/*
 * Lines up the things that want the player's attention and shows one per pass. The Build methods
 * instantiate a popup switched off and raise its flag; CheckPendingPopups later picks by fixed
 * priority: power-up, hero, menu tutorial, rate-us, then offers. The popupActive flag blocks the
 * queue while something is open, so each closing callback must clear it, and its own waiting flag,
 * before asking again. Start prepares the unlock and rate-us popups, and the queue is run from
 * Start or InitScreen.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

// What waits for the player's attention, one at a time: the unlock popups, the menu tutorials, the
// rate-us popup and the special offers. Every popup's closing step asks the queue again.
public sealed partial class MainMenuScreen
{
    public const string RATE_US_COUNT_KEY = "rate_us_popup_count";
    public const float UNLOCK_MUSIC_VOLUME = 0.1f;
    public const float UNLOCK_MUSIC_TIME = 4f;

    public GameObject? _powerupPopup, _heroPopup, _rateusPopup;
    /// <summary>
    /// Set when the player rates from the popup, so that closing it does not also report a refusal.
    /// </summary>
    private bool gameRatedHere;

    /// <summary>How many times the queue ran (tools and tests count the checks of a flight).</summary>
    public int pendingChecks { get; private set; }

    /// <summary>On the way back from a won level: prepares the popup of an unlock the current level is about to grant.</summary>
    private void PrepareUnlockPopup()
    {
        var pdm = playerDataManager;
        if (pdm is null) return;
        int level = CURRENT_LEVEL;
        // The chain prepares one popup at most. It has to run before UnlockItemsByLevel in Start,
        // because an item that already counts as unlocked gets no popup.
        if (level == GameParams.HAMMER_UNLOCK_LEVEL && !pdm.isPowerupUnlocked(0)) BuildPowerupUnlockedPopup(0);
        else if (level == GameParams.SHURIKEN_UNLOCK_LEVEL && !pdm.isPowerupUnlocked(1)) BuildPowerupUnlockedPopup(1);
        else if (HeroOfUnlockLevel(level) is int hero && !pdm.isHeroUnlocked(hero)) BuildHeroUnlockedPopup(hero);
    }

    /// <summary>
    /// Null means the level unlocks no hero, and the caller's "is int" test then fails.
    /// </summary>
    private static int? HeroOfUnlockLevel(int level)
    {
        if (level == GameParams.MIKE_UNLOCK_LEVEL) return 4;
        if (level == GameParams.NOAH_UNLOCK_LEVEL) return 3;
        if (level == GameParams.ZURED_UNLOCK_LEVEL) return 5;
        if (level == GameParams.AMANDA_UNLOCK_LEVEL) return 2;
        if (level == GameParams.MAX_UNLOCK_LEVEL) return 0;
        return null;
    }

    public void UnlockItemsByLevel() => MenuUnlocks.UnlockItemsByLevel();

    public void BuildPowerupUnlockedPopup(int powerupID)
    {
        var go = world.Templates.Instantiate(UnlockTemplates.POWERUP_UNLOCKED_POPUP);
        // Stays hidden until CheckPendingPopups reaches it; until then the flag and the field
        // together mark it as waiting.
        go.SetActive(false);
        _powerupPopup = go;
        var popup = go.GetComponent<PowerupUnlockedPopup>()!;
        popup.Init(powerupID);
        // Both flags fall before CloseQueued, which asks the queue again: with popupActive still
        // set the queue would return at once, and nothing further would show.
        popup.OnFinished(() =>
        {
            popupActive = false;
            powerupUnlocked = false;
            CloseQueued(go);
            _powerupPopup = null;
        });
        powerupUnlocked = true;
    }

    public void BuildHeroUnlockedPopup(int heroID)
    {
        var go = world.Templates.Instantiate(UnlockTemplates.HERO_UNLOCKED_POPUP);
        go.SetActive(false);
        _heroPopup = go;
        var popup = go.GetComponent<HeroUnlockedPopup>()!;
        popup.Init(heroID);
        // Same order as for the power-up popup: flags first, then the close that moves the queue
        // on.
        popup.OnFinished(() =>
        {
            popupActive = false;
            heroUnlocked = false;
            CloseQueued(go);
            _heroPopup = null;
        });
        heroUnlocked = true;
    }

    /// <summary>
    /// The HUD is released before the queue is asked, so that a following tutorial which takes the
    /// focus can lock it again without being undone here.
    /// </summary>
    private void CloseQueued(GameObject go)
    {
        SetHudInteractable(true);
        go.SetActive(false);
        Destroy(go);
        CheckPendingPopups();
    }

    /// <summary>Shows the first thing that waits, and only that one; nothing while a popup owns the input.</summary>
    public void CheckPendingPopups()
    {
        if (popupActive) return;
        // Counts the passes that got beyond the popupActive test, not every call.
        pendingChecks++;
        if (powerupUnlocked && _powerupPopup)
        {
            ShowUnlock(_powerupPopup!);
            return;
        }
        if (heroUnlocked && _heroPopup)
        {
            ShowUnlock(_heroPopup!);
            return;
        }
        var tutorials = menuScreenTutorialManager;
        if (tutorials is not null && tutorials.HasPendingMenuTutorial())
        {
            // The tutorial's own callback opens it; popupActive is not set at this point, unlike
            // for the popups.
            tutorials.GetMenuTutorial()?.Invoke();
            return;
        }
        if (ratePopupPending && _rateusPopup)
        {
            popupActive = true;
            // Recorded on showing, not on building, so a popup that was built but not reached can
            // be offered again at this level.
            playerDataManager?.RateUsPopupShown(CURRENT_LEVEL);
            _rateusPopup!.SetActive(true);
            return;
        }
        // InitRewardedVideoAndOffers uses the same flag, so whichever gets here first asks the
        // offers and the other skips them.
        if (smartIapChecked) return;
        smartIapChecked = true;
        BuildSmartOfferPopups();
    }

    private void ShowUnlock(GameObject popup)
    {
        popupActive = true;
        popup.SetActive(true);
        if (menuScreenAudio) menuScreenAudio!.volume = UNLOCK_MUSIC_VOLUME;
        if (unlockAudio) unlockAudio!.Play();
        // The menu music drops to 0.1 and returns to 1 after 4 seconds, whether or not the popup
        // is still open.
        world.Scheduler.Delay(UNLOCK_MUSIC_TIME, () =>
        {
            if (menuScreenAudio) menuScreenAudio!.volume = 1f;
        }, this);
    }

    /// <summary>Whether an unlock popup, a menu tutorial or the rate-us popup waits (offers do not count).</summary>
    public bool HasPendingPopups()
        => powerupUnlocked || heroUnlocked || ratePopupPending || (menuScreenTutorialManager?.HasPendingMenuTutorial() ?? false);

    public void CheckRateUs()
    {
        var pdm = playerDataManager;
        // IndexOf gives -1 for a level outside the list, so such levels end here, as does a menu
        // without player data.
        if (pdm is null || Array.IndexOf(GameParams.RATEUS_LEVELS, CURRENT_LEVEL) < 0) return;
        if (pdm.IsGameRated() || pdm.IsRateUsPopupShownAtLevel(CURRENT_LEVEL)) return;
        BuildRateUsPopup();
    }

    public void BuildRateUsPopup()
    {
        // Counted at build time and saved before any event is sent, so the event's count includes
        // this popup: the first one reports 1.
        Prefs.SetInt(RATE_US_COUNT_KEY, Prefs.GetInt(RATE_US_COUNT_KEY, 0) + 1);
        Prefs.Save();
        var go = world.Templates.Instantiate(UnlockTemplates.RATE_US_POPUP);
        go.SetActive(false);
        _rateusPopup = go;
        var popup = go.GetComponent<RateUsPopup>()!;
        popup.Init(playerDataManager?.getCurrHero() ?? 1);
        popup.OnRated(() =>
        {
            gameRatedHere = true;
            playerDataManager?.GameRated();
            sendRateEvent(true);
        });
        // A rating has already sent its event from OnRated, so closing sends "False" just when no
        // rating was given. The pending flags are cleared before the queue is asked, or this popup
        // would still count as waiting.
        popup.OnFinished(() =>
        {
            ratePopupPending = false;
            popupActive = false;
            SetHudInteractable(true);
            go.SetActive(false);
            if (!gameRatedHere) sendRateEvent(false);
            Destroy(go);
            _rateusPopup = null;
            CheckPendingPopups();
        });
        ratePopupPending = true;
    }

    public void sendRateEvent(bool rated)
    {
        Analytics.LogEvent("rate_us",
            ("user_id", LoginManager.instance?.getUserId() ?? ""),
            ("app_rated", rated ? "True" : "False"),
            ("popup_apparition_count", Prefs.GetInt(RATE_US_COUNT_KEY, 0)),
            ("level", CURRENT_LEVEL),
            ("time_played_in_seconds", playerDataManager?.playerData.totalTimePlayed ?? 0.0));
    }
}
