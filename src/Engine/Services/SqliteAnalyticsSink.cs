using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Dustline.Engine;

/// <summary>
/// Analytics events in <c>analytics.db</c> beside the profile: table
/// <c>events(id INTEGER PRIMARY KEY, at TEXT, service TEXT, name TEXT)</c>, the time in ISO 8601 local
/// time with milliseconds. Safe to call from any thread. A damaged file is moved aside and replaced; an
/// event that cannot be written is dropped with a line in the log.
/// </summary>
public sealed class SqliteAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.db";

    private const string CreateTable = "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, at TEXT, service TEXT, name TEXT)";
    private const string InsertSql = "INSERT INTO events (at, service, name) VALUES ($at, $service, $name)";

    private readonly object gate = new();
    private readonly GameDatabase db;
    private SqliteCommand? insert;
    private bool writeFailing;

    public SqliteAnalyticsSink(string dataDir) : this(dataDir, null) { }

    public SqliteAnalyticsSink(string dataDir, DebugLog? log)
    {
        db = new GameDatabase(dataDir, FileName, "analytics file", "events", CreateTable, Prepare, Release, "this run's events are not recorded", log);
        db.Open();
    }

    public string FilePath => db.FilePath;

    /// <summary>The text form of an event's time: <c>2025-03-01T14:05:09.042</c>.</summary>
    public static string FormatTime(DateTime at) => at.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture);

    public void Append(DateTime at, string service, string name)
    {
        lock (gate)
        {
            for (var attempt = 0; insert is not null; attempt++)
            {
                try
                {
                    insert.Parameters["$at"].Value = FormatTime(at);
                    insert.Parameters["$service"].Value = service ?? "";
                    insert.Parameters["$name"].Value = name ?? "";
                    insert.ExecuteNonQuery();
                    writeFailing = false;
                    return;
                }
                catch (SqliteException e)
                {
                    if (attempt == 0 && db.Recover(e)) continue;
                    if (!writeFailing)
                    {
                        writeFailing = true;
                        db.Report($"Writing the analytics file {db.FilePath} failed ({GameDatabase.Reason(e)}); events are dropped until it works again.");
                    }
                    return;
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate) db.Dispose();
    }

    private void Prepare(SqliteConnection c)
    {
        insert = c.CreateCommand();
        insert.CommandText = InsertSql;
        foreach (var p in new[] { "$at", "$service", "$name" }) insert.Parameters.Add(new SqliteParameter(p, DBNull.Value));
        insert.Prepare(); // on failure the connection's release disposes it
    }

    private void Release()
    {
        insert?.Dispose();
        insert = null;
    }
}
