namespace Caprivolt.Game.LevelScreen;

/// <summary>The anvil on a piece of one column.</summary>
public sealed class AnvilPowerupTutorial : PowerupTutorial
{
    public int columnPosition;

    public override int powerupId => 3;
}
