using CsvHelper;

namespace Caprivolt.Platform.Drive;

/// <summary>The cells of a CSV sheet (RFC 4180, UTF-8), read and written with every row kept, blank ones too.</summary>
public static class SheetCsv
{
    private static readonly CsvReaderOptions ReadOptions = CsvReaderOptions.Default with
    {
        Separator = ',',
        HasHeader = false,
        SkipEmptyLines = false,
        TrimWhitespace = false,
        MalformedData = CsvMalformedDataHandling.Throw,
    };

    private static readonly CsvWriterOptions WriteOptions = CsvWriterOptions.Default with
    {
        Separator = ',',
        HasHeader = false,
        Quoting = CsvQuoting.WhenNeededOrWhitespace,
        ValidateFieldCount = false,
        Injection = CsvInjection.None,
    };

    /// <summary>
    /// The rows of <paramref name="content"/>, each a list of cell texts; a quoted cell keeps its
    /// separators and line breaks. Throws <see cref="FormatException"/> on text that is not CSV.
    /// </summary>
    public static List<string[]> Read(byte[] content)
    {
        var rows = new List<string[]>();
        try
        {
            using var reader = CsvReader.Create(content, ReadOptions);
            while (reader.Read())
            {
                var row = new string[reader.FieldCount];
                for (int i = 0; i < row.Length; i++) row[i] = reader.GetString(i) ?? "";
                rows.Add(row);
            }
        }
        catch (CsvFormatException e)
        {
            throw new FormatException($"not CSV after row {rows.Count}: {e.Message}", e);
        }
        return rows;
    }

    /// <summary>The CSV text of the rows; cells holding a separator, a quote, a line break or edge spaces are quoted.</summary>
    public static byte[] Write(IEnumerable<IReadOnlyList<string>> rows)
    {
        using var buffer = new MemoryStream();
        using (var csv = CsvWriter.Create(buffer, WriteOptions, leaveOpen: true))
        {
            foreach (var row in rows)
            {
                foreach (var cell in row) csv.WriteField(cell);
                csv.EndRecord();
            }
        }
        return buffer.ToArray();
    }
}
