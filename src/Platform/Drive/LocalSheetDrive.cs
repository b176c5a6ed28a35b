namespace Caprivolt.Platform.Drive;

/// <summary>
/// The document store on the development machine: a folder where a spreadsheet document is a folder
/// of CSV files named by its id (one file per sheet), and a one-sheet document is the file "&lt;id&gt;.csv".
/// Answers at once. Without a folder no export can start.
/// </summary>
public sealed class LocalSheetDrive(string? folder) : ISheetDrive
{
    public string? Folder { get; } = folder;

    public bool ExportSheets(string documentId, Action<IReadOnlyList<DriveSheet>?> done)
    {
        if (!CanStart(documentId)) return false;
        var dir = Path.Combine(Folder!, documentId);
        IReadOnlyList<DriveSheet>? sheets = null;
        try
        {
            if (Directory.Exists(dir))
                sheets = Directory.GetFiles(dir, "*.csv")
                    .Select(Path.GetFileName)
                    .Where(SheetFiles.IsPlainName)
                    .Order(StringComparer.Ordinal)
                    .Select(name => new DriveSheet(name!, File.ReadAllBytes(Path.Combine(dir, name!))))
                    .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sheets = null;
        }
        done(sheets);
        return true;
    }

    public bool ExportCsv(string documentId, Action<byte[]?> done)
    {
        if (!CanStart(documentId)) return false;
        byte[]? bytes;
        try
        {
            var path = Path.Combine(Folder!, documentId + ".csv");
            bytes = File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = null;
        }
        done(bytes);
        return true;
    }

    /// <summary>Writes a spreadsheet document: the folder is replaced by exactly these sheets.</summary>
    public void WriteSheets(string documentId, IEnumerable<DriveSheet> sheets)
    {
        if (!CanStart(documentId)) throw new InvalidOperationException("no sheets folder, or a document id that is not a plain name: " + documentId);
        var dir = Path.Combine(Folder!, documentId);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        foreach (var sheet in sheets)
        {
            if (!SheetFiles.IsPlainName(sheet.FileName)) throw new ArgumentException("not a plain file name: " + sheet.FileName);
            SheetFiles.WriteAtomically(Path.Combine(dir, sheet.FileName), sheet.Content);
        }
    }

    /// <summary>Writes a one-sheet document.</summary>
    public void WriteCsv(string documentId, byte[] content)
    {
        if (!CanStart(documentId)) throw new InvalidOperationException("no sheets folder, or a document id that is not a plain name: " + documentId);
        Directory.CreateDirectory(Folder!);
        SheetFiles.WriteAtomically(Path.Combine(Folder!, documentId + ".csv"), content);
    }

    private bool CanStart(string documentId)
        => !string.IsNullOrEmpty(Folder) && Directory.Exists(Folder) && SheetFiles.IsPlainName(documentId);
}
