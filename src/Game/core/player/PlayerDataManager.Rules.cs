using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Core;

// Lives, coins, items, heroes, profile, team fields, flags and the personalised-offer state.
public sealed partial class PlayerDataManager
{
    /// <summary>Balance below which spending coins queues the coins offer.</summary>
    public const long low_coins_balance = 50;

    /// <summary>Lives up to which regeneration runs.</summary>
    public const int regenerated_lives_cap = 5;

    // ---- lives ----------------------------------------------------------------------------

    /// <summary>
    /// The lives after regeneration: below <see cref="regenerated_lives_cap"/>, one life for each full 30 minutes past the mark (the
    /// remainder stays on the clock). Stores the record only when a life was added, so a caller
    /// that asks every frame does not rewrite the store every frame.
    /// </summary>
    public int getLives()
    {
        if (CreditDueLives()) saveLocalPlayerData();
        return (int)playerData.lives;
    }

    /// <summary>Regeneration without the store; true when a life was added.</summary>
    private bool CreditDueLives()
    {
        var p = playerData;
        int n = (int)p.lives;
        if (n >= regenerated_lives_cap) return false;
        long t = Clock.Ticks;
        bool added = false;
        while (n < regenerated_lives_cap && t - p.lastTimeLifeGiven > lives_ttl)
        {
            p.lives++;
            n++;
            p.lastTimeLifeGiven += lives_ttl;
            Stamp();
            added = true;
        }
        return added;
    }

    /// <summary>Milliseconds until the next regenerated life.</summary>
    public long getNextLifeTime() => (playerData.lastTimeLifeGiven + lives_ttl - Clock.Ticks) / 10_000;

    public void addLives(int amount)
    {
        playerData.lives += amount;
        Commit();
    }

    public bool hasInfiniteLives() => playerData.infiniteLivesTimeout > Clock.UtcNow;

    /// <summary>Milliseconds from now to the end of infinite lives; negative once past.</summary>
    public long getInfiniteLivesTimeout() => (playerData.infiniteLivesTimeout.Ticks - Clock.Ticks) / 10_000;

    /// <summary>
    /// Takes the life of a level start. Lives already due are credited first, so restarting an
    /// overrun clock never throws a regenerated life away. Leaves the cloud copy clean.
    /// </summary>
    public void consumeLife()
    {
        var p = playerData;
        CreditDueLives();
        p.lives--;
        Stamp();
        long now = Clock.Ticks;
        if (p.lastTimeLifeGiven + lives_ttl < now) p.lastTimeLifeGiven = now;
        updateTotalPlayTime();
        saveLocalPlayerData();
        NotificationsManager.instance?.refreshLivesNotification();
    }

    /// <summary>A refill bought with coins: 5 lives and the clock stopped.</summary>
    public void refillLives()
    {
        var p = playerData;
        p.lives = 5;
        p.lastTimeLifeGiven = 0;
        p.lifesPurchases++;
        Commit();
    }

    public long GetLivesPurchases() => playerData.lifesPurchases;

    // ---- coins ----------------------------------------------------------------------------

    public long getCoins() => playerData.coins;

    public void coinsConsumed(long coins, string location, string product)
    {
        var p = playerData;
        p.coins -= coins;
        Commit();
        if (p.coins < low_coins_balance) SmartIAPManager.instance?.ItemSpent(SmartIAPManager.COINS_PACK);
        Analytics.LogEvent("coins_spent",
            ("user_id", UserIdText()),
            ("coins", coins),
            ("location", location),
            ("product", product),
            ("curr_level", p.currLevel),
            ("time_played_in_seconds", p.totalTimePlayed));
    }

    /// <summary>The one-time team-join reward. Stamped and marked dirty so no merge drops it and it cannot be paid twice.</summary>
    public void setTeamJoinRewardClaimed()
    {
        playerData.teamJoinRewardClaimed = true;
        playerData.coins += GameParams.TEAM_JOIN_REWARD_COINS;
        Commit();
    }

    public bool IsTeamJoinRewardClaimed() => playerData.teamJoinRewardClaimed;

    // ---- powerups and boosters --------------------------------------------------------------

    public long getPowerUpAmount(int powerupId) => powerupId switch
    {
        0 => playerData.powerup1,
        1 => playerData.powerup2,
        2 => playerData.powerup3,
        3 => playerData.powerup4,
        _ => 0,
    };

    private void SetPowerUpAmount(int powerupId, long value)
    {
        var p = playerData;
        switch (powerupId)
        {
            case 0: p.powerup1 = value; break;
            case 1: p.powerup2 = value; break;
            case 2: p.powerup3 = value; break;
            case 3: p.powerup4 = value; break;
        }
    }

    private static bool IsPowerupId(int id) => id is >= 0 and <= 3;

    private static bool IsBoosterId(int id) => id is >= 0 and <= 2;

    public void addPowerUps(int powerupId, int amount)
    {
        if (IsPowerupId(powerupId)) SetPowerUpAmount(powerupId, getPowerUpAmount(powerupId) + amount);
        Commit();
    }

    public void powerupConsumed(int powerupId)
    {
        if (IsPowerupId(powerupId))
        {
            long left = getPowerUpAmount(powerupId) - 1;
            SetPowerUpAmount(powerupId, left);
            if (left == 0) SmartIAPManager.instance?.ItemSpent(powerupId);
        }
        Commit();
    }

    public bool isPowerupUnlocked(int powerupId) => powerupId switch
    {
        0 => playerData.powerup1Unlocked,
        1 => playerData.powerup2Unlocked,
        2 => playerData.powerup3Unlocked,
        3 => playerData.powerup4Unlocked,
        _ => false,
    };

    public void setPowerUpUnlocked(int powerupId, bool unlocked)
    {
        var p = playerData;
        switch (powerupId)
        {
            case 0: p.powerup1Unlocked = unlocked; break;
            case 1: p.powerup2Unlocked = unlocked; break;
            case 2: p.powerup3Unlocked = unlocked; break;
            case 3: p.powerup4Unlocked = unlocked; break;
        }
        updateTotalPlayTime();
        Stamp();
        SaveLocalAndMark();
    }

    public long getBoosterAmount(int boosterId) => boosterId switch
    {
        0 => playerData.booster1,
        1 => playerData.booster2,
        2 => playerData.booster3,
        _ => 0,
    };

    private void SetBoosterAmount(int boosterId, long value)
    {
        var p = playerData;
        switch (boosterId)
        {
            case 0: p.booster1 = value; break;
            case 1: p.booster2 = value; break;
            case 2: p.booster3 = value; break;
        }
    }

    public void addBoosters(int boosterId, int amount)
    {
        if (IsBoosterId(boosterId)) SetBoosterAmount(boosterId, getBoosterAmount(boosterId) + amount);
        Commit();
    }

    public void boosterConsumed(int boosterId)
    {
        if (IsBoosterId(boosterId)) SetBoosterAmount(boosterId, getBoosterAmount(boosterId) - 1);
        Commit();
    }

    public bool isBoosterUnlocked(int boosterId) => boosterId switch
    {
        0 => playerData.booster1Unlocked,
        1 => playerData.booster2Unlocked,
        2 => playerData.booster3Unlocked,
        _ => false,
    };

    public void setBoosterUnlocked(int boosterId, bool unlocked)
    {
        var p = playerData;
        switch (boosterId)
        {
            case 0: p.booster1Unlocked = unlocked; break;
            case 1: p.booster2Unlocked = unlocked; break;
            case 2: p.booster3Unlocked = unlocked; break;
        }
        Commit();
    }

    // ---- heroes ---------------------------------------------------------------------------

    public int getCurrHero() => (int)playerData.currHero;

    public void setCurrHero(int heroId)
    {
        playerData.currHero = heroId;
        Stamp();
        SaveLocalAndMark();
    }

    public bool isHeroUnlocked(int heroId) => heroId switch
    {
        0 => playerData.hero1Unlocked,
        1 => playerData.hero2Unlocked,
        2 => playerData.hero3Unlocked,
        3 => playerData.hero4Unlocked,
        4 => playerData.hero5Unlocked,
        5 => playerData.hero6Unlocked,
        6 => playerData.hero7Unlocked,
        _ => false,
    };

    public void heroUnlocked(int heroId)
    {
        Stamp();
        updateTotalPlayTime();
        var p = playerData;
        switch (heroId)
        {
            case 0: p.hero1Unlocked = true; break;
            case 1: p.hero2Unlocked = true; break;
            case 2: p.hero3Unlocked = true; break;
            case 3: p.hero4Unlocked = true; break;
            case 4: p.hero5Unlocked = true; break;
            case 5: p.hero6Unlocked = true; break;
            case 6: p.hero7Unlocked = true; break;
        }
        SaveLocalAndMark();
    }

    // ---- profile --------------------------------------------------------------------------

    public long getLevel() => playerData.currLevel;

    public string? getName() => playerData.name;

    /// <summary>Stamped like every other change, so the merge never prefers an older copy without the name.</summary>
    public void setName(string? name)
    {
        playerData.name = name;
        Stamp();
        SaveLocalAndMark();
    }

    public string? getLocation() => playerData.location;

    public bool getIsFacebook() => playerData.isFacebook;

    public long getSessions() => playerData.sessions;

    // ---- team fields ----------------------------------------------------------------------

    public string? getTeamID() => playerData.teamID;

    public void JoinTeam(string teamID, string teamName, string teamIcon)
    {
        var p = playerData;
        p.teamID = teamID;
        p.teamName = teamName;
        p.teamIcon = teamIcon;
        Commit();
    }

    public void LeaveTeam()
    {
        var p = playerData;
        p.teamID = null;
        p.teamName = null;
        p.teamIcon = null;
        Commit();
    }

    public void SaveAskLifesLockTimeout(DateTime timeout)
    {
        playerData.askLifesLockTimeout = timeout;
        updateTotalPlayTime();
        SaveLocalAndMark();
    }

    public DateTime GetAskLifesLockTimeout() => playerData.askLifesLockTimeout;

    /// <summary>Notes the device's local time of a team sync; kept in memory until the next store.</summary>
    public void SaveTeamUserdataLastSync() => playerData.teamUserdataLastSync = Clock.DeviceLocalNow;

    public DateTime GetTeamUserdataLastSync() => playerData.teamUserdataLastSync;

    /// <summary>A life given to a team mate.</summary>
    /// <summary>One life given to a team mate: stamped like other grants, so a merge by stamp keeps it.</summary>
    public void AddLifeHelp()
    {
        playerData.teamHelpsCounter++;
        Commit();
    }

    /// <summary>The helps counter as a boxed 64-bit integer, ready for a cloud field map.</summary>
    public object GetTeamLifesHelps() => playerData.teamHelpsCounter;

    // ---- rate-us and tutorial flags ---------------------------------------------------------

    public bool IsGameRated() => playerData.rated;

    public void GameRated()
    {
        playerData.rated = true;
        saveLocalPlayerData();
    }

    public void RateUsPopupShown(int level)
    {
        (playerData.skippedRateUsPopupLevels ??= new()).Add(level);
        saveLocalPlayerData();
    }

    public bool IsRateUsPopupShownAtLevel(int level)
    {
        playerData.skippedRateUsPopupLevels ??= new();
        return PlayerDataLists.ContainsNumber(playerData.skippedRateUsPopupLevels, level);
    }

    public void setLevelChestTutorialComplete(bool value)
    {
        world.Log.Info("setLevelChestTutorialComplete " + value);
        playerData.levelChestTutorialComplete = value;
        Commit();
    }

    public void setStarChestTutorialComplete(bool value)
    {
        world.Log.Info("setStarChestTutorialComplete " + value);
        playerData.starChestTutorialComplete = value;
        Commit();
    }

    public bool isLevelChestTutorialComplete() => playerData.levelChestTutorialComplete;

    public bool isStarChestTutorialComplete() => playerData.starChestTutorialComplete;

    // ---- personalised-offer state -------------------------------------------------------------

    public bool isBeginnersBundlePurchased() => playerData.beginnersBundlePurchased;

    public DateTime getLastSmartIapOfferDate() => playerData.lastSmartIapOfferDate;

    public DateTime getSmartIapOfferTimeout() => playerData.smartIapOfferTimeout;

    /// <summary>The live offer queue; the offer manager appends to it in place.</summary>
    public List<object> getSmartIapItems() => playerData.smartIapItems ??= new();

    public int GetCurrentSmartIAPItem() => (int)playerData.activeSmartIapOfferItem;

    public int GetBundleSmartIapSessionsCount() => (int)playerData.bundleSmartIapSessionCount;

    /// <summary>A session in which the beginners bundle was offered; stored at once so the count survives a merge.</summary>
    public void RegisterBundleSmartIapSession()
    {
        playerData.bundleSmartIapSessionCount++;
        Commit();
    }

    /// <summary>Starts an offer for the head of the queue (which stays queued). Stored at once, like every offer change.</summary>
    public void RegisterNewSmartIAP()
    {
        var items = getSmartIapItems();
        if (items.Count == 0) return;
        var p = playerData;
        var now = Clock.UtcNow;
        p.lastSmartIapOfferDate = now;
        p.smartIapOfferTimeout = now.AddMinutes(SmartIAPManager.OFFER_DURATION_MINUTES);
        p.activeSmartIapOfferItem = PlayerDataLists.ToLong(items[0]);
        Commit();
    }

    /// <summary>Ends the active offer and drops the queue's head. Stored at once.</summary>
    public void SmartIAPExpired()
    {
        var p = playerData;
        p.activeSmartIapOfferItem = -1;
        var items = getSmartIapItems();
        if (items.Count > 0) items.RemoveAt(0);
        p.smartIapOfferTimeout = default;
        Commit();
    }

    // ---- developer operations ---------------------------------------------------------------

    /// <summary>A new default record that wins the next merge.</summary>
    public void eraseData()
    {
        long stamp = playerData.dataStamp;
        playerData = new PlayerDataGO { dataStamp = stamp + 1 };
        updateTotalPlayTime();
        SaveLocalAndMark();
    }

    /// <summary>Copies the fields the developer screen edits.</summary>
    public void updatePlayerData(PlayerDataGO go)
    {
        var p = playerData;
        p.currLevel = go.currLevel;
        p.coins = go.coins;
        p.powerup1 = go.powerup1;
        p.powerup2 = go.powerup2;
        p.powerup3 = go.powerup3;
        p.powerup4 = go.powerup4;
        p.booster1 = go.booster1;
        p.booster2 = go.booster2;
        p.booster3 = go.booster3;
        p.powerup1Unlocked = go.powerup1Unlocked;
        p.powerup2Unlocked = go.powerup2Unlocked;
        p.powerup3Unlocked = go.powerup3Unlocked;
        p.powerup4Unlocked = go.powerup4Unlocked;
        p.booster1Unlocked = go.booster1Unlocked;
        p.booster2Unlocked = go.booster2Unlocked;
        p.booster3Unlocked = go.booster3Unlocked;
        p.hero1Unlocked = go.hero1Unlocked;
        p.hero2Unlocked = go.hero2Unlocked;
        p.hero3Unlocked = go.hero3Unlocked;
        p.hero4Unlocked = go.hero4Unlocked;
        p.hero5Unlocked = go.hero5Unlocked;
        p.hero6Unlocked = go.hero6Unlocked;
        p.hero7Unlocked = go.hero7Unlocked;
        p.levelChestLevel = go.levelChestLevel;
        p.starChestStars = go.starChestStars;
        p.starChestCummulativeStars = go.starChestCummulativeStars;
        p.infiniteLivesTimeout = go.infiniteLivesTimeout;
        p.beginnersBundlePurchased = go.beginnersBundlePurchased;
        p.levelChestTutorialComplete = go.levelChestTutorialComplete;
        p.starChestTutorialComplete = go.starChestTutorialComplete;
        p.lives = go.lives;
        Stamp();
        SaveLocalAndMark();
    }

    public void EraseSmartIapPlayerData()
    {
        var p = playerData;
        p.smartIapOfferTimeout = default;
        p.lastSmartIapOfferDate = default;
        p.smartIapItems = new List<object>();
        p.activeSmartIapOfferItem = -1;
        p.bundleSmartIapSessionCount = 0;
        updateTotalPlayTime();
        SaveLocalAndMark();
    }

    private static string UserIdText() => LoginManager.instance?.getUserId() ?? "";
}
