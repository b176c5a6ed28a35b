namespace Caprivolt.Game.LevelScreen;

/// <summary>A step that lifts board pieces, lets the listed ones be tapped and shows the hand on one cell.</summary>
public sealed class PiecesTutorial : TutorialStep
{
    /// <summary>Where the hand goes, and whether this step keeps or points at the power piece the player makes.</summary>
    public sealed class HandPointer
    {
        public int handPosX, handPosY;
        public bool saveGeneratedPiece;
        public bool clickOnGeneratedPiece;
        public bool forceClickCoords;
        public int forcedClickX, forcedClickY;
    }

    public List<TutorialPiece> tutorialPieces = new();
    public HandPointer Pointer = new();
}
