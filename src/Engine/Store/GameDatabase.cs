using Microsoft.Data.Sqlite;

namespace Dustline.Engine;

/// <summary>
/// One of the game's SQLite files in the data folder, opened the same way for the profile and the
/// analytics: owner-only file modes, write-ahead logging, a short busy timeout so that a second copy of
/// the game on the same folder waits its turn, and a file that cannot be used moved aside and replaced
/// by a fresh one. Opening never throws: when no file can be had at all, <see cref="Connection"/> stays
/// null and the owner carries on without one. Not thread-safe; the owner serialises calls.
/// </summary>
internal sealed class GameDatabase : IDisposable
{
    /// <summary>How long a write waits for another connection's write to finish before it gives up.</summary>
    public const int BusyTimeoutMs = 2000;

    private const int SqliteError = 1;     // generic error: here, tables that do not fit our statements
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string table;
    private readonly string createTable;
    private readonly Action<SqliteConnection> prepare;
    private readonly Action release;
    private readonly string withoutFile;
    private readonly DebugLog? log;

    /// <param name="what">How the file is named to the player: "profile", "analytics file".</param>
    /// <param name="table">The owner's table.</param>
    /// <param name="createTable">Creates the table when it is missing.</param>
    /// <param name="prepare">Prepares the owner's statements on a new connection; fails if the table has another shape.</param>
    /// <param name="release">Disposes the owner's statements before the connection closes.</param>
    /// <param name="withoutFile">The end of the sentence that says what happens when no file can be opened.</param>
    public GameDatabase(string dataDir, string fileName, string what, string table, string createTable,
        Action<SqliteConnection> prepare, Action release, string withoutFile, DebugLog? log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Folder = Path.GetFullPath(dataDir);
        FilePath = Path.Combine(Folder, fileName);
        What = what;
        this.table = table;
        this.createTable = createTable;
        this.prepare = prepare;
        this.release = release;
        this.withoutFile = withoutFile;
        this.log = log;
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string What { get; }
    public SqliteConnection? Connection { get; private set; }

    /// <summary>Opens the file, replacing it by a fresh one if it cannot be read.</summary>
    public void Open()
    {
        try
        {
            OwnerOnly.CreateFolder(Folder);
            Connect();
        }
        catch (Exception e) when (IsDamage(e))
        {
            Close();
            if (!TryReplaceDamaged(e)) return;
            try { Connect(); }
            catch (Exception again) when (IsExpected(again)) { GiveUp(again); }
        }
        catch (Exception e) when (IsExpected(e))
        {
            GiveUp(e);
        }
    }

    /// <summary>
    /// After a statement failed: when the file turned out to be damaged, moves it aside and opens a fresh
    /// one. Returns true when the statement should be tried again on the new connection.
    /// </summary>
    public bool Recover(Exception e)
    {
        if (Connection is null || !IsDamage(e)) return false;
        Close();
        if (!TryReplaceDamaged(e)) return false;
        try
        {
            Connect();
            return true;
        }
        catch (Exception again) when (IsExpected(again))
        {
            GiveUp(again);
            return false;
        }
    }

    /// <summary>Writes one plain sentence to the debug log and to standard error.</summary>
    public void Report(string sentence)
    {
        if (log is null) Console.Error.WriteLine(sentence);
        else log.Announce(sentence);
    }

    public static string Reason(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: SqliteNotADatabase } => "it is not a database",
        SqliteException { SqliteErrorCode: SqliteCorrupt } => "it is damaged",
        UnusableDatabaseException u => u.Message,
        SqliteException s => SqliteText(s),
        _ => e.Message,
    };

    public void Dispose() => Close();

    private void Connect()
    {
        if (new FileInfo(FilePath) is { Exists: true, Length: > 0 }) Check();
        RestrictToOwner();
        var connection = NewConnection(SqliteOpenMode.ReadWriteCreate);
        Connection = connection;
        connection.Open();
        Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMs}");
        Execute(connection, createTable);
        Prepare(connection);
        var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            log?.Write($"The {What} {FilePath} runs in journal mode {mode}: write-ahead logging is not available here.");
        Execute(connection, "PRAGMA synchronous = NORMAL");
    }

    /// <summary>
    /// Checks an existing file on a read-only connection, so that a file found unusable is moved aside
    /// exactly as it was: a writable connection would switch its journal mode or fold its log into it.
    /// </summary>
    private void Check()
    {
        using var connection = NewConnection(SqliteOpenMode.ReadOnly);
        connection.Open();
        Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMs}");
        var check = Scalar(connection, "PRAGMA quick_check");
        if (check != "ok") throw new UnusableDatabaseException($"its check failed: {check}");
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = $name";
            cmd.Parameters.AddWithValue("$name", table);
            if (Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0) return;
        }
        try { Prepare(connection); }
        finally { release(); }
    }

    private void Prepare(SqliteConnection connection)
    {
        try
        {
            prepare(connection);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteError)
        {
            throw new UnusableDatabaseException($"its table {table} does not fit: {SqliteText(e)}");
        }
    }

    private SqliteConnection NewConnection(SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = FilePath,
        Mode = mode,
        Pooling = false,                                     // a closed connection must let go of the file
        DefaultTimeout = Math.Max(1, BusyTimeoutMs / 1000),  // the provider's own retry on a busy file
    }.ToString());

    private void Close()
    {
        if (Connection is null) return;
        try { release(); }
        finally
        {
            Connection.Dispose();
            Connection = null;
        }
    }

    private bool TryReplaceDamaged(Exception damage)
    {
        string aside;
        try
        {
            aside = DamagedFile.MoveAside(FilePath, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp(new IOException($"{Reason(damage)}, and moving it aside failed: {e.Message}", e));
            return false;
        }
        Report($"The {What} {FilePath} could not be read ({Reason(damage)}), so it was moved to {aside} and a fresh {What} was started.");
        return true;
    }

    private void GiveUp(Exception e)
    {
        Close();
        Report($"The {What} {FilePath} cannot be opened ({Reason(e)}); {withoutFile}.");
    }

    private static bool IsDamage(Exception e) =>
        e is UnusableDatabaseException or SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    private static bool IsExpected(Exception e) =>
        e is SqliteException or UnusableDatabaseException or IOException or UnauthorizedAccessException;

    /// <summary>
    /// Creates the file with mode 600 before SQLite does (SQLite gives its -wal and -shm files the mode of
    /// the database), and takes group and other access away from files that already exist.
    /// </summary>
    private void RestrictToOwner()
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(FilePath))
        {
            try
            {
                using var _ = new FileStream(FilePath, OwnerOnly.NewFile(FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite));
            }
            catch (IOException) when (File.Exists(FilePath))
            {
                // another copy of the game created it first
            }
        }
        foreach (var file in new[] { FilePath, FilePath + "-wal", FilePath + "-shm" })
            if (OwnerOnly.Restrict(file) is { } refused) log?.Write($"The {What} file {file} keeps its permissions: {refused}");
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string SqliteText(SqliteException e)
    {
        // "SQLite Error 5: 'database is locked'." -> "database is locked"
        var m = e.Message;
        var open = m.IndexOf('\'');
        var close = m.LastIndexOf('\'');
        return open >= 0 && close > open ? m[(open + 1)..close] : m;
    }
}

/// <summary>A database file that opened but cannot serve the game (a failed check, tables of another shape).</summary>
internal sealed class UnusableDatabaseException(string message) : Exception(message);
