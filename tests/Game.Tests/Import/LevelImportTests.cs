/*
 * Tests the level import from a gzipped project file to the level and piece files it leaves in the
 * writable folder. Project builds a small project as JSON, Gzip packs it, and Run drives the
 * updater and hands back the code passed to its callback. One test imports twice to see old levels
 * replaced, and the other feeds one bad input per case and checks that the existing level
 * survives.
 */
using System.IO.Compression;
using System.Text;
using Caprivolt.Game.Board;
using Caprivolt.Game.DevTools;

namespace Caprivolt.Game.Tests.Import;

public class LevelImportTests
{
    private static int Run(string? project, string writable, out LevelsUpdater updater)
    {
        updater = new LevelsUpdater(project, writable);
        // The code stays -1 if the callback has not run when beginProcess returns, so these tests
        // depend on the updater finishing within the call.
        int code = -1;
        updater.beginProcess(c => code = c);
        return code;
    }

    /// <summary>
    /// The two streams are disposed in reverse order, so the gzip stream writes its last block
    /// before the file closes.
    /// </summary>
    private static void Gzip(string path, string text)
    {
        using var file = File.Create(path);
        using var gzip = new GZipStream(file, CompressionMode.Compress);
        gzip.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Level n gets n moves, so the content of a level file shows which level it came from:
    /// Project(3) holds moves 1, 2 and 3.
    /// </summary>
    private static string Project(int levels)
    {
        var p = new ProjectGO
        {
            piece1 = new PieceGO { id = 0, color = new ColorGO { r = 1, a = 1 }, score = 20 },
            piece2 = new PieceGO { id = 1 }, piece3 = new PieceGO { id = 2 }, piece4 = new PieceGO { id = 3 },
            piece5 = new PieceGO { id = 4 }, piece6 = new PieceGO { id = 5 },
            specialPieces = [new SpecialPieceGO { id = "box", image = "box", width = 1, height = 1 }],
            levels = Enumerable.Range(1, levels).Select(n => new LevelGO { moves = n }).ToArray(),
        };
        return BoardJson.ToFullJson(p);
    }

    [Fact]
    public void A_smaller_project_replaces_the_levels_and_writes_every_catalogue_member()
    {
        using var f = new SheetsFixture();
        var gz = Path.Combine(f.Sheets, "project.gzip");
        // Five levels go in first so that the second import, with three, has 4.json and 5.json to
        // get rid of.
        Gzip(gz, Project(5));
        Assert.Equal(LevelsUpdater.PROCESS_FINISHED, Run(gz, f.Writable, out _));
        Gzip(gz, Project(3));
        Assert.Equal(LevelsUpdater.PROCESS_FINISHED, Run(gz, f.Writable, out var u));
        Assert.True(u.processFileFinished);
        // GetFiles promises no order, so the names are sorted before the comparison.
        Assert.Equal(["1.json", "2.json", "3.json"], Directory.GetFiles(Path.Combine(f.Writable, "levels")).Select(Path.GetFileName).Order());
        // A level file holds just the member that was set, while the piece catalogues below also
        // write unset ones: g and b appear as 0.0 and a missing color as null.
        Assert.Equal("""{"moves":2}""" + "\n", File.ReadAllText(Path.Combine(f.Writable, "levels", "2.json")));
        var normal = File.ReadAllText(Path.Combine(f.Writable, "normalPiecesInfo.json"));
        Assert.StartsWith("""[{"id":0,"color":{"r":1.0,"g":0.0,"b":0.0,"a":1.0},"score":20,"objectiveScore":0},{"id":1,"color":null""", normal);
        Assert.Equal("""[{"id":"box","image":"box","isOverlay":false,"score":0,"objectiveScore":0,"width":1,"height":1}]""" + "\n",
            File.ReadAllText(Path.Combine(f.Writable, "specialPiecesInfo.json")));
    }

    /// <summary>
    /// A null path and an absent file both fail as downloads, and plain JSON fails at unzipping.
    /// Text that is not JSON, and JSON that has levels but no pieces, unzip well and fail at
    /// processing.
    /// </summary>
    [Theory]
    [InlineData(null, LevelsUpdater.ERROR_DOWNLOADING_FILE)]
    [InlineData("missing.gzip", LevelsUpdater.ERROR_DOWNLOADING_FILE)]
    [InlineData("plain.json", LevelsUpdater.ERROR_UNZIPPING_FILE)]
    [InlineData("notproject.gzip", LevelsUpdater.ERROR_PROCESSING_FILE)]
    [InlineData("nopieces.gzip", LevelsUpdater.ERROR_PROCESSING_FILE)]
    public void Each_stage_reports_its_own_failure_and_keeps_the_old_levels(string? file, int expected)
    {
        using var f = new SheetsFixture();
        File.WriteAllText(Path.Combine(f.Sheets, "plain.json"), Project(1));
        Gzip(Path.Combine(f.Sheets, "notproject.gzip"), "this is not JSON");
        Gzip(Path.Combine(f.Sheets, "nopieces.gzip"), """{"levels":[{"moves":1}]}""");
        // An old level has to be in place beforehand, or the last assertion could not show that a
        // failed import leaves it alone.
        Directory.CreateDirectory(Path.Combine(f.Writable, "levels"));
        File.WriteAllText(Path.Combine(f.Writable, "levels", "1.json"), "old");
        Assert.Equal(expected, Run(file is null ? null : Path.Combine(f.Sheets, file), f.Writable, out var u));
        Assert.NotNull(u.error);
        Assert.False(u.processFileFinished);
        Assert.Equal("old", File.ReadAllText(Path.Combine(f.Writable, "levels", "1.json")));
    }
}
