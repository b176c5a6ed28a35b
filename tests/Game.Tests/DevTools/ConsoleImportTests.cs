/*
 * Presses the debug console's import controls with the game's own import tools in place of the
 * stubs. A temporary sheets folder stands for the source of the imports, and PointAtSheets names
 * it in the services file before the game starts. The level tests put a project file there, import
 * it and check the result panel and the level file in the data folder. The last test leaves the
 * setting out to check the failure path.
 */
using System.IO.Compression;
using System.Text;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.DevTools;

/// <summary>The console's import buttons on the real import tools, reading the services file's sheets folder.</summary>
public sealed class ConsoleImportTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each one gets its own folder,
    /// created in the constructor and deleted in Dispose.
    /// </summary>
    private readonly string sheets = Path.Combine(Path.GetTempPath(), "caprivolt-console-sheets-" + Guid.NewGuid().ToString("N"));

    public ConsoleImportTests() => Directory.CreateDirectory(sheets);

    public void Dispose() => Directory.Delete(sheets, recursive: true);

    private static string Packaged(TestGame game, string resource) => game.World.GetService<GameResources>()!.LoadText(resource)!;

    /// <summary>A level editor project of the shipped catalogues and level 1 with 33 moves.</summary>
    private static string Project(TestGame game)
    {
        // The project format has six separate piece fields, so the catalogue must hold at least
        // six entries, taken in order.
        var normal = BoardJson.Parse<List<PieceGO>>(Packaged(game, LevelDataLoader.NORMAL_CATALOGUE), "normal")!;
        var level = BoardJson.Parse<LevelGO>(Packaged(game, LevelDataLoader.LEVELS_RESOURCE + "1"), "level 1")!;
        // Differs from the shipped level's count, so reading 33 back proves that the level came
        // from the import.
        level.moves = 33;
        var p = new ProjectGO
        {
            piece1 = normal[0], piece2 = normal[1], piece3 = normal[2], piece4 = normal[3], piece5 = normal[4], piece6 = normal[5],
            specialPieces = BoardJson.Parse<List<SpecialPieceGO>>(Packaged(game, LevelDataLoader.SPECIAL_CATALOGUE), "special")!.ToArray(),
            levels = [level],
        };
        return BoardJson.ToFullJson(p);
    }

    private void Gzip(string text)
    {
        using var file = File.Create(Path.Combine(sheets, ImportSettings.PROJECT_FILE));
        // Disposed before the file, in reverse order of declaration, so the end of the gzip data
        // is written while the file is still open.
        using var gzip = new GZipStream(file, CompressionMode.Compress);
        gzip.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// ToString quotes and escapes the path; the backslashes of a Windows path would otherwise
    /// break the JSON.
    /// </summary>
    private void PointAtSheets(TestGame g)
        => File.WriteAllText(Path.Combine(g.DataFolder, "services.json"), $"{{ \"sheets_folder\": {Newtonsoft.Json.JsonConvert.ToString(sheets)} }}");

    [Fact]
    public void The_level_button_imports_the_project_into_the_data_folder_and_with_packaged_levels_off_the_level_is_read_from_there()
    {
        using var c = new DebugConsole(before: PointAtSheets, stubImports: false);
        var game = c.game;
        // The project can be written after the game has started, since it is needed only once the
        // button is pressed.
        Gzip(Project(game));
        var m = c.M;
        c.PressRow("Import Levels Button");
        // The import does not run within the press itself, so time must pass before its panel can
        // be checked.
        game.Seconds(0.3f);
        Assert.True(game.IsActive(DebugConsole.C + "OK Panel"));
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "levels", "1.json")));

        // The result panel is closed before the next button is pressed.
        game.Press(DebugConsole.C + "OK Panel/Close Button");
        m.loadLevelsFromAPK!.isOn = false;
        c.PressRow("Save Button");
        // The default of -1 tells a stored 0 from a switch that was never saved.
        Assert.Equal(0, game.Store.GetInt(PlayerDataManager.key_load_levels_from_apk, -1));
        var loaded = LevelDataLoader.LoadDataFromJson(1, playerSignedIn: true, writableDataFolder: game.DataFolder);
        Assert.Equal(33, loaded!.level.moves);
    }

    [Fact]
    public void A_project_that_is_not_gzip_shows_the_failure_panel_and_keeps_the_old_levels()
    {
        using var c = new DebugConsole(before: g =>
        {
            PointAtSheets(g);
            Directory.CreateDirectory(Path.Combine(g.DataFolder, "levels"));
            // Not a valid level on purpose: the text must come through the failed import
            // unchanged.
            File.WriteAllText(Path.Combine(g.DataFolder, "levels", "1.json"), "old");
        }, stubImports: false);
        var game = c.game;
        File.WriteAllText(Path.Combine(sheets, ImportSettings.PROJECT_FILE), "not gzip");
        c.PressRow("Import Levels Button");
        game.Seconds(0.3f);
        Assert.True(game.IsActive(DebugConsole.C + "NOK Panel"));
        Assert.Equal("old", File.ReadAllText(Path.Combine(game.DataFolder, "levels", "1.json")));
    }

    [Fact]
    public void Without_a_sheets_folder_a_sheet_import_fails_with_its_panel_and_writes_nothing()
    {
        using var c = new DebugConsole(stubImports: false);
        var game = c.game;
        // Read before and after the import, so any change to the packaged prizes would show.
        var prizes = Packaged(game, IAPManager.prizes_resource);
        c.M.LoadIAPData();
        game.Frames(2);
        Assert.True(game.IsActive(DebugConsole.C + "NOK Panel"));
        Assert.False(game.IsActive(DebugConsole.C + "Wait Panel"));
        Assert.Equal(prizes, Packaged(game, IAPManager.prizes_resource));
        // The log has to name the missing setting, as the panel check alone would not tell a
        // developer what to configure.
        Assert.Contains(game.World.Log.Entries, e => e.Message.Contains("sheets_folder", StringComparison.Ordinal));
    }
}
