namespace Caprivolt.Game.LevelScreen;

/// <summary>A step that points at the objectives panel; its popup's button ends it.</summary>
public sealed class ObjectivesTutorial : TutorialStep
{
}
