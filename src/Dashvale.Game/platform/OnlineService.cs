using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Dashvale.Game.Platform;

/// <summary>
/// The game's side of the online board: registers the player's name, sends each game over's
/// recording, and fetches the boards. Everything that waits (the disk, the network) runs on a
/// worker, one job after another; what the worker learns comes back through a queue that
/// <see cref="Pump"/> drains on the main thread, once a frame, which is also the only place the
/// state below changes. So a frame never waits for the network, and an idle frame allocates
/// nothing (an empty queue and a look at the clock).
/// <para>
/// Recordings wait in the data folder's outbox (<see cref="OnlineOutbox"/>) until the server has
/// answered for them: a counted run (201) or a refusal (422, 413) removes them; no token (401)
/// registers the name again, once, and tries again; too many (429), a server's failure (5xx) or
/// no network keeps them, tried again after 5 seconds, then twice as long each time up to 10
/// minutes, back to 5 seconds after a success. A later launch finds them and sends them.
/// </para>
/// <para>
/// Nothing here writes to the game's log, draws a random number or touches the game's state: a
/// session and its replay (which never goes online) log the same. Its own lines go to
/// <c>log</c>, the launch's own log, and never hold the token. The clock is the machine's (or a
/// test's), never the game's, whose readings a recording keeps.
/// </para>
/// </summary>
public sealed class OnlineService : IDisposable
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan LastRetry = TimeSpan.FromMinutes(10);
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(20);

    // How long closing waits for a run still being written to the outbox.
    private static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(3);

    /// <summary>How long a run's answer may take: the board replays it first, behind others in its queue.</summary>
    public static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(10);

    /// <summary>How many places a board page shows, and how deep the player's own place is looked for.</summary>
    public const int PageSize = 10;
    public const int RankDepth = 100;

    public const string Offline = "Offline";
    public const string NameTaken = "That name is taken";
    public const string NoName = "Choose a name for the online board";
    public const string LogStart = "Online board: ";

    /// <summary>The file in the data folder that keeps the player's token (readable by its owner only).</summary>
    public const string TokenFileName = OnlineToken.FileName;

    /// <summary>The data folder's folder of runs waiting to be sent.</summary>
    public const string OutboxFolderName = OnlineOutbox.FolderName;

    private readonly string dataFolder;
    private readonly HttpMessageHandler? handler;
    private readonly Func<DateTime> clock;
    private readonly Action<LogLevel, string>? log;
    private readonly ConcurrentQueue<News> news = new();

    // ---- The worker's own (touched by one job at a time) ----
    private HttpClient? http;
    private OnlineToken? token;
    private bool tokenRead;

    // The latest registration's answer was "name taken".
    private bool nameTakenLast;

    // ---- The main thread's ----
    private Task chain = Task.CompletedTask;
    private Task writes = Task.CompletedTask;

    // ---- The worker's ----
    // The last pass ended with runs still waiting for a later try.
    private volatile bool lastPassFailed;
    private int passes;
    private int fetches;
    private DateTime nextTry = DateTime.MinValue;
    private TimeSpan retryDelay = FirstRetry;
    private bool waitForNewSettings;
    private bool disposed;

    /// <param name="dataFolder">The data folder the outbox and the token live in.</param>
    /// <param name="allowed">Whether this launch may go online at all (<see cref="GameRuntime.onlineAllowed"/>); when not, nothing is ever sent or fetched.</param>
    /// <param name="handler">The HTTP stack (a test's fake); null: the machine's.</param>
    /// <param name="clock">UTC now, for the back-off (a test's); null: the machine's.</param>
    /// <param name="log">The launch's own log (<see cref="GameRuntime.hostLog"/>); null: nowhere.</param>
    public OnlineService(string dataFolder, bool allowed, HttpMessageHandler? handler = null, Func<DateTime>? clock = null, Action<LogLevel, string>? log = null)
    {
        this.dataFolder = dataFolder ?? throw new ArgumentNullException(nameof(dataFolder));
        this.allowed = allowed;
        this.handler = handler;
        this.clock = clock ?? (() => DateTime.UtcNow);
        this.log = log;
    }

    /// <summary>Whether this launch may go online at all.</summary>
    public bool allowed { get; }

    /// <summary>The player turned the board on (and this launch may go online).</summary>
    public bool enabled { get; private set; }

    public string server { get; private set; } = DesktopOptions.DefaultOnlineServer;

    public string name { get; private set; } = string.Empty;

    /// <summary>What the screens show under the board's settings: empty when all is well, else <see cref="NameTaken"/>, <see cref="Offline"/>, "Server says …".</summary>
    public string status { get; private set; } = string.Empty;

    /// <summary>Whether the server gave this name a token (on this launch or an earlier one).</summary>
    public bool registered { get; private set; }

    /// <summary>Recordings still waiting in the outbox, as the last try left them.</summary>
    public int waitingRuns { get; private set; }

    /// <summary>Whether recordings are being written or sent now.</summary>
    public bool sending => passes > 0;

    /// <summary>The runs the server counted from the latest recording it took.</summary>
    public IReadOnlyList<OnlineRun> lastRuns { get; private set; } = [];

    /// <summary>Why the server refused the latest recording it refused, or null.</summary>
    public string? lastRefusal { get; private set; }

    /// <summary>The top of the all-time board, as last fetched.</summary>
    public IReadOnlyList<BoardEntry> allTime { get; private set; } = [];

    /// <summary>The top of the daily board of <see cref="dailyDate"/>, as last fetched.</summary>
    public IReadOnlyList<BoardEntry> daily { get; private set; } = [];

    /// <summary>The player's own place on the all-time board; null when not in its top <see cref="RankDepth"/> (or not fetched).</summary>
    public int? ownRank { get; private set; }

    /// <summary>The player's place for a screen: "#3", or "not in the top 100".</summary>
    public string ownRankText { get; private set; } = "not in the top " + RankDepth.ToString(CultureInfo.InvariantCulture);

    /// <summary>The server's day and its daily seed, as last fetched.</summary>
    public DateOnly? dailyDate { get; private set; }

    public int? dailySeed { get; private set; }

    /// <summary>Whether the boards are being fetched now.</summary>
    public bool fetching => fetches > 0;

    /// <summary>Why the last fetch of the boards failed (<see cref="Offline"/>, "Server says …"), or null.</summary>
    public string? lastError { get; private set; }

    /// <summary>Goes up each time the boards or a status change, so a screen rebuilds its texts only then.</summary>
    public int version { get; private set; }

    /// <summary>The seed for <paramref name="today"/>'s daily run: the server's when it has said, else <see cref="DailySeed.For"/>.</summary>
    public int DaySeed(DateOnly today) => dailyDate == today && dailySeed is int seed ? seed : DailySeed.For(today);

    /// <summary>The server's address without a closing slash, as the paths are put after it.</summary>
    public static string ServerBase(string address) => address.TrimEnd('/');

    // ---- Main thread ----

    /// <summary>
    /// The player's settings, already checked (<see cref="DesktopOptions.ServerProblem"/>,
    /// <see cref="PlayerName.Problem"/>). Turned on, the name is registered unless it has a
    /// token for this server, and whatever waits is sent.
    /// </summary>
    public void Configure(bool on, string address, string playerName)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(playerName);
        bool changed = server != address || name != playerName;
        server = address;
        name = playerName;
        enabled = on && allowed && !disposed;
        if (changed)
        {
            registered = false;
            waitForNewSettings = false;
            Status(string.Empty);
        }

        if (!enabled)
        {
            return;
        }

        if (name.Length == 0)
        {
            Status(NoName);
            return;
        }

        var target = Target();
        Run(() => Prepare(target));
        StartPass();
    }

    /// <summary>A game over's recording (<see cref="Engine.Replay.ReplayRecorder.ToLastRunOver"/>): written to the outbox and sent, in the background.</summary>
    /// <param name="session">Tells the session apart from others (its start, in ticks): a later recording of it replaces an earlier one still waiting.</param>
    /// <param name="overFrame">The frame of the game over it ends at.</param>
    public void Submit(byte[] recording, long session, int overFrame)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (!enabled)
        {
            return;
        }

        passes++;
        var target = Target();

        // Kept on disk at once, on a line of its own: a send under way (which may wait minutes)
        // does not hold it up, and a quit waits for it.
        var written = writes = writes.ContinueWith(
            _ =>
            {
                try
                {
                    OnlineOutbox.Write(dataFolder, session, overFrame, recording);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    news.Enqueue(News.Said(LogLevel.Warning, "cannot keep a run for the online board: " + e.Message));
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
        Run(async () =>
        {
            await written.ConfigureAwait(false);
            if (lastPassFailed)
            {
                // The board was failing a moment ago (and a pass then may have sent this very
                // run already): it waits for the back-off with the others.
                news.Enqueue(new News(NewsKind.PassDone) { left = Waiting(), retry = false });
                return;
            }

            await SendAll(target).ConfigureAwait(false);
        });
    }

    /// <summary>Fetches the boards again (the all-time top, the player's place, the day's seed and its board).</summary>
    public void Refresh()
    {
        if (!enabled)
        {
            return;
        }

        fetches++;
        version++;
        var target = Target();
        Run(() => FetchBoards(target));
    }

    /// <summary>
    /// Once a frame, on the main thread: takes in what the worker learned, and starts another
    /// try at the outbox when one is due. Allocates nothing when there is nothing to take in.
    /// </summary>
    public void Pump()
    {
        while (news.TryDequeue(out var item))
        {
            Apply(item);
        }

        if (enabled && name.Length > 0 && passes == 0 && waitingRuns > 0 && !waitForNewSettings && clock() >= nextTry)
        {
            StartPass();
        }
    }

    /// <summary>When every job handed to the worker so far has ended (tests wait on it, then <see cref="Pump"/>).</summary>
    internal Task Idle() => chain;

    public void Dispose()
    {
        disposed = true;
        enabled = false;

        // A game over's run reaches the disk before the game closes (it is a few milliseconds of writing).
        try
        {
            writes.Wait(WriteWait);
        }
        catch (AggregateException)
        {
            // A write that failed has said so already.
        }

        // A job under way ends with its own timeout; nothing waits for it here.
        chain.ContinueWith(static (_, state) => ((OnlineService)state!).http?.Dispose(), this, TaskScheduler.Default);
    }

    private void StartPass()
    {
        passes++;
        var target = Target();
        Run(() => SendAll(target));
    }

    private void Run(Func<Task> job) =>
        chain = chain.ContinueWith(static (_, state) => Guarded((Func<Task>)state!), job, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();

    private static async Task Guarded(Func<Task> job)
    {
        try
        {
            await job().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A job's own failures are news already; nothing may take the worker down.
        }
    }

    private Settings Target() => new(ServerBase(server), name);

    private void Status(string text)
    {
        if (status != text)
        {
            status = text;
            version++;
        }
    }

    private void Apply(News item)
    {
        version++;
        switch (item.kind)
        {
            case NewsKind.Said:
                log?.Invoke(item.level, LogText.Safe(LogStart + item.text, 400));
                break;
            case NewsKind.Registered:
                if (item.settings == Target())
                {
                    registered = true;
                    Status(string.Empty);
                }

                break;
            case NewsKind.NameTaken:
                if (item.settings == Target())
                {
                    registered = false;
                    waitForNewSettings = true;
                    Status(NameTaken);
                }

                break;
            case NewsKind.Accepted:
                lastRuns = item.runs;
                retryDelay = FirstRetry;
                Status(string.Empty);
                break;
            case NewsKind.Refused:
                lastRefusal = item.text;
                log?.Invoke(LogLevel.Warning, LogText.Safe(LogStart + "the server refused a run: " + item.text, 400));
                break;
            case NewsKind.Failed:
                Status(item.text);
                break;
            case NewsKind.PassDone:
                passes--;
                waitingRuns = item.left;
                if (item.retry)
                {
                    nextTry = clock() + retryDelay;
                    retryDelay = retryDelay * 2 > LastRetry ? LastRetry : retryDelay * 2;
                }

                break;
            case NewsKind.Boards:
                fetches--;
                allTime = item.allTime;
                daily = item.daily;
                ownRank = item.rank;
                ownRankText = item.rank is int r ? "#" + r.ToString(CultureInfo.InvariantCulture) : "not in the top " + RankDepth.ToString(CultureInfo.InvariantCulture);
                dailyDate = item.date;
                dailySeed = item.seed;
                lastError = null;
                break;
            case NewsKind.BoardsFailed:
                fetches--;
                lastError = item.text;
                break;
        }
    }

    // ---- The worker's jobs ----

    // Reads the token kept from an earlier launch and registers the name unless it has one.
    private async Task Prepare(Settings target)
    {
        var held = Token();
        if (held != null && held.IsFor(target.server, target.name))
        {
            news.Enqueue(News.For(NewsKind.Registered, target));
            return;
        }

        await Register(target).ConfigureAwait(false);
    }

    // Every recording waiting, oldest first, until one must wait for a later try.
    private async Task SendAll(Settings target)
    {
        var waiting = OnlineOutbox.List(dataFolder);
        int left = waiting.Count;
        bool retry = false;
        try
        {
            if (left == 0 || target.name.Length == 0)
            {
                return;
            }

            var held = Token();
            if (held == null || !held.IsFor(target.server, target.name))
            {
                held = await Register(target).ConfigureAwait(false);
                if (held == null)
                {
                    // A taken name waits for another; no answer is tried again later.
                    retry = !nameTakenLast;
                    return;
                }
            }

            bool registeredAgain = false;
            for (int i = 0; i < waiting.Count; i++)
            {
                byte[] body;
                try
                {
                    body = await File.ReadAllBytesAsync(waiting[i]).ConfigureAwait(false);
                }
                catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
                {
                    left--;
                    continue;
                }

                var answer = await SendRun(target, held, body).ConfigureAwait(false);
                if (answer == RunAnswer.NoToken && !registeredAgain)
                {
                    // The server forgot the token (a new database): a fresh one, then this run once more.
                    registeredAgain = true;
                    held = await Register(target).ConfigureAwait(false);
                    if (held == null)
                    {
                        retry = !nameTakenLast;
                        return;
                    }

                    answer = await SendRun(target, held, body).ConfigureAwait(false);
                }

                if (answer == RunAnswer.Done)
                {
                    OnlineOutbox.Delete(waiting[i]);
                    left--;
                }
                else
                {
                    retry = true;
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            news.Enqueue(News.Said(LogLevel.Warning, "cannot read the runs waiting for the online board: " + e.Message));
            retry = true;
        }
        catch (Exception)
        {
            // Anything unforeseen waits for the back-off, never for the next frame.
            retry = true;
        }
        finally
        {
            lastPassFailed = retry && left > 0;
            news.Enqueue(new News(NewsKind.PassDone) { left = left, retry = retry && left > 0 });
        }
    }

    // How many runs wait in the outbox; none when it cannot be read.
    private int Waiting()
    {
        try
        {
            return OnlineOutbox.List(dataFolder).Count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private enum RunAnswer
    {
        // Counted or refused for good: the recording goes.
        Done,
        NoToken,
        Later,
    }

    private async Task<RunAnswer> SendRun(Settings target, OnlineToken held, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, target.server + "/api/runs")
        {
            Content = new ByteArrayContent(body),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("text/plain") { CharSet = "utf-8" };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", held.token);
        var (code, json, failure) = await Send(request, RunTimeout).ConfigureAwait(false);
        if (failure != null)
        {
            news.Enqueue(News.Failed(failure));
            return RunAnswer.Later;
        }

        switch (code)
        {
            case HttpStatusCode.Created:
            case HttpStatusCode.OK:
                // 200: the board had counted this session already (an answer lost on the way): done too.
                news.Enqueue(new News(NewsKind.Accepted) { runs = Runs(json) });
                return RunAnswer.Done;
            case HttpStatusCode.Conflict:
                news.Enqueue(new News(NewsKind.Refused) { text = ErrorText(json) ?? "another player has sent this session" });
                return RunAnswer.Done;
            case HttpStatusCode.UnprocessableEntity:
                news.Enqueue(new News(NewsKind.Refused) { text = ErrorText(json) ?? "no reason given" });
                return RunAnswer.Done;
            case HttpStatusCode.RequestEntityTooLarge:
                news.Enqueue(new News(NewsKind.Refused) { text = "the recording is too large" });
                return RunAnswer.Done;
            case HttpStatusCode.Unauthorized:
                return RunAnswer.NoToken;
            default:
                news.Enqueue(News.Failed(ServerSays(code, json)));
                return RunAnswer.Later;
        }
    }

    private async Task<OnlineToken?> Register(Settings target)
    {
        nameTakenLast = false;
        using var request = new HttpRequestMessage(HttpMethod.Post, target.server + "/api/players")
        {
            Content = new StringContent(JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = target.name }), Encoding.UTF8, "application/json"),
        };
        var (code, json, failure) = await Send(request).ConfigureAwait(false);
        if (failure != null)
        {
            news.Enqueue(News.Failed(failure));
            return null;
        }

        if (code == HttpStatusCode.Conflict)
        {
            nameTakenLast = true;
            news.Enqueue(News.For(NewsKind.NameTaken, target));
            return null;
        }

        string? id = code == HttpStatusCode.Created ? Text(json, "id") : null, secret = code == HttpStatusCode.Created ? Text(json, "token") : null;
        if (id == null || secret == null || !Plain(id) || !Plain(secret) || secret.Length == 0)
        {
            news.Enqueue(News.Failed(code == HttpStatusCode.Created ? "Server says: an answer the game cannot read" : ServerSays(code, json)));
            return null;
        }

        var made = new OnlineToken(target.server, target.name, id, secret);
        try
        {
            made.Write(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept for this launch; the next one registers again (and meets its own name taken).
            news.Enqueue(News.Said(LogLevel.Warning, "cannot keep the online token in " + OnlineToken.FileName + ": " + e.Message));
        }

        token = made;
        tokenRead = true;
        news.Enqueue(News.Said(LogLevel.Info, "registered " + target.name + " on " + target.server));
        news.Enqueue(News.For(NewsKind.Registered, target));
        return made;
    }

    private async Task FetchBoards(Settings target)
    {
        try
        {
            var top = await Board(target.server + "/api/boards/all-time?top=" + PageSize.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
            var deep = await Board(target.server + "/api/boards/all-time?top=" + RankDepth.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
            int? rank = null;
            foreach (var entry in deep)
            {
                if (string.Equals(entry.player, target.name, StringComparison.OrdinalIgnoreCase) && target.name.Length > 0)
                {
                    rank = entry.rank;
                    break;
                }
            }

            using var dayAnswer = await Get(target.server + "/api/daily").ConfigureAwait(false);
            var day = dayAnswer.RootElement;
            if (day.ValueKind != JsonValueKind.Object || !day.TryGetProperty("date", out var dateValue) || dateValue.ValueKind != JsonValueKind.String
                || !DateOnly.TryParseExact(dateValue.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
                || !day.TryGetProperty("seed", out var seedValue) || seedValue.ValueKind != JsonValueKind.Number || !seedValue.TryGetInt32(out int seed))
            {
                throw new BoardFailure("Server says: an answer the game cannot read");
            }

            var daily = await Board(target.server + "/api/boards/daily/" + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "?top=" + PageSize.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
            news.Enqueue(new News(NewsKind.Boards) { allTime = top, daily = daily, rank = rank, date = date, seed = seed });
        }
        catch (BoardFailure e)
        {
            news.Enqueue(new News(NewsKind.BoardsFailed) { text = e.Message });
        }
        catch (Exception)
        {
            // Whatever else went wrong, the fetch has ended: the screens must not wait for it.
            news.Enqueue(new News(NewsKind.BoardsFailed) { text = "Server says: an answer the game cannot read" });
        }
    }

    private async Task<IReadOnlyList<BoardEntry>> Board(string address)
    {
        using var answer = await Get(address).ConfigureAwait(false);
        var root = answer.RootElement;
        if (root.ValueKind != JsonValueKind.Array)
        {
            throw new BoardFailure("Server says: an answer the game cannot read");
        }

        var entries = new List<BoardEntry>();
        foreach (var item in root.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object
                && item.TryGetProperty("rank", out var rank) && rank.ValueKind == JsonValueKind.Number && rank.TryGetInt32(out int place)
                && item.TryGetProperty("player", out var player) && player.ValueKind == JsonValueKind.String
                && item.TryGetProperty("score", out var score) && score.ValueKind == JsonValueKind.Number && score.TryGetInt32(out int points))
            {
                DateTime when = item.TryGetProperty("when", out var w) && w.ValueKind == JsonValueKind.String && w.TryGetDateTime(out var t) ? t.ToUniversalTime() : default;
                entries.Add(new BoardEntry(place, player.GetString()!, points, when));
            }
        }

        return entries;
    }

    private async Task<JsonDocument> Get(string address)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        var (code, json, failure) = await Send(request).ConfigureAwait(false);
        if (failure != null)
        {
            json?.Dispose();
            throw new BoardFailure(failure);
        }

        if (code != HttpStatusCode.OK || json == null)
        {
            string says = ServerSays(code, json);
            json?.Dispose();
            throw new BoardFailure(says);
        }

        return json;
    }

    // Sends one request; the answer's code and its JSON (null when it has none), or why nothing came back.
    private async Task<(HttpStatusCode code, JsonDocument? json, string? failure)> Send(HttpRequestMessage request, TimeSpan? wait = null)
    {
        // Each request keeps its own time limit: a run waits for its replay, the rest do not.
        http ??= handler == null ? new HttpClient { Timeout = Timeout.InfiniteTimeSpan } : new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
        using var limit = new CancellationTokenSource(wait ?? RequestTimeout);
        try
        {
            using var response = await http.SendAsync(request, limit.Token).ConfigureAwait(false);
            byte[] body = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
            JsonDocument? json = null;
            try
            {
                json = body.Length == 0 ? null : JsonDocument.Parse(body);
            }
            catch (JsonException)
            {
                // Not JSON (a proxy's page): only the code counts.
            }

            return (response.StatusCode, json, null);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return (default, null, Offline);
        }
    }

    private OnlineToken? Token()
    {
        if (!tokenRead)
        {
            tokenRead = true;
            token = OnlineToken.Read(dataFolder);
        }

        return token;
    }

    private static IReadOnlyList<OnlineRun> Runs(JsonDocument? json)
    {
        var runs = new List<OnlineRun>();
        if (json != null && json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("runs", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var run in list.EnumerateArray())
            {
                if (run.ValueKind == JsonValueKind.Object && run.TryGetProperty("score", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out int score)
                    && run.TryGetProperty("rank", out var r) && r.ValueKind == JsonValueKind.Number && r.TryGetInt32(out int rank))
                {
                    runs.Add(new OnlineRun(score, rank));
                }
            }
        }

        json?.Dispose();
        return runs;
    }

    private static string? Text(JsonDocument? json, string property) =>
        json != null && json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static string? ErrorText(JsonDocument? json)
    {
        string? text = Text(json, "error");
        json?.Dispose();
        return text == null ? null : LogText.Safe(text, 200);
    }

    private static string ServerSays(HttpStatusCode code, JsonDocument? json)
    {
        string? error = Text(json, "error");
        return "Server says " + (error != null ? LogText.Safe(error, 200) : ((int)code).ToString(CultureInfo.InvariantCulture) + " " + code);
    }

    // No line breaks nor other controls: a token and an id go into a file of lines.
    private static bool Plain(string text)
    {
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    private readonly record struct Settings(string server, string name);

    private sealed class BoardFailure(string message) : Exception(message);

    private enum NewsKind
    {
        Said,
        Registered,
        NameTaken,
        Accepted,
        Refused,
        Failed,
        PassDone,
        Boards,
        BoardsFailed,
    }

    // What a job learned, for the main thread.
    private sealed class News(NewsKind kind)
    {
        public NewsKind kind { get; } = kind;

        public LogLevel level { get; init; }

        public string text { get; init; } = string.Empty;

        public Settings settings { get; init; }

        public IReadOnlyList<OnlineRun> runs { get; init; } = [];

        public int left { get; init; }

        public bool retry { get; init; }

        public IReadOnlyList<BoardEntry> allTime { get; init; } = [];

        public IReadOnlyList<BoardEntry> daily { get; init; } = [];

        public int? rank { get; init; }

        public DateOnly date { get; init; }

        public int seed { get; init; }

        public static News Said(LogLevel level, string text) => new(NewsKind.Said) { level = level, text = text };

        public static News For(NewsKind kind, Settings settings) => new(kind) { settings = settings };

        public static News Failed(string text) => new(NewsKind.Failed) { text = text };
    }
}
