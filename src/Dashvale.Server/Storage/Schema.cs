using System.Data.Common;
using Dapper;

namespace Dashvale.Server.Storage;

/// <summary>
/// The board's tables, made and brought up to date by the server itself as it starts: each
/// migration runs once, in order, in a transaction, and <c>schema_version</c> says how far the
/// database has come. On PostgreSQL an advisory lock keeps two servers starting together from
/// migrating at once.
/// </summary>
internal static class Schema
{
    // Two servers that share a PostgreSQL take this lock while they migrate.
    private const long MigrationLock = 0x44617368_76616C65;

    /// <summary>Each version's statements, for SQLite and for PostgreSQL; times are milliseconds since 1970 (UTC).</summary>
    private static readonly (string sqlite, string postgres)[] Migrations =
    [
        (
            """
            CREATE TABLE settings (name TEXT PRIMARY KEY, value TEXT NOT NULL);
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                token_hash TEXT NOT NULL UNIQUE,
                created_at INTEGER NOT NULL);
            CREATE TABLE sessions (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id));
            CREATE TABLE runs (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                session_id TEXT NOT NULL REFERENCES sessions(id),
                ordinal INTEGER NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id),
                score INTEGER NOT NULL,
                seed INTEGER NOT NULL,
                accepted_at INTEGER NOT NULL,
                UNIQUE (session_id, ordinal));
            CREATE INDEX runs_by_player ON runs (player_id, score DESC);
            CREATE INDEX runs_by_seed ON runs (seed, player_id, score DESC);
            CREATE TABLE jobs (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id TEXT NOT NULL REFERENCES players(id),
                recording BLOB,
                state TEXT NOT NULL,
                attempts INTEGER NOT NULL DEFAULT 0,
                taken_at INTEGER,
                result TEXT,
                created_at INTEGER NOT NULL);
            CREATE INDEX jobs_waiting ON jobs (state, id);
            """,
            """
            CREATE TABLE settings (name TEXT PRIMARY KEY, value TEXT NOT NULL);
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                token_hash TEXT NOT NULL UNIQUE,
                created_at BIGINT NOT NULL);
            CREATE TABLE sessions (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id));
            CREATE TABLE runs (
                id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                session_id TEXT NOT NULL REFERENCES sessions(id),
                ordinal INTEGER NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id),
                score INTEGER NOT NULL,
                seed INTEGER NOT NULL,
                accepted_at BIGINT NOT NULL,
                UNIQUE (session_id, ordinal));
            CREATE INDEX runs_by_player ON runs (player_id, score DESC);
            CREATE INDEX runs_by_seed ON runs (seed, player_id, score DESC);
            CREATE TABLE jobs (
                id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                recording BYTEA,
                state TEXT NOT NULL,
                attempts INTEGER NOT NULL DEFAULT 0,
                taken_at BIGINT,
                result TEXT,
                created_at BIGINT NOT NULL);
            CREATE INDEX jobs_waiting ON jobs (state, id);
            """
        ),
    ];

    /// <summary>The version a database reaches once migrated.</summary>
    public static int LatestVersion => Migrations.Length;

    /// <summary>Makes or updates the schema; returns the version the database was at before.</summary>
    public static async Task<int> Migrate(Database db, CancellationToken cancel = default)
    {
        await using var connection = await db.Open(cancel);
        if (!db.postgres)
        {
            // Readers and the one writer then go side by side.
            await connection.ExecuteAsync("PRAGMA journal_mode = WAL;");
        }

        await using var transaction = await Begin(connection, db.postgres, cancel);
        if (db.postgres)
        {
            await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(@key)", new { key = MigrationLock }, transaction);
        }

        await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", transaction: transaction);
        int before = await connection.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version", transaction: transaction) ?? 0;
        if (before > LatestVersion)
        {
            throw new InvalidOperationException("The database is at schema version " + before + ", newer than this server's " + LatestVersion + ": run a newer server.");
        }

        for (int version = before + 1; version <= LatestVersion; version++)
        {
            var (sqlite, postgres) = Migrations[version - 1];
            await connection.ExecuteAsync(db.postgres ? postgres : sqlite, transaction: transaction);
            await connection.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@version)", new { version }, transaction);
        }

        await transaction.CommitAsync(cancel);
        return before;
    }

    // SQLite's transaction takes the write lock at once, so two migrations cannot interleave.
    private static async Task<DbTransaction> Begin(DbConnection connection, bool postgres, CancellationToken cancel)
    {
        if (postgres)
        {
            return await connection.BeginTransactionAsync(cancel);
        }

        return ((Microsoft.Data.Sqlite.SqliteConnection)connection).BeginTransaction(deferred: false);
    }
}
