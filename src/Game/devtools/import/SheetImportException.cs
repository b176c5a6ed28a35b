namespace Caprivolt.Game.DevTools;

/// <summary>A sheet that cannot be converted; the message names the sheet, and the row and column where known.</summary>
public sealed class SheetImportException(string message) : Exception(message)
{
    /// <summary>"IAPs row 4 column C" (rows and columns counted as the spreadsheet shows them).</summary>
    public static string Where(string sheet, int rowIndex, int columnIndex)
        => $"{sheet} row {rowIndex + 1} column {ColumnName(columnIndex)}";

    public static string ColumnName(int index)
    {
        var name = "";
        for (int n = index + 1; n > 0; n = (n - 1) / 26) name = (char)('A' + (n - 1) % 26) + name;
        return name;
    }
}
