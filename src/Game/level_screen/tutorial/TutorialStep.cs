using Caprivolt.Engine;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// One step of a level's tutorial, set on the tutorial's template: its order key (also the step
/// number of its texts), where its popup goes and whether the popup has a button. Plain data.
/// </summary>
public class TutorialStep : MonoBehaviour
{
    public enum PopupPosition { Center = 0, Top = 1, Bottom = 2 }

    /// <summary>A board cell a step points at, and whether its piece may be tapped.</summary>
    public sealed class TutorialPiece
    {
        public bool clickablePiece;
        public int posX, posY;

        public TutorialPiece() { }

        public TutorialPiece(int posX, int posY, bool clickablePiece = true)
        {
            this.posX = posX;
            this.posY = posY;
            this.clickablePiece = clickablePiece;
        }
    }

    public int Step;
    public PopupPosition popupPosition = PopupPosition.Top;
    public bool popupCloseButton;
    public string popupTitle = "";
    public string popupText = "";
}
