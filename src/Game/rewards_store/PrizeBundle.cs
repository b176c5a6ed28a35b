namespace Caprivolt.Game.RewardsStore;

/// <summary>What a prize adds to the player's inventory, whichever record it came from.</summary>
public readonly record struct PrizeBundle(
    long Powerup1, long Powerup2, long Powerup3, long Powerup4, long Booster1, long Booster2, long Booster3, long Coins)
{
    /// <summary>A chest grants only its amounts above 0.</summary>
    public static PrizeBundle From(ChestReward r) => new(
        Positive(r.powerup1), Positive(r.powerup2), Positive(r.powerup3), Positive(r.powerup4),
        Positive(r.booster1), Positive(r.booster2), Positive(r.booster3), Positive(r.coins));

    /// <summary>A store product grants its counts as they are.</summary>
    public static PrizeBundle From(IAPProductPrizesGO p) => new(
        p.powerup1, p.powerup2, p.powerup3, p.powerup4, p.booster1, p.booster2, p.booster3, p.coins);

    /// <summary>A claimed task grants its counts as they are.</summary>
    public static PrizeBundle From(TaskRewards t) => new(
        t.hammers, t.shurikens, t.batteries, t.anvils, t.rockets, t.bombs, t.balls, t.coins);

    private static long Positive(long v) => v > 0 ? v : 0;
}
