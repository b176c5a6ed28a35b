/*
 * Checks the remaining rules of the player data manager: which saving steps an operation takes,
 * how items, heroes, teams and offers change, and how the record is loaded, erased and timed. The
 * Operations table pairs a name with a call, and one theory runs it by name through rig.Steps to
 * compare the letters S, P, L and D. The other tests act on rig.pdm directly and read the live
 * record through rig.P or the saved one through rig.StoredRecord. A number read back from the
 * store is long even if it was queued as int, which several offer and popup checks depend on.
 */
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Player;

public class PlayerRulesTests
{
    /// <summary>
    /// Attribute arguments cannot hold delegates, so the rows below pass a key from this table. An
    /// entry without a matching row is never run, and a row without an entry fails on the lookup.
    /// </summary>
    private static readonly Dictionary<string, Action<PlayerDataManager>> Operations = new()
    {
        ["addLives"] = m => m.addLives(1),
        ["consumeLife"] = m => m.consumeLife(),
        ["refillLives"] = m => m.refillLives(),
        ["coinsConsumed"] = m => m.coinsConsumed(10, "store", "booster"),
        ["setTeamJoinRewardClaimed"] = m => m.setTeamJoinRewardClaimed(),
        ["addPowerUps"] = m => m.addPowerUps(2, 1),
        ["addPowerUps(other id)"] = m => m.addPowerUps(9, 1),
        ["powerupConsumed"] = m => m.powerupConsumed(0),
        ["setPowerUpUnlocked"] = m => m.setPowerUpUnlocked(3, true),
        ["addBoosters"] = m => m.addBoosters(1, 2),
        ["boosterConsumed"] = m => m.boosterConsumed(2),
        ["setBoosterUnlocked"] = m => m.setBoosterUnlocked(0, true),
        ["setCurrHero"] = m => m.setCurrHero(4),
        ["heroUnlocked"] = m => m.heroUnlocked(5),
        ["setName"] = m => m.setName("Ada"),
        ["JoinTeam"] = m => m.JoinTeam("t1", "Bolts", "icon_3"),
        ["LeaveTeam"] = m => m.LeaveTeam(),
        ["SaveAskLifesLockTimeout"] = m => m.SaveAskLifesLockTimeout(PlayerRig.Start.AddHours(2)),
        ["SaveTeamUserdataLastSync"] = m => m.SaveTeamUserdataLastSync(),
        ["AddLifeHelp"] = m => m.AddLifeHelp(),
        ["GameRated"] = m => m.GameRated(),
        ["RateUsPopupShown"] = m => m.RateUsPopupShown(8),
        ["setLevelChestTutorialComplete"] = m => m.setLevelChestTutorialComplete(true),
        ["setStarChestTutorialComplete"] = m => m.setStarChestTutorialComplete(true),
        ["RegisterBundleSmartIapSession"] = m => m.RegisterBundleSmartIapSession(),
        ["RegisterNewSmartIAP"] = m => { m.getSmartIapItems().Add(3); m.RegisterNewSmartIAP(); },
        ["RegisterNewSmartIAP(empty queue)"] = m => m.RegisterNewSmartIAP(),
        ["SmartIAPExpired"] = m => m.SmartIAPExpired(),
        ["eraseData"] = m => m.eraseData(),
        ["updatePlayerData"] = m => m.updatePlayerData(new PlayerDataGO { coins = 999 }),
        ["EraseSmartIapPlayerData"] = m => m.EraseSmartIapPlayerData(),
    };

    /// <summary>
    /// The steps each operation takes. Spending and granting coins, items or offer state always
    /// takes all four, so a merge cannot drop it (the team-join reward, the offer operations and
    /// the bundle session count would otherwise take fewer).
    /// </summary>
    [Theory]
    [InlineData("addLives", "SPLD")]
    [InlineData("consumeLife", "SPL")]
    [InlineData("refillLives", "SPLD")]
    [InlineData("coinsConsumed", "SPLD")]
    [InlineData("setTeamJoinRewardClaimed", "SPLD")]
    [InlineData("addPowerUps", "SPLD")]
    [InlineData("addPowerUps(other id)", "SPLD")]
    [InlineData("powerupConsumed", "SPLD")]
    [InlineData("setPowerUpUnlocked", "SPLD")]
    [InlineData("addBoosters", "SPLD")]
    [InlineData("boosterConsumed", "SPLD")]
    [InlineData("setBoosterUnlocked", "SPLD")]
    [InlineData("setCurrHero", "SLD")]
    [InlineData("heroUnlocked", "SPLD")]
    [InlineData("setName", "SLD")]
    [InlineData("JoinTeam", "SPLD")]
    [InlineData("LeaveTeam", "SPLD")]
    [InlineData("SaveAskLifesLockTimeout", "PLD")]
    [InlineData("SaveTeamUserdataLastSync", "")]
    [InlineData("AddLifeHelp", "SPLD")]
    [InlineData("GameRated", "L")]
    [InlineData("RateUsPopupShown", "L")]
    [InlineData("setLevelChestTutorialComplete", "SPLD")]
    [InlineData("setStarChestTutorialComplete", "SPLD")]
    [InlineData("RegisterBundleSmartIapSession", "SPLD")]
    [InlineData("RegisterNewSmartIAP", "SPLD")]
    [InlineData("RegisterNewSmartIAP(empty queue)", "")]
    [InlineData("SmartIAPExpired", "SPLD")]
    [InlineData("eraseData", "SPLD")]
    [InlineData("updatePlayerData", "SLD")]
    [InlineData("EraseSmartIapPlayerData", "PLD")]
    public void Each_operation_takes_its_steps(string operation, string steps)
    {
        using var rig = new PlayerRig();
        // The letters come in fixed order and a missing one is a step not taken. consumeLife gives
        // SPL, so it is saved locally without asking for a cloud save, while
        // SaveAskLifesLockTimeout gives PLD and leaves the stamp alone.
        Assert.Equal(steps, rig.Steps(Operations[operation]));
    }

    [Fact]
    public void The_store_follows_the_sign_in_and_skips_while_merging()
    {
        using var rig = new PlayerRig();
        // While a merge is running, changes still reach the record in memory but not the local
        // store.
        rig.pdm.syncing = true;
        rig.pdm.addLives(1);
        Assert.False(rig.Stored);

        rig.pdm.syncing = false;
        rig.pdm.addLives(1);
        // Both added lives are there, 5 + 1 + 1 = 7, so the one given during the merge is written
        // by the first store after it. The cloud-save mark is kept in Prefs as well, as 1.
        Assert.Equal(7, rig.StoredRecord!.lives);
        Assert.Equal(1, Prefs.GetInt(PlayerDataManager.key_requires_cloud_save));
    }

    /// <summary>
    /// The limit applies to the coins left after spending and is strict: 79 - 30 = 49 queues the
    /// offer, 80 - 30 = 50 does not.
    /// </summary>
    [Theory]
    [InlineData(70, 40, true)]
    [InlineData(100, 70, false)]
    [InlineData(79, 49, true)]
    [InlineData(80, 50, false)]
    public void Spending_coins_queues_the_coins_offer_below_fifty_and_reports_the_spend(long before, long after, bool offer)
    {
        using var rig = new PlayerRig();
        rig.P.coins = before;
        rig.P.currLevel = 12;
        rig.pdm.coinsConsumed(30, "game_screen", "powerup");

        Assert.Equal(after, rig.pdm.getCoins());
        // ContainsNumber is used because a queued id may be boxed as int or as long, and a plain
        // object comparison would tell the two apart.
        Assert.Equal(offer, PlayerDataLists.ContainsNumber(rig.pdm.getSmartIapItems(), SmartIAPManager.COINS_PACK));
        var e = Assert.Single(Analytics.Recorder!.Named("coins_spent"));
        Assert.Equal(new[] { "user_id", "coins", "location", "product", "curr_level", "time_played_in_seconds" }, e.parameters.Select(p => p.Key));
        // Values are compared as boxed objects, so the amount spent and the level must be reported
        // as long. The amount is the 30 spent, not the coins left.
        Assert.Equal(new object[] { "", 30L, "game_screen", "powerup", 12L, rig.P.totalTimePlayed }, e.parameters.Select(p => p.Value));
    }

    /// <summary>
    /// The offer is queued when the count reaches 0, with the powerup's own id as the entry. Going
    /// from 2 to 1 queues nothing.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_last_powerup_used_queues_its_offer_once(long held, bool queued)
    {
        using var rig = new PlayerRig();
        rig.P.powerup2 = held;
        rig.pdm.powerupConsumed(1);
        Assert.Equal(held - 1, rig.pdm.getPowerUpAmount(1));
        Assert.Equal(queued ? new object[] { 1 } : Array.Empty<object>(), rig.pdm.getSmartIapItems());

        // After a round trip the queued id is a 64-bit number; it still counts as queued.
        rig.P.smartIapItems = PlayerDataGO.FromJson(rig.P.ToJson())!.smartIapItems;
        // Using up the last one again must leave a single entry in both rows: the first already
        // has its id queued, now as a long, and the second queues it here for the first time.
        rig.P.powerup2 = 1;
        rig.pdm.powerupConsumed(1);
        Assert.Single(rig.pdm.getSmartIapItems());
    }

    /// <summary>
    /// Powerup ids run from 0 to 3 and booster ids from 0 to 2, so -1 and 4 lie outside the powerup
    /// table.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Item_ids_outside_the_tables_address_nothing(int id)
    {
        using var rig = new PlayerRig();
        var before = rig.P.ToJson();
        Assert.Equal(0, rig.pdm.getPowerUpAmount(id));
        // The first id past the booster table is 3, so the upper case is moved down to test that
        // edge.
        Assert.Equal(0, rig.pdm.getBoosterAmount(id == 4 ? 3 : id));
        Assert.False(rig.pdm.isPowerupUnlocked(id));
        Assert.False(rig.pdm.isBoosterUnlocked(3));
        rig.pdm.addPowerUps(id, 5);
        rig.pdm.powerupConsumed(id);
        rig.pdm.addBoosters(3, 5);
        rig.pdm.boosterConsumed(3);
        var p = rig.P;
        Assert.Equal(new long[] { 3, 3, 3, 3, 3, 3, 3 }, new[] { p.powerup1, p.powerup2, p.powerup3, p.powerup4, p.booster1, p.booster2, p.booster3 });
        Assert.Empty(rig.pdm.getSmartIapItems());
        // A foreign id changes no count and queues no offer, but the call still stamps the record,
        // so its text form differs.
        Assert.NotEqual(before, rig.P.ToJson()); // still stamped
    }

    [Fact]
    public void Counts_change_by_id_and_are_not_bounded_below()
    {
        using var rig = new PlayerRig();
        rig.pdm.addPowerUps(3, 2);
        rig.pdm.addBoosters(2, -5);
        rig.pdm.boosterConsumed(2);
        rig.pdm.setPowerUpUnlocked(1, true);
        rig.pdm.setBoosterUnlocked(2, true);
        // Ids count from 0 while fields count from 1. Id 3 is powerup4, 3 + 2 = 5, and id 2 is
        // booster3, 3 - 5 - 1 = -3; nothing holds a count at zero.
        Assert.Equal((5L, -3L), (rig.P.powerup4, rig.P.booster3));
        Assert.True(rig.pdm.isPowerupUnlocked(1) && rig.pdm.isBoosterUnlocked(2));
        Assert.False(rig.pdm.isPowerupUnlocked(0) || rig.pdm.isBoosterUnlocked(0));
    }

    [Theory]
    [InlineData(0, "hero1Unlocked")]
    [InlineData(2, "hero3Unlocked")]
    [InlineData(6, "hero7Unlocked")]
    public void A_hero_unlock_sets_that_heros_flag_only(int heroId, string field)
    {
        using var rig = new PlayerRig();
        rig.pdm.heroUnlocked(heroId);
        Assert.True(rig.pdm.isHeroUnlocked(heroId));
        // Collects the hero flags that are true by reflection, so a wrongly set flag shows up
        // whichever one it is.
        var set = typeof(PlayerDataGO).GetFields().Where(f => f.Name.StartsWith("hero") && f.GetValue(rig.P) is true).Select(f => f.Name).Order();
        // hero2Unlocked is true on a new record and therefore belongs to the expected set.
        // Distinct keeps that set right should a row unlock hero 1 itself, and sorting both sides
        // makes the field order irrelevant.
        Assert.Equal(new[] { field, "hero2Unlocked" }.Distinct().Order(), set);
    }

    [Fact]
    public void Hero_ids_outside_the_table_unlock_nothing_and_read_as_locked()
    {
        using var rig = new PlayerRig();
        rig.pdm.heroUnlocked(7);
        rig.pdm.heroUnlocked(-1);
        Assert.False(rig.pdm.isHeroUnlocked(7));
        Assert.True(rig.pdm.isHeroUnlocked(1));
        // Both refused unlocks still stamped the record, once each.
        Assert.Equal(2, rig.P.dataStamp);
        // Hero 6 has not been unlocked here, so choosing a hero does not depend on its unlock
        // flag.
        rig.pdm.setCurrHero(6);
        Assert.Equal(6, rig.pdm.getCurrHero());
    }

    [Fact]
    public void The_team_join_reward_pays_a_hundred_coins_and_survives_a_merge_by_stamp()
    {
        using var rig = new PlayerRig();
        rig.pdm.setTeamJoinRewardClaimed();
        Assert.True(rig.pdm.IsTeamJoinRewardClaimed());
        // A new record's 100 coins plus the reward of 100.
        Assert.Equal(200, rig.P.coins);
        // The stamp and the cloud-save mark are what let the reward win when copies are merged by
        // stamp.
        Assert.Equal((1L, true), (rig.P.dataStamp, rig.pdm.requiresCloudSave));
    }

    [Fact]
    public void Team_fields_are_set_and_unset_together()
    {
        using var rig = new PlayerRig();
        rig.pdm.JoinTeam("t7", "Sparks", "icon_2");
        Assert.Equal(("t7", "Sparks", "icon_2"), (rig.P.teamID, rig.P.teamName, rig.P.teamIcon));
        rig.pdm.LeaveTeam();
        // The chain gives null only if the id, the name and the icon are all null, so one check
        // covers the three fields.
        Assert.Null(rig.pdm.getTeamID() ?? rig.P.teamName ?? rig.P.teamIcon);

        rig.pdm.AddLifeHelp();
        Assert.Equal(1L, Assert.IsType<long>(rig.pdm.GetTeamLifesHelps()));
        rig.pdm.SaveTeamUserdataLastSync();
        // The sync time is kept in local time: 22:30 UTC is half past midnight at UTC+2. The calls
        // above were made directly, so the clock has not moved.
        Assert.Equal((new DateTime(2025, 3, 11, 0, 30, 0), DateTimeKind.Local), (rig.P.teamUserdataLastSync, rig.P.teamUserdataLastSync.Kind));
    }

    [Fact]
    public void A_rate_us_level_still_counts_after_a_round_trip_widens_it()
    {
        using var rig = new PlayerRig();
        rig.pdm.RateUsPopupShown(12);
        // The level is added as an int here and returns from the store as a long, so the lookup
        // has to compare by number and not by boxed object.
        Assert.IsType<int>(rig.P.skippedRateUsPopupLevels[0]);
        Assert.True(rig.pdm.IsRateUsPopupShownAtLevel(12));

        rig.pdm.playerData = rig.StoredRecord!;
        Assert.IsType<long>(rig.P.skippedRateUsPopupLevels[0]);
        Assert.True(rig.pdm.IsRateUsPopupShownAtLevel(12));
        Assert.False(rig.pdm.IsRateUsPopupShownAtLevel(40));

        // A missing list counts as no popup shown, and the lookup puts a new list in its place, so
        // later calls can use it.
        rig.P.skippedRateUsPopupLevels = null!;
        Assert.False(rig.pdm.IsRateUsPopupShownAtLevel(12));
        Assert.NotNull(rig.P.skippedRateUsPopupLevels);
    }

    [Fact]
    public void Tutorial_flags_are_logged_as_they_are_set()
    {
        using var rig = new PlayerRig();
        rig.pdm.setLevelChestTutorialComplete(true);
        // Setting the flag to False is logged as well, so the log line does not depend on the
        // value.
        rig.pdm.setStarChestTutorialComplete(false);
        Assert.True(rig.w.Log.Contains("setLevelChestTutorialComplete True"));
        Assert.True(rig.w.Log.Contains("setStarChestTutorialComplete False"));
        Assert.True(rig.pdm.isLevelChestTutorialComplete());
        Assert.False(rig.pdm.isStarChestTutorialComplete());
    }

    [Fact]
    public void An_offer_starts_for_the_queues_head_and_its_end_drops_the_head()
    {
        using var rig = new PlayerRig();
        // With an empty queue the call leaves the active item at -1 and the offer date unset.
        rig.pdm.RegisterNewSmartIAP();
        Assert.Equal(-1, rig.pdm.GetCurrentSmartIAPItem());
        Assert.Equal(default, rig.pdm.getLastSmartIapOfferDate());

        rig.pdm.getSmartIapItems().AddRange(new object[] { 1, 5 });
        rig.pdm.RegisterNewSmartIAP();
        Assert.Equal(1, rig.pdm.GetCurrentSmartIAPItem());
        // Starting an offer reads the head but leaves it in the queue; the entry is removed when
        // the offer ends. Removing it at the start as well would make the end drop the next item,
        // here 5.
        Assert.Equal(new object[] { 1, 5 }, rig.pdm.getSmartIapItems());
        Assert.Equal(PlayerRig.Start, rig.pdm.getLastSmartIapOfferDate());
        Assert.Equal(PlayerRig.Start.AddMinutes(SmartIAPManager.OFFER_DURATION_MINUTES), rig.pdm.getSmartIapOfferTimeout());
        Assert.Equal(1, rig.StoredRecord!.activeSmartIapOfferItem);

        // The end clears the active item and its timeout and drops the first entry, so 5 is now
        // the head. The saved copy holds it as 5L, widened by the round trip.
        rig.pdm.SmartIAPExpired();
        Assert.Equal(-1, rig.pdm.GetCurrentSmartIAPItem());
        Assert.Equal(new object[] { 5 }, rig.pdm.getSmartIapItems());
        Assert.Equal(default, rig.pdm.getSmartIapOfferTimeout());
        Assert.Equal(new object[] { 5L }, rig.StoredRecord!.smartIapItems);
    }

    [Fact]
    public void Erasing_gives_a_new_record_that_wins_the_next_merge()
    {
        using var rig = new PlayerRig();
        rig.P.coins = 5000;
        rig.P.dataStamp = 41;
        rig.pdm.eraseData();
        // The new record does not start again at stamp 0: it takes the old stamp plus one, 41 + 1
        // = 42. An older copy with stamp 41 therefore loses a merge by stamp and cannot bring the
        // 5000 coins back.
        Assert.Equal((100L, 42L), (rig.P.coins, rig.P.dataStamp));
    }

    [Fact]
    public void An_unreadable_stored_record_is_kept_aside_and_a_new_one_used()
    {
        using var rig = new PlayerRig();
        // The text breaks off inside the object, so it cannot be parsed when the sign-in report
        // loads it.
        Prefs.SetString(PlayerDataManager.key_player_data_anonymnous, "{\"coins\": 12");
        rig.pdm.loginFinished(false, false);

        Assert.Equal(100, rig.P.coins);
        // The text is kept unchanged under the same key with a suffix, so that storing the new
        // record does not destroy it.
        Assert.Equal("{\"coins\": 12", Prefs.GetString(PlayerDataManager.key_player_data_anonymnous + PlayerDataManager.unreadable_suffix));
        Assert.Contains(rig.w.Log.Errors, e => e.Message.Contains("cannot be read"));
    }

    [Fact]
    public void The_first_sign_in_report_loads_the_stored_record()
    {
        using var rig = new PlayerRig();
        rig.pdm.addLives(3);
        // The record in memory is swapped for a new one with 5 lives, so the 8 lives read below
        // can only come from the store, 5 + 3.
        rig.pdm.playerData = new PlayerDataGO();

        rig.pdm.loginFinished(true, false);

        Assert.Equal(8, rig.pdm.getLives());
        Assert.True(rig.pdm.isReady);
    }

    [Fact]
    public void Play_time_counts_the_device_clock_between_changes()
    {
        using var rig = new PlayerRig();
        // The server clock is moved three days away to show that it has no part in play time.
        rig.clock.SetServerTime(PlayerRig.Start.AddDays(3));
        rig.clock.SetDeviceTime(PlayerRig.Start.AddSeconds(90));
        rig.pdm.addLives(1);
        rig.clock.SetDeviceTime(PlayerRig.Start.AddSeconds(100));
        rig.pdm.addLives(1);
        // The first change adds the 90 seconds since the rig started and the second the 10 seconds
        // since the first, which makes 100. Play time is a double, hence the comparison to three
        // decimals.
        Assert.Equal(100.0, rig.P.totalTimePlayed, 3);
    }
}
