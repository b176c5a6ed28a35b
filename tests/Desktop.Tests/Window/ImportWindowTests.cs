/*
 * Takes a changed caption all the way from a CSV sheet to the level screen, using the export and
 * import tool as a separate process and then the game itself. The order matters: the sheet is
 * edited between export and import, and the shipped data is copied before the import writes to the
 * copy. The game is pointed at that copy through an environment variable, while its saved player
 * comes from a second temporary folder. Both folders are deleted at the end, whether the test
 * passes or not.
 */
using Caprivolt.Engine;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Desktop.Tests.Window;

/// <summary>
/// Texts edited in an exported sheet reach the screen: export the shipped data, change the English
/// moves caption to "TURNS", import only the texts into a copy of the data folder and start the game on it.
/// </summary>
public class ImportWindowTests : IClassFixture<XvfbFixture>
{
    private readonly XvfbFixture x;

    public ImportWindowTests(XvfbFixture x)
    {
        this.x = x;
        x.Require();
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come before files because File.Copy does not create them. It also refuses to
        // overwrite, so the target must not hold the same files yet.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static string PlayerOn(int level)
    {
        var dataFolder = Directory.CreateTempSubdirectory("caprivolt-import-player-").FullName;
        var p = new Caprivolt.Game.Core.PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester", currLevel = level, coins = 500, dataStamp = 1000, currHero = 1 };
        // One score for each level below the current one: level 9 gets eight entries.
        for (int i = 1; i < level; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(dataFolder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
        return dataFolder;
    }

    [Fact]
    public void A_caption_changed_in_the_text_sheet_shows_on_the_level_screen_after_an_import()
    {
        var work = Directory.CreateTempSubdirectory("caprivolt-import-window-").FullName;
        var player = PlayerOn(9);
        try
        {
            string sheets = Path.Combine(work, "S"), data = Path.Combine(work, "T");
            var shipped = GameResources.FindPackagedRoot()!;
            var export = ImportToolProcess.Run("export", sheets, "--data", shipped);
            Assert.True(export.Code == 0, export.Output + export.Error);

            var misc = Path.Combine(sheets, "translations", "misc.csv");
            var rows = SheetCsv.Read(File.ReadAllBytes(misc));
            // Gives -1 when the heading is missing, and the assignment below then throws instead
            // of editing a wrong column.
            int english = Array.IndexOf(rows[0], "English");
            // Single throws unless exactly one row has the key. The row is the same array that
            // rows holds, so the edit reaches the written sheet.
            var row = rows.Single(r => r[0] == "levelscreen.moves");
            row[english] = "TURNS";
            File.WriteAllBytes(misc, SheetCsv.Write(rows));

            CopyFolder(shipped, data);
            var import = ImportToolProcess.Run("import", sheets, "--data", data, "--data-dir", Path.Combine(work, "W"), "--only", "texts");
            Assert.True(import.Code == 0, import.Output + import.Error);
            Assert.Contains("misc_English.properties", import.Output);
            // The line break pins the end of the value, so a longer caption starting with TURNS
            // would fail.
            Assert.Contains("levelscreen.moves=TURNS\n", File.ReadAllText(Path.Combine(data, "localization", "misc_English.properties")));
            // An import limited to texts must leave no levels folder in its data directory.
            Assert.False(Directory.Exists(Path.Combine(work, "W", "levels")));

            // The caption is checked by expect-text inside the script; the screenshot is only
            // tested for not being blank.
            const string script = XvfbFixture.MenuToLevel + """
                wait-until "Level Screen/Upper HUD/main_panel/moves_panel/root/moves_title" 30
                expect-text "Level Screen/Upper HUD/main_panel/moves_panel/root/moves_title/label" TURNS
                wait 7
                shot {folder}/imported.png
                quit
                """;
            using var game = new GameProcess(x.Display, script, new Dictionary<string, string> { [GameResources.PackagedRootVariable] = data }, "--data-dir", player);
            var (code, output, error) = game.WaitForExit();
            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            var keep = Path.Combine(Environment.GetEnvironmentVariable("TEST_RESULTS_DIR") ?? AppContext.BaseDirectory, "screens", "import");
            Directory.CreateDirectory(keep);
            File.Copy(game.PathIn("imported.png"), Path.Combine(keep, "imported.png"), overwrite: true);
            using var shot = new Screenshot(game.PathIn("imported.png"));
            Assert.True(shot.DistinctColours() > 40, "the level screen looks blank");
        }
        finally
        {
            // Each folder has its own try, so one that cannot be deleted does not keep the other.
            foreach (var folder in new[] { work, player })
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
