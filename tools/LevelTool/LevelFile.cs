using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.LevelTool;

/// <summary>
/// A level file loaded through the game's own loader: the file stands in for the packaged level of
/// its number, and the catalogues and star table come from the data folder the file lies in (or the
/// game's data folder when it lies elsewhere).
/// </summary>
internal sealed class LevelFile
{
    public required string path;

    /// <summary>The level number taken from the file name ("31.json" is 31); 0 when the name is no number.</summary>
    public int number;

    public LoadedLevel? loaded;

    /// <summary>The star-table entry that replaces the file's own thresholds, when the table has one.</summary>
    public LevelScoreGO? tableEntry;

    /// <summary>The file's own thresholds, before the table replaced them.</summary>
    public (int one, float two, float three) fileStars;

    /// <summary>The data folder used for the catalogues and tables.</summary>
    public string? dataRoot;

    public static LevelFile Load(World world, string path)
    {
        var file = new LevelFile { path = path, number = NumberOf(path), dataRoot = DataRootOf(path) ?? PackagedText.DataRoot };
        string? text = File.Exists(path) ? File.ReadAllText(path) : null;
        int asNumber = file.number > 0 ? file.number : 1;
        string own = LevelDataLoader.LEVELS_RESOURCE + asNumber;
        world.SetService<PackagedText.Reader>(resource =>
            resource == own ? text : file.dataRoot is null ? null : ReadFrom(file.dataRoot, resource));
        var loaded = LevelDataLoader.LoadDataFromJson(asNumber, scores: null, fileName: path);
        if (loaded is not null)
        {
            file.fileStars = (loaded.level.oneStarScore, loaded.level.twoStarsFactorScore, loaded.level.threeStarsFactorScore);
            if (file.number > 0) file.tableEntry = StarTable(file.dataRoot)?.ElementAtOrDefault(file.number - 1);
            if (file.tableEntry is not null) LevelDataLoader.ApplyScores(loaded.level, file.tableEntry);
        }
        file.loaded = loaded;
        return file;
    }

    public static List<LevelScoreGO>? StarTable(string? dataRoot)
    {
        var text = dataRoot is null ? null : ReadFrom(dataRoot, LevelScoresManager.LEVEL_SCORES_RESOURCE);
        return text is null ? null : BoardJson.Parse<List<LevelScoreGO>>(text, LevelScoresManager.LEVEL_SCORES_RESOURCE);
    }

    private static int NumberOf(string path)
        => int.TryParse(Path.GetFileNameWithoutExtension(path), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The folder holding "Data/" when the file lies in its "Data/levels/".</summary>
    private static string? DataRootOf(string path)
    {
        var dir = new DirectoryInfo(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        return dir.Name == "levels" && dir.Parent is { Name: "Data", Parent: { } root } ? root.FullName : null;
    }

    private static string? ReadFrom(string root, string resource)
    {
        if (resource.Contains("..", StringComparison.Ordinal)) return null;
        var basePath = Path.Combine(root, resource.Replace('/', Path.DirectorySeparatorChar));
        foreach (var ext in new[] { "", ".json", ".txt" })
            if (File.Exists(basePath + ext)) return File.ReadAllText(basePath + ext);
        return null;
    }
}
