namespace Caprivolt.Game.LevelScreen;

/// <summary>A step that lifts pieces and marks each with an arrow (pieces that will fall), without the hand.</summary>
public sealed class GravityPieceTutorial : TutorialStep
{
    public List<TutorialPiece> tutorialPieces = new();
}
