/*
 * Runs the import tool as a separate process on small sheets written to a temporary folder, and
 * checks its exit codes, messages and the JSON it leaves. Code 0 means imported, 1 a bad cell, and
 * 2 wrong arguments.
 */
using Caprivolt.Platform.Drive;

namespace Caprivolt.Desktop.Tests;

public class ImportToolTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("caprivolt-importtool-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private string Sheets => Path.Combine(root, "S");
    private string Data => Path.Combine(root, "T");

    [Fact]
    public void An_import_lists_what_it_wrote_and_what_it_missed_and_a_bad_cell_exits_with_1()
    {
        Directory.CreateDirectory(Path.Combine(Sheets, "master"));
        Directory.CreateDirectory(Data);
        // Only this one master sheet exists, so the tool has to report the others, such as IAPs,
        // as not found and still succeed.
        File.WriteAllBytes(Path.Combine(Sheets, "master", "Puntajes.csv"), SheetCsv.Write([["level", "oneStar", "twoStars", "threeStars"], ["1", "100", "1.5", "2"]]));
        var ok = ImportToolProcess.Run("import", Sheets, "--data", Data, "--data-dir", Path.Combine(root, "W"), "--only", "master");
        Assert.True(ok.Code == 0, ok.Output + ok.Error);
        Assert.Contains("wrote " + Path.Combine(Data, "Data", "LevelScores.json"), ok.Output);
        Assert.Contains("not found: master/IAPs", ok.Output);

        File.WriteAllBytes(Path.Combine(Sheets, "master", "Puntajes.csv"), SheetCsv.Write([["level", "oneStar", "twoStars", "threeStars"], ["1", "x", "1.5", "2"]]));
        var bad = ImportToolProcess.Run("import", Sheets, "--data", Data, "--data-dir", Path.Combine(root, "W"), "--only", "master");
        Assert.Equal(1, bad.Code);
        // The header is row 1, so the bad "x" under oneStar stands in row 2, column B.
        Assert.Contains("Puntajes row 2 column B", bad.Error);
        // The value from the first import is still there: a failed import leaves the earlier file
        // as it was.
        Assert.Contains("\"oneStar\":100", File.ReadAllText(Path.Combine(Data, "Data", "LevelScores.json")));
    }

    [Theory]
    [InlineData("import")]
    [InlineData("import", "S", "--only", "everything")]
    [InlineData("fetch", "S")]
    public void Wrong_arguments_print_the_usage(params string[] args)
    {
        Directory.CreateDirectory(Data);
        // Attribute arguments must be constants, so "S" stands for the sheet folder, whose path is
        // known only now.
        var run = ImportToolProcess.Run([.. args.Select(a => a == "S" ? Sheets : a), "--data", Data]);
        Assert.Equal(2, run.Code);
        Assert.Contains("usage:", run.Error);
    }
}
