namespace Caprivolt.Game.LevelScreen;

/// <summary>A centred step about the level's villain; its popup's button ends it.</summary>
public sealed class VillainTutorial : TutorialStep
{
    public int[] triggerAtSteps = Array.Empty<int>();
}
