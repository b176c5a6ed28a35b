/*
 * Maps an objective to the art path of its icon, with one lookup for colour ids and one for
 * special piece ids. Both only build strings and load nothing, so the caller fetches the picture.
 * Colours out of range and unknown ids are mapped to a fallback path.
 */
using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The picture of each objective: the piece the player must clear, as the board draws it (pieces
/// the board builds from several parts have a composed picture under art/objectives/).
/// </summary>
public static class ObjectiveIcons
{
    /// <summary>Every special objective id with its own picture.</summary>
    public static readonly string[] SpecialIds =
    {
        Piece.WHITE_CRYSTAL, Piece.GREEN_CRYSTAL, Piece.YELLOW_CRYSTAL, Piece.BLUE_CRYSTAL, Piece.ORANGE_CRYSTAL, Piece.RED_CRYSTAL,
        Piece.PURPLE_CRYSTAL, Piece.MULTICOLOR_CRYSTAL, Piece.CRYSTAL_ARMORED, Piece.ICECREAM_0, Piece.ICECREAM_1, Piece.ICECREAM_2,
        Piece.ICECREAM_3, Piece.ICECREAM_4, Piece.ICECREAM_5, Piece.ICECREAM_POT, Piece.MULTICOLOR_ICECREAM, Piece.MONEY_BAG,
        Piece.GIANT_MONEY_BAG, Piece.TV, Piece.CARDS, Piece.PIZZA, Piece.BIRD_CAGE, Piece.WALL, Piece.DISCO_BALL, Piece.DISCO_FLOOR,
        Piece.SOAP, Piece.SOAP_DISPENSER, Piece.BUBBLE_SOAP, Piece.TOXICITY, Piece.SINGLE_BLOCK, Piece.DOUBLE_BLOCK,
    };

    /// <summary>
    /// Clamping turns -1 into entry 0 and 9 into entry 5, so ColorNames must hold at least six
    /// names.
    /// </summary>
    public static string ForColour(int colourId) => "pieces/" + PieceArt.ColorNames[Math.Clamp(colourId, 0, 5)];

    public static string ForSpecial(string? specialPieceId)
    {
        // The lower-cased id is both matched and put into the path, so a Piece constant can match
        // only if it is lower case itself.
        var id = (specialPieceId ?? "").ToLowerInvariant();
        // Arms are tried from the top, so named pieces must stay above the prefix tests:
        // icecream_2 becomes board/icecream_2 only if no earlier arm names it.
        return id switch
        {
            Piece.WHITE_CRYSTAL => "board/crystal_white",
            Piece.MULTICOLOR_CRYSTAL or Piece.MULTICOLOR_ICECREAM or Piece.PIZZA or Piece.TV or Piece.BIRD_CAGE or Piece.WALL
                or Piece.DISCO_BALL or Piece.BUBBLE_SOAP => "objectives/" + id,
            Piece.CRYSTAL_ARMORED => "board/crystal_armored_1",
            Piece.DISCO_FLOOR => "board/led_floor_0",
            Piece.SINGLE_BLOCK => "board/blocks/single_block_middle",
            Piece.DOUBLE_BLOCK => "board/blocks/double_block_middle",
            Piece.ICECREAM_POT or Piece.MONEY_BAG or Piece.GIANT_MONEY_BAG or Piece.CARDS or Piece.SOAP or Piece.SOAP_DISPENSER or Piece.TOXICITY => "board/" + id,
            _ when id.StartsWith("crystal_", StringComparison.Ordinal) || id.StartsWith("icecream_", StringComparison.Ordinal) => "board/" + id,
            _ when VillainPiece.VillainNumber(id) >= 0 => LevelScreenArt.Villain(VillainPiece.VillainNumber(id)),
            _ => "icons/star",
        };
    }
}
