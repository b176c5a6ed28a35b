using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The level chest: open once the player's level reaches the record's chest level (10, then the
/// next multiple of 10), drawn, granted and uploaded once to level_chests.
/// </summary>
public sealed class LevelChestManager : ChestManager<LevelChestManager, LevelChestReward>
{
    public static readonly string key_unsaved_list = "key_unsaved_level_chests_";

    public static readonly ChestOdds Odds = new(0.30f, 0.25f, 0.45f, 0.25f, 0.22f, 0.23f, 0.30f, 0.67f, 0.33f);

    protected override ChestOdds odds => Odds;
    protected override string unsavedListKey => key_unsaved_list;
    protected override string collection => "level_chests";
    protected override string source => "level_chest";
    // Its own name, so the two chest kinds can be told apart.
    protected override string appEventName => "level_chest_unlocked";

    public List<LevelChestReward>? unsavedLevelChests => Queued;

    public long getRequiredLevel() => PlayerDataManager.instance?.getLevelChestLevel() ?? 0;

    public bool isChestUnlocked()
    {
        var pdm = PlayerDataManager.instance;
        return pdm is not null && pdm.getLevel() >= pdm.getLevelChestLevel();
    }

    protected override bool CanOpen() => isChestUnlocked();

    protected override void Grant(PlayerDataManager pdm, LevelChestReward reward) => pdm.LevelChestUnlocked(reward);

    protected override void TaskHook(PlayerTasksManager tasks) => tasks.levelChestOpen();

    public void processLevelChest() => ProcessQueue();
}
