using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// The documents the import tools read and where they are. The sheets folder and the level editor's
/// project are settings of "services.json" in the writable data folder; no default is built in.
/// </summary>
public static class ImportSettings
{
    public const string SHEETS_FOLDER = "sheets_folder";
    public const string LEVEL_EDITOR_PROJECT = "level_editor_project";

    public const string MASTER_ID = "master";
    public const string TEXTS_ID = "translations";
    public const string WORDS_ID = "cursewords";
    public const string TASKS_ID = "tasks";

    /// <summary>The name of the level editor's project beside the sheets.</summary>
    public const string PROJECT_FILE = "project.gzip";

    public static string? SheetsFolder() => DataFolderFiles.ServiceSetting(SHEETS_FOLDER);

    public static string? LevelEditorProject() => DataFolderFiles.ServiceSetting(LEVEL_EDITOR_PROJECT);
}
