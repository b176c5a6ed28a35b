/*
 * Renders a loaded level as plain text: a header with size, colours, objectives and star scores,
 * then the board as a grid of short codes, then a key. Draw walks the cells and asks Code for each
 * one's code and meaning; Code passes special pieces on to SpecialCode. The meanings are gathered
 * during the walk, so the key explains just the codes that occur on this board.
 */
using System.Globalization;
using System.Text;
using Caprivolt.Game.Board;

namespace Caprivolt.LevelTool;

/// <summary>A level definition as text: its numbers, then the board top row first with the hidden rows above a rule.</summary>
internal static class LevelDrawing
{
    /// <summary>
    /// Indexed by colour number, in step with ColourNames; the two must keep the same order and
    /// length.
    /// </summary>
    private const string ColourLetters = "gyborp";

    private static readonly string[] ColourNames = { "green", "yellow", "blue", "orange", "red", "purple" };

    /// <summary>
    /// Needs a file whose level is loaded and has at least one board; only the first board is
    /// drawn.
    /// </summary>
    public static string Draw(LevelFile file)
    {
        var level = file.loaded!.level;
        var b = level.boards![0];
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"Level {(file.number > 0 ? file.number.ToString(inv) : "?")} ({file.path})");
        if (file.number > 0 && LevelLoadParams.IsBattleLevel(file.number)) sb.Append("  battle level");
        sb.AppendLine();
        // Rows from visibleHeight upwards lie above the visible field: a height of 12 with 9
        // visible gives 3 hidden rows.
        int hidden = b.height - b.visibleHeight;
        sb.AppendLine(inv, $"Board {b.width}×{b.visibleHeight}{(hidden > 0 ? $" + {hidden} hidden row{(hidden > 1 ? "s" : "")}" : "")}, moves {level.moves}");

        float sum = 0f;
        // Negative weights count as zero, so they cannot distort the other colours' shares.
        for (int c = 0; c < 6; c++) sum += Math.Max(0f, level.GetColorWeight(c));
        var colours = new List<string>();
        for (int c = 0; c < 6; c++)
        {
            float w = level.GetColorWeight(c);
            // Weights of 1, 1 and 2 print as 25 %, 25 % and 50 %. The test also keeps the division
            // away from a sum of zero, since one positive weight makes the sum positive.
            if (w > 0f) colours.Add(string.Format(inv, "{0} {1} {2:0}%", ColourLetters[c], ColourNames[c], 100f * w / sum));
        }
        sb.AppendLine("Colours: " + string.Join(", ", colours));
        if (b.colorSequence is { Length: > 0 } seq) sb.AppendLine("Colour sequence: " + string.Join(" ", seq.Select(ColourCode)));

        sb.AppendLine("Objectives: " + string.Join("; ", (level.objectives ?? Array.Empty<ObjectiveGO>()).Select(o =>
            o.normalPiece ? $"{o.amount} × {ColourCode(o.normalPieceId)} {Name(o.normalPieceId)}" : $"{o.amount} × {o.specialPieceId}")));

        var (one, two, three) = (level.oneStarScore, level.twoStarsFactorScore, level.threeStarsFactorScore);
        // The second and third numbers are factors on the one-star score, with the product cut to
        // a whole number: 1000 and 1.5 print as 1.5× = 1500.
        sb.Append(inv, $"Stars: {one} / {two:0.##}× = {(int)(two * one)} / {three:0.##}× = {(int)(three * one)}");
        sb.AppendLine(file.tableEntry is not null
            ? (file.fileStars == (one, two, three) ? " (star table, same in the file)" : $" (star table; the file says {file.fileStars.one} / {file.fileStars.two:0.##}× / {file.fileStars.three:0.##}×)")
            : " (from the file: the star table has no entry)");
        sb.AppendLine();

        // Keyed by code, so a code used in many cells is explained once; ordinal order keeps the
        // key the same on every machine.
        var used = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Five blanks match the row labels below, which are a mark, three digits' width and a
        // space. Each column then takes four characters, three for the code and one for the
        // overlay mark.
        sb.Append("     ");
        for (int x = 0; x < b.width; x++) sb.Append(x.ToString(inv).PadLeft(3)).Append(' ');
        sb.AppendLine();
        // Row 0 is the bottom of the board, so counting down prints the top row first.
        for (int y = b.height - 1; y >= 0; y--)
        {
            // Drawn just before the topmost visible row, and left out when no row is hidden.
            if (y == b.visibleHeight - 1 && hidden > 0) sb.AppendLine("     " + new string('-', 4 * b.width));
            sb.Append((y >= b.visibleHeight ? "h" : " ") + y.ToString(inv).PadLeft(3) + " ");
            for (int x = 0; x < b.width; x++)
            {
                var (code, meaning) = Code(b, x, y);
                if (meaning is not null) used[code.Trim()] = meaning;
                var cell = b.GetCell(x, y);
                // A missing cell fails the first test, so cell.active is read only when there is a
                // cell. In the visible rows an inactive cell's overlay is not shown.
                bool overlay = cell?.overlayId is not null && (y >= b.visibleHeight || cell.active);
                if (overlay) used["~"] = "bubble soap over the cell";
                // The mark takes the place of the separating blank, so the columns stay aligned.
                sb.Append(code.PadLeft(3)).Append(overlay ? '~' : ' ');
            }
            sb.AppendLine();
        }
        sb.AppendLine();
        sb.AppendLine("Key: " + string.Join(", ", used.Select(kv => kv.Key + " " + kv.Value)));
        return sb.ToString();
    }

    /// <summary>
    /// A number outside 0 to 5 stays readable: 7 gives ?7 instead of an index error.
    /// </summary>
    private static string ColourCode(int c) => c is >= 0 and < 6 ? ColourLetters[c].ToString() : "?" + c;

    private static string Name(int c) => c is >= 0 and < 6 ? ColourNames[c] : "colour " + c;

    /// <summary>The cell's short code and what it means (null meaning for a blank).</summary>
    private static (string code, string? meaning) Code(BoardGO b, int x, int y)
    {
        // The order of the tests matters: missing, outside the field, special, empty, then the
        // normal piece. Each later test relies on the earlier ones having ruled their case out.
        var c = b.GetCell(x, y);
        bool hidden = y >= b.visibleHeight;
        if (c is null) return (hidden ? "" : "!", hidden ? null : "missing cell");
        if (!hidden && !c.active) return ("#", "outside the field");
        // Hidden rows are judged by the id alone; their active, specialPiece and normalPiece flags
        // are not consulted.
        bool special = hidden ? c.specialPieceId is not null : c.specialPiece;
        if (special)
        {
            // Tested before the id, so a large piece shows its code in one cell and a plus in the
            // others it covers.
            if (c.specialPieceReserved) return ("+", "covered by the larger piece at its lower left");
            var id = (c.specialPieceId ?? "").ToLowerInvariant();
            return SpecialCode(id, c);
        }
        if (!hidden && !c.normalPiece) return (".", "empty at start");
        int n = c.normalPieceId;
        // One number holds several ranges: 0 to 5 are colours, and 10 to 15 are balls whose colour
        // is the number less 10, so 12 prints as *b.
        return n switch
        {
            >= 0 and <= 5 => (ColourCode(n), Name(n)),
            6 => ("?", "colour drawn by the weights"),
            7 => ("|", "vertical rocket"),
            8 => ("-", "horizontal rocket"),
            9 => ("@", "bomb"),
            >= 10 and <= 15 => ("*" + ColourCode(n - 10), "ball of that colour"),
            _ => ("!" + n, "unknown piece id"),
        };
    }

    private static (string, string) SpecialCode(string id, CellGO c)
    {
        // Villains are recognised first, by their number; a negative result means the id is
        // something else.
        int villain = VillainPiece.VillainNumber(id);
        if (villain >= 0) return ("V" + villain, "villain (V0 adam_ite … V9 bob_2), 2×2");
        // The length test leaves exactly one character after the prefix, read as the colour digit:
        // crystal_2 gives cb. Longer ids with the same prefix go on to the switch.
        if (id.Length == 9 && id.StartsWith("crystal_", StringComparison.Ordinal)) return ("c" + ColourCode(id[8] - '0'), "crystal of that colour");
        if (id.Length == 10 && id.StartsWith("icecream_", StringComparison.Ordinal)) return ("i" + ColourCode(id[9] - '0'), "icecream of that colour");
        // The id has been put in lower case by Code, so these constants match only if they are
        // lower case themselves. An id that matches none is named in the key.
        return id switch
        {
            Piece.WHITE_CRYSTAL => ("cw", "white crystal"),
            Piece.CRYSTAL_ARMORED => ("ca", "armoured crystal"),
            Piece.ICECREAM_POT => ("ip", "icecream pot"),
            Piece.TOXICITY => ("tx", "toxic"),
            Piece.MONEY_BAG => ("$", "money bag"),
            Piece.GIANT_MONEY_BAG => ("$$", "giant money bag, 2×2"),
            Piece.TV => ("tv", "tv"),
            Piece.CARDS => ("cd", "card container"),
            Piece.PIZZA => ("pz", "pizza, 2×2"),
            Piece.BIRD_CAGE => ("bc", "bird cage, 2×2"),
            Piece.WALL => ("wl", "wall"),
            Piece.DISCO_BALL => ("db", "disco balls, 2×2"),
            Piece.DISCO_FLOOR => ("l" + c.startingColorSequenceIndex.ToString(CultureInfo.InvariantCulture), "led floor starting at that sequence index"),
            Piece.SOAP => ("sp", "soap"),
            Piece.SOAP_DISPENSER => ("sd", "soap dispenser"),
            Piece.SINGLE_BLOCK => ("b1", "single block"),
            Piece.DOUBLE_BLOCK => ("b2", "double block"),
            _ => ("!", "unknown special '" + id + "'"),
        };
    }
}
