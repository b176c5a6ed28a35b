/*
 * Reads the shipped data files, turns them into rows and writes them as the documents the import
 * settings name, ending with a gzipped JSON project for the levels. Export runs the steps in
 * order: master, texts with dialogues, words, tasks, project. The sheet builders return DriveSheet
 * objects through the Sheet helper, while the tasks go through TaskCsv as one CSV. Column and row
 * order must match what the importers expect. A failure throws partway, leaving the documents
 * already written in place.
 */
using System.IO.Compression;
using System.Text;
using Caprivolt.Game.Board;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Social;
using Caprivolt.Platform.Drive;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// Writes the shipped data as the sheets the importers read, plus the level editor's project, so
/// that importing them gives the same files again.
/// </summary>
public static class ShippedDataExport
{
    /// <summary>
    /// Column order for the text sheets. A language not named here still gets a column, after these
    /// and in ordinal order.
    /// </summary>
    public static readonly IReadOnlyList<string> LanguageOrder = ["English", "Spanish", "French", "German"];

    /// <summary>Exports everything under <paramref name="dataRoot"/> into <paramref name="sheetsFolder"/>; throws <see cref="SheetImportException"/> on data a sheet cannot hold.</summary>
    public static List<string> Export(string dataRoot, string sheetsFolder)
    {
        Directory.CreateDirectory(sheetsFolder);
        var drive = new LocalSheetDrive(sheetsFolder);
        var written = new List<string>();
        string Read(string relative) => File.ReadAllText(Path.Combine(dataRoot, relative), Encoding.UTF8);
        // Turns a null parse result into an exception that names the file, so no sheet is built
        // from missing data.
        T Load<T>(string relative) where T : class
            => BoardJson.Parse<T>(Read(relative), relative) ?? throw new SheetImportException(relative + " cannot be read");

        drive.WriteSheets(ImportSettings.MASTER_ID, Master(Load<List<IAPProductPrizesGO>>(MasterSheets.IAPS_FILE), Load<List<LevelScoreGO>>(MasterSheets.SCORES_FILE),
            Load<List<float>>(MasterSheets.LEVEL_VALUES_FILE), Load<List<DifficultyAdjust>>(MasterSheets.ACTIONS_FILE)));
        written.Add(Path.Combine(sheetsFolder, ImportSettings.MASTER_ID));

        // Text tables and dialogues share one document, so they are written in a single call.
        drive.WriteSheets(ImportSettings.TEXTS_ID, [.. Texts(Path.Combine(dataRoot, "localization")), .. Dialogues(Path.Combine(dataRoot, "Data", DialogFileManager.FOLDER))]);
        written.Add(Path.Combine(sheetsFolder, ImportSettings.TEXTS_ID));

        drive.WriteSheets(ImportSettings.WORDS_ID, [Words(Read(CurseWordsManager.WORDS_FILE))]);
        written.Add(Path.Combine(sheetsFolder, ImportSettings.WORDS_ID));

        var tasks = TasksJson.ReadConfig(Read(TasksConfigDownloader.TASKS_FILE), out var taskError)
            ?? throw new SheetImportException("tasks/tasks.json cannot be read: " + taskError);
        // The tasks are stored as one plain CSV and not as a set of sheets, which is why the path
        // listed below ends in ".csv".
        drive.WriteCsv(ImportSettings.TASKS_ID, Encoding.UTF8.GetBytes(TaskCsv.Export(tasks)));
        written.Add(Path.Combine(sheetsFolder, ImportSettings.TASKS_ID + ".csv"));

        var project = Path.Combine(sheetsFolder, ImportSettings.PROJECT_FILE);
        WriteProject(dataRoot, project);
        written.Add(project);
        return written;
    }

    private static DriveSheet Sheet(string name, IEnumerable<IReadOnlyList<string>> rows) => new(name + ".csv", SheetCsv.Write(rows));

    /// <summary>
    /// Both overloads format with the invariant culture, so a decimal mark never depends on the
    /// machine; floats use the round-trip form.
    /// </summary>
    private static string N(float v) => SheetNumbers.Text(v);
    private static string N(int v) => SheetNumbers.Text(v);

    public static List<DriveSheet> Master(List<IAPProductPrizesGO> iaps, List<LevelScoreGO> scores, List<float> values, List<DifficultyAdjust> actions)
    {
        // The table maps a name to its type; this turns it round to find the name for a type.
        // ToDictionary throws if two names share one type.
        var names = MasterSheets.AdjustTypes.ToDictionary(p => p.Value, p => p.Key);
        // Cells are placed by position, so each row must follow its column list; the IAP row, for
        // one, starts its power-ups with powerup4, not powerup1. Purchases and scores close with
        // an end marker row, the other two sheets do not. Level values carry no level of their
        // own, so the number is the list index plus one. An adjustment type of 0 is written as an
        // empty cell, and any other type without a name stops the export.
        return
        [
            Sheet(MasterSheets.IAPS, [MasterSheets.IapColumns, .. iaps.Select(p => (IReadOnlyList<string>)
                [p.bundleName ?? "", N(p.coins), N(p.infiniteLivesTime), N(p.powerup4), N(p.powerup1), N(p.booster3), N(p.powerup2), N(p.powerup3), N(p.booster1), N(p.booster2), N(p.discount)]),
                [MasterSheets.END_MARKER]]),
            Sheet(MasterSheets.SCORES, [MasterSheets.ScoreColumns, .. scores.Select(s => (IReadOnlyList<string>)[N(s.level), N(s.oneStar), N(s.twoStars), N(s.threeStars)]),
                [MasterSheets.END_MARKER]]),
            Sheet(MasterSheets.LEVEL_VALUES, [MasterSheets.LevelValueColumns, .. values.Select((v, i) => (IReadOnlyList<string>)[N(i + 1), N(v)])]),
            Sheet(MasterSheets.ACTIONS, [MasterSheets.ActionColumns, .. actions.Select(a => (IReadOnlyList<string>)
                [N(a.value), a.adjustType == 0 ? "" : names.GetValueOrDefault(a.adjustType) ?? throw new SheetImportException($"adjustment type {a.adjustType} has no name"),
                 "", "", N(a.parameter1), N(a.parameter2), N(a.parameter3)])]),
        ];
    }

    /// <summary>One sheet per text table: keys in the order the language files give them, a column per language.</summary>
    public static List<DriveSheet> Texts(string localizationFolder)
    {
        // Sorted ordinally, because the order in which the file system lists files is not
        // guaranteed.
        var files = Directory.GetFiles(localizationFolder, "*.properties").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        var tables = new SortedDictionary<string, Dictionary<string, List<(string key, string text)>>>(StringComparer.Ordinal);
        foreach (var name in files)
        {
            // The last "_" divides table from language, so a table name may hold "_" itself:
            // "menu_items_French" gives table "menu_items" and language "French". A name with no
            // "_", or with its only one at the start, is skipped.
            int cut = name!.LastIndexOf('_');
            if (cut <= 0) continue;
            var (table, language) = (name[..cut], name[(cut + 1)..]);
            if (!tables.TryGetValue(table, out var languages)) tables[table] = languages = new();
            languages[language] = Lines(File.ReadAllText(Path.Combine(localizationFolder, name + ".properties"), Encoding.UTF8));
        }
        var sheets = new List<DriveSheet>();
        foreach (var (table, byLanguage) in tables)
        {
            var languages = byLanguage.Keys.OrderBy(l => LanguageOrder.Contains(l) ? LanguageOrder.ToList().IndexOf(l) : LanguageOrder.Count)
                .ThenBy(l => l, StringComparer.Ordinal).ToList();
            // Merges the key orders of all languages into one. A key the first language lacks
            // lands next to its neighbour instead of at the end.
            var keys = new List<string>();
            foreach (var language in languages)
            {
                // Where the next new key goes: just after the last key handled. With a, b, c from
                // the first language and a, x, c from the second, a moves this to 1, x is inserted
                // there, and the result is a, x, b, c.
                int at = 0;
                foreach (var (key, _) in byLanguage[language])
                {
                    int seen = keys.IndexOf(key);
                    if (seen >= 0) at = seen + 1;
                    else keys.Insert(at++, key);
                }
            }
            // A key repeated within one file keeps its first text; without the grouping,
            // ToDictionary would throw on it.
            var texts = languages.Select(l => byLanguage[l].GroupBy(p => p.key).ToDictionary(g => g.Key, g => g.First().text)).ToList();
            var rows = new List<IReadOnlyList<string>> { (string[])["key", "notes", .. languages] };
            // A key that a language lacks becomes an empty cell. The notes column is always
            // written empty.
            rows.AddRange(keys.Select(k => (IReadOnlyList<string>)[k, "", .. texts.Select(t => t.GetValueOrDefault(k) ?? "")]));
            sheets.Add(Sheet(table, rows));
        }
        return sheets;
    }

    /// <summary>The story's dialogues as one sheet, in the order of their index; none when there is no index.</summary>
    public static List<DriveSheet> Dialogues(string folder)
    {
        var indexPath = Path.Combine(folder, DialogFileManager.INDEX_FILE);
        if (!File.Exists(indexPath)) return [];
        var index = BoardJson.Parse<DialogsGO>(File.ReadAllText(indexPath, Encoding.UTF8), indexPath) ?? throw new SheetImportException(indexPath + " cannot be read");
        var groups = new List<DialogsGO.Level>();
        foreach (var entry in index.levels)
        {
            // The index decides which group files are read and in which order; an indexed file
            // that does not exist makes the read throw.
            var path = Path.Combine(folder, DialogFileManager.FileName(entry.level, entry.type));
            var group = BoardJson.Parse<DialogsGO.Level>(File.ReadAllText(path, Encoding.UTF8), path) ?? throw new SheetImportException(path + " cannot be read");
            // Level and type are taken from the index entry; only the dialogues come from the
            // group's own file.
            groups.Add(new DialogsGO.Level { level = entry.level, type = entry.type, dialogs = group.dialogs });
        }
        return [Sheet(TextSheetsDownloader.DIALOGUES, DialogFileManager.Rows(groups))];
    }

    /// <summary>
    /// Splits a language file into key and text pairs, keeping file order and repeated keys, since
    /// Texts relies on both.
    /// </summary>
    private static List<(string key, string text)> Lines(string content)
    {
        var lines = new List<(string, string)>();
        foreach (var raw in content.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            // Only the first "=" divides, so "a=b=c" gives key "a" and text "b=c". Lines without
            // "=" or with nothing before it are dropped. Nothing is trimmed but the carriage
            // return.
            int eq = line.IndexOf('=');
            if (eq > 0) lines.Add((line[..eq], line[(eq + 1)..]));
        }
        return lines;
    }

    /// <summary>
    /// Makes one single-cell row per word. Each word must be closed by ";", because the piece after
    /// the last one is left out: "foo;bar;" gives two rows, "foo;bar" only the first.
    /// </summary>
    public static DriveSheet Words(string content)
    {
        var entries = content.Split(';');
        // The piece after the last ";" is the closing line end.
        return Sheet("words", entries.Take(entries.Length - 1).Select(e => (IReadOnlyList<string>)[e]));
    }

    /// <summary>
    /// Gathers pieces, special pieces and levels into one gzipped JSON file. The source files are
    /// read and parsed before the target is created, so unreadable data leaves an existing project
    /// untouched.
    /// </summary>
    public static void WriteProject(string dataRoot, string path)
    {
        var data = Path.Combine(dataRoot, "Data");
        var normal = BoardJson.Parse<List<PieceGO>>(File.ReadAllText(Path.Combine(data, "normalPiecesInfo.json")), "normalPiecesInfo")
            ?? throw new SheetImportException("normalPiecesInfo.json cannot be read");
        // The project has six separate piece fields filled by index below, so the count has to
        // match exactly.
        if (normal.Count != 6) throw new SheetImportException($"normalPiecesInfo.json holds {normal.Count} pieces, 6 wanted");
        var special = BoardJson.Parse<SpecialPieceGO[]>(File.ReadAllText(Path.Combine(data, "specialPiecesInfo.json")), "specialPiecesInfo")
            ?? throw new SheetImportException("specialPiecesInfo.json cannot be read");
        var levels = new List<LevelGO>();
        // Levels are numbered from 1 without gaps; the first missing number ends the list, so with
        // 1, 2 and 4 present only 1 and 2 are taken.
        for (int n = 1; File.Exists(Path.Combine(data, "levels", n + ".json")); n++)
            levels.Add(BoardJson.Parse<LevelGO>(File.ReadAllText(Path.Combine(data, "levels", n + ".json")), "level " + n)
                ?? throw new SheetImportException($"level {n} cannot be read"));
        var project = new ProjectGO
        {
            piece1 = normal[0], piece2 = normal[1], piece3 = normal[2], piece4 = normal[3], piece5 = normal[4], piece6 = normal[5],
            specialPieces = special,
            levels = levels.ToArray(),
        };
        using var file = File.Create(path);
        // Declared after the file, so it is disposed first and can write its closing bytes while
        // the file is still open.
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        var bytes = Encoding.UTF8.GetBytes(BoardJson.ToFullJson(project));
        gzip.Write(bytes);
    }
}
