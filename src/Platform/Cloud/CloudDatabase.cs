using Microsoft.Data.Sqlite;

namespace Caprivolt.Platform.Cloud;

/// <summary>
/// The local cloud: documents by path id in one SQLite file (write-ahead log, busy time-out), so
/// several game processes pointed at the file share one database. Every write also counts up a
/// change counter that readers poll to notice writes made through other connections. One instance
/// belongs to one thread at a time.
/// </summary>
public sealed class CloudDatabase : IDisposable
{
    /// <summary>How long a write waits for another process's write to finish.</summary>
    public const int BusyTimeoutMilliseconds = 5000;

    private readonly string connectionString;
    private SqliteConnection? connection;

    /// <summary>A database file (made when missing).</summary>
    public CloudDatabase(string file)
    {
        Source = file;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        }.ToString();
    }

    private CloudDatabase(string name, bool memory)
    {
        Source = name;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = name,
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
            Pooling = false,
        }.ToString();
    }

    /// <summary>
    /// A database that lives in memory while a connection to it is open; connections made with the
    /// same name share it.
    /// </summary>
    public static CloudDatabase InMemory(string name) => new(name, memory: true);

    /// <summary>The file (or the in-memory name).</summary>
    public string Source { get; }

    public bool IsOpen => connection is not null;

    /// <summary>The connection was opened at least once (a closed one then stays closed).</summary>
    public bool WasOpened { get; private set; }

    /// <summary>Opens the connection and makes the tables when missing.</summary>
    /// <exception cref="SqliteException">The file cannot be opened or is not a database.</exception>
    public void Open()
    {
        if (connection is not null) return;
        var c = new SqliteConnection(connectionString);
        try
        {
            c.Open();
            Exec(c, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds};");
            Exec(c, "PRAGMA journal_mode = WAL;");
            Exec(c, "PRAGMA synchronous = NORMAL;");
            Exec(c, """
                CREATE TABLE IF NOT EXISTS docs (
                    path TEXT PRIMARY KEY,
                    parent TEXT NOT NULL,
                    id TEXT NOT NULL,
                    fields TEXT NOT NULL);
                CREATE INDEX IF NOT EXISTS docs_by_parent ON docs (parent, id);
                CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value INTEGER NOT NULL);
                INSERT OR IGNORE INTO meta (key, value) VALUES ('changes', 0);
                CREATE TABLE IF NOT EXISTS facebook_profiles (
                    id TEXT PRIMARY KEY,
                    name TEXT NOT NULL,
                    name_key TEXT NOT NULL UNIQUE);
                """);
        }
        catch
        {
            c.Dispose();
            throw;
        }
        connection = c;
        WasOpened = true;
    }

    private SqliteConnection Conn => connection ?? throw new InvalidOperationException("the cloud database is not open");

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The counter every write moves on; a change seen here may come from any connection.</summary>
    public long ChangeCount()
    {
        using var cmd = Conn.CreateCommand();
        cmd.CommandText = "SELECT value FROM meta WHERE key = 'changes';";
        return cmd.ExecuteScalar() is long l ? l : 0;
    }

    /// <summary>The document, or null when it is missing. <paramref name="unreadable"/> is set for a stored text that cannot be read.</summary>
    public CloudDocument? Get(string path, out bool unreadable)
    {
        unreadable = false;
        using var cmd = Conn.CreateCommand();
        cmd.CommandText = "SELECT fields FROM docs WHERE path = $p;";
        cmd.Parameters.AddWithValue("$p", path);
        if (cmd.ExecuteScalar() is not string json) return null;
        var doc = CloudJson.Read(json);
        unreadable = doc is null;
        return doc;
    }

    /// <summary>Replaces the whole document.</summary>
    public void Set(string path, CloudDocument doc)
    {
        using var tx = Conn.BeginTransaction();
        Write(path, doc, tx);
        Bump(tx);
        tx.Commit();
    }

    /// <summary>
    /// Reads, changes and writes one document in a single transaction, so a write through another
    /// connection cannot slip in between. <paramref name="change"/> gets the current document (null
    /// when missing) and returns the new one, or null to write nothing. True when a write was made.
    /// </summary>
    /// <exception cref="InvalidDataException">The stored document cannot be read; nothing is written.</exception>
    public bool Change(string path, Func<CloudDocument?, CloudDocument?> change)
    {
        using var tx = Conn.BeginTransaction();
        var next = change(Read(path, tx));
        if (next is null) return false;
        Write(path, next, tx);
        Bump(tx);
        tx.Commit();
        return true;
    }

    /// <summary>
    /// Makes the batch's writes in order inside one transaction, each seeing the ones before it:
    /// either all of them are stored or none is. False when a write's condition does not hold (or a
    /// create finds its document, or an update misses it); nothing is written then.
    /// </summary>
    /// <exception cref="InvalidDataException">A stored document the batch touches cannot be read; nothing is written.</exception>
    public bool Commit(IReadOnlyList<CloudBatchOperation> batch)
    {
        using var tx = Conn.BeginTransaction();
        foreach (var op in batch)
        {
            var current = Read(op.Path, tx);
            if (!op.Condition.Holds(current)) return false;
            switch (op.Kind)
            {
                case CloudBatchOperation.Set:
                    Write(op.Path, op.Fields.Copy(), tx);
                    break;
                case CloudBatchOperation.Create:
                    if (current is not null) return false;
                    Write(op.Path, op.Fields.Copy(), tx);
                    break;
                case CloudBatchOperation.Update:
                    var updated = CloudWrites.Update(current, op.Fields);
                    if (updated is null) return false;
                    Write(op.Path, updated, tx);
                    break;
                case CloudBatchOperation.Increment:
                    Write(op.Path, CloudWrites.Increment(current, op.Field, op.Amount!), tx);
                    break;
                case CloudBatchOperation.ArrayAdd:
                case CloudBatchOperation.ArrayRemove:
                    var changed = CloudWrites.ArrayChange(current, op.Field, op.Items, op.Kind == CloudBatchOperation.ArrayAdd);
                    if (changed is not null) Write(op.Path, changed, tx);
                    break;
                case CloudBatchOperation.Delete:
                    if (current is not null) Remove(op.Path, tx);
                    break;
                default:
                    throw new ArgumentException($"unknown batch write '{op.Kind}'", nameof(batch));
            }
        }
        Bump(tx);
        tx.Commit();
        return true;
    }

    /// <summary>Deletes the document only (documents below it stay). True when one was there.</summary>
    public bool Delete(string path)
    {
        using var tx = Conn.BeginTransaction();
        bool removed = Remove(path, tx);
        if (removed) Bump(tx);
        tx.Commit();
        return removed;
    }

    /// <summary>The documents directly in a collection, by id (ordinal). Unreadable ones are left out and named in <paramref name="unreadable"/>.</summary>
    public List<(string id, CloudDocument doc)> List(string collection, List<string>? unreadable = null)
    {
        var result = new List<(string, CloudDocument)>();
        using var cmd = Conn.CreateCommand();
        cmd.CommandText = "SELECT id, fields, path FROM docs WHERE parent = $p;";
        cmd.Parameters.AddWithValue("$p", collection);
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                var doc = CloudJson.Read(r.GetString(1));
                if (doc is null) unreadable?.Add(r.GetString(2));
                else result.Add((r.GetString(0), doc));
            }
        }
        result.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return result;
    }

    private CloudDocument? Read(string path, SqliteTransaction tx)
    {
        using var cmd = Conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT fields FROM docs WHERE path = $p;";
        cmd.Parameters.AddWithValue("$p", path);
        if (cmd.ExecuteScalar() is not string json) return null;
        return CloudJson.Read(json) ?? throw new InvalidDataException($"stored document {path} cannot be read");
    }

    private bool Remove(string path, SqliteTransaction tx)
    {
        using var cmd = Conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "DELETE FROM docs WHERE path = $p;";
        cmd.Parameters.AddWithValue("$p", path);
        return cmd.ExecuteNonQuery() > 0;
    }

    private void Write(string path, CloudDocument doc, SqliteTransaction tx)
    {
        using var cmd = Conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO docs (path, parent, id, fields) VALUES ($p, $parent, $id, $f) "
            + "ON CONFLICT (path) DO UPDATE SET fields = excluded.fields;";
        cmd.Parameters.AddWithValue("$p", path);
        cmd.Parameters.AddWithValue("$parent", CloudPath.Parent(path));
        cmd.Parameters.AddWithValue("$id", CloudPath.LastSegment(path));
        cmd.Parameters.AddWithValue("$f", CloudJson.Write(doc));
        cmd.ExecuteNonQuery();
    }

    private void Bump(SqliteTransaction tx)
    {
        using var cmd = Conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "UPDATE meta SET value = value + 1 WHERE key = 'changes';";
        cmd.ExecuteNonQuery();
    }

    // ---- Facebook profiles known to this database --------------------------------------------

    /// <summary>Every profile, by name (case-insensitive).</summary>
    public List<(string id, string name)> Profiles()
    {
        var list = new List<(string, string)>();
        using var cmd = Conn.CreateCommand();
        cmd.CommandText = "SELECT id, name FROM facebook_profiles ORDER BY name_key, id;";
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1)));
        return list;
    }

    /// <summary>The profile of this name (any letter case), made with <paramref name="newId"/> when there is none.</summary>
    public (string id, string name) ProfileNamed(string name, string newId)
    {
        var key = name.ToLowerInvariant();
        using var tx = Conn.BeginTransaction();
        using (var find = Conn.CreateCommand())
        {
            find.Transaction = tx;
            find.CommandText = "SELECT id, name FROM facebook_profiles WHERE name_key = $k;";
            find.Parameters.AddWithValue("$k", key);
            using var r = find.ExecuteReader();
            if (r.Read()) return (r.GetString(0), r.GetString(1));
        }
        using (var add = Conn.CreateCommand())
        {
            add.Transaction = tx;
            add.CommandText = "INSERT INTO facebook_profiles (id, name, name_key) VALUES ($id, $n, $k);";
            add.Parameters.AddWithValue("$id", newId);
            add.Parameters.AddWithValue("$n", name);
            add.Parameters.AddWithValue("$k", key);
            add.ExecuteNonQuery();
        }
        tx.Commit();
        return (newId, name);
    }

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
    }
}
