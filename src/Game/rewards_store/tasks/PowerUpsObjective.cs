namespace Caprivolt.Game.RewardsStore;

/// <summary>Use a powerup (0 hammer, 1 shuriken, 2 battery, 3 anvil).</summary>
public sealed class PowerUpsObjective
{
    public int powerupId;
    public int powerupAmount;
}
