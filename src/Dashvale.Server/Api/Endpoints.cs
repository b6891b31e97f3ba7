/*
 * Binds each route to a handler that answers JSON and returns at the first check that fails, as an
 * ErrorBody with its status. A sent recording passes the token lookup, the content type and size
 * checks, then goes to the ReplayQueue, and the handler waits there for the outcome before ranking
 * its scores through BoardStore. The board handlers read a validated length, fetch entries and
 * turn them into ranked lines. Nothing is kept here between requests: stores, queue, settings and
 * clock arrive as parameters.
 */
using System.Globalization;
using System.Text.Json;
using Dashvale.Server.Replays;
using Dashvale.Server.Storage;

namespace Dashvale.Server.Api;

/// <summary>
/// The API: players, recordings sent for a replay, the boards and the day's seed. Nothing a
/// client says about a score is read: the scores are those the server's own replay found.
/// </summary>
internal static class Endpoints
{
    /// <summary>A board's default length and its longest.</summary>
    public const int DefaultTop = 10;
    public const int MaxTop = 100;

    /// <summary>
    /// Both POST routes name a rate limiting policy, which the app must have registered, or
    /// requests to them fail.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        app.MapPost("/api/players", AddPlayer).RequireRateLimiting(RateLimits.Players);
        app.MapGet("/api/players/me", Me);
        app.MapPost("/api/runs", SendRuns).RequireRateLimiting(RateLimits.Runs);
        app.MapGet("/api/boards/all-time", AllTime);
        app.MapGet("/api/daily", Today);
        app.MapGet("/api/boards/daily/{date}", DailyBoard);
    }

    /// <summary>
    /// The plain token leaves only in this 201 answer. The store receives its hash, so a lost token
    /// cannot be read back from there.
    /// </summary>
    private static async Task<IResult> AddPlayer(HttpRequest request, BoardStore store, TimeProvider clock)
    {
        var body = await ReadBody(request, ServerSettings.MaxJsonBytes);
        if (body.problem != null)
        {
            return body.problem;
        }

        NewPlayer? asked;
        try
        {
            asked = JsonSerializer.Deserialize<NewPlayer>(body.bytes, ApiJson.Options);
        }
        catch (JsonException)
        {
            return Error(400, "the body must be JSON: {\"name\": \"…\"}");
        }

        // A body of the JSON literal null deserialises to null without an exception, hence the
        // "?." before the name is checked.
        if (PlayerName.Problem(asked?.name, out string name) is string problem)
        {
            return Error(400, problem);
        }

        string id = Guid.NewGuid().ToString("N");
        string token = Tokens.New();
        // Whether the name is free is learnt from the insert's own result, not from an earlier
        // query, so this method leaves no gap between check and write.
        if (!await store.AddPlayer(id, name, PlayerName.Key(name), Tokens.Hash(token), Database.Millis(clock.GetUtcNow())))
        {
            return Error(409, "the name is taken");
        }

        return Results.Json(new PlayerMade(id, token), ApiJson.Options, statusCode: 201);
    }

    private static async Task<IResult> Me(HttpRequest request, BoardStore store)
    {
        if (await Player(request, store) is not { } player)
        {
            return Unauthorized();
        }

        var (best, runs) = await store.Standing(player.id);
        // A player without a best score gets a null rank, and the store is not asked for one.
        int? rank = best is int b ? await store.RankOf(b, player.id, null) : null;
        return Results.Json(new Standing(player.id, player.name, best, rank, runs), ApiJson.Options);
    }

    private static async Task<IResult> SendRuns(HttpRequest request, BoardStore store, ReplayQueue queue, ServerSettings settings, CancellationToken cancel)
    {
        if (await Player(request, store) is not { } player)
        {
            return Unauthorized();
        }

        // A prefix match, so "text/plain; charset=utf-8" passes too; a missing content type is
        // refused.
        if (request.ContentType is not string type || !type.StartsWith("text/plain", StringComparison.OrdinalIgnoreCase))
        {
            return Error(415, "a recording is sent as text/plain, as the game writes it");
        }

        var body = await ReadBody(request, ServerSettings.MaxRecordingBytes);
        if (body.problem != null)
        {
            return body.problem;
        }

        if (await queue.Add(player.id, body.bytes) is not long job)
        {
            return Error(429, "too many recordings are waiting for their replay; send it again later");
        }

        // Long enough for a full queue ahead of it; past that the job still ends, and sending
        // the recording again then gets its runs.
        var limit = TimeSpan.FromSeconds(settings.replaySeconds * (1.0 + (double)settings.queueLimit / settings.workers) + 30);
        // With replaySeconds 20, queueLimit 3 and workers 2 the limit is 20 * (1 + 1.5) + 30 = 80
        // seconds; the cast to double keeps that half. A null outcome means the wait ended without
        // a result.
        if (await queue.WaitFor(job, limit, cancel) is not { } outcome)
        {
            return Error(503, "the replay is taking long; send the recording again later for its runs");
        }

        if (outcome.error != null)
        {
            return Error(outcome.status, outcome.error);
        }

        var runs = new List<RunPlaced>(outcome.scores.Length);
        foreach (int score in outcome.scores)
        {
            runs.Add(new RunPlaced(score, await store.RankOf(score, player.id, null)));
        }

        return Results.Json(new RunsPlaced(runs), ApiJson.Options, statusCode: outcome.status);
    }

    private static async Task<IResult> AllTime(HttpRequest request, BoardStore store)
    {
        if (Top(request) is not int top)
        {
            return Error(400, "top must be a whole number from 1 to " + MaxTop);
        }

        return Results.Json(Lines(await store.Top(top, null)), ApiJson.Options);
    }

    private static async Task<IResult> Today(BoardStore store, TimeProvider clock)
    {
        // The day turns over at midnight UTC, whatever the server's time zone.
        var day = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        return Results.Json(new Daily(day.ToString(DailySeed.DateFormat, CultureInfo.InvariantCulture), DailySeed.For(day, await store.DailySecret())), ApiJson.Options);
    }

    private static async Task<IResult> DailyBoard(string date, HttpRequest request, BoardStore store)
    {
        if (!DailySeed.TryParse(date, out var day))
        {
            return Error(400, "the date is written YYYY-MM-DD");
        }

        if (Top(request) is not int top)
        {
            return Error(400, "top must be a whole number from 1 to " + MaxTop);
        }

        // The board is looked up by the seed recomputed from the date, so a changed secret would
        // no longer lead to the runs of earlier days.
        return Results.Json(Lines(await store.Top(top, DailySeed.For(day, await store.DailySecret()))), ApiJson.Options);
    }

    // Equal scores share a rank; the next rank counts everyone above it.
    private static List<BoardLine> Lines(IReadOnlyList<BoardEntry> entries)
    {
        var lines = new List<BoardLine>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // Scores 90, 70, 70, 50 get ranks 1, 2, 2, 4. This needs entries sorted from the
            // highest score and starting at the top of the board.
            int rank = i > 0 && entries[i - 1].score == e.score ? lines[i - 1].rank : i + 1;
            string when = DateTimeOffset.FromUnixTimeMilliseconds(e.acceptedAt).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            lines.Add(new BoardLine(rank, e.name, (int)e.score, when));
        }

        return lines;
    }

    /// <summary>
    /// An absent parameter gives the default; null means a value was given but is unusable, which
    /// callers answer with 400.
    /// </summary>
    private static int? Top(HttpRequest request)
    {
        string? text = request.Query["top"];
        if (text == null)
        {
            return DefaultTop;
        }

        // NumberStyles.None admits digits only, so "+5", " 5" and an empty value give null, as do
        // 0 and 101.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int top) && top >= 1 && top <= MaxTop ? top : null;
    }

    /// <summary>
    /// Null covers a header without a usable token as well as a token the store does not know;
    /// callers answer both with the same 401.
    /// </summary>
    private static async Task<PlayerRow?> Player(HttpRequest request, BoardStore store) =>
        Tokens.FromHeader(request.Headers.Authorization) is string token ? await store.PlayerByToken(Tokens.Hash(token)) : null;

    // Reads a body of at most max bytes; a longer one (announced or sent) is 413.
    private static async Task<(byte[] bytes, IResult? problem)> ReadBody(HttpRequest request, int max)
    {
        var tooLarge = Error(413, "the body is larger than " + (max >= 1 << 20 ? (max >> 20) + " MiB" : (max >> 10) + " KiB"));
        // ContentLength is null when the client announces no length; the comparison is then false
        // and the loop below does the counting.
        if (request.ContentLength > max)
        {
            return ([], tooLarge);
        }

        using var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        int read;
        try
        {
            while ((read = await request.Body.ReadAsync(chunk)) > 0)
            {
                // Checked before the write, so the buffer never holds more than max bytes; a body
                // of exactly max is accepted.
                if (buffer.Length + read > max)
                {
                    return ([], tooLarge);
                }

                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == 413)
        {
            // The web server's own size limit can stop the read first; it then gets the same
            // answer, while other bad requests propagate.
            return ([], tooLarge);
        }

        return (buffer.ToArray(), null);
    }

    private static IResult Unauthorized() =>
        Results.Json(new ErrorBody("a valid player token is needed: Authorization: Bearer TOKEN"), ApiJson.Options, statusCode: 401);

    private static IResult Error(int status, string error) => Results.Json(new ErrorBody(error), ApiJson.Options, statusCode: status);
}
