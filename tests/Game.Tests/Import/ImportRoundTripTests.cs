/*
 * Checks that export and import undo each other on the shipped data. The shipped files are
 * exported to sheets in a temporary folder, imported into the fixture's folders, and compared byte
 * for byte with their sources. The list of expected pairs carries the mapping from a shipped path
 * to its imported path, because the import divides its output between the data folder and the
 * writable folder.
 */
using Caprivolt.Engine;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Social;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.Tests.Import;

public class ImportRoundTripTests
{
    [Fact]
    public void Exporting_the_shipped_data_and_importing_it_gives_every_file_back_byte_for_byte()
    {
        var shipped = GameResources.FindPackagedRoot()!;
        using var f = new SheetsFixture();
        ShippedDataExport.Export(shipped, f.Sheets);

        var outcome = SheetImports.Run(new LocalSheetDrive(f.Sheets), f.Folders, SheetImportKind.all, Path.Combine(f.Sheets, ImportSettings.PROJECT_FILE));
        Assert.True(outcome.Ok, string.Join("; ", outcome.Failures));
        Assert.Empty(outcome.Missing);

        var expected = new List<(string shippedFile, string importedFile)>();
        foreach (var name in new[] { "IAPProductsData.json", "LevelScores.json", "dynamicDifficultyLevelValues.json", "dynamicDifficultyActions.json" })
            expected.Add((Path.Combine(shipped, "Data", name), Path.Combine(f.Data, "Data", name)));
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "localization")))
            expected.Add((file, Path.Combine(f.Data, "localization", Path.GetFileName(file))));
        expected.Add((Path.Combine(shipped, CurseWordsManager.WORDS_FILE), Path.Combine(f.Data, CurseWordsManager.WORDS_FILE)));
        expected.Add((Path.Combine(shipped, TasksConfigDownloader.TASKS_FILE), Path.Combine(f.Data, TasksConfigDownloader.TASKS_FILE)));
        // From here on the imported copies belong in the writable folder, and they lose the "Data"
        // parent they have in the shipped tree.
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "Data", "levels")))
            expected.Add((file, Path.Combine(f.Writable, "levels", Path.GetFileName(file))));
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "Data", DialogFileManager.FOLDER)))
            expected.Add((file, Path.Combine(f.Writable, DialogFileManager.FOLDER, Path.GetFileName(file))));
        foreach (var name in new[] { "normalPiecesInfo.json", "specialPiecesInfo.json" })
            expected.Add((Path.Combine(shipped, "Data", name), Path.Combine(f.Writable, name)));

        // The existence test comes first so that a missing file counts as differing instead of
        // making the read throw. Collecting relative paths lets a failure name the files.
        var differing = expected.Where(p => !File.Exists(p.importedFile) || !File.ReadAllBytes(p.shippedFile).AsSpan().SequenceEqual(File.ReadAllBytes(p.importedFile)))
            .Select(p => Path.GetRelativePath(shipped, p.shippedFile)).ToList();
        Assert.Empty(differing);
        // The pairs only start from shipped files, so an extra level file would go unnoticed
        // without this count.
        Assert.Equal(Directory.GetFiles(Path.Combine(shipped, "Data", "levels")).Length, Directory.GetFiles(Path.Combine(f.Writable, "levels")).Length);
        // A file reported as written but absent from the pairs above makes the counts disagree.
        Assert.Equal(expected.Count, outcome.Written.Distinct().Count());
    }
}
