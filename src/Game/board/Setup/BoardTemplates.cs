using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>Registers every template the board uses (pieces, pools, the villain, the outline and the effects) with a world.</summary>
public static class BoardTemplates
{
    public static void RegisterAll(Templates t)
    {
        if (t.Has(PieceTemplates.VILLAIN_TEMPLATE)) return;
        BoardEffectTemplates.Register(t);
        // After the board's own effects: the special pieces' soul (with its sounds) takes the soul's path.
        SpecialPieceEffects.Register(t);
        PieceTemplates.Register(t);
        NewBoardBordersGenerator.RegisterTemplates(t);
    }
}
