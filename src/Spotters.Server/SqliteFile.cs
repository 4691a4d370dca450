using Microsoft.Data.Sqlite;

namespace Spotters.Server;

/// <summary>An SQLite file under the data folder: pooled connections, write-ahead log, parameterised statements.</summary>
public static class SqliteFile
{
    /// <summary>Creates the folder, opens (or creates) the file in WAL mode, and answers its connection string.</summary>
    public static string Prepare(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open(connectionString);
        Execute(connection, "PRAGMA journal_mode=WAL;");
        return connectionString;
    }

    public static SqliteConnection Open(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
