namespace Dashvale.Server.Tests;

/// <summary>The same API over a real PostgreSQL, started for these tests (skipped, saying why, where it cannot be).</summary>
public sealed class PostgresBoardApiTests(PostgresBackend backend) : BoardApiTests(backend), IClassFixture<PostgresBackend>;
