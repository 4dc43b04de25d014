using Microsoft.Data.Sqlite;

namespace Dustline.Engine;

/// <summary>
/// The player's profile in <c>profile.db</c> in the data folder: one row per key with its kind and value.
/// Every write is committed before the call returns, so a killed process loses nothing already written;
/// <see cref="Save"/> checkpoints the write-ahead log into the file and syncs it. A profile that cannot
/// be read is moved aside and a fresh one started. A write that fails for another reason (the disk is
/// full, another copy of the game holds the file too long) is kept in memory, stays visible to reads,
/// and is written with the next write or save; nothing here throws at the game.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "profile.db";

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID";
    private const string SelectSql = "SELECT kind, value FROM prefs WHERE key = $key";
    private const string UpsertSql =
        "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
    private const string DeleteSql = "DELETE FROM prefs WHERE key = $key";

    private readonly object gate = new();
    private readonly GameDatabase db;
    // Writes not yet in the file, in the order made; null marks a deletion.
    private readonly Dictionary<string, Entry?> unwritten = new(StringComparer.Ordinal);
    private SqliteCommand? select, upsert, delete;
    private bool writeFailing;
    private bool disposed;

    private readonly record struct Entry(PreferenceKind Kind, object? Value);

    private SqlitePreferenceStore(string dataDir, DebugLog? log)
    {
        db = new GameDatabase(dataDir, FileName, "profile", "prefs", CreateTable, Prepare, Release,
            "this run's progress is kept in memory only and will be lost when the game ends", log);
    }

    /// <summary>Opens (or creates) the profile in <paramref name="dataDir"/>. Never throws for a bad or missing file.</summary>
    public static SqlitePreferenceStore Open(string dataDir, DebugLog? log = null)
    {
        var store = new SqlitePreferenceStore(dataDir, log);
        store.db.Open();
        return store;
    }

    public string FilePath => db.FilePath;

    /// <summary>False when no profile file could be opened and the values live in memory only.</summary>
    public bool IsPersistent
    {
        get { lock (gate) return db.Connection is not null; }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is { Kind: PreferenceKind.Int, Value: long v } ? unchecked((int)v) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key) switch
        {
            { Kind: PreferenceKind.Float, Value: double v } => (float)v,
            { Kind: PreferenceKind.Float, Value: null } => float.NaN, // SQLite keeps no NaN; it is stored as NULL
            _ => defaultValue,
        };

    public string GetString(string key, string defaultValue = "") =>
        Read(key) is { Kind: PreferenceKind.Text, Value: string v } ? v : defaultValue;

    public void SetInt(string key, int value) => Write(key, new Entry(PreferenceKind.Int, (long)value));

    public void SetFloat(string key, float value) =>
        Write(key, new Entry(PreferenceKind.Float, float.IsNaN(value) ? null : (double)value));

    public void SetString(string key, string value) => Write(key, new Entry(PreferenceKind.Text, value ?? ""));

    public bool HasKey(string key) => Read(key) is not null;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            unwritten[key] = null;
            Flush();
        }
    }

    /// <summary>Copies the write-ahead log into the database file and syncs both to disk.</summary>
    public void Save()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            Flush();
            for (var attempt = 0; db.Connection is not null; attempt++)
            {
                try
                {
                    using var cmd = db.Connection.CreateCommand();
                    cmd.CommandText = "PRAGMA wal_checkpoint(FULL)";
                    using var r = cmd.ExecuteReader();
                    if (r.Read() && r.GetInt64(0) != 0)
                        db.Report($"Saving the profile {db.FilePath} could not finish because another copy of the game is using it; its writes are kept and reach the file at the next save.");
                    return;
                }
                catch (SqliteException e)
                {
                    if (attempt == 0 && db.Recover(e))
                    {
                        Flush();
                        continue;
                    }
                    db.Report($"Saving the profile {db.FilePath} failed ({GameDatabase.Reason(e)}).");
                    return;
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Flush();
            if (unwritten.Count > 0 && db.Connection is not null)
                db.Report($"{unwritten.Count} change(s) to the profile {db.FilePath} could not be written and are lost.");
            db.Dispose();
        }
    }

    private Entry? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (unwritten.TryGetValue(key, out var pending)) return pending;
            for (var attempt = 0; select is not null; attempt++)
            {
                try
                {
                    select.Parameters["$key"].Value = key;
                    using var r = select.ExecuteReader();
                    if (!r.Read()) return null;
                    return new Entry((PreferenceKind)r.GetInt64(0), r.IsDBNull(1) ? null : r.GetValue(1));
                }
                catch (SqliteException e)
                {
                    if (attempt == 0 && db.Recover(e)) continue;
                    db.Report($"Reading {key} from the profile {db.FilePath} failed ({GameDatabase.Reason(e)}); the default is used.");
                    return null;
                }
            }
            return null;
        }
    }

    private void Write(string key, Entry entry)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A settings key is a non-empty text", nameof(key));
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            unwritten.Remove(key); // keep the order of writes
            unwritten[key] = entry;
            Flush();
        }
    }

    /// <summary>Commits every write not yet in the file, in one transaction; keeps them on failure.</summary>
    private void Flush()
    {
        for (var attempt = 0; unwritten.Count > 0 && db.Connection is { } connection; attempt++)
        {
            try
            {
                if (unwritten.Count == 1)
                {
                    foreach (var (key, entry) in unwritten) Apply(key, entry, null);
                }
                else
                {
                    using var tx = connection.BeginTransaction();
                    foreach (var (key, entry) in unwritten) Apply(key, entry, tx);
                    tx.Commit();
                }
                unwritten.Clear();
                if (writeFailing)
                {
                    writeFailing = false;
                    db.Report($"The profile {db.FilePath} is written again.");
                }
                return;
            }
            catch (SqliteException e)
            {
                if (attempt == 0 && db.Recover(e)) continue;
                if (!writeFailing)
                {
                    writeFailing = true;
                    db.Report($"Writing the profile {db.FilePath} failed ({GameDatabase.Reason(e)}); the changes are kept for this run and written with the next change.");
                }
                return;
            }
        }
    }

    private void Apply(string key, Entry? entry, SqliteTransaction? tx)
    {
        var cmd = entry is null ? delete! : upsert!;
        cmd.Transaction = tx;
        try
        {
            cmd.Parameters["$key"].Value = key;
            if (entry is { } e)
            {
                cmd.Parameters["$kind"].Value = (long)e.Kind;
                cmd.Parameters["$value"].Value = e.Value ?? DBNull.Value;
            }
            cmd.ExecuteNonQuery();
        }
        finally
        {
            cmd.Transaction = null;
        }
    }

    private void Prepare(SqliteConnection c)
    {
        select = Statement(c, SelectSql, "$key");
        upsert = Statement(c, UpsertSql, "$key", "$kind", "$value");
        delete = Statement(c, DeleteSql, "$key");
    }

    private void Release()
    {
        select?.Dispose();
        upsert?.Dispose();
        delete?.Dispose();
        select = upsert = delete = null;
    }

    private static SqliteCommand Statement(SqliteConnection c, string sql, params string[] parameters)
    {
        var cmd = c.CreateCommand();
        try
        {
            cmd.CommandText = sql;
            foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter(p, DBNull.Value));
            cmd.Prepare(); // fails here, not at the first write, when the table has another shape
            return cmd;
        }
        catch
        {
            cmd.Dispose();
            throw;
        }
    }
}
