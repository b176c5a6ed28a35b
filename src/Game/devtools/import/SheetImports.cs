/*
 * Runs the chosen import tools in a fixed order (master, texts, words, tasks, levels) and folds
 * what they report into one Outcome. A tool that fails adds a line to Failures and the later ones
 * still run, so files written by one tool stay listed whatever happens to the next. Results are
 * read straight after a tool's call returns, so its callback has to run during that call.
 */
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.DevTools;

/// <summary>Runs the import tools one after the other on a sheets folder, as the import command and the debug screen do.</summary>
public static class SheetImports
{
    /// <summary>The outcome: files written, wanted sheets not found, failures (empty when all went well).</summary>
    public sealed record Outcome(List<string> Written, List<string> Missing, List<string> Failures)
    {
        /// <summary>
        /// Depends on failures alone: wanted sheets that were not found leave the run Ok.
        /// </summary>
        public bool Ok => Failures.Count == 0;
    }

    /// <summary>
    /// Imports what <paramref name="kinds"/> names from <paramref name="drive"/>; the levels come from
    /// <paramref name="projectFile"/>.
    /// </summary>
    public static Outcome Run(ISheetDrive drive, ImportFolders folders, SheetImportKind kinds, string? projectFile)
    {
        var outcome = new Outcome(new(), new(), new());
        // Shared by the tools derived from SheetImportTool; words, tasks and levels report in
        // other shapes and are handled in their own branches.
        void Sheets(SheetImportTool tool)
        {
            // Starts as false, so a tool whose callback has not run by the time the call returns
            // is recorded as failed.
            bool ok = false;
            tool.downloadTextFiles(r => ok = r);
            outcome.Written.AddRange(tool.written);
            // The document id goes in front, because the sheet name alone would not tell which
            // document lacks it.
            outcome.Missing.AddRange(tool.missing.Select(m => $"{tool.spreadsheetFileId}/{m}"));
            if (!ok) outcome.Failures.Add($"{tool.GetType().Name}: {tool.error ?? "failed"}");
        }
        if (kinds.HasFlag(SheetImportKind.master))
        {
            // These three read the same document, yet each is its own tool object with its own
            // lists and busy flag, and exports the document again.
            Sheets(new IAPDataDownloader(drive, folders, ImportSettings.MASTER_ID));
            Sheets(new LevelScoresDownloader(drive, folders, ImportSettings.MASTER_ID));
            Sheets(new DynamicDifficultyValuesDownloader(drive, folders, ImportSettings.MASTER_ID));
        }
        if (kinds.HasFlag(SheetImportKind.texts))
        {
            Sheets(new TextSheetsDownloader(drive, folders, ImportSettings.TEXTS_ID));
        }
        if (kinds.HasFlag(SheetImportKind.words))
        {
            var words = new CurseWordsFileDownloader(drive, folders);
            bool ok = false;
            words.downloadFile(ImportSettings.WORDS_ID, r => ok = r);
            outcome.Written.AddRange(words.written);
            if (!ok) outcome.Failures.Add($"{nameof(CurseWordsFileDownloader)}: {words.error ?? "failed"}");
        }
        if (kinds.HasFlag(SheetImportKind.tasks))
        {
            var tasks = new TasksConfigDownloader(drive, folders, ImportSettings.TASKS_ID);
            bool ok = false;
            tasks.downloadTaskConfigFiles(r => ok = r);
            // Here written is a single path or null, not a list.
            if (tasks.written is not null) outcome.Written.Add(tasks.written);
            if (!ok) outcome.Failures.Add($"{nameof(TasksConfigDownloader)}: {tasks.error ?? "failed"}");
        }
        if (kinds.HasFlag(SheetImportKind.levels))
        {
            var levels = new LevelsUpdater(projectFile, folders.WritableFolder);
            int code = -1;
            levels.beginProcess(c => code = c);
            if (code == LevelsUpdater.PROCESS_FINISHED)
            {
                // The updater gives only a count, so the paths are rebuilt from it: 3 levels
                // written lists 1.json, 2.json and 3.json in the levels folder.
                for (int n = 1; n <= levels.levelsWritten; n++) outcome.Written.Add(folders.Writable(Path.Combine("levels", n + ".json")));
                outcome.Written.Add(folders.Writable("normalPiecesInfo.json"));
                outcome.Written.Add(folders.Writable("specialPiecesInfo.json"));
            }
            else outcome.Failures.Add($"{nameof(LevelsUpdater)}: code {code}: {levels.error}");
        }
        return outcome;
    }
}
