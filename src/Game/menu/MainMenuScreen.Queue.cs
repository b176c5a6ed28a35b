using System.Numerics;

namespace Caprivolt.Game.Menu;

// What waits for the player's attention, one at a time, and the hooks the chests and the reward
// screens call back through.
public sealed partial class MainMenuScreen
{
    /// <summary>
    /// Shows the first thing that waits, one at a time; every popup's closing step asks again. Of the
    /// queue (unlock popups, menu tutorials, rate-us, offers) the menu tutorials are wired here.
    /// </summary>
    public void CheckPendingPopups()
    {
        if (popupActive) return;
        var tutorials = menuScreenTutorialManager;
        if (tutorials is not null && tutorials.HasPendingMenuTutorial()) tutorials.GetMenuTutorial()?.Invoke();
    }

    /// <summary>Whether an unlock popup, a menu tutorial or the rate-us popup waits (offers do not count).</summary>
    public bool HasPendingPopups()
        => powerupUnlocked || heroUnlocked || ratePopupPending || (menuScreenTutorialManager?.HasPendingMenuTutorial() ?? false);

    // The chests' taps and their becoming openable lead to the chests screen and the chest tutorials.
    public void StarsChestGOCallback()
    {
        if (menuScreenTutorialManager?.InStarsChestTutorial() ?? false) menuScreenTutorialManager.TutorialAction();
        starsChestScript?.ChestTutorial(false);
    }

    public void LevelChestGOCallback()
    {
        if (menuScreenTutorialManager?.InLevelChestTutorial() ?? false) menuScreenTutorialManager.TutorialAction();
        levelChestScript?.ChestTutorial(false);
    }

    public void StarsChestUnlockedCallback() => StarsChestTutorialCheck();

    public void LevelChestUnlockedCallback()
    {
        LevelChestTutorialCheck();
        CheckPendingPopups();
    }

    /// <summary>Coins granted from a point of the screen: the coin counter shows the new amount.</summary>
    public void CoinRewardAnimation(float x) => RefreshCoins();

    /// <summary>A life sent by a team mate: the counters show it, then the sender hears it arrived.</summary>
    public void LifeFromTeamAnimation(Vector3 from, Action? finished)
    {
        if (playerDataManager is not null && !playerDataManager.hasInfiniteLives())
        {
            int n = playerDataManager.getLives();
            SetLivesDigit(ClampDigit(n));
            if (n >= MAX_LIVES) SetLivesText(Text("tophud.maxlives"));
        }
        finished?.Invoke();
    }
}
