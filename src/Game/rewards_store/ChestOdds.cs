namespace Caprivolt.Game.RewardsStore;

/// <summary>The odds of one chest kind, in draw order within each group.</summary>
public sealed record ChestOdds(
    float booster_1_odd, float booster_2_odd, float booster_3_odd,
    float powerup_1_odd, float powerup_2_odd, float powerup_3_odd, float powerup_4_odd,
    float five_coins_odd, float ten_coins_odd);
