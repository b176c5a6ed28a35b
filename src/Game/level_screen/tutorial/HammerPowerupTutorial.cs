namespace Caprivolt.Game.LevelScreen;

/// <summary>The hammer on one cell.</summary>
public sealed class HammerPowerupTutorial : PowerupTutorial
{
    public int posX, posY;

    public override int powerupId => 0;
}
