/*
 * Tests the import of the tasks sheet, a CSV with a version row, a header row and then one row per
 * task, into the tasks JSON file. Row and Csv build that text, and Run stores it as tasks.csv and
 * runs the tool to its callback. The tests cover overlapping calls, malformed rows, the smallest
 * accepted input and the way list cells are split into ids and amounts.
 */
using System.Text;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Tests.Import;

public class TaskImportTests
{
    /// <summary>
    /// Cells are set by position: 0 is the id, 7 the completed tasks, 35 the normal piece
    /// objectives and 55 the coins. The length checks allow rows that are too short to be built for
    /// the failure cases.
    /// </summary>
    private static string Row(string id, string completed = "", string normal = "", int cells = TaskCsv.CELLS)
    {
        var c = Enumerable.Repeat("", cells).ToArray();
        c[0] = id;
        if (cells > 7) c[7] = completed;
        if (cells > 35) c[35] = normal;
        // The carriage return is what a file with Windows line ends leaves on the last cell after
        // a split at line feeds; the coins must still read as 100.
        if (cells > 55) c[55] = "100\r";
        return string.Join(",", c);
    }

    /// <summary>
    /// Version 3 and the header come first, so the first task is row 3. No line feed follows the
    /// last row, because it would add an empty row, which is refused.
    /// </summary>
    private static string Csv(params string[] rows) => string.Join("\n", ["3,,", "header", .. rows]);

    private static bool Run(SheetsFixture f, string csv, out TasksConfigDownloader tool)
    {
        File.WriteAllText(Path.Combine(f.Sheets, "tasks.csv"), csv);
        tool = new TasksConfigDownloader(f.Drive, f.Folders, "tasks");
        bool? result = null;
        tool.downloadTaskConfigFiles(ok => result = ok);
        return result!.Value;
    }

    [Fact]
    public void A_second_call_while_one_runs_is_refused_at_once()
    {
        using var f = new SheetsFixture();
        var drive = new HeldDrive();
        var tool = new TasksConfigDownloader(drive, f.Folders, "tasks");
        var results = new List<bool>();
        // The held drive keeps this call open, so the next one finds the tool running and gets its
        // false at once.
        tool.downloadTaskConfigFiles(results.Add);
        tool.downloadTaskConfigFiles(results.Add);
        Assert.Equal([false], results);
        drive.ReleaseCsv(Encoding.UTF8.GetBytes("1\nheader"));
        Assert.Equal([false, true], results);
        // A third call is accepted once the first has ended. Its export is not released, so the
        // tool is busy again and no third result arrives.
        tool.downloadTaskConfigFiles(results.Add);
        Assert.True(tool.busy);
    }

    /// <summary>
    /// A positive number is the cell count of the bad row, where 56 is right; -1 and -2 choose a
    /// bad amount and an oversized cell. The bad row follows the version, the header and a good
    /// row, hence row 4 in the error.
    /// </summary>
    [Theory]
    [InlineData(55, "55 cells")]
    [InlineData(58, "58 cells, 56 wanted")]
    [InlineData(-1, "not a whole number")]
    [InlineData(-2, "column C: 30000000 characters, more than the 16384")]
    public void A_malformed_row_fails_and_keeps_the_old_file(int cells, string reason)
    {
        using var f = new SheetsFixture();
        f.DataFile(TasksConfigDownloader.TASKS_FILE, "old");
        // The last case puts the long text after the second comma, which is the start of the third
        // cell, column C.
        var bad = cells switch
        {
            > 0 => Row("bad", cells: cells),
            -1 => Row("bad", normal: "2_x"),
            _ => Row("bad").Replace("bad,,", "bad,," + new string('x', 30_000_000), StringComparison.Ordinal),
        };
        Assert.False(Run(f, Csv(Row("good"), bad), out var tool));
        Assert.Contains("tasks row 4", tool.error);
        Assert.Contains(reason, tool.error);
        Assert.Equal("old", f.ReadData(TasksConfigDownloader.TASKS_FILE));
    }

    /// <summary>
    /// With only two rows the version comes out as 0 although the first cell says 1. In the second
    /// case the final line feed makes an empty third row, so the run fails, and -1 stands for that.
    /// </summary>
    [Theory]
    [InlineData("1\nheader", 0, 0)]
    [InlineData("7,x\nheader\n", -1, -1)]
    public void Two_rows_give_version_zero_and_a_line_end_after_them_is_a_bad_row(string csv, int version, int tasks)
    {
        using var f = new SheetsFixture();
        bool ok = Run(f, csv, out _);
        Assert.Equal(version >= 0, ok);
        if (!ok) return;
        var config = TasksJson.ReadConfig(f.ReadData(TasksConfigDownloader.TASKS_FILE)!, out _)!;
        Assert.Equal(version, config.version);
        Assert.Equal(tasks, config.tasks!.Count);
    }

    [Fact]
    public void The_file_holds_every_field_and_ids_with_underscores_survive_the_list_cell()
    {
        using var f = new SheetsFixture();
        // Underscores both join the list and occur inside ids, so "first_win_solo" has to be split
        // by the ids in the sheet, including "solo", which comes in a later row. "2_40_6_100" is
        // read in pairs: 40 of one normal piece, and 100 of any normal piece for the 6.
        Assert.True(Run(f, Csv(Row("first_win"), Row("next", completed: "first_win_solo", normal: "2_40_6_100"), Row("solo")), out _));
        var text = f.ReadData(TasksConfigDownloader.TASKS_FILE)!;
        var config = TasksJson.ReadConfig(text, out _)!;
        Assert.Equal(3, config.version);
        var next = config.tasks![1];
        Assert.Equal(["first_win", "solo"], next.requirements.completedTasks);
        Assert.Equal(100, next.objectives.destroyAnyNormalPieces);
        Assert.Equal(40, Assert.Single(next.objectives.destroyNormalPieces!).amount);
        Assert.Equal(100, next.rewards.coins);
        // Empty texts and empty lists are written out rather than left out.
        Assert.Contains("\n      \"iconUrl\": \"\",\n", text);
        Assert.Contains("\"usePowerups\": [],", text);
        Assert.EndsWith("}\n", text);
    }
}
