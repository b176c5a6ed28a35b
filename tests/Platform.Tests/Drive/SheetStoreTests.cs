/*
 * Checks the storage of sheets as CSV: rows survive a write and a read, malformed text is refused,
 * and a folder-backed drive exports a document's sheets without leaving its root. The drive
 * answers twice, with a bool for whether the request was accepted and with a callback for the
 * sheets, so the tests look at both.
 */
using System.Text;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Platform.Tests.Drive;

public class SheetStoreTests
{
    [Fact]
    public void Cells_keep_separators_quotes_line_breaks_edge_spaces_and_blank_rows()
    {
        // The second row is one empty cell, which must come back as a row and not be skipped as a
        // blank line.
        string[][] rows = [["a,b", "say \"hi\"", "two\nlines"], [""], [" padded ", "ñ"], ["x"]];
        var bytes = SheetCsv.Write(rows);
        var back = SheetCsv.Read(bytes);
        Assert.Equal(rows.Length, back.Count);
        for (int i = 0; i < rows.Length; i++) Assert.Equal(rows[i], back[i]);
    }

    [Fact]
    public void Text_that_is_not_CSV_is_refused()
    {
        // The quote opened before "open" is never closed, so the text ends inside a cell.
        Assert.Throws<FormatException>(() => SheetCsv.Read(Encoding.UTF8.GetBytes("a,\"open\nb,c")));
    }

    [Fact]
    public void A_document_lists_its_plain_csv_sheets_in_ordinal_order()
    {
        var root = Path.Combine(Path.GetTempPath(), "caprivolt-drive-" + Guid.NewGuid().ToString("N"));
        try
        {
            var drive = new LocalSheetDrive(root);
            Directory.CreateDirectory(root);
            drive.WriteSheets("doc", [new DriveSheet("b.csv", [1]), new DriveSheet("B.csv", [2]), new DriveSheet("a.csv", [3])]);
            File.WriteAllText(Path.Combine(root, "doc", "notes.txt"), "not a sheet");
            IReadOnlyList<DriveSheet>? got = null;
            Assert.True(drive.ExportSheets("doc", s => got = s));
            // Ordinal order compares character codes: "B" (66) sorts before "a" (97) and "b" (98).
            // The text file in the same folder is left out.
            Assert.Equal(["B.csv", "a.csv", "b.csv"], got!.Select(s => s.FileName));
            Assert.Equal("a", got![1].Name);

            // A missing document is still an accepted request, answered with null. The variable
            // holds the earlier list until then, so the null proves that the callback ran.
            Assert.True(drive.ExportSheets("absent", s => got = s));
            Assert.Null(got);
            Assert.False(drive.ExportSheets("../doc", _ => { }));
            Assert.Throws<ArgumentException>(() => drive.WriteSheets("doc", [new DriveSheet("../x.csv", [])]));
            Assert.False(new LocalSheetDrive(null).ExportCsv("doc", _ => { }));
            // A missing root, unlike a missing document, refuses the request.
            Assert.False(new LocalSheetDrive(Path.Combine(root, "missing")).ExportSheets("doc", _ => { }));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("misc.csv", true)]
    [InlineData("Dificultad dinámica.csv", true)]
    [InlineData("../misc.csv", false)]
    [InlineData("a/b.csv", false)]
    [InlineData("..", false)]
    [InlineData(" lead.csv", false)]
    [InlineData("", false)]
    public void Only_plain_names_stay_inside_their_folder(string name, bool plain)
        => Assert.Equal(plain, SheetFiles.IsPlainName(name));
}
