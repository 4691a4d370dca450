/*
 * Keeps incoming event batches in one SQLite file, with a separate table for each entry of
 * CollectorStream.All. The constructor prepares the file and creates the tables, so the other
 * methods can assume they exist. Every operation opens its own connection and disposes it on
 * return; the instance holds only the path and connection string. Writing turns the JSON into text
 * beside a few key columns, and reading parses that text back in insertion order.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Spotters.Server.Collector;

/// <summary>One stored event: the batch's common data and the record, both as the client sent them.</summary>
public sealed record StoredEvent(string CustomerUserId, string Session, long LocalId, string Time, string EventName, JsonObject Common, JsonObject Event);

/// <summary>
/// The collector's events in SQLite, one table per stream. A record is kept once per (customer user, session, local
/// id, time): saved batches are re-sent by design, so a copy that arrives again is not stored twice.
/// </summary>
public sealed class CollectorStore
{
    public const string FileName = "events.sqlite";

    private readonly string _connectionString;

    public CollectorStore(string dataDir)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        // Must precede the first Open, which reads this field.
        _connectionString = SqliteFile.Prepare(Path);
        using var connection = Open();
        foreach (var stream in CollectorStream.All)
        {
            // IF NOT EXISTS leaves a table already in the file as it is, so editing these columns
            // does not alter an existing database.
            Execute(connection, $"""
                CREATE TABLE IF NOT EXISTS {stream.Table} (
                    seq INTEGER PRIMARY KEY AUTOINCREMENT,
                    customer_user_id TEXT NOT NULL, session TEXT NOT NULL, local_id INTEGER NOT NULL, time TEXT NOT NULL,
                    event_name TEXT NOT NULL, common TEXT NOT NULL, event TEXT NOT NULL, received_ms INTEGER NOT NULL,
                    UNIQUE (customer_user_id, session, local_id, time));
                """);
        }
    }

    public string Path { get; }

    /// <summary>Stores the batch's records in one transaction; answers how many were new.</summary>
    public int Store(CollectorStream stream, JsonObject common, JsonArray events, long nowMs)
    {
        // Serialized once, since the same text goes into every row of the batch.
        var commonText = common.ToJsonString();
        var customer = Text(common, "customer_user_id");
        var session = Text(common, "session");
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to execute a command that lacks its connection's open
        // transaction.
        command.Transaction = transaction;
        // The first copy wins: a later record with the same four key values is skipped even if its
        // name or body differs. The table name is interpolated because SQL parameters can carry
        // only values.
        command.CommandText = $"""
            INSERT OR IGNORE INTO {stream.Table} (customer_user_id, session, local_id, time, event_name, common, event, received_ms)
            VALUES ($customer, $session, $local_id, $time, $event_name, $common, $event, $now);
            """;
        var pCustomer = command.Parameters.Add("$customer", SqliteType.Text);
        var pSession = command.Parameters.Add("$session", SqliteType.Text);
        var pLocalId = command.Parameters.Add("$local_id", SqliteType.Integer);
        var pTime = command.Parameters.Add("$time", SqliteType.Text);
        var pName = command.Parameters.Add("$event_name", SqliteType.Text);
        var pCommon = command.Parameters.Add("$common", SqliteType.Text);
        var pEvent = command.Parameters.Add("$event", SqliteType.Text);
        command.Parameters.AddWithValue("$now", nowMs);
        var added = 0;
        foreach (var node in events)
        {
            // An element that is not an object throws here, and disposing the uncommitted
            // transaction then rolls back the whole batch.
            var record = (JsonObject)node!;
            pCustomer.Value = customer;
            pSession.Value = session;
            // A missing or null id becomes 0, so two such records in one session with equal times
            // count as duplicates. An id that cannot be read as a long throws.
            pLocalId.Value = record["custom_local_event_id"]?.GetValue<long>() ?? 0;
            pTime.Value = Text(record, "time");
            pName.Value = Text(record, "event_name");
            pCommon.Value = commonText;
            pEvent.Value = record.ToJsonString();
            // Gives 1 for an inserted row and 0 for an ignored one: three records with one already
            // stored return 2.
            added += command.ExecuteNonQuery();
        }

        transaction.Commit();
        return added;
    }

    public IReadOnlyList<StoredEvent> Events(CollectorStream stream)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // The column order must match the reader indexes below.
        command.CommandText = $"SELECT customer_user_id, session, local_id, time, event_name, common, event FROM {stream.Table} ORDER BY seq;";
        using var reader = command.ExecuteReader();
        var list = new List<StoredEvent>();
        while (reader.Read())
        {
            list.Add(new StoredEvent(
                reader.GetString(0),
                reader.GetString(1),
                reader.GetInt64(2),
                reader.GetString(3),
                reader.GetString(4),
                (JsonObject)JsonNode.Parse(reader.GetString(5))!,
                (JsonObject)JsonNode.Parse(reader.GetString(6))!));
        }

        return list;
    }

    public int Count(CollectorStream stream)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT COUNT(*) FROM {stream.Table};";
        // COUNT(*) arrives as a boxed long; a value beyond the int range would throw.
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Empties the tables one statement at a time without a shared transaction, so a failure midway
    /// leaves earlier tables cleared. AUTOINCREMENT keeps counting from the old seq values.
    /// </summary>
    public void Clear()
    {
        using var connection = Open();
        foreach (var stream in CollectorStream.All)
            Execute(connection, $"DELETE FROM {stream.Table};");
    }

    /// <summary>
    /// A missing, null or non-string value becomes an empty string, which satisfies the NOT NULL
    /// columns and takes part in the duplicate check.
    /// </summary>
    private static string Text(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : string.Empty;

    // A power cut may lose the last few batches (never the file): the collector does not wait for the disk on each one.
    private SqliteConnection Open()
    {
        var connection = SqliteFile.Open(_connectionString);
        // SQLite holds this setting per connection, so it is repeated on every open.
        Execute(connection, "PRAGMA synchronous=NORMAL;");
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql) => SqliteFile.Execute(connection, sql);
}
