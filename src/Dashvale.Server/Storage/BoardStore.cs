using System.Data.Common;
using System.Security.Cryptography;
using System.Text.Json;
using Dapper;

namespace Dashvale.Server.Storage;

/// <summary>
/// Every query the server makes: players and their token hashes, the queue of recordings waiting
/// for a replay, the runs replays found, and the boards. Values go in only as parameters.
/// </summary>
internal sealed class BoardStore(Database db)
{
    /// <summary>A job taken this many times without finishing (its servers died under it) is given up.</summary>
    public const int MaxAttempts = 3;

    private const string Queued = "queued";
    private const string Running = "running";
    private const string Done = "done";

    public Database database => db;

    // ---- Players ----

    /// <summary>Adds a player; false when the name (ignoring case) is taken.</summary>
    public async Task<bool> AddPlayer(string id, string name, string nameKey, string tokenHash, long now)
    {
        await using var c = await db.Open();
        int added = await c.ExecuteAsync(
            "INSERT INTO players (id, name, name_key, token_hash, created_at) VALUES (@id, @name, @nameKey, @tokenHash, @now) ON CONFLICT (name_key) DO NOTHING",
            new { id, name, nameKey, tokenHash, now });
        return added == 1;
    }

    public async Task<PlayerRow?> PlayerByToken(string tokenHash)
    {
        await using var c = await db.Open();
        return await c.QuerySingleOrDefaultAsync<PlayerRow>("SELECT id, name FROM players WHERE token_hash = @tokenHash", new { tokenHash });
    }

    // ---- The replay queue ----

    /// <summary>Queues a recording for its replay; null when too many wait already.</summary>
    public async Task<long?> Enqueue(string playerId, byte[] recording, long now, int queueLimit)
    {
        await using var c = await db.Open();
        long waiting = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM jobs WHERE state = @Queued", new { Queued });
        if (waiting >= queueLimit)
        {
            return null;
        }

        return await c.ExecuteScalarAsync<long>(
            "INSERT INTO jobs (player_id, recording, state, created_at) VALUES (@playerId, @recording, @Queued, @now) RETURNING id",
            new { playerId, recording, Queued, now });
    }

    /// <summary>
    /// Takes the oldest waiting recording, or one whose replay a dead server left running since
    /// before <paramref name="staleBefore"/>. On PostgreSQL the row is locked with SKIP LOCKED, so
    /// servers sharing the database each take a different one.
    /// </summary>
    public async Task<JobRow?> Take(long now, long staleBefore)
    {
        string pick = "SELECT id FROM jobs WHERE state = @Queued OR (state = @Running AND taken_at < @staleBefore) ORDER BY id LIMIT 1"
            + (db.postgres ? " FOR UPDATE SKIP LOCKED" : string.Empty);
        await using var c = await db.Open();
        return await c.QuerySingleOrDefaultAsync<JobRow>(
            "UPDATE jobs SET state = @Running, taken_at = @now, attempts = attempts + 1 WHERE id = (" + pick + ") RETURNING id, player_id AS playerId, recording, attempts",
            new { Queued, Running, now, staleBefore });
    }

    /// <summary>
    /// Ends a job: a refusal as it is; an accepted replay's runs stored under its session (each run
    /// once, so a recording sent again adds nothing), unless another player sent that session first.
    /// </summary>
    public async Task<JobOutcome> Finish(JobRow job, string? sessionId, int seed, JobOutcome outcome, long now)
    {
        await using var c = await db.Open();
        await using var t = await Begin(c);
        if (outcome.error == null && sessionId != null)
        {
            await c.ExecuteAsync("INSERT INTO sessions (id, player_id) VALUES (@sessionId, @playerId) ON CONFLICT (id) DO NOTHING",
                new { sessionId, job.playerId }, t);
            string owner = await c.ExecuteScalarAsync<string>("SELECT player_id FROM sessions WHERE id = @sessionId", new { sessionId }, t) ?? job.playerId;
            if (owner != job.playerId)
            {
                outcome = new JobOutcome(409, [], "another player has already sent this session");
            }
            else
            {
                int added = 0;
                for (int i = 0; i < outcome.scores.Length; i++)
                {
                    added += await c.ExecuteAsync(
                        "INSERT INTO runs (session_id, ordinal, player_id, score, seed, accepted_at) VALUES (@sessionId, @ordinal, @playerId, @score, @seed, @now) ON CONFLICT (session_id, ordinal) DO NOTHING",
                        new { sessionId, ordinal = i + 1, job.playerId, score = outcome.scores[i], seed, now }, t);
                }

                // Sent before with nothing new: the same answer, but nothing was made.
                bool known = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM runs WHERE session_id = @sessionId", new { sessionId }, t) > added;
                outcome = outcome with { status = known && added == 0 ? 200 : 201 };
            }
        }

        await c.ExecuteAsync("UPDATE jobs SET state = @Done, result = @result, recording = NULL WHERE id = @id",
            new { Done, result = JsonSerializer.Serialize(outcome), job.id }, t);
        await t.CommitAsync();
        return outcome;
    }

    /// <summary>A job's outcome once its replay has ended, else null.</summary>
    public async Task<JobOutcome?> Outcome(long id)
    {
        await using var c = await db.Open();
        string? result = await c.ExecuteScalarAsync<string?>("SELECT result FROM jobs WHERE id = @id AND state = @Done", new { id, Done });
        return result == null ? null : JsonSerializer.Deserialize<JobOutcome>(result);
    }

    /// <summary>Forgets a job whose answer was read, and answers nobody came back for.</summary>
    public async Task Forget(long id, long doneBefore)
    {
        await using var c = await db.Open();
        await c.ExecuteAsync("DELETE FROM jobs WHERE id = @id OR (state = @Done AND created_at < @doneBefore)", new { id, Done, doneBefore });
    }

    // ---- Boards ----

    /// <summary>The best run of each player, best first (on a day's board, only runs with its seed).</summary>
    public async Task<IReadOnlyList<BoardEntry>> Top(int top, int? seed)
    {
        string where = seed == null ? string.Empty : " WHERE r.seed = @seed";
        await using var c = await db.Open();
        var rows = await c.QueryAsync<BoardEntry>(
            "SELECT name, score, accepted_at AS acceptedAt FROM ("
            + "SELECT p.name, r.score, r.accepted_at, r.id, ROW_NUMBER() OVER (PARTITION BY r.player_id ORDER BY r.score DESC, r.accepted_at, r.id) AS n"
            + " FROM runs r JOIN players p ON p.id = r.player_id" + where + ") b"
            + " WHERE n = 1 ORDER BY score DESC, accepted_at, id LIMIT @top",
            new { top, seed });
        return rows.AsList();
    }

    /// <summary>Where a score stands on a board: one more than the other players whose best is higher.</summary>
    public async Task<int> RankOf(int score, string playerId, int? seed)
    {
        string where = seed == null ? string.Empty : " WHERE seed = @seed";
        await using var c = await db.Open();
        long better = await c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM (SELECT player_id, MAX(score) AS best FROM runs" + where + " GROUP BY player_id) b WHERE b.best > @score AND b.player_id <> @playerId",
            new { score, playerId, seed });
        return (int)better + 1;
    }

    /// <summary>A player's best score (null before any run) and how many runs they have.</summary>
    public async Task<(int? best, int runs)> Standing(string playerId)
    {
        await using var c = await db.Open();
        long? best = await c.ExecuteScalarAsync<long?>("SELECT MAX(score) FROM runs WHERE player_id = @playerId", new { playerId });
        long runs = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM runs WHERE player_id = @playerId", new { playerId });
        return (best == null ? null : (int)best.Value, (int)runs);
    }

    // ---- Settings ----

    /// <summary>The secret the daily seeds are drawn from: made once, the first time it is asked for, and kept.</summary>
    public async Task<byte[]> DailySecret()
    {
        await using var c = await db.Open();
        string fresh = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        await c.ExecuteAsync("INSERT INTO settings (name, value) VALUES ('daily_secret', @fresh) ON CONFLICT (name) DO NOTHING", new { fresh });
        string kept = await c.ExecuteScalarAsync<string>("SELECT value FROM settings WHERE name = 'daily_secret'") ?? fresh;
        return Convert.FromHexString(kept);
    }

    private async Task<DbTransaction> Begin(DbConnection c)
    {
        if (db.postgres)
        {
            return await c.BeginTransactionAsync();
        }

        // Takes SQLite's write lock at once: a read-then-write transaction cannot then fail halfway.
        return ((Microsoft.Data.Sqlite.SqliteConnection)c).BeginTransaction(deferred: false);
    }
}
