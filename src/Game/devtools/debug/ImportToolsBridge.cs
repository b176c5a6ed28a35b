/*
 * Runs the import tools for the console. The sheet imports start with Setup, which yields a drive
 * on the sheets folder and the output folders, or null, on which they answer done(false) and start
 * nothing. Three of them share the Sheets helper; the others build their tool themselves. Levels
 * takes its own path, because it returns a code instead of calling back.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// The debug console's import buttons on the import tools: the sheets and the level project come
/// from the services file's sheets folder, the outputs go to the packaged data and the data folder.
/// A missing setting fails the button with one log line.
/// </summary>
internal sealed class ImportToolsBridge(World world) : IDebugImports
{
    private (LocalSheetDrive drive, ImportFolders folders)? Setup(string what)
    {
        var sheets = ImportSettings.SheetsFolder();
        var resources = world.GetService<GameResources>();
        // An empty sheets path counts as missing, and the null test covers both an absent service
        // and a service without a root.
        if (string.IsNullOrEmpty(sheets) || resources?.Root is null)
        {
            world.Log.Error($"debug console: the {what} import needs \"{ImportSettings.SHEETS_FOLDER}\" in {DataFolderFiles.ServicesFile} and the packaged data");
            return null;
        }
        return (new LocalSheetDrive(sheets), new ImportFolders(resources.Root, resources.DataFolder));
    }

    /// <summary>
    /// The factory is called after Setup has succeeded, so no tool is built without its folders.
    /// </summary>
    private void Sheets(string what, Func<LocalSheetDrive, ImportFolders, SheetImportTool> tool, Action<bool> done)
    {
        if (Setup(what) is not var (drive, folders)) { done(false); return; }
        tool(drive, folders).downloadTextFiles(done);
    }

    public void Texts(Action<bool> done)
    {
        if (Setup("text") is not var (drive, folders)) { done(false); return; }
        var texts = new TextSheetsDownloader(drive, folders, ImportSettings.TEXTS_ID);
        texts.downloadTextFiles(ok =>
        {
            // The new tables reach LocaleManager before done reports; after a failed download they
            // are not handed over.
            if (ok) LocaleManager.instance?.setFiles(texts.tables);
            done(ok);
        });
    }

    public void CurseWords(Action<bool> done)
    {
        if (Setup("word list") is not var (drive, folders)) { done(false); return; }
        new CurseWordsFileDownloader(drive, folders).downloadFile(ImportSettings.WORDS_ID, done);
    }

    public void DifficultyValues(Action<bool> done)
        => Sheets("difficulty", (d, f) => new DynamicDifficultyValuesDownloader(d, f, ImportSettings.MASTER_ID), done);

    public void StorePrizes(Action<bool> done)
        => Sheets("store prize", (d, f) => new IAPDataDownloader(d, f, ImportSettings.MASTER_ID), done);

    public void LevelScores(Action<bool> done)
        => Sheets("level score", (d, f) => new LevelScoresDownloader(d, f, ImportSettings.MASTER_ID), done);

    public void Tasks(Action<bool> done)
    {
        if (Setup("task") is not var (drive, folders)) { done(false); return; }
        new TasksConfigDownloader(drive, folders, ImportSettings.TASKS_ID).downloadTaskConfigFiles(done);
    }

    public int Levels()
    {
        var sheets = ImportSettings.SheetsFolder();
        // The configured project wins; otherwise PROJECT_FILE in the sheets folder is used. With
        // neither, null is passed to LevelsUpdater.
        var project = ImportSettings.LevelEditorProject() ?? (sheets is null ? null : Path.Combine(sheets, ImportSettings.PROJECT_FILE));
        var resources = world.GetService<GameResources>();
        if (resources is null) return LevelsUpdater.ERROR_DOWNLOADING_FILE;
        // Starts as an error, so a run that never answers counts as failed. The callback has to
        // come within beginProcess, since code is returned right after it.
        int code = LevelsUpdater.ERROR_DOWNLOADING_FILE;
        new LevelsUpdater(project, resources.DataFolder).beginProcess(c => code = c);
        return code;
    }
}
