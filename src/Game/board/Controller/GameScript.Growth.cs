using System.Numerics;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

// The board's pieces that grow during play and the boosters placed when the intro ends: toxicity
// spreading after a move, bubble soap from hit dispensers and soaps.
public sealed partial class GameScript
{
    private void AddBoosters() => piecesGenerator.AddBoosters();

    /// <summary>After a used move that hit no toxic piece, toxicity takes one more cell.</summary>
    private void SpreadToxicity()
    {
        if (!hasToxicity || !moveUsed || toxicityPieceDestroyedOnMove) return;
        piecesGenerator.AddToxicityPiece(() =>
        {
            piecesStateManager.RecalculateAdjacentPieces(1);
            ToxicityAdded();
        });
    }

    /// <summary>A spread that waited for its target to land completes after the refill.</summary>
    private void PendingToxicity()
    {
        if (!piecesGenerator.hasPendingToxicity) return;
        piecesGenerator.PendingToxicityPiece(ToxicityAdded);
    }

    private void ToxicityAdded()
    {
        GameScreenAudioManager.instance?.toxicityExpands();
        if (!HAS_VILLAIN) upperHUD?.AddObjectivePiece(Piece.TOXICITY, 1);
    }

    /// <summary>A hit container: a dispenser sends one bubble, a broken soap covers the cells around it.</summary>
    public void OnContainerPieceHit(string specialPieceID, int posX, int posY, Vector2 origin)
    {
        switch (specialPieceID)
        {
            case Piece.SOAP_DISPENSER:
                piecesGenerator.AddBubbleSoapPiece(origin, null);
                break;
            case Piece.SOAP:
                piecesGenerator.AddBubbleSoapArea(posX, posY, added =>
                {
                    if (!HAS_VILLAIN) upperHUD?.AddObjectivePiece(Piece.BUBBLE_SOAP, added);
                });
                break;
        }
    }
}
