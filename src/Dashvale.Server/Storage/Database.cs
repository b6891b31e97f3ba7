using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Dashvale.Server.Storage;

/// <summary>
/// Where the board lives: SQLite in the data folder (one server process), or PostgreSQL, which
/// several servers can share. Opens connections and says which dialect the few queries that
/// differ must speak. Every value reaches SQL as a parameter.
/// </summary>
internal sealed class Database
{
    private readonly string connectionString;

    public Database(ServerSettings settings)
    {
        postgres = settings.postgres != null;
        if (postgres)
        {
            connectionString = settings.postgres!;
            var parts = new NpgsqlConnectionStringBuilder(connectionString);

            // Said without the password or anything else secret.
            description = "PostgreSQL at " + parts.Host + ":" + parts.Port + ", database " + (parts.Database ?? parts.Username ?? "(default)");
        }
        else
        {
            Directory.CreateDirectory(settings.dataDir);
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = settings.sqlitePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
            description = "SQLite at " + settings.sqlitePath;
        }
    }

    public bool postgres { get; }

    /// <summary>Where the board is, for the log (no credentials).</summary>
    public string description { get; }

    public async Task<DbConnection> Open(CancellationToken cancel = default)
    {
        DbConnection connection = postgres ? new NpgsqlConnection(connectionString) : new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        if (!postgres)
        {
            // Readers do not wait for the writer; a writer waits its turn instead of failing.
            await connection.ExecuteAsync("PRAGMA busy_timeout = 30000; PRAGMA foreign_keys = ON;");
        }

        return connection;
    }

    /// <summary>The present time as the board stores it: milliseconds since 1970, UTC.</summary>
    public static long Millis(DateTimeOffset time) => time.ToUnixTimeMilliseconds();
}
