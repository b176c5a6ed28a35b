using Caprivolt.Game.Board;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Core;

// Level results and the prize grants of the reward, store and video managers.
public sealed partial class PlayerDataManager
{
    /// <summary>How many attempt counts of recently won levels are kept.</summary>
    public const int last_levels_attempts_kept = 5;

    /// <summary>One hour of infinite lives in ticks.</summary>
    public const float infinite_lives_hour_ticks = 36_000_000_000f;

    // ---- level results --------------------------------------------------------------------

    /// <summary>
    /// A won level. A new level's score always lands at index level − 1 (passed-over levels are
    /// marked −1 before it) and the current level never moves back, whatever the list held before.
    /// A replay keeps the better of its score and the one recorded.
    /// </summary>
    public void levelComplete(int level, long score, int stars, int earnedStars, int freeMoves, int attemtps, bool replayingLevel)
    {
        if (level < 1)
        {
            world.Log.Error($"player data: won level {level} is not a level; result ignored");
            return;
        }
        // The record, its dirty mark and the won level's queue entry reach the disk in one save.
        using var atomic = Prefs.Atomic();
        var p = playerData;
        bool uploads = UploadsWin(level, score, earnedStars, replayingLevel);
        // The won-levels upload replaces the level's cloud result, so the best score is kept here and
        // compared with: a later, lower replay then never goes up over a better one.
        if (replayingLevel && p.levels.Count >= level && score > PlayerDataLists.ToLong(p.levels[level - 1]))
            p.levels[level - 1] = score;
        if (!replayingLevel || earnedStars > 0)
        {
            long e;
            if (replayingLevel)
            {
                p.totalStars += earnedStars;
                e = earnedStars;
            }
            else
            {
                while (p.levels.Count < level - 1) p.levels.Add(-1);
                if (p.levels.Count >= level) p.levels[level - 1] = score;
                else p.levels.Add(score);

                while (p.lastLevelsAttempts.Count >= last_levels_attempts_kept) p.lastLevelsAttempts.RemoveAt(0);
                var difficulty = DynamicDifficultyManager.instance;
                p.lastLevelsAttempts.Add(difficulty?.currentAttemtpsValue ?? 0);
                difficulty?.LevelCompleted();

                p.currLevel = Math.Max(p.currLevel, (long)level + 1);
                p.totalStars += stars;
                e = stars;
            }
            if (p.starChestStars < GameParams.STARS_CHEST_AMOUNT) p.starChestStars += e;
            p.starChestCummulativeStars += e;
        }
        Stamp();
        if (!hasInfiniteLives() && GameLoadManager.instance is not null && !GameLoadManager.ROUTING_LEVELS) p.lives++;
        if (p.lives >= regenerated_lives_cap) p.lastTimeLifeGiven = 0;
        updateTotalPlayTime();
        saveLocalPlayerData();
        if (uploads) CompletedLevelsManager.instance?.addNewLevelComplete(level, score, stars, freeMoves, Clock.UtcNow, attemtps);
        setRequiresCloudSave();
        NotificationsManager.instance?.refreshLivesNotification();
    }

    /// <summary>
    /// Points a won level's end sequence made after its win was stored: the level's score rises to
    /// <paramref name="score"/> and <paramref name="extraStars"/> more stars count as won. The
    /// better result goes up as the level's upload again.
    /// </summary>
    public void levelBonus(int level, long score, int stars, int extraStars, int freeMoves, int attempts)
    {
        var p = playerData;
        var uploads = CompletedLevelsManager.instance;
        if (level < 1 || p.levels.Count < level)
        {
            if (uploads is not null) uploads.queue.held = false;
            return;
        }
        bool better = score > PlayerDataLists.ToLong(p.levels[level - 1]);
        using var atomic = Prefs.Atomic();
        uploads?.releaseUploads(level, score, stars, freeMoves, Clock.UtcNow, attempts, better);
        if (!better && extraStars <= 0) return;
        if (better) p.levels[level - 1] = score;
        if (extraStars > 0)
        {
            p.totalStars += extraStars;
            if (p.starChestStars < GameParams.STARS_CHEST_AMOUNT) p.starChestStars += extraStars;
            p.starChestCummulativeStars += extraStars;
        }
        Stamp();
        saveLocalPlayerData();
        setRequiresCloudSave();
    }

    /// <summary>A lost or abandoned level; its life was taken when it started.</summary>
    public void levelFailed(int level) => Commit();

    public void RegisterLevelAttempt() { }

    /// <summary>Developer level jump.</summary>
    public void setCurrLevel(int level)
    {
        playerData.currLevel = level;
        Stamp();
        SaveLocalAndMark();
    }

    public long GetTotalStars() => playerData.totalStars;

    public long getStarChestStars() => playerData.starChestStars;

    public long getStarChestCummulativeStars() => playerData.starChestCummulativeStars;

    public long getLevelChestLevel() => playerData.levelChestLevel;

    // ---- grants ---------------------------------------------------------------------------

    public void dailyRewardObtained(int id)
    {
        var p = playerData;
        p.lastDailyRewardObtained = new DateTime(Clock.Ticks, DateTimeKind.Unspecified);
        p.dailyRewardsCollected++;
        switch (id)
        {
            case DailyRewardManager.REWARD_HAMMER: p.powerup1++; break;
            case DailyRewardManager.REWARD_SHURIKEN: p.powerup2++; break;
            case DailyRewardManager.REWARD_BATTERY: p.powerup3++; break;
            case DailyRewardManager.REWARD_ANVIL: p.powerup4++; break;
            case DailyRewardManager.REWARD_ROCKET: p.booster1++; break;
            case DailyRewardManager.REWARD_BOMB: p.booster2++; break;
            case DailyRewardManager.REWARD_BALL: p.booster3++; break;
            case DailyRewardManager.REWARD_25_COINS: p.coins += 25; break;
        }
        Commit();
        SetNewSuperRouletteTimeout();
    }

    /// <summary>Opens the super roulette for an hour from now, in the device's local time.</summary>
    public void SetNewSuperRouletteTimeout()
    {
        playerData.superRouletteTimeout = Clock.ToLocal(Clock.UtcNow).AddHours(GameParams.SUPERROULETTE_AVAILABLE_HOURS);
        Commit();
    }

    public void superRouletteRewardObtained(int id)
    {
        var p = playerData;
        p.lastSuperRoulettePurchased = Clock.ToLocal(Clock.UtcNow).Date;
        Stamp();
        switch (id)
        {
            case SuperRouletteManager.REWARD_1000_COINS: p.coins += 1000; break;
            case SuperRouletteManager.REWARD_10_HAMMER: p.powerup1 += 10; break;
            case SuperRouletteManager.REWARD_8_ANVIL: p.powerup4 += 8; break;
            case SuperRouletteManager.REWARD_8_SHURIKEN: p.powerup2 += 8; break;
            case SuperRouletteManager.REWARD_500_COINS: p.coins += 500; break;
            case SuperRouletteManager.REWARD_10_BALL: p.booster3 += 10; break;
        }
        updateTotalPlayTime();
        SaveLocalAndMark();
    }

    public void LevelChestUnlocked(ChestReward reward)
    {
        var p = playerData;
        p.levelChestLevel = (long)(int)((p.currLevel + 10) / 10f) * 10;
        updateTotalPlayTime();
        Stamp();
        AddPrize(PrizeBundle.From(reward));
        SaveLocalAndMark();
    }

    public void starChestUnlocked(ChestReward reward)
    {
        var p = playerData;
        p.starChestStars -= GameParams.STARS_CHEST_AMOUNT;
        p.starChestCummulativeStars = p.starChestStars;
        Stamp();
        updateTotalPlayTime();
        AddPrize(PrizeBundle.From(reward));
        SaveLocalAndMark();
    }

    /// <summary>The one grant of a prize's counts; the caller stamps and saves.</summary>
    private void AddPrize(in PrizeBundle prize)
    {
        var p = playerData;
        p.powerup1 += prize.Powerup1;
        p.powerup2 += prize.Powerup2;
        p.powerup3 += prize.Powerup3;
        p.powerup4 += prize.Powerup4;
        p.booster1 += prize.Booster1;
        p.booster2 += prize.Booster2;
        p.booster3 += prize.Booster3;
        p.coins += prize.Coins;
    }

    public void productPurchased(string productId, IAPProductPrizesGO prize, bool beginnersBundle)
    {
        var p = playerData;
        p.totalPurchases++;
        if (beginnersBundle) p.beginnersBundlePurchased = true;
        if (prize.infiniteLivesTime > 0)
        {
            var now = Clock.UtcNow;
            var from = p.infiniteLivesTimeout < now ? now : p.infiniteLivesTimeout;
            p.infiniteLivesTimeout = from.AddTicks((long)(prize.infiniteLivesTime * infinite_lives_hour_ticks));
        }
        AddPrize(PrizeBundle.From(prize));
        using (Prefs.Atomic())
        {
            // The spin is owed by the purchase, saved with its grant, not by the popup that asked.
            if (productId == SuperRouletteManager.product_super_roulette) SuperRouletteManager.SpinBought();
            Commit();
        }
        Analytics.LogEvent("product_purchased",
            ("user_id", UserIdText()),
            ("level", p.currLevel),
            ("product_id", productId),
            ("total_purchases", p.totalPurchases),
            ("time_played_in_seconds", p.totalTimePlayed),
            ("screen_source", world.Scenes.ActiveScene.name));
    }

    public void taskCompleted(TaskRewards rewards)
    {
        AddPrize(PrizeBundle.From(rewards));
        updateTotalPlayTime();
        Stamp();
        SaveLocalAndMark();
    }

    /// <summary>A rewarded video watched to its end. Each placement's prize takes all four steps.</summary>
    public void adRewardObtained(RewardedAdsManager.VideoAdSource source)
    {
        var p = playerData;
        switch (source)
        {
            case RewardedAdsManager.VideoAdSource.MenuScreen:
                p.menuScreenLastVideoTime = Clock.UtcNow;
                p.coins += GameParams.menu_screen_ad_unit_reward;
                break;
            case RewardedAdsManager.VideoAdSource.NoMoreLivesPopup:
                p.noMoreLivesPopupLastVideoTime = Clock.UtcNow;
                p.lives += GameParams.no_more_lives_ad_unit_reward;
                break;
            case RewardedAdsManager.VideoAdSource.NoMoreMovementsPopup:
                p.noMoreMovesPopupLastVideoTime = Clock.UtcNow;
                break;
            default:
                return;
        }
        Commit();
    }

    public DateTime getLastDailyRewardObtained() => playerData.lastDailyRewardObtained;

    public int GetDailyRewardsCollected() => (int)playerData.dailyRewardsCollected;

    public DateTime GetSuperRouletteTimeout() => playerData.superRouletteTimeout;

    public DateTime getLastSuperRoulettePurchasedDate() => playerData.lastSuperRoulettePurchased;

    /// <summary>Developer tool: the daily and super roulettes become available again (in memory only).</summary>
    public void setDailyRewardAvailable()
    {
        var p = playerData;
        p.lastDailyRewardObtained = default;
        p.lastSuperRoulettePurchased = default;
        p.superRouletteTimeout = default;
    }
}
