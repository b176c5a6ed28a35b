/*
 * Imports a level editor project in three stages: copy the gzip, unpack it, then check the project
 * and write its levels and piece catalogues. beginProcess resets the flags and the error, and Run
 * calls the stages in order, stopping at the first failure. The stages pass data on through the
 * files in "ftpdownload", so each needs the one before it to have run.
 */
using System.IO.Compression;
using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// Replaces the writable folder's levels and piece catalogues with those of the level editor's
/// project, a gzip of the project JSON. Each stage reports its own failure as a result code; the
/// new level set replaces the old one only once it is written whole.
/// </summary>
public sealed class LevelsUpdater(string? projectFile, string writableFolder)
{
    /// <summary>
    /// Each code equals the number of stages completed: 0 when the copy failed, 3 when all went
    /// through.
    /// </summary>
    public const int ERROR_DOWNLOADING_FILE = 0;
    public const int ERROR_UNZIPPING_FILE = 1;
    public const int ERROR_PROCESSING_FILE = 2;
    public const int PROCESS_FINISHED = 3;

    public bool downloadFileFinished;
    public bool unzipFileFinished;
    public bool processFileFinished;

    /// <summary>Why the last run failed, or null.</summary>
    public string? error;

    /// <summary>The number of levels the last run wrote.</summary>
    public int levelsWritten;

    private string Download => Path.Combine(writableFolder, "ftpdownload", "project.gzip");
    private string Unzipped => Path.Combine(writableFolder, "ftpdownload", "project.json");

    /// <summary>
    /// The callback runs synchronously, before this method returns.
    /// </summary>
    public void beginProcess(Action<int> callback)
    {
        downloadFileFinished = unzipFileFinished = processFileFinished = false;
        error = null;
        callback(Run());
    }

    private int Run()
    {
        if (!Stage(downloadFile, "copy")) return ERROR_DOWNLOADING_FILE;
        downloadFileFinished = true;
        if (!Stage(unzipFile, "gunzip")) return ERROR_UNZIPPING_FILE;
        unzipFileFinished = true;
        if (!Stage(processFile, "process")) return ERROR_PROCESSING_FILE;
        processFileFinished = true;
        return PROCESS_FINISHED;
    }

    /// <summary>
    /// Turns the listed exceptions into a stage failure; a file that is not gzip, for instance,
    /// raises InvalidDataException and ends as "gunzip: ...". Other exception types pass on to the
    /// caller of beginProcess, and the callback is not called.
    /// </summary>
    private bool Stage(Action stage, string name)
    {
        try
        {
            stage();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or LevelImportException)
        {
            error = $"{name}: {e.Message}";
            World.CurrentOrNull?.Log.Error("level import failed at " + error);
            return false;
        }
    }

    public void downloadFile()
    {
        if (string.IsNullOrEmpty(projectFile)) throw new LevelImportException("no level editor project is set (\"level_editor_project\" in services.json)");
        if (!File.Exists(projectFile)) throw new LevelImportException(projectFile + " does not exist");
        Directory.CreateDirectory(Path.GetDirectoryName(Download)!);
        File.Copy(projectFile, Download, overwrite: true);
    }

    public void unzipFile()
    {
        // Removed before the download is opened, so a failure there leaves no JSON from an earlier
        // run.
        if (File.Exists(Unzipped)) File.Delete(Unzipped);
        using var input = File.OpenRead(Download);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = File.Create(Unzipped);
        gzip.CopyTo(output);
    }

    public void processFile()
    {
        var project = BoardJson.Parse<ProjectGO>(File.ReadAllText(Unzipped), "level editor project");
        PieceGO?[] pieces = project is null ? [] : [project.piece1, project.piece2, project.piece3, project.piece4, project.piece5, project.piece6];
        // All checks come before the levels folder is touched, so a refused project leaves the
        // existing levels in place.
        if (project is null || pieces.Any(p => p is null) || project.specialPieces is null)
            throw new LevelImportException("not a level editor project (pieces or special pieces missing)");
        var levels = project.levels ?? [];
        if (levels.Any(l => l is null)) throw new LevelImportException("a level of the project is empty");

        var folder = Path.Combine(writableFolder, "levels");
        var fresh = folder + ".new";
        // Clears what an interrupted run may have left, which would otherwise be moved in with the
        // new levels.
        if (Directory.Exists(fresh)) Directory.Delete(fresh, recursive: true);
        Directory.CreateDirectory(fresh);
        // File names count from 1 while the array counts from 0: levels[0] becomes "1.json".
        for (int n = 1; n <= levels.Length; n++)
            ImportOutput.WriteCompactJson(Path.Combine(fresh, n + ".json"), levels[n - 1]);
        // Directory.Move fails when the target exists, so the old folder has to go first.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.Move(fresh, folder);
        levelsWritten = levels.Length;

        // Follows the move, so a failure here reports ERROR_PROCESSING_FILE although the new
        // levels are already in place.
        ImportOutput.WriteFullJson(Path.Combine(writableFolder, "normalPiecesInfo.json"), pieces);
        ImportOutput.WriteFullJson(Path.Combine(writableFolder, "specialPiecesInfo.json"), project.specialPieces);
    }
}
