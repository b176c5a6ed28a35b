using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.DevTools;

/// <summary>One sheet's cells as the importers read them: rows of texts, a missing cell reading as empty.</summary>
public sealed class SheetTable
{
    public string Name { get; }
    public IReadOnlyList<string[]> Rows { get; }

    public SheetTable(string name, IReadOnlyList<string[]> rows)
    {
        Name = name;
        Rows = rows;
    }

    /// <summary>Far more than any cell of the game's sheets holds; a longer one is a broken export.</summary>
    public const int MaxCellLength = 16 * 1024;

    /// <summary>Reads an exported sheet; text that is not CSV, or a cell past <see cref="MaxCellLength"/>, fails with the sheet's name.</summary>
    public static SheetTable From(DriveSheet sheet)
    {
        try
        {
            var rows = SheetCsv.Read(sheet.Content);
            for (int r = 0; r < rows.Count; r++)
                for (int c = 0; c < rows[r].Length; c++)
                    if (rows[r][c].Length > MaxCellLength)
                        throw new SheetImportException($"{SheetImportException.Where(sheet.Name, r, c)}: {rows[r][c].Length} characters, more than the {MaxCellLength} a cell may hold");
            return new SheetTable(sheet.Name, rows);
        }
        catch (FormatException e)
        {
            throw new SheetImportException($"{sheet.Name}: {e.Message}");
        }
    }

    public string Cell(int row, int column)
    {
        var cells = Rows[row];
        return column < cells.Length ? cells[column] : "";
    }

    public bool IsBlankRow(int row) => Rows[row].All(c => c.Length == 0);

    public string Where(int row, int column) => SheetImportException.Where(Name, row, column);

    /// <summary>
    /// An integer cell: "-" reads as 0, anything else must be a signed 32-bit decimal integer. An
    /// empty cell fails: it is a value missing from the sheet, not a zero.
    /// </summary>
    public int Integer(int row, int column)
    {
        var text = Cell(row, column);
        if (text == "-") return 0;
        if (SheetNumbers.TryInteger(text, out var value)) return value;
        throw new SheetImportException($"{Where(row, column)}: '{text}' is not a whole number");
    }

    /// <summary>A decimal cell, with "." or "," as the decimal mark whatever the machine's culture; "-" reads as 0 where <paramref name="dashIsZero"/>.</summary>
    public float Decimal(int row, int column, bool dashIsZero = false)
    {
        var text = Cell(row, column);
        if (dashIsZero && text == "-") return 0;
        if (SheetNumbers.TryDecimal(text, out var value)) return value;
        throw new SheetImportException($"{Where(row, column)}: '{text}' is not a number");
    }
}
