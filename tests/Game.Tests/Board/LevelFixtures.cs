/*
 * Turns rows of text tokens into a LevelGO that tests can play without a level file. Level splits
 * the visible and hidden rows, flips them so that y = 0 is the bottom row, and asks Cell for each
 * token's contents. Cells are stored column first, as cells[x][y], with the hidden rows on top of
 * the visible ones. Special, Colour and SpecialObjective build the entries that callers put in the
 * legend and the objectives list.
 */
using Caprivolt.Game.Board;

namespace Caprivolt.Game.Tests.Board;

/// <summary>Small level records built in code: a map of tokens, top row first.</summary>
internal static class LevelFixtures
{
    /// <summary>
    /// '#' inactive, '_' active and empty, '.' random colour, G Y B O R P a colour, '|' '-' '@' power
    /// pieces, '*' a blue ball, anything else looked up in <paramref name="legend"/>.
    /// </summary>
    public static LevelGO Level(string[] rows, Dictionary<string, CellGO>? legend = null, float[]? weights = null,
        ObjectiveGO[]? objectives = null, string[]? hidden = null, int[]? colorSequence = null)
    {
        var grid = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var hid = (hidden ?? Array.Empty<string>()).Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        // The first row sets the width, so at least one visible row is needed. A shorter row fails
        // on its missing token, and extra tokens in a longer one are ignored.
        int H = grid.Length, W = grid[0].Length, HH = hid.Length;
        var cells = new CellGO?[W][];
        for (int x = 0; x < W; x++)
        {
            cells[x] = new CellGO?[H + HH];
            // With two rows, y = 0 reads grid[1], the last string, and y = 1 reads grid[0].
            for (int y = 0; y < H; y++) cells[x][y] = Cell(grid[H - 1 - y][x], legend);
            for (int y = 0; y < HH; y++)
            {
                var t = hid[HH - 1 - y][x];
                // "~" stands for no cell record at all, unlike "#", which is a record marked
                // inactive. It is understood only in hidden rows; in a visible row it would have
                // to be in the legend.
                cells[x][H + y] = t == "~" ? null : Cell(t, legend);
            }
        }
        weights ??= new float[] { 1, 1, 1, 0, 0, 0 };
        var level = new LevelGO
        {
            moves = 20,
            oneStarScore = 1000,
            twoStarsFactorScore = 2f,
            threeStarsFactorScore = 3f,
            objectives = objectives ?? Array.Empty<ObjectiveGO>(),
            boards = new[] { new BoardGO { width = W, height = H + HH, visibleHeight = H, cells = cells, colorSequence = colorSequence } },
        };
        // Six weights are read, so a caller's array needs at least six entries. By default colours
        // 0 to 2 weigh the same and the other three weigh nothing.
        for (int c = 0; c < 6; c++) level.SetColorWeight(c, weights[c]);
        return level;
    }

    public static CellGO Special(string id, bool reserved = false) => new() { active = true, specialPiece = true, specialPieceId = id, specialPieceReserved = reserved };

    public static CellGO Cell(string token, Dictionary<string, CellGO>? legend)
    {
        switch (token)
        {
            case "#": return new CellGO { active = false };
            case "_": return new CellGO { active = true };
            case ".": return new CellGO { active = true, normalPiece = true, normalPieceId = 6 };
            case "|": return new CellGO { active = true, normalPiece = true, normalPieceId = 7 };
            case "-": return new CellGO { active = true, normalPiece = true, normalPieceId = 8 };
            case "@": return new CellGO { active = true, normalPiece = true, normalPieceId = 9 };
            // Balls are numbered from 10 upwards by colour index: B is at index 2 of "GYBORP",
            // which gives 12.
            case "*": return new CellGO { active = true, normalPiece = true, normalPieceId = 10 + 2 };
        }
        int colour = "GYBORP".IndexOf(token, StringComparison.Ordinal);
        // The length check matters because IndexOf also finds longer runs: "GY" would be found at
        // 0 and pass for G. Colours and the symbols above are matched before the legend, so a
        // legend cannot redefine them.
        if (token.Length == 1 && colour >= 0) return new CellGO { active = true, normalPiece = true, normalPieceId = colour };
        if (legend is not null && legend.TryGetValue(token, out var c)) return Clone(c);
        throw new ArgumentException("unknown token " + token);
    }

    /// <summary>
    /// Copies through JSON so that each use of a legend token gets its own record, and a change to
    /// one cell does not reach the others or the legend.
    /// </summary>
    private static CellGO Clone(CellGO c) => BoardJson.Parse<CellGO>(BoardJson.ToFullJson(c), "cell")!;

    public static ObjectiveGO Colour(int c, int amount) => new() { normalPiece = true, normalPieceId = c, amount = amount };

    public static ObjectiveGO SpecialObjective(string id, int amount) => new() { specialPiece = true, specialPieceId = id, amount = amount };
}
