namespace Caprivolt.Game.LevelScreen;

/// <summary>The battery, used on any piece of the board.</summary>
public sealed class BatteryPowerupTutorial : PowerupTutorial
{
    public override int powerupId => 2;
}
