/*
 * Holds what the importers of the master spreadsheet share: sheet names, output paths, column
 * orders and the walk over a sheet's data rows. The importers read cells by literal column number,
 * so the column lists and those numbers must be kept in step.
 */
using Caprivolt.Game.Board;

namespace Caprivolt.Game.DevTools;

/// <summary>The master spreadsheet: its sheets, their output files and the names of the difficulty adjustments.</summary>
public static class MasterSheets
{
    public const string IAPS = "IAPs";
    public const string SCORES = "Puntajes";
    public const string LEVEL_VALUES = "Dificultad dinámica";
    public const string ACTIONS = "Parámetros Dif Dinámica";
    public const string END_MARKER = "(end)";

    public const string IAPS_FILE = "Data/IAPProductsData.json";
    public const string SCORES_FILE = "Data/LevelScores.json";
    public const string LEVEL_VALUES_FILE = "Data/dynamicDifficultyLevelValues.json";
    public const string ACTIONS_FILE = "Data/dynamicDifficultyActions.json";

    public static readonly IReadOnlyList<string> IapColumns =
        ["bundleName", "coins", "infiniteLivesTime", "powerup4", "powerup1", "booster3", "powerup2", "powerup3", "booster1", "booster2", "discount"];

    public static readonly IReadOnlyList<string> ScoreColumns = ["level", "oneStar", "twoStars", "threeStars"];

    public static readonly IReadOnlyList<string> LevelValueColumns = ["level", "value"];

    /// <summary>
    /// The two empty names hold the places of columns that are not imported, which keeps parameter1
    /// at index 4.
    /// </summary>
    public static readonly IReadOnlyList<string> ActionColumns = ["value", "adjustType", "", "", "parameter1", "parameter2", "parameter3"];

    public static readonly IReadOnlyDictionary<string, int> AdjustTypes = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["INITIAL_BOARD_WITHOUT_COMBINATIONS"] = DifficultyAdjust.INITIAL_BOARD_WITHOUT_COMBINATIONS,
        ["NEXT_ROWS_WITHOUT_COMBINATIONS"] = DifficultyAdjust.NEXT_ROWS_WITHOUT_COMBINATIONS,
        ["PROBABILITY_DECREASE_MOST_POPULAR_COLOR"] = DifficultyAdjust.PROBABILITY_DECREASE_MOST_POPULAR_COLOR,
        ["PROBABILITY_INCREASE_MOST_COMMON_DECREASE_LESS_COMMON"] = DifficultyAdjust.PROBABILITY_INCREASE_MOST_COMMON_DECREASE_LESS_COMMON,
        ["INITIAL_BOARD_REMOVE_COLOR"] = DifficultyAdjust.INITIAL_BOARD_REMOVE_COLOR,
        ["PROBABILITY_INCREASE_FOR_PIECES_AMOUNT"] = DifficultyAdjust.PROBABILITY_INCREASE_FOR_PIECES_AMOUNT,
    };

    /// <summary>The data rows of a table sheet: after the header, before an end marker in column 0, blank rows skipped.</summary>
    public static IEnumerable<int> DataRows(SheetTable table, bool endMarker)
    {
        // With data in rows 1 and 3, row 2 blank, "(end)" in row 4 and a note in row 5, this
        // yields 1 and 3; without endMarker it yields 1, 3, 4 and 5. The numbers are indexes into
        // the sheet, not a running count, so callers can read cells with them directly.
        for (int r = 1; r < table.Rows.Count; r++)
        {
            if (endMarker && table.Cell(r, 0) == END_MARKER) yield break;
            if (!table.IsBlankRow(r)) yield return r;
        }
    }
}
