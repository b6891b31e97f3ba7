namespace Dashvale.Server.Tests;

/// <summary>The API over SQLite in the server's data folder, its default.</summary>
public sealed class SqliteBoardApiTests(SqliteBackend backend) : BoardApiTests(backend), IClassFixture<SqliteBackend>;
