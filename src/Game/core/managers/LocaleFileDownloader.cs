using Caprivolt.Engine;
using Caprivolt.Game.DevTools;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.Core;

/// <summary>
/// The developer text-import tool. It has nothing to start and is ready at creation; an import
/// reads the translations spreadsheet from the sheets folder of "services.json" and reloads the texts.
/// </summary>
public sealed class LocaleFileDownloader : ReadyServiceManager<LocaleFileDownloader>
{
    /// <summary>The translations spreadsheet's document id (a scene setting).</summary>
    public string spreadsheetFileId = ImportSettings.TEXTS_ID;

    private TextSheetsDownloader? running;

    public bool busy => running?.busy ?? false;

    protected override void OnCreated() => MarkReady();

    public void downloadTextFiles(Action<bool> callback)
    {
        if (busy)
        {
            callback(false);
            return;
        }
        var resources = world.Service<GameResources>();
        if (resources.Root is null)
        {
            world.Log.Error("text import: no packaged data folder");
            callback(false);
            return;
        }
        running = new TextSheetsDownloader(new LocalSheetDrive(ImportSettings.SheetsFolder()), new ImportFolders(resources.Root, resources.DataFolder), spreadsheetFileId);
        var tool = running;
        tool.downloadTextFiles(ok =>
        {
            if (ok) LocaleManager.instance?.setFiles(tool.tables);
            callback(ok);
        });
    }
}
