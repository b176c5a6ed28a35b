namespace Caprivolt.Game.LevelScreen;

/// <summary>A step that waits for the superpower to be charged, then points at its button.</summary>
public sealed class SuperpowerTutorial : TutorialStep
{
    public bool triggerAtPowerReady;
}
