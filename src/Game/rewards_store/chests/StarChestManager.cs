/*
 * Supplies the star chest's settings and hooks to the shared ChestManager: odds, storage key,
 * collection, event name, and the calls that grant the reward and notify the tasks. Whether the
 * chest may open depends on the star count held by PlayerDataManager.
 */
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The star chest: open at 20 stars toward it, drawn, granted and uploaded once to star_chests.
/// </summary>
public sealed class StarChestManager : ChestManager<StarChestManager, StarChestReward>
{
    public static readonly string key_unsaved_list = "key_unsaved_star_chests_";

    public static readonly ChestOdds Odds = new(0.24f, 0.41f, 0.35f, 0.26f, 0.25f, 0.21f, 0.28f, 0.67f, 0.33f);

    protected override ChestOdds odds => Odds;
    protected override string unsavedListKey => key_unsaved_list;
    protected override string collection => "star_chests";
    protected override string source => "star_chest";
    protected override string appEventName => "star_chest_unlocked";

    public List<StarChestReward>? unsavedStarChests => Queued;

    public long getStars() => PlayerDataManager.instance?.getStarChestStars() ?? 0;

    /// <summary>
    /// 19 stars keep the chest shut and 20 open it. Without a PlayerDataManager the count is 0, so
    /// it stays shut.
    /// </summary>
    protected override bool CanOpen() => getStars() >= GameParams.STARS_CHEST_AMOUNT;

    protected override void Grant(PlayerDataManager pdm, StarChestReward reward) => pdm.starChestUnlocked(reward);

    protected override void TaskHook(PlayerTasksManager tasks) => tasks.starChestOpen();

    public void processStarChests() => ProcessQueue();
}
