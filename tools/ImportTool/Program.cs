/*
 * Command line for moving game data between a folder of sheets and the data folders. Main checks
 * the arguments and settles the folders, then hands over to Export or Import, which print what was
 * written and turn the outcome into an exit code. The code is 0 for success, 1 when the work
 * itself failed and 2, through Fail, when the call was wrong.
 */
using Caprivolt.Engine;
using Caprivolt.Game.DevTools;
using Caprivolt.Platform.Drive;

namespace Caprivolt.ImportTool;

/// <summary>
/// Imports the data files from a folder of sheets (the desktop's stand-in for the makers'
/// spreadsheets and the level editor's project), or exports the shipped data as such a folder.
/// </summary>
internal static class Program
{
    private const string Usage = """
        usage: importtool import SHEETS [--data DIR] [--data-dir DIR] [--only master|texts|words|tasks|levels]
               importtool export SHEETS [--data DIR]
        SHEETS holds a folder of CSV files per spreadsheet (master/, translations/, cursewords/), the task
        sheet tasks.csv and the level editor's project project.gzip. --data is the packaged data folder
        (by default $CAPRIVOLT_DATA or the data folder above the program), --data-dir the writable data
        folder that gets the levels and catalogues (by default the game's own).
        """;

    private static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] is not ("import" or "export")) return Fail(Usage);
        var sheets = Path.GetFullPath(args[1]);
        string? data = null, dataDir = null, only = null;
        // Every switch takes a value, so the loop steps over pairs: a switch in last place has
        // none and ends in the usage text.
        for (int i = 2; i < args.Length; i++)
        {
            if (i + 1 >= args.Length) return Fail(Usage);
            switch (args[i])
            {
                case "--data": data = args[++i]; break;
                case "--data-dir": dataDir = args[++i]; break;
                case "--only" when args[0] == "import": only = args[++i]; break;
                default: return Fail(Usage);
            }
        }
        // An explicit --data wins, then the environment, then the search for a packaged folder.
        data = data is not null ? Path.GetFullPath(data) : GameResources.RootFromEnvironment() ?? GameResources.FindPackagedRoot();
        if (data is null || !Directory.Exists(data)) return Fail("no packaged data folder: name one with --data");
        return args[0] == "export" ? Export(data, sheets) : Import(data, dataDir ?? GameResources.DefaultDataFolder(), sheets, only);
    }

    private static int Export(string data, string sheets)
    {
        try
        {
            foreach (var path in ShippedDataExport.Export(data, sheets)) Console.WriteLine("wrote " + path);
            return 0;
        }
        catch (Exception e) when (e is SheetImportException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("export failed: " + e.Message);
            return 1;
        }
    }

    private static int Import(string data, string dataDir, string sheets, string? only)
    {
        SheetImportKind kinds = SheetImportKind.all;
        // Without --only the kinds stay at all. TryParse also accepts numbers and comma lists, so
        // zero and values the enum does not define are refused as well.
        if (only is not null && !Enum.TryParse(only, ignoreCase: false, out kinds) || kinds == 0 || !Enum.IsDefined(kinds)) return Fail(Usage);
        if (!Directory.Exists(sheets)) return Fail($"no sheets folder {sheets}");
        // Comes after the checks, so a mistyped sheets path does not leave a new empty folder
        // behind.
        Directory.CreateDirectory(dataDir);
        using var world = new World();
        // Made current before the import runs; the using disposes it on the way out.
        world.MakeCurrent();
        var outcome = SheetImports.Run(new LocalSheetDrive(sheets), new ImportFolders(data, Path.GetFullPath(dataDir)), kinds,
            Path.Combine(sheets, ImportSettings.PROJECT_FILE));
        foreach (var path in outcome.Written) Console.WriteLine("wrote " + path);
        foreach (var sheet in outcome.Missing) Console.WriteLine("not found: " + sheet);
        foreach (var failure in outcome.Failures) Console.Error.WriteLine("failed: " + failure);
        // Missing sheets are only listed; the exit code follows the outcome's own verdict.
        return outcome.Ok ? 0 : 1;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
