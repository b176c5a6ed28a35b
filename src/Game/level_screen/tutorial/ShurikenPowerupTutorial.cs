namespace Caprivolt.Game.LevelScreen;

/// <summary>The shuriken on a piece of one row.</summary>
public sealed class ShurikenPowerupTutorial : PowerupTutorial
{
    public int rowPosition;

    public override int powerupId => 1;
}
