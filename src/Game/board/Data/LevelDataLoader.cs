using Caprivolt.Engine;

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
    public static LoadedLevel? LoadDataFromJson(int levelNumber, bool playerSignedIn = false, string? writableDataFolder = null,
        LevelScoresManager? scores = null)
    {
        var log = World.Current.Log;
        bool fromFolder = UsesWritableFolder(playerSignedIn) && writableDataFolder is not null;
        if (!fromFolder && !GameParams.RELEASE_MODE) log.Info("READING LEVEL DATA FROM APK");

        string what = "level " + levelNumber;
        string? text = fromFolder
            ? ReadFile(Path.Combine(writableDataFolder!, "levels", levelNumber + ".json"))
            : PackagedText.Load(LEVELS_RESOURCE + levelNumber);
        if (text is null)
        {
            log.Warning(what + " not found");
            return null;
        }
        var level = ParseLevel(text, what);
        if (level is null) return null;

        string? special = fromFolder ? ReadFile(Path.Combine(writableDataFolder!, "specialPiecesInfo.json")) : PackagedText.Load(SPECIAL_CATALOGUE);
        string? normal = fromFolder ? ReadFile(Path.Combine(writableDataFolder!, "normalPiecesInfo.json")) : PackagedText.Load(NORMAL_CATALOGUE);
        var specialInfo = BoardJson.Parse<List<SpecialPieceGO>>(special, "specialPiecesInfo");
        var normalInfo = BoardJson.Parse<List<PieceGO>>(normal, "normalPiecesInfo");
        if (specialInfo is null || normalInfo is null) return null;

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

    /// <summary>Parses a level and checks what the board needs: a first board whose cells cover its width and height, and a colour weight above 0.</summary>
    public static LevelGO? ParseLevel(string text, string what)
    {
        var level = BoardJson.Parse<LevelGO>(text, what);
        if (level is null) return null;
        var problem = Validate(level);
        if (problem is not null)
        {
            World.CurrentOrNull?.Log.Error(what + ": " + problem);
            return null;
        }
        return level;
    }

    /// <summary>Why the level cannot be played, or null when it can.</summary>
    public static string? Validate(LevelGO level)
    {
        if (level.boards is not { Length: > 0 } || level.boards[0] is null) return "no board";
        var b = level.boards[0];
        if (b.width <= 0 || b.visibleHeight <= 0 || b.height < b.visibleHeight) return "bad board size";
        if (b.cells is null || b.cells.Length < b.width) return "cells do not cover the board's width";
        for (int x = 0; x < b.width; x++)
        {
            var col = b.cells[x];
            if (col is null || col.Length < b.visibleHeight) return $"column {x} does not cover the visible rows";
            for (int y = 0; y < b.visibleHeight; y++)
                if (col[y] is null) return $"visible cell {x},{y} is missing";
        }
        bool anyWeight = false;
        for (int c = 0; c < 6; c++) if (level.GetColorWeight(c) > 0f) anyWeight = true;
        if (!anyWeight) return "every colour weight is 0";
        return null;
    }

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
