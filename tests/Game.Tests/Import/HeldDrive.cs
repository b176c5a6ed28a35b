/*
 * Keeps each export's callback instead of answering it, so a test can examine an importer while
 * its request is still open and then hand over an answer, null included.
 */
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.Tests.Import;

/// <summary>A sheet store whose exports answer only when the test releases them.</summary>
internal sealed class HeldDrive : ISheetDrive
{
    private Action<IReadOnlyList<DriveSheet>?>? sheets;
    private Action<byte[]?>? csv;

    public bool ExportSheets(string documentId, Action<IReadOnlyList<DriveSheet>?> done)
    {
        sheets = done;
        return true;
    }

    public bool ExportCsv(string documentId, Action<byte[]?> done)
    {
        csv = done;
        return true;
    }

    /// <summary>
    /// An export must have been requested first, since the callback field is null until then.
    /// </summary>
    public void ReleaseSheets(IReadOnlyList<DriveSheet>? answer) => sheets!(answer);

    public void ReleaseCsv(byte[]? answer) => csv!(answer);
}
