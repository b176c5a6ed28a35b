using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// Loads a level definition and the two piece catalogues, from the packaged resources or (developer
/// builds with a signed-in player) the writable data folder, and applies the level-scores override.
/// </summary>
public static class LevelDataLoader
{
    public const string LEVELS_RESOURCE = "Data/levels/";
    public const string SPECIAL_CATALOGUE = "Data/specialPiecesInfo";
    public const string NORMAL_CATALOGUE = "Data/normalPiecesInfo";

    /// <summary>The writable data folder is read only in developer builds that do not force packaged levels, with a signed-in player.</summary>
    public static bool UsesWritableFolder(bool playerSignedIn)
        => !GameParams.RELEASE_MODE && !GameParams.FORCE_APK_LEVELS && playerSignedIn;

    /// <summary>
    /// The level and catalogues, or null when the level is missing or any document cannot be used
    /// (each cause is logged); the caller then goes back to the menu.
    /// </summary>
    /// <param name="fileName">How log lines name the level's file (the level tool names the file it checks); by default its path.</param>
    public static LoadedLevel? LoadDataFromJson(int levelNumber, bool playerSignedIn = false, string? writableDataFolder = null,
        LevelScoresManager? scores = null, string? fileName = null)
    {
        var log = World.Current.Log;
        bool fromFolder = UsesWritableFolder(playerSignedIn) && writableDataFolder is not null;
        if (!fromFolder && !GameParams.RELEASE_MODE) log.Info("READING LEVEL DATA FROM APK");

        string what = "level " + levelNumber;
        string resource = LEVELS_RESOURCE + levelNumber;
        string? path = fromFolder ? Path.Combine(writableDataFolder!, "levels", levelNumber + ".json") : null;
        string? text = path is not null ? ReadFile(path) : PackagedText.Load(resource);
        if (text is null)
        {
            log.Warning(what + " not found");
            return null;
        }
        string file = fileName ?? path ?? World.Current.GetService<GameResources>()?.ResolvePath(resource) ?? resource + ".json";
        var level = BoardJson.Parse<LevelGO>(text, "level file " + file);
        if (level is null) return null;

        string? special = fromFolder ? ReadFile(Path.Combine(writableDataFolder!, "specialPiecesInfo.json")) : PackagedText.Load(SPECIAL_CATALOGUE);
        string? normal = fromFolder ? ReadFile(Path.Combine(writableDataFolder!, "normalPiecesInfo.json")) : PackagedText.Load(NORMAL_CATALOGUE);
        var specialInfo = BoardJson.Parse<List<SpecialPieceGO>>(special, "specialPiecesInfo");
        var normalInfo = BoardJson.Parse<List<PieceGO>>(normal, "normalPiecesInfo");
        if (specialInfo is null || normalInfo is null) return null;

        var problem = LevelFileCheck.First(level, specialInfo, text);
        if (problem is not null)
        {
            log.Error($"level file {file}: {problem}; {what} is treated as missing");
            return null;
        }

        var board = level.boards![0];
        var entry = (scores ?? LevelScoresManager.instance)?.GetScoresForLevel(levelNumber);
        if (entry is not null) ApplyScores(level, entry);

        return new LoadedLevel
        {
            level = level,
            currBoard = board,
            columns = board.width,
            rows = board.visibleHeight,
            specialPiecesInfo = specialInfo,
            normalPiecesInfo = normalInfo,
        };
    }

    public static void ApplyScores(LevelGO level, LevelScoreGO entry)
    {
        level.oneStarScore = entry.oneStar;
        level.twoStarsFactorScore = entry.twoStars;
        level.threeStarsFactorScore = entry.threeStars;
    }

    /// <summary>
    /// Parses a level and checks it as the loader does, without the catalogue (ids are checked
    /// against the game's pieces only); null, with one log line naming <paramref name="what"/>, when it cannot be played.
    /// </summary>
    public static LevelGO? ParseLevel(string text, string what)
    {
        var level = BoardJson.Parse<LevelGO>(text, what);
        if (level is null) return null;
        var problem = LevelFileCheck.First(level, text: text);
        if (problem is not null)
        {
            World.CurrentOrNull?.Log.Error(what + ": " + problem);
            return null;
        }
        return level;
    }

    /// <summary>Why the board cannot be built from the level, or null when it can (the shape only: see <see cref="LevelFileCheck"/>).</summary>
    public static string? Validate(LevelGO level) => LevelFileCheck.Shape(level)?.ToString();

    private static string? ReadFile(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.CurrentOrNull?.Log.Warning("cannot read " + path + ": " + e.Message);
            return null;
        }
    }
}
