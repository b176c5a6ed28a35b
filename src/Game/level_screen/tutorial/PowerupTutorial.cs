namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// A step that arms one bottom-bar powerup: first the player presses its button, then uses it on a
/// lifted piece; the second part shows its own ("tap") texts.
/// </summary>
public abstract class PowerupTutorial : TutorialStep
{
    public string tapTitle = "";
    public string tapText = "";

    /// <summary>The powerup armed: 0 hammer, 1 shuriken, 2 battery, 3 anvil.</summary>
    public abstract int powerupId { get; }
}
