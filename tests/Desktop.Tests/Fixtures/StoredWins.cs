/*
 * Reads back what a game left in its data folder, so tests can compare the levels won, still
 * queued and stored in the cloud. Read takes the player record and the queue from the key-value
 * store and the documents from the cloud database. Counting writes is a separate path:
 * CountCloudWrites must run before the game to plant its triggers, and CloudWrites later reads the
 * table they fill.
 */
using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Cloud;
using Caprivolt.Platform;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>
/// The won levels as a game's data folder holds them, read the way the next start reads them: the
/// player record's won levels, the upload queue, and the documents in the local cloud.
/// </summary>
internal sealed record StoredWins(string? UserId, long CurrentLevel, int[] Won, int[] Queued, int[] InCloud)
{
    public const string WritesTable = "level_writes";

    public bool HasRecord => UserId is not null;

    public static StoredWins Read(string dataFolder)
    {
        var store = new KeyValueStore(dataFolder);
        var text = store.GetString(PlayerDataManager.key_player_data_anonymnous);
        var record = text.Length == 0 ? null : PlayerDataGO.FromJson(text);
        // Without a player id there is no cloud path to look up, so the result is level 1 with
        // empty lists, and HasRecord is false.
        if (record is null || string.IsNullOrEmpty(record.playerId)) return new StoredWins(null, 1, [], [], []);
        // The score at index i belongs to level i + 1, and a negative score means not won: scores
        // 120, 0, -1 give levels 1 and 2.
        var won = record.levels
            .Select((score, i) => (score: Convert.ToInt64(score, CultureInfo.InvariantCulture), level: i + 1))
            .Where(x => x.score >= 0).Select(x => x.level).ToArray();
        var queueText = store.GetString(CompletedLevelsManager.key_unsaved_list, "[]");
        // Distinct drops repeats, so this tells which levels are waiting, not how many entries the
        // queue has.
        var queued = JArray.Parse(queueText).Select(e => (int)e["level"]!).Distinct().Order().ToArray();
        return new StoredWins(record.playerId, record.currLevel, won, queued, CloudLevels(dataFolder, record.playerId));
    }

    private static int[] CloudLevels(string dataFolder, string uid)
    {
        var file = Path.Combine(dataFolder, PlatformServices.CloudFileName);
        if (!File.Exists(file)) return [];
        using var db = new CloudDatabase(file);
        db.Open();
        // Document ids are level numbers; they are sorted as numbers, so 10 comes after 9 and the
        // array can be compared directly with Won.
        return db.List($"{CompletedLevelsManager.collection};{uid};{CompletedLevelsManager.sub_collection}")
            .Select(d => int.Parse(d.id, CultureInfo.InvariantCulture)).Order().ToArray();
    }

    /// <summary>Makes the data folder's cloud count every write of a won level's document, made through any connection.</summary>
    public static void CountCloudWrites(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var file = Path.Combine(dataFolder, PlatformServices.CloudFileName);
        // The triggers below need the docs table to exist, so the database is first opened once
        // through CloudDatabase.
        using (var db = new CloudDatabase(file)) db.Open();
        // Without pooling, disposing the connection really closes the file, and no handle lingers
        // while a game uses the folder or a test deletes it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // Triggers are stored in the database file, so they also fire for writes from the game's
        // own process. Inserts and updates both add a row: a document written and then overwritten
        // counts 2. A second call on the same folder fails, as the table already exists.
        cmd.CommandText = $"""
            CREATE TABLE {WritesTable} (path TEXT NOT NULL);
            CREATE TRIGGER count_level_inserts AFTER INSERT ON docs WHEN NEW.path LIKE 'completed_levels;%'
                BEGIN INSERT INTO {WritesTable} (path) VALUES (NEW.path); END;
            CREATE TRIGGER count_level_updates AFTER UPDATE ON docs WHEN NEW.path LIKE 'completed_levels;%'
                BEGIN INSERT INTO {WritesTable} (path) VALUES (NEW.path); END;
            """;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Writes counted so far, by level.</summary>
    public static Dictionary<int, int> CloudWrites(string dataFolder)
    {
        var file = Path.Combine(dataFolder, PlatformServices.CloudFileName);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT path, COUNT(*) FROM {WritesTable} GROUP BY path;";
        // The level is the last part of the path, after the final semicolon. The player is not
        // part of the key, so this suits a folder with one player. A level without writes is
        // absent, not 0.
        var counts = new Dictionary<int, int>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) counts[int.Parse(r.GetString(0).Split(';')[^1], CultureInfo.InvariantCulture)] = r.GetInt32(1);
        return counts;
    }
}
