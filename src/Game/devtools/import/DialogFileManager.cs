/*
 * Converts a dialogue sheet into level dialogues and back, and stores them as JSON. parseSheet
 * groups the rows, translating the sheet's words through the Kinds, Speakers and expression
 * tables; Write takes the groups, has Check refuse duplicates, and writes one file per dialogue
 * plus an index. Rows goes the other way by inverting the same tables, so a changed table entry or
 * column position has to work in both directions. The tables are filled once, and nothing else is
 * kept between calls.
 */
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// Reads a dialogue sheet of the translations spreadsheet into level dialogues: column A the level,
/// B the kind, D the speaker, E the expression, F to I the English, Spanish, French and German lines.
/// A new level or kind starts a new dialogue; every later row is one line of the current one.
/// </summary>
public sealed class DialogFileManager
{
    public const string INSTANCE_BEGIN = "Entrada";
    public const string INSTANCE_END = "Salida";
    public const string INSTANCE_NEWS = "Noticias";
    public const string INSTANCE_VIGNETTE = "Viñeta";

    public const string FOLDER = "dialogues";
    public const string INDEX_FILE = "dialogues_info.json";

    /// <summary>
    /// Keys match the cell exactly, case included. The values must differ from each other, because
    /// Rows inverts the table with ToDictionary, which throws on a repeated key, and from 0, which
    /// parseSheet takes for "no kind yet".
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> Kinds = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [INSTANCE_BEGIN] = DialogsGO.BEGIN_LEVEL_DIALOG,
        [INSTANCE_END] = DialogsGO.END_LEVEL_DIALOG,
        [INSTANCE_NEWS] = DialogsGO.NEWS_DIALOG,
        [INSTANCE_VIGNETTE] = DialogsGO.VIGNETTE_DIALOG,
    };

    public static readonly IReadOnlyDictionary<string, string> Speakers = BuildSpeakers();

    public static readonly IReadOnlyDictionary<string, string> Expressions = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["derrotado"] = GameDialogsManager.EXPRESSION_DEFEATED,
        ["enojado"] = GameDialogsManager.EXPRESSION_ANGRY,
        ["triste"] = GameDialogsManager.EXPRESSION_SAD,
        ["determinado"] = GameDialogsManager.EXPRESSION_DETERMINED,
        ["alegre"] = GameDialogsManager.EXPRESSION_CHEERFUL,
        ["sorprendido"] = GameDialogsManager.EXPRESSION_SURPRISED,
        ["asustado"] = GameDialogsManager.EXPRESSION_SCARED,
        ["concentrado"] = GameDialogsManager.EXPRESSION_CONCENTRATED,
    };

    /// <summary>
    /// Keys are lower case, as Expression lowers the cell first, and hold no space, as a cell with
    /// a space is looked up in Expressions instead. "triste" is in both tables: "Max triste" finds
    /// the hero's expression, "triste" alone the presenter's.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> PresenterExpressions = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["normal"] = GameDialogsManager.PRESENTER_EXPRESSION_NORMAL,
        ["contento"] = GameDialogsManager.PRESENTER_EXPRESSION_HAPPY,
        ["sorprendida"] = GameDialogsManager.PRESENTER_EXPRESSION_SURPRISED,
        ["risa_incomoda"] = GameDialogsManager.PRESENTER_EXPRESSION_UNCOMFORTABLE_LAUGH,
        ["enojada"] = GameDialogsManager.PRESENTER_EXPRESSION_ANGRY,
        ["asustada"] = GameDialogsManager.PRESENTER_EXPRESSION_SCARED,
        ["risa_nerviosa"] = GameDialogsManager.PRESENTER_EXPRESSION_NERVOUS_LAUGH,
        ["serio"] = GameDialogsManager.PRESENTER_EXPRESSION_SERIOUS,
        ["triste"] = GameDialogsManager.PRESENTER_EXPRESSION_SAD,
    };

    /// <summary>
    /// The names hold no spaces because Rows writes speaker and expression into one cell and
    /// Expression reads the second word: "Bad_Bob alegre" gives "alegre", while a space inside the
    /// name would put part of the name there.
    /// </summary>
    private static Dictionary<string, string> BuildSpeakers()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] heroes = ["Max", "Zudi", "Amanda", "Noah", "Mike", "Zured", "Mary"];
        string[] villains = ["Adam_Ite", "Franco_Tiffano", "Claire_Queen", "Bad_Bob", "Ray_Fartmer", "Ramsey_Gryll", "Tiff_Angel", "Hayley_Pnosis", "Sir_Charles"];
        // The position in the array is the number in the id: "Max" becomes "hero.0" and "Noah"
        // "hero.3". Inserting or moving a name therefore changes the ids of others, and the same
        // holds for the villains.
        for (int i = 0; i < heroes.Length; i++) map[heroes[i]] = "hero." + i;
        for (int i = 0; i < villains.Length; i++) map[villains[i]] = "villain." + i;
        map["Presentadora"] = GameDialogsManager.CHARACTER_NEWS_PRESENTER;
        map["Presentador_del_rio"] = GameDialogsManager.CHARACTER_NEWS_PRESENTER_2;
        return map;
    }

    /// <summary>The file name of a dialogue: "dialogue_3_begin.json"; an unknown type has an empty kind.</summary>
    public static string FileName(int level, int type) => $"dialogue_{level}_{KindName(type)}.json";

    public static string KindName(int type) => type switch
    {
        DialogsGO.BEGIN_LEVEL_DIALOG => "begin",
        DialogsGO.END_LEVEL_DIALOG => "end",
        DialogsGO.NEWS_DIALOG => "news",
        DialogsGO.VIGNETTE_DIALOG => "vignette",
        _ => "",
    };

    /// <summary>The expression a cell names: two words look up the second among the heroes' expressions, one word the presenters'.</summary>
    public static string? Expression(string cell)
    {
        if (cell.Contains(' '))
        {
            // A cell with a space splits into at least two parts, so parts[1] exists; the first
            // word is ignored. "Max Alegre" looks up "alegre", while two spaces in a row make
            // parts[1] empty and the result null.
            var parts = cell.Split(' ');
            return Expressions.GetValueOrDefault(parts[1].ToLowerInvariant());
        }
        return PresenterExpressions.GetValueOrDefault(cell.ToLowerInvariant());
    }

    /// <summary>The dialogues of one sheet, in sheet order. A level cell that is not a whole number fails the sheet.</summary>
    public static List<DialogsGO.Level> parseSheet(SheetTable t)
    {
        // Rows "3 Entrada", "3" without a kind, "3 Salida" and "4 Entrada" give three dialogues:
        // level 3 begin with two lines, then level 3 end and level 4 begin with one line each.
        var groups = new List<DialogsGO.Level>();
        var current = new DialogsGO.Level();
        // -1 means that no data row has been read, so the first one sets the level of the prepared
        // dialogue instead of closing it.
        int lastLevel = -1;
        for (int r = 1; r < t.Rows.Count; r++)
        {
            if (t.IsBlankRow(r)) continue;
            var levelText = t.Cell(r, 0);
            if (!SheetNumbers.TryInteger(levelText, out int level) || levelText != levelText.Trim())
                throw new SheetImportException($"{t.Where(r, 0)}: '{levelText}' is not a level number");
            if (lastLevel == -1) current.level = level;
            else if (level != lastLevel)
            {
                groups.Add(current);
                current = new DialogsGO.Level { level = level };
            }
            lastLevel = level;

            // An empty or unknown kind leaves the running dialogue as it is, and the row only adds
            // its line.
            if (Kinds.TryGetValue(t.Cell(r, 1), out int kind))
            {
                // After a level change the type stays 0 until a row names a kind, which then also
                // covers the lines already added.
                if (current.type == 0) current.type = kind;
                else if (kind != current.type)
                {
                    groups.Add(current);
                    current = new DialogsGO.Level { level = lastLevel, type = kind };
                }
            }

            static string? Text(string cell) => cell.Length == 0 ? null : cell;
            (current.dialogs ??= new()).Add(new DialogsGO.Dialog
            {
                characterId = Speakers.GetValueOrDefault(t.Cell(r, 3)),
                expressionId = Expression(t.Cell(r, 4)),
                text_eng = Text(t.Cell(r, 5)),
                text_esp = Text(t.Cell(r, 6)),
                text_fra = Text(t.Cell(r, 7)),
                text_deu = Text(t.Cell(r, 8)),
            });
        }
        // The loop closes a dialogue only when another starts, so the last one is added here; a
        // sheet without data rows yields one dialogue without lines.
        groups.Add(current);
        return groups;
    }

    /// <summary>
    /// Writes the dialogues and their index into the writable folder's "dialogues". A level and kind
    /// that come twice would share one file, the later dialogue replacing the earlier, so they fail.
    /// </summary>
    public static List<string> Write(IReadOnlyList<DialogsGO.Level> groups, string writableFolder)
    {
        // Runs before the folder is touched, so a duplicate leaves the existing files unchanged.
        Check(groups);
        var folder = Path.Combine(writableFolder, FOLDER);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var index = new DialogsGO();
        foreach (var g in groups)
        {
            // The index entry carries level and type without the lines, and the dialogue file the
            // lines without level and type, so only the index and the file name tell which
            // dialogue a file holds.
            index.levels.Add(new DialogsGO.Level { level = g.level, type = g.type });
            var path = Path.Combine(folder, FileName(g.level, g.type));
            ImportOutput.WriteCompactJson(path, new DialogsGO.Level { dialogs = g.dialogs });
            written.Add(path);
        }
        var indexPath = Path.Combine(folder, INDEX_FILE);
        // Written last, so a failure among the dialogues leaves no new index naming files that
        // were not written.
        ImportOutput.WriteCompactJson(indexPath, index);
        written.Add(indexPath);
        return written;
    }

    /// <summary>Fails when a level and kind come twice: they would share one file.</summary>
    public static void Check(IReadOnlyList<DialogsGO.Level> groups)
    {
        // parseSheet compares a row only with the running dialogue, so "3 Entrada", "4 Entrada",
        // "3 Entrada" gives two groups for level 3 begin, and the second is refused here.
        var seen = new HashSet<(int, int)>();
        foreach (var g in groups)
            if (!seen.Add((g.level, g.type)))
                throw new SheetImportException($"dialogues: level {g.level} has two dialogues of the kind '{KindName(g.type)}'; the later would replace the earlier");
    }

    /// <summary>The sheet rows that give back <paramref name="groups"/>: the header, then one row per line.</summary>
    public static List<IReadOnlyList<string>> Rows(IReadOnlyList<DialogsGO.Level> groups)
    {
        var kinds = Kinds.ToDictionary(p => p.Value, p => p.Key);
        var speakers = Speakers.ToDictionary(p => p.Value, p => p.Key);
        var expressions = Expressions.ToDictionary(p => p.Value, p => p.Key);
        var presenter = PresenterExpressions.ToDictionary(p => p.Value, p => p.Key);
        // parseSheet skips the first row, so without this header the first line would be lost. It
        // does not read the third column, which stays empty below.
        var rows = new List<IReadOnlyList<string>> { (string[])["level", "kind", "notes", "speaker", "expression", "English", "Spanish", "French", "German"] };
        foreach (var g in groups)
        {
            if (g.dialogs is not { Count: > 0 }) throw new SheetImportException($"dialogue {FileName(g.level, g.type)} has no lines, which a sheet cannot hold");
            if (!kinds.TryGetValue(g.type, out var kind)) throw new SheetImportException($"dialogue {FileName(g.level, g.type)} has no kind");
            foreach (var d in g.dialogs)
            {
                string speaker = d.characterId is null ? "" : speakers.GetValueOrDefault(d.characterId)
                    ?? throw new SheetImportException($"dialogue {FileName(g.level, g.type)}: speaker '{d.characterId}' has no sheet name");
                // A hero expression needs two words to be found again, so a line without a speaker
                // gets "-" as the first: "- alegre" reads back as "alegre". A presenter expression
                // is written as a single word.
                string expression = d.expressionId is null ? ""
                    : expressions.TryGetValue(d.expressionId, out var word) ? (speaker.Length > 0 ? speaker : "-") + " " + word
                    : presenter.GetValueOrDefault(d.expressionId) ?? throw new SheetImportException($"dialogue {FileName(g.level, g.type)}: expression '{d.expressionId}' has no sheet name");
                rows.Add([g.level.ToString(System.Globalization.CultureInfo.InvariantCulture), kind, "", speaker, expression,
                    d.text_eng ?? "", d.text_esp ?? "", d.text_fra ?? "", d.text_deu ?? ""]);
            }
        }
        return rows;
    }
}
