namespace Caprivolt.Platform.Drive;

/// <summary>
/// The document store the import tools read the makers' spreadsheets from. An export answers later
/// through its callback (null when the document cannot be exported); a false return means the
/// request could not be started and the callback will not run.
/// </summary>
public interface ISheetDrive
{
    /// <summary>Exports every sheet of a spreadsheet document as CSV, in ordinal name order.</summary>
    bool ExportSheets(string documentId, Action<IReadOnlyList<DriveSheet>?> done);

    /// <summary>Exports a one-sheet document as CSV text.</summary>
    bool ExportCsv(string documentId, Action<byte[]?> done);
}
