/*
 * Tests the leaderboard server over HTTP, from adding a player through sending a recording to
 * reading the boards. The class is abstract and takes a Backend, so the same tests can run over
 * different stores. Most tests get a BoardServer from Server, which skips the test when the
 * backend cannot run, then talk to it through the small helpers at the end. A new board comes from
 * backend.NewBoard, and two servers given copies of the same settings share one board, which the
 * restart and time-cap tests rely on. One test bypasses HTTP and drives the job queue directly.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Dapper;
using Microsoft.Extensions.Configuration;
using Dashvale.Server.Replays;

namespace Dashvale.Server.Tests;

/// <summary>
/// The API through the framework's test host, over each backend: real recordings of the game
/// replayed by the server's worker processes, and every way a request is turned away.
/// </summary>
public abstract class BoardApiTests(Backend backend)
{
    /// <summary>Limits high enough that only the rate-limit test meets them.</summary>
    private static readonly Dictionary<string, string?> Roomy = new()
    {
        ["runs-per-minute"] = "1000",
        ["requests-per-minute"] = "10000",
        ["players-per-hour"] = "1000",
    };

    /// <summary>
    /// Follows one real recording through a first sending, a repeat by the same player and an
    /// attempt by another. The answer's status tells the three apart: 201, 200 and 409.
    /// </summary>
    [SkippableFact]
    public async Task A_genuine_recording_is_accepted_with_the_scores_its_log_shows_and_counted_once()
    {
        using var server = Server();
        using var http = server.CreateClient();
        var genuine = Recordings.Genuine;
        // With at least two scores in one recording, the test also shows that a single sending can
        // add several runs.
        Assert.True(genuine.scores.Count >= 2, "the recorded session should reach more than one game over");
        var (_, token) = await AddPlayer(http, "Mira");

        var first = await SendRun(http, token, genuine.text);
        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        var runs = await Runs(first);
        Assert.Equal(genuine.scores, runs.Select(r => r.score));
        // All the runs have rank 1 although there are several: Mira is alone on the board, and her
        // own runs do not push each other down.
        Assert.All(runs, r => Assert.Equal(1, r.rank));

        // Sent again (a retry after a lost answer): the same runs, nothing new on the board.
        var again = await SendRun(http, token, genuine.text);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(genuine.scores, (await Runs(again)).Select(r => r.score));
        var me = await Me(http, token);
        // The count equals the scores of one sending, so the repeat added nothing.
        Assert.Equal(genuine.scores.Count, me.GetProperty("runs").GetInt32());
        Assert.Equal(genuine.scores.Max(), me.GetProperty("best").GetInt32());

        // Someone else's session is not theirs to claim.
        var (_, other) = await AddPlayer(http, "Tomas");
        var stolen = await SendRun(http, other, genuine.text);
        Assert.Equal(HttpStatusCode.Conflict, stolen.StatusCode);

        var board = await Board(http, "/api/boards/all-time?top=10");
        // A single line stands for all of Mira's runs, and Tomas has none because his sending was
        // refused.
        var line = Assert.Single(board);
        Assert.Equal(("Mira", genuine.scores.Max(), 1), (line.GetProperty("player").GetString(), line.GetProperty("score").GetInt32(), line.GetProperty("rank").GetInt32()));
        Assert.True(DateTime.TryParse(line.GetProperty("when").GetString(), out _));

        // Tokens reach the log nowhere, not even in the framework's request lines.
        Assert.DoesNotContain(server.logs.messages, m => m.Contains(token, StringComparison.Ordinal) || m.Contains(other, StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a change, which must name a case in Tamper, with a piece of the reason the server must
    /// give. The first three leave a recording that can still be replayed but comes out
    /// differently; the others are refused for what the text itself says or lacks.
    /// </summary>
    public static TheoryData<string, string> Tampering => new()
    {
        { "press moved", "diverged from the recording" },
        { "seed changed", "diverged from the recording" },
        { "input line removed", "diverged from the recording" },
        { "another game build", "another build of the game" },
        { "another engine build", "another build of the engine" },
        { "cut short", "cut short" },
        { "not a recording", "not a Dashvale recording" },
        { "start file outside the saves", "is not one of the save files" },
    };

    /// <summary>
    /// The reason is checked as well as the 422, because each change must be caught for its own
    /// sake and not by some other refusal. The empty board then shows that no part of a refused
    /// recording was counted.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Tampering))]
    public async Task A_tampered_recording_is_refused_with_its_reason(string change, string reason)
    {
        using var server = Server();
        using var http = server.CreateClient();
        var (_, token) = await AddPlayer(http, "Mira");
        byte[] text = Tamper(Recordings.Genuine.text, change);

        var answer = await SendRun(http, token, text);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Contains(reason, await Error(answer), StringComparison.Ordinal);
        Assert.Empty(await Board(http, "/api/boards/all-time"));
    }

    /// <summary>
    /// Meets the two limits one at a time with the same recording: 216000 frames, an hour at 60 a
    /// second, against a cap of 100000 frames, then against one second of replay time.
    /// </summary>
    [SkippableFact]
    public async Task A_session_longer_than_the_caps_is_refused_as_too_long()
    {
        // A made-up session of an hour without input (only the answers the game asks for as it
        // starts): its text is tiny, its replay is not.
        byte[] hour = Recordings.Edit(Recordings.Genuine.text, lines =>
            [.. lines.TakeWhile(l => l != "begin"), "begin", .. lines.Where(IsAnswer), "end 216000", string.Empty]);
        // Kept apart so that both servers use the same board: the token given out by the first
        // must still be good at the second.
        var board = backend.NewBoard();
        // The settings are copied because Server adds its defaults to the dictionary it is given,
        // and the cap set here must not reach the second server.
        using var framesCapped = Server(new(board) { ["max-frames"] = "100000" });
        using var http = framesCapped.CreateClient();
        var (_, token) = await AddPlayer(http, "Mira");
        var answer = await SendRun(http, token, hour);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Contains("too long: 216000 frames", await Error(answer), StringComparison.Ordinal);

        // Leaves max-frames unset, so this time the recording gets past the frame count and is
        // stopped by the clock.
        using var timeCapped = Server(new(board) { ["replay-seconds"] = "1" });
        using var http2 = timeCapped.CreateClient();
        var late = await SendRun(http2, token, hour);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, late.StatusCode);
        Assert.Contains("too long: its replay took more than the 1 s", await Error(late), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first five names pass and the rest fail. Twenty letters are allowed and twenty-one are
    /// not, yet the row of emoji passes although each takes two UTF-16 units, so length is not
    /// counted in those units. The failures cover misplaced or unusual spaces, control characters,
    /// invisible and direction marks, a leading combining accent, a private-use character, half a
    /// surrogate pair and the replacement character.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Names => new()
    {
        { "Mira", HttpStatusCode.Created },
        { "Zoë the 2nd", HttpStatusCode.Created },
        { "李小龍", HttpStatusCode.Created },
        { "abcdefghijklmnopqrst", HttpStatusCode.Created },
        { "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀", HttpStatusCode.Created },
        { "", HttpStatusCode.BadRequest },
        { "abcdefghijklmnopqrstu", HttpStatusCode.BadRequest },
        { " Mira", HttpStatusCode.BadRequest },
        { "Mira ", HttpStatusCode.BadRequest },
        { "Mi  ra", HttpStatusCode.BadRequest },
        { "Mi\u00A0ra", HttpStatusCode.BadRequest },
        { "Mi\tra", HttpStatusCode.BadRequest },
        { "Mi\nra", HttpStatusCode.BadRequest },
        { "Mi\u0000ra", HttpStatusCode.BadRequest },
        { "Mi\u200Era", HttpStatusCode.BadRequest },
        { "\u202EariM", HttpStatusCode.BadRequest },
        { "Mi\u2066ra", HttpStatusCode.BadRequest },
        { "Mi\u200Bra", HttpStatusCode.BadRequest },
        { "Mi\u2028ra", HttpStatusCode.BadRequest },
        { "\u0301Mira", HttpStatusCode.BadRequest },
        { "Mi\uE000ra", HttpStatusCode.BadRequest },
        { "Mi\uD800ra", HttpStatusCode.BadRequest },
        { "Mi\uFFFDra", HttpStatusCode.BadRequest },
    };

    [SkippableTheory]
    [MemberData(nameof(Names))]
    public async Task Names_follow_the_rule(string name, HttpStatusCode expected)
    {
        using var server = Server();
        using var http = server.CreateClient();
        // Every character escaped, so a broken one reaches the server as it is.
        string escaped = string.Concat(name.Select(c => "\\u" + ((int)c).ToString("X4")));
        var answer = await http.PostAsync("/api/players", new StringContent("{\"name\": \"" + escaped + "\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(expected, answer.StatusCode);
        if (expected == HttpStatusCode.BadRequest)
        {
            Assert.NotEmpty(await Error(answer));
        }
    }

    [SkippableFact]
    public async Task Names_are_unique_ignoring_case_and_width_and_bodies_must_be_names()
    {
        using var server = Server();
        using var http = server.CreateClient();
        await AddPlayer(http, "Mira");
        // The last spelling uses full-width letters, which are different characters from the ASCII
        // ones; all three must still meet the taken name and get 409.
        foreach (string same in new[] { "mira", "MIRA", "Ｍｉｒａ" })
        {
            var answer = await http.PostAsync("/api/players", Json(new { name = same }));
            Assert.Equal(HttpStatusCode.Conflict, answer.StatusCode);
        }

        // Two bodies that hold no name: one is not valid JSON, the other is valid but lacks the
        // name field. Both are 400, not a server error.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync("/api/players", new StringContent("{name", Encoding.UTF8, "application/json"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync("/api/players", Json(new { nom = "Mira" }))).StatusCode);
    }

    /// <summary>
    /// In order: no header, a scheme without a token, a token of the wrong form, one of the right
    /// length that belongs to nobody, and another scheme.
    /// </summary>
    public static TheoryData<string?> BadAuthorizations => new()
    {
        { null },
        { "Bearer" },
        { "Bearer not-a-token" },
        { "Bearer " + new string('A', 43) },
        { "Basic bWlyYTpzZWNyZXQ=" },
    };

    /// <summary>
    /// The recording sent is a genuine one with the right content type, so the token is the one
    /// thing left to refuse it for.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadAuthorizations))]
    public async Task Sending_a_recording_needs_a_valid_token(string? authorization)
    {
        using var server = Server();
        using var http = server.CreateClient();
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs") { Content = new ByteArrayContent(Recordings.Genuine.text) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
        if (authorization != null)
        {
            // Added without validation so that the client passes a malformed value on as it
            // stands.
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        var answer = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        Assert.NotEmpty(await Error(answer));
        // The player's own page must refuse the same values. The case without a header sends a
        // meaningless token here, since the initializer needs a value.
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(new HttpRequestMessage(HttpMethod.Get, "/api/players/me") { Headers = { { "Authorization", authorization ?? "Bearer x" } } })).StatusCode);
    }

    /// <summary>
    /// Reads the player's row straight from the database and looks for the token in all its
    /// columns, so a column added later is covered too.
    /// </summary>
    [SkippableFact]
    public async Task A_token_is_kept_only_as_its_hash()
    {
        using var server = Server();
        using var http = server.CreateClient();
        var (id, token) = await AddPlayer(http, "Mira");
        Assert.Equal(43, token.Length);

        await using var c = await server.store.database.Open();
        // Dapper's untyped rows can be read as a dictionary from column name to value, which
        // allows the search through all the values.
        var row = (IDictionary<string, object>)await c.QuerySingleAsync("SELECT * FROM players WHERE id = @id", new { id });
        Assert.DoesNotContain(row.Values, v => v?.ToString()?.Contains(token, StringComparison.Ordinal) == true);
        // The stored form is the SHA-256 of the token's ASCII text in upper-case hex. A change of
        // encoding or letter case would make the tokens already given out stop matching.
        Assert.Equal(Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(token))), row["token_hash"]);
        // The server must still find the player by the plain token, which it can do by hashing
        // what it is sent.
        Assert.Equal("Mira", (await Me(http, token)).GetProperty("name").GetString());
    }

    [SkippableFact]
    public async Task Bodies_past_their_caps_are_413()
    {
        using var server = Server();
        using var http = server.CreateClient();
        var (_, token) = await AddPlayer(http, "Mira");

        // 4 << 20 is 4,194,304 bytes; one byte more is the smallest body that must be refused for
        // its size.
        var tooLarge = await SendRun(http, token, new byte[(4 << 20) + 1]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge.StatusCode);
        Assert.Contains("4 MiB", await Error(tooLarge), StringComparison.Ordinal);

        // At the cap it is read, and refused for what it is.
        var atCap = await SendRun(http, token, Encoding.ASCII.GetBytes(new string('x', 4 << 20)));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, atCap.StatusCode);

        // Sent without a length, the cap holds as the bytes arrive.
        var streamed = new HttpRequestMessage(HttpMethod.Post, "/api/runs") { Content = new StreamContent(new MemoryStream(new byte[(4 << 20) + 100])) };
        streamed.Content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
        streamed.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Chunked sending leaves out Content-Length, so the server cannot refuse from the header
        // and has to count while it reads.
        streamed.Headers.TransferEncodingChunked = true;
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await http.SendAsync(streamed)).StatusCode);

        // A name too long by the name rule alone gets 400; this body is large enough to meet the
        // size cap first, hence 413.
        var longName = await http.PostAsync("/api/players", Json(new { name = new string('a', 5000) }));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, longName.StatusCode);

        // A good recording with a good token, so the content type is the one thing that can earn
        // the 415.
        var wrongType = new HttpRequestMessage(HttpMethod.Post, "/api/runs") { Content = new ByteArrayContent(Recordings.Genuine.text) };
        wrongType.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        wrongType.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await http.SendAsync(wrongType)).StatusCode);
    }

    /// <summary>
    /// Sets three small limits and meets them in turn. The order of the requests matters, because
    /// they all count towards the 12 a minute: adding one earlier in the test can move the point
    /// where that limit is reached.
    /// </summary>
    [SkippableFact]
    public async Task Requests_past_the_rate_limits_are_429()
    {
        // Server fills in its roomy limits just where a key is missing, so these three stay as
        // given.
        using var server = Server(new(backend.NewBoard()) { ["runs-per-minute"] = "2", ["players-per-hour"] = "3", ["requests-per-minute"] = "12" });
        using var http = server.CreateClient();
        var (_, mira) = await AddPlayer(http, "Mira");
        var (_, tomas) = await AddPlayer(http, "Tomas");

        // Per token: Mira's third recording in a minute waits, Tomas's first does not.
        byte[] junk = Encoding.ASCII.GetBytes("junk\n");
        // Junk is refused with 422, yet it uses up the allowance: after two of them the third is
        // turned away before its contents matter.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await SendRun(http, mira, junk)).StatusCode);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await SendRun(http, mira, junk)).StatusCode);
        var limited = await SendRun(http, mira, junk);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        // The answer must also say how long to wait, and the wait must be more than zero.
        Assert.True(limited.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        Assert.Contains("too many requests", await Error(limited), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await SendRun(http, tomas, junk)).StatusCode);

        // Per address: players an hour, then requests a minute.
        Assert.Equal(HttpStatusCode.Created, (await http.PostAsync("/api/players", Json(new { name = "Ada" }))).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await http.PostAsync("/api/players", Json(new { name = "Bo" }))).StatusCode);
        var codes = new List<HttpStatusCode>();
        // Two players, four recordings and two more attempts at a player make eight requests so
        // far. Six more make fourteen against a limit of 12, so some still pass and the last must
        // not.
        for (int i = 0; i < 6; i++)
        {
            codes.Add((await http.GetAsync("/health")).StatusCode);
        }

        Assert.Contains(HttpStatusCode.OK, codes);
        Assert.Equal(HttpStatusCode.TooManyRequests, codes[^1]);
    }

    /// <summary>
    /// Sets up three players so that one board shows a tie and the other leaves two of them out:
    /// Mira sends the genuine recording, Tomas a quick one on the day's seed, and Ada a quick one
    /// on the next seed.
    /// </summary>
    [SkippableFact]
    public async Task Boards_list_each_players_best_and_the_daily_board_only_the_days_seed()
    {
        using var server = Server();
        using var http = server.CreateClient();
        var daily = await http.GetFromJsonAsync<JsonElement>("/api/daily");
        string date = daily.GetProperty("date").GetString()!;
        Assert.Equal(DateTime.UtcNow.ToString("yyyy-MM-dd"), date);
        int seed = daily.GetProperty("seed").GetInt32();
        // Asking again must give the same seed, or players of one day would not be playing the
        // same game.
        Assert.Equal(seed, (await http.GetFromJsonAsync<JsonElement>("/api/daily")).GetProperty("seed").GetInt32());

        var (_, mira) = await AddPlayer(http, "Mira");
        var (_, tomas) = await AddPlayer(http, "Tomas");
        var (_, ada) = await AddPlayer(http, "Ada");
        Assert.Equal(HttpStatusCode.Created, (await SendRun(http, mira, Recordings.Genuine.text)).StatusCode);
        var todays = Recordings.Quick(seed);
        var other = Recordings.Quick(seed + 1);
        Assert.Single(todays.scores);
        // Both quick recordings must reach the same score despite their different seeds; the tie
        // checked below depends on it.
        Assert.Equal(todays.scores, other.scores);
        Assert.Equal(todays.scores, (await Runs(await SendRun(http, tomas, todays.text))).Select(r => r.score));
        var adaRuns = await Runs(await SendRun(http, ada, other.text));

        // Ada ties Tomas: both second, after Mira's best.
        Assert.Equal(2, Assert.Single(adaRuns).rank);
        var board = await Board(http, "/api/boards/all-time");
        Assert.Equal(
            [("Mira", Recordings.Genuine.scores.Max(), 1), ("Tomas", todays.scores[0], 2), ("Ada", todays.scores[0], 2)],
            board.Select(l => (l.GetProperty("player").GetString(), l.GetProperty("score").GetInt32(), l.GetProperty("rank").GetInt32())));
        // The cut is by lines: top=1 leaves just the leader of the three.
        Assert.Single(await Board(http, "/api/boards/all-time?top=1"));

        // Tomas alone played the day's seed. He is first here although second on the all-time
        // board, so rank is worked out within each board.
        var today = Assert.Single(await Board(http, "/api/boards/daily/" + date));
        Assert.Equal(("Tomas", 1), (today.GetProperty("player").GetString(), today.GetProperty("rank").GetInt32()));
        // A real date without runs, a leap day at that, gives an empty list and not an error.
        Assert.Empty(await Board(http, "/api/boards/daily/2020-02-29"));

        // These must be refused and not corrected: counts just outside 1 to 100, a count that is
        // not a number, a thirteenth month and a word for a date.
        foreach (string bad in new[] { "/api/boards/all-time?top=0", "/api/boards/all-time?top=101", "/api/boards/all-time?top=ten", "/api/boards/daily/2027-13-01", "/api/boards/daily/yesterday" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync(bad)).StatusCode);
        }

        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/api/boards/all-time?top=100")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
    }

    /// <summary>
    /// Runs two servers one after the other on one board. The run, the token and the day's seed
    /// must all come from the store, since nothing in the first server's memory is left.
    /// </summary>
    [SkippableFact]
    public async Task The_board_and_the_daily_seed_survive_a_restart()
    {
        var board = backend.NewBoard();
        int seed;
        string token;
        // The block ends the first server before the second is made, which is what makes this a
        // restart and not two servers side by side.
        using (var first = Server(new(board)))
        {
            using var http = first.CreateClient();
            (_, token) = await AddPlayer(http, "Mira");
            Assert.Equal(HttpStatusCode.Created, (await SendRun(http, token, Recordings.Genuine.text)).StatusCode);
            seed = (await http.GetFromJsonAsync<JsonElement>("/api/daily")).GetProperty("seed").GetInt32();
        }

        using var second = Server(new(board));
        using var again = second.CreateClient();
        Assert.Equal(Recordings.Genuine.scores.Max(), Assert.Single(await Board(again, "/api/boards/all-time")).GetProperty("score").GetInt32());
        Assert.Equal(seed, (await again.GetFromJsonAsync<JsonElement>("/api/daily")).GetProperty("seed").GetInt32());
        Assert.Equal("Mira", (await Me(again, token)).GetProperty("name").GetString());
        // Migrating a board that is already up to date must simply report the latest version, as
        // happens when a server starts on an existing board.
        Assert.Equal(Storage.Schema.LatestVersion, await Storage.Schema.Migrate(second.store.database));
    }

    /// <summary>
    /// Keeps the server's list of save files in step with the game's. A file the game records but
    /// the server does not list would have genuine recordings refused, as the last Tamper case
    /// shows for a foreign name.
    /// </summary>
    [SkippableFact]
    public void The_server_takes_the_start_files_the_game_records()
    {
        // Skips by hand, because this test never calls Server, where the skip usually happens.
        Skip.If(backend.unavailable != null, backend.unavailable);
        string text = Encoding.ASCII.GetString(Recordings.Genuine.text);
        // Lines before "begin" name a start file as present or absent, with the name as second
        // word: "absent Desktop.txt" gives Desktop.txt. The comparison that follows is of order as
        // well as names.
        var named = text.Split('\n').TakeWhile(l => l != "begin").Where(l => l.StartsWith("file ") || l.StartsWith("absent ")).Select(l => l.Split(' ')[1]);
        Assert.Equal(GameFiles.SaveFiles, named);
    }

    /// <summary>
    /// Works on the store without a server, so no worker of its own can take jobs and the counts
    /// are exact. Times are plain numbers passed in by the test, which makes a stale job possible
    /// without waiting.
    /// </summary>
    [SkippableFact]
    public async Task The_queue_turns_recordings_away_when_full_and_hands_each_job_to_one_worker()
    {
        Skip.If(backend.unavailable != null, backend.unavailable);
        var settings = ServerSettings.From(new ConfigurationBuilder().AddInMemoryCollection(backend.NewBoard()).Build());
        var db = new Storage.Database(settings);
        // The tables have to exist before the store is used; no server is started here to make
        // them.
        await Storage.Schema.Migrate(db);
        var store = new Storage.BoardStore(db);
        Assert.True(await store.AddPlayer("p1", "Mira", "mira", "hash", 0));

        const int Jobs = 30;
        for (int i = 0; i < Jobs; i++)
        {
            Assert.NotNull(await store.Enqueue("p1", [(byte)i], i, queueLimit: Jobs));
        }

        // With 30 jobs waiting and a limit of 30, the next is turned away, which Enqueue reports
        // as null.
        Assert.Null(await store.Enqueue("p1", [0], Jobs, queueLimit: Jobs));

        // Eight workers at once: every job is taken, none twice.
        var taken = new System.Collections.Concurrent.ConcurrentBag<long>();
        // Each worker takes jobs until it gets null. They are taken at time 100 and staleBefore is
        // 0, so a job in hand is not yet stale and must not be given out again.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (await store.Take(100, staleBefore: 0) is { } job)
            {
                taken.Add(job.id);
            }
        })));
        // Two checks are needed: the total shows that no job was lost, and the distinct count that
        // none was handed out twice.
        Assert.Equal(Jobs, taken.Count);
        Assert.Equal(Jobs, taken.Distinct().Count());
        // Jobs that have been taken no longer count towards the limit, so there is room again.
        Assert.NotNull(await store.Enqueue("p1", [0], Jobs, queueLimit: Jobs));

        // The one queued now; then a job whose server died under it, taken again once it is stale.
        Assert.NotNull(await store.Take(200, staleBefore: 0));
        // The thirty jobs were taken at 100 and the last at 200. With staleBefore 100 none
        // qualifies, because a job must have been taken before that time and not at it.
        Assert.Null(await store.Take(300, staleBefore: 100));
        // Raising staleBefore to 101 makes the jobs taken at 100 stale, and one of them comes back
        // on its second attempt. The one taken at 200 is still held.
        var again = await store.Take(400, staleBefore: 101);
        Assert.Equal(2, again?.attempts);
    }

    // ---- Helpers ----

    private BoardServer Server(Dictionary<string, string?>? settings = null)
    {
        // Skipping throws, so nothing after this line runs when the backend is missing; this has
        // to come before NewBoard.
        Skip.If(backend.unavailable != null, backend.unavailable);
        settings ??= backend.NewBoard();
        foreach (var (key, value) in Roomy)
        {
            // TryAdd keeps a limit the test has set itself. It writes into the caller's
            // dictionary, so a test that reuses its settings passes a copy.
            settings.TryAdd(key, value);
        }

        return new BoardServer(settings);
    }

    /// <summary>
    /// Turns the name of a change into an edited copy of the recording's bytes. Most cases edit one
    /// line and leave the rest whole, so that the expected reason is the one found; an unknown name
    /// throws, which catches a misspelt row in Tampering.
    /// </summary>
    private static byte[] Tamper(byte[] recording, string change) => change switch
    {
        "press moved" => Recordings.Edit(recording, MovePress),
        "seed changed" => Recordings.Edit(recording, lines => Replace(lines, "seed ", "seed 8")),
        "input line removed" => Recordings.Edit(recording, lines => { lines.RemoveAt(FramesWith(lines, " d").Skip(1).First()); return lines; }),
        "another game build" => Recordings.Edit(recording, lines => Replace(lines, "game ", "game 0123456789abcdef0123456789abcdef")),
        "another engine build" => Recordings.Edit(recording, lines => Replace(lines, "engine ", "engine 0123456789abcdef0123456789abcdef")),
        "cut short" => recording[..(recording.Length / 2)],
        "not a recording" => Encoding.ASCII.GetBytes("my score is 9999\n"),
        "start file outside the saves" => Recordings.Edit(recording, lines => Replace(lines, "absent Desktop.txt", "absent Player.log")),
        _ => throw new ArgumentException(change),
    };

    // The second press of the session, a few frames later than it was.
    private static List<string> MovePress(List<string> lines)
    {
        // Needs at least two lines with a press; First throws if the recording has fewer.
        int at = FramesWith(lines, " d").Skip(1).First();
        var words = lines[at].Split(' ');
        int frame = int.Parse(words[0]);
        // Only the leading frame number changes: "120 d" would become "123 d", with any further
        // words kept.
        lines[at] = string.Join(' ', [(frame + 3).ToString(), .. words[1..]]);
        int next = at + 1;
        // Passes over lines that do not begin with a digit to reach the next input, so one has to
        // follow the moved press.
        while (!char.IsAsciiDigit(lines[next][0]))
        {
            next++;
        }

        // Frame numbers must stay in rising order. Otherwise the recording could be refused as
        // malformed, and the test would not show that the replay itself noticed the move.
        Assert.True(int.Parse(lines[next].Split(' ')[0]) > frame + 3, "the moved press must stay before the next input");
        return lines;
    }

    /// <summary>
    /// Yields the positions of input lines after "begin" that carry the given change as a whole
    /// word. The space added to both sides of the comparison lets " d" match at the end of a line
    /// but not at the start of a longer word.
    /// </summary>
    private static IEnumerable<int> FramesWith(List<string> lines, string change)
    {
        int begin = lines.IndexOf("begin");
        for (int i = begin + 1; i < lines.Count; i++)
        {
            if (lines[i].Length > 0 && char.IsAsciiDigit(lines[i][0]) && (lines[i] + " ").Contains(change + " ", StringComparison.Ordinal))
            {
                yield return i;
            }
        }
    }

    /// <summary>
    /// Replaces the whole of the first line with that start, not just the matched part, and returns
    /// the same list it was given.
    /// </summary>
    private static List<string> Replace(List<string> lines, string start, string with)
    {
        int at = lines.FindIndex(l => l.StartsWith(start, StringComparison.Ordinal));
        // Fails loudly when nothing matches; an unchanged recording would be accepted and confuse
        // the test that called.
        Assert.True(at >= 0, "no line starts with " + start);
        lines[at] = with;
        return lines;
    }

    /// <summary>
    /// Picks the lines kept in the hour-long session: the answers the game asks for, as opposed to
    /// the player's input.
    /// </summary>
    private static bool IsAnswer(string line) => line.StartsWith("now ", StringComparison.Ordinal) || line.StartsWith("net ", StringComparison.Ordinal);

    private static StringContent Json(object value) => new(JsonSerializer.Serialize(value), Encoding.UTF8, "application/json");

    /// <summary>
    /// Checks for 201 itself, so it serves for names that should succeed; tests of refused names
    /// post directly. The token has to be kept from this answer, since the store holds just its
    /// hash.
    /// </summary>
    private static async Task<(string id, string token)> AddPlayer(HttpClient http, string name)
    {
        var answer = await http.PostAsync("/api/players", Json(new { name }));
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("id").GetString()!, body.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// Leaves the status unchecked because callers expect anything from 201 to 429. The request is
    /// made anew on each call, as HttpClient will not send the same message twice.
    /// </summary>
    private static Task<HttpResponseMessage> SendRun(HttpClient http, string token, byte[] recording)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs") { Content = new ByteArrayContent(recording) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http.SendAsync(request);
    }

    /// <summary>
    /// Keeps the order of the answer, which the tests compare with the order of the scores in the
    /// recording.
    /// </summary>
    private static async Task<List<(int score, int rank)>> Runs(HttpResponseMessage answer)
    {
        var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
        return [.. body.GetProperty("runs").EnumerateArray().Select(r => (r.GetProperty("score").GetInt32(), r.GetProperty("rank").GetInt32()))];
    }

    private static async Task<JsonElement> Me(HttpClient http, string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/api/players/me");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var answer = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return await answer.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>
    /// Insists on 200, so an empty list means a board without runs and not a failed request.
    /// </summary>
    private static async Task<List<JsonElement>> Board(HttpClient http, string path)
    {
        var answer = await http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return [.. (await answer.Content.ReadFromJsonAsync<JsonElement>()).EnumerateArray()];
    }

    /// <summary>
    /// Throws if the answer is not JSON with an "error" field, so each use also checks the shape of
    /// the refusal.
    /// </summary>
    private static async Task<string> Error(HttpResponseMessage answer) =>
        (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString()!;
}
