/*
 * Drives an OnlineService through its public calls and checks what reaches the fake server, what
 * stays in the outbox folder and what the player would be told. A test configures the service,
 * submits a recording or asks for the boards, then calls Settle, which waits for the background
 * work and pumps its news. Time passes only when a test moves the clock, so waits between tries
 * are checked without waiting. Services made within one test share the folder, server, clock and
 * log, which is how a later launch is played. The last test puts the service behind an OnlineBoard
 * in a real scene and reads back the recording it sends.
 */
using System.Net;
using System.Text;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Replay;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Platform;

/// <summary>
/// The online board's client against a fake server in the HTTP stack and a test's clock:
/// registering, sending a game over's recording and what each answer does to the outbox, the
/// back-off while offline, the token's file, and that only a person's session in the window
/// ever goes online.
/// </summary>
public class OnlineServiceTests : IDisposable
{
    /// <summary>
    /// Has to be a loopback address: the fake server fails the test for a request to another host.
    /// </summary>
    private const string Server = "http://127.0.0.1:5080";
    /// <summary>
    /// The fake server does not read recordings, so a few lines are enough wherever a test only
    /// follows the bytes on their way.
    /// </summary>
    private static readonly byte[] Recording = Encoding.ASCII.GetBytes("dashvale-replay 2\nbegin\nopen 10\n");

    /// <summary>
    /// The test framework makes a new object of this class for each test case, so the folder,
    /// server, log and clock start fresh each time.
    /// </summary>
    private readonly string folder = TestGame.NewFolder();
    private readonly FakeBoardServer server = new();
    private readonly List<(LogLevel level, string text)> hostLog = [];
    private DateTime now = new(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind and does not turn a passed test into a
        // failed one.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The clock is handed over as a function, so a change to now is seen by services that already
    /// exist. Log lines may come from background work, hence the lock around the list.
    /// </summary>
    private OnlineService Service(bool allowed = true) =>
        new(folder, allowed, server, () => now, (level, text) => { lock (hostLog) { hostLog.Add((level, text)); } });

    /// <summary>
    /// Idle waits for the work under way and Pump then hands over its news. The rounds are limited
    /// to five, and as the clock stands still in between, a retry that is not yet due stays undone.
    /// </summary>
    private static async Task Settle(OnlineService service)
    {
        // A job's news may start another job (a retry): settle until nothing more comes.
        for (int i = 0; i < 5; i++)
        {
            await service.Idle();
            service.Pump();
        }
    }

    /// <summary>
    /// The folder may not exist when nothing was ever stored, and GetFiles would throw then; that
    /// counts as empty.
    /// </summary>
    private string[] Outbox() => Directory.Exists(Path.Combine(folder, "Outbox")) ? Directory.GetFiles(Path.Combine(folder, "Outbox")) : [];

    [Fact]
    public async Task ARegisteredPlayersRunIsSentWithItsTokenAndLeavesTheOutboxWhenCounted()
    {
        using var service = Service();
        service.Configure(true, Server, "Mira");
        await Settle(service);
        Assert.True(service.registered);
        Assert.Equal("", service.status);
        // The name is registered by Configure alone, before there is a run to send.
        var register = Assert.Single(server.requests);
        Assert.Equal(("POST", "/api/players", """{"name":"Mira"}"""), (register.method, register.path, register.body));

        service.Submit(Recording, session: 7, overFrame: 10);
        await Settle(service);

        var sent = Assert.Single(server.requests, r => r.path == "/api/runs");
        Assert.Equal("Bearer " + server.tokens[0], sent.authorization);
        Assert.Equal(Encoding.ASCII.GetString(Recording), sent.body);
        Assert.Empty(Outbox());
        // Score 12 and rank 3 are what the fake server answers by default, so this shows the
        // answer was read and not just accepted.
        Assert.Equal([new OnlineRun(12, 3)], service.lastRuns);
        Assert.Equal(0, service.waitingRuns);

        // The token is kept in its own file, for its owner's eyes only, and nowhere else.
        string tokenFile = Path.Combine(folder, OnlineService.TokenFileName);
        Assert.Contains(server.tokens[0], File.ReadAllText(tokenFile));
        if (!OperatingSystem.IsWindows())
        {
            // Read and write for the owner, nothing for group or others. Windows has no such file
            // modes, and asking for them there throws.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenFile));
        }

        Assert.DoesNotContain(hostLog, l => l.text.Contains(server.tokens[0], StringComparison.Ordinal));

        // A later launch finds the token: no second registration.
        using var again = Service();
        // The second service has the same folder, so it can find the token file that the first one
        // wrote.
        again.Configure(true, Server, "Mira");
        await Settle(again);
        Assert.True(again.registered);
        Assert.Equal(1, server.Count("/api/players"));
    }

    /// <summary>
    /// Follows one run through failed tries, the growing wait between them, and a new launch.
    /// </summary>
    [Fact]
    public async Task OfflineTheRunWaitsAndIsTriedAgainLaterAndLaterUntilTheServerAnswers()
    {
        using (var first = Service())
        {
            first.Configure(true, Server, "Mira");
            // Registered while the server still answers, so what fails afterwards is the sending
            // of the run.
            await Settle(first);
            server.offline = true;
            first.Submit(Recording, 1, 10);
            await Settle(first);
            Assert.Equal(OnlineService.Offline, first.status);
            Assert.Single(Outbox());
            Assert.Equal(1, first.waitingRuns);

            // 5 s, then 10 s, then 20 s: no try before each is due, one try when it is.
            foreach (int wait in (int[])[5, 10, 20])
            {
                // The fake server notes a request before it throws, so failed tries are counted
                // too.
                int tries = server.Count("/api/runs");
                // For the wait of 5 the clock moves 4 seconds and nothing may be sent, then 1 more
                // and exactly one try must come. That try fails and starts the next wait, of 10.
                now += TimeSpan.FromSeconds(wait - 1);
                await Settle(first);
                Assert.Equal(tries, server.Count("/api/runs"));
                now += TimeSpan.FromSeconds(1);
                await Settle(first);
                Assert.Equal(tries + 1, server.Count("/api/runs"));
            }

            // Never longer than 10 minutes between tries.
            for (int i = 0; i < 8; i++)
            {
                // Eight more failures let the wait grow as far as it goes. After them one step of
                // LastRetry must still be enough for exactly one new try.
                now += OnlineService.LastRetry;
                await Settle(first);
            }

            int before = server.Count("/api/runs");
            now += OnlineService.LastRetry;
            await Settle(first);
            Assert.Equal(before + 1, server.Count("/api/runs"));
            Assert.Single(Outbox());
        }

        // The network is back by the next launch, which sends what waited as it starts.
        server.offline = false;
        // The clock has not moved since the last failed try, so the wait of the earlier service
        // does not hold back a new one.
        using var next = Service();
        next.Configure(true, Server, "Mira");
        await Settle(next);
        Assert.Empty(Outbox());
        Assert.Equal([new OnlineRun(12, 3)], next.lastRuns);
        Assert.Equal("", next.status);
    }

    /// <summary>
    /// Each row is the answer's code and body, whether the recording stays in the outbox, and the
    /// reason expected in lastRefusal. Kept false with no reason means the run is treated as done.
    /// The 413 row has an empty body, so its reason is the service's own wording.
    /// </summary>
    public static TheoryData<HttpStatusCode, string, bool, string?> RunAnswers => new()
    {
        { HttpStatusCode.UnprocessableEntity, """{"error":"diverged at frame 1234"}""", false, "diverged at frame 1234" },
        { HttpStatusCode.RequestEntityTooLarge, "", false, "the recording is too large" },
        { HttpStatusCode.TooManyRequests, "", true, null },
        { HttpStatusCode.InternalServerError, """{"error":"database down"}""", true, null },
        { HttpStatusCode.ServiceUnavailable, "<html>proxy</html>", true, null },

        // Already counted (an answer lost on the way): done, never waiting in front of later runs.
        { HttpStatusCode.OK, """{"runs":[{"score":12,"rank":3}]}""", false, null },
        { HttpStatusCode.Conflict, """{"error":"another player has already sent this session"}""", false, "another player has already sent this session" },

        // An answer of the wrong shape is kept for a later try, never sent again at once.
        { HttpStatusCode.Created, """{"runs":[{"score":"12","rank":null}]}""", false, null },
    };

    /// <summary>
    /// Every answer must lead to one of three ends: done, refused with a reason, or kept for
    /// another try.
    /// </summary>
    [Theory]
    [MemberData(nameof(RunAnswers))]
    public async Task ARefusedRunIsDroppedWithItsReasonAndABusyServersIsKept(HttpStatusCode code, string json, bool kept, string? refusal)
    {
        using var service = Service();
        service.Configure(true, Server, "Mira");
        // Set before the run is submitted, so its first sending already gets this answer.
        // Registering goes by another path and keeps its default.
        server.runs = _ => (code, json);
        service.Submit(Recording, 1, 10);
        await Settle(service);

        Assert.Equal(kept ? 1 : 0, Outbox().Length);
        Assert.Equal(refusal, service.lastRefusal);
        // One request for each answer, since the clock has not moved and a kept run has to wait
        // for its next try.
        Assert.Equal(1, server.Count("/api/runs"));
        if (!kept && refusal == null)
        {
            Assert.Equal(0, service.waitingRuns);
        }
        else if (refusal != null)
        {
            Assert.Contains(hostLog, l => l.level == LogLevel.Warning && l.text == OnlineService.LogStart + "the server refused a run: " + refusal);
        }
        else
        {
            // Only the beginning is compared, because some of these answers carry no usable error
            // text to quote.
            Assert.StartsWith("Server says ", service.status);
            // The first wait is over at this moment, so the kept run must be tried once more,
            // which makes two.
            now += OnlineService.FirstRetry;
            await Settle(service);
            Assert.Equal(2, server.Count("/api/runs"));
        }
    }

    /// <summary>Runs waiting while the name is cleared wait quietly: no pass at every frame, none at all until a name comes.</summary>
    [Fact]
    public async Task WaitingRunsWithNoNameStartNoPasses()
    {
        using var service = Service();
        service.Configure(true, Server, "Mira");
        // While the server is offline the run cannot leave the outbox, which gives the test
        // something that waits.
        server.offline = true;
        service.Submit(Recording, 1, 10);
        await Settle(service);
        Assert.Equal(1, service.waitingRuns);

        service.Configure(true, Server, "");
        int before = server.requests.Count;
        for (int frame = 0; frame < 100; frame++)
        {
            // Each frame moves the clock by the longest wait, so a try would be due every time.
            // Only the missing name can be what holds the service back.
            now += OnlineService.LastRetry;
            service.Pump();
            Assert.False(service.sending, "a pass started at frame " + frame);
        }

        await Settle(service);
        Assert.Equal(before, server.requests.Count);
    }

    /// <summary>
    /// Covers a token that the server stops accepting: one new registration is made for it, not an
    /// endless row of them.
    /// </summary>
    [Fact]
    public async Task AForgottenTokenRegistersTheNameAgainOnceAndTheRunGoesWithTheNewOne()
    {
        using var service = Service();
        service.Configure(true, Server, "Mira");
        // The server's answer below looks up the first token, so the registration must be finished
        // by then.
        await Settle(service);

        // The server's database was made anew: the old token is refused once.
        server.runs = r => r.authorization == "Bearer " + server.tokens[0] ? (HttpStatusCode.Unauthorized, "") : (HttpStatusCode.Created, """{"runs":[]}""");
        service.Submit(Recording, 1, 10);
        await Settle(service);
        Assert.Equal(2, server.Count("/api/players"));
        // The order matters: the run goes out with the old token, is refused, and goes out again
        // with the new one.
        Assert.Equal(["Bearer " + server.tokens[0], "Bearer " + server.tokens[1]], server.requests.Where(r => r.path == "/api/runs").Select(r => r.authorization));
        Assert.Empty(Outbox());
        Assert.Contains(server.tokens[1], File.ReadAllText(Path.Combine(folder, OnlineService.TokenFileName)));

        // A server that refuses every token is not asked for a new name over and over.
        server.runs = _ => (HttpStatusCode.Unauthorized, "");
        service.Submit(Recording, 2, 10);
        await Settle(service);
        // The second run may cause one more registration, from two to three. As the newest token
        // is refused as well, the service stops there and the run stays in the outbox.
        Assert.Equal(3, server.Count("/api/players"));
        Assert.Single(Outbox());
    }

    [Fact]
    public async Task ATakenNameIsSaidAndNothingIsSentUntilAnotherIsChosen()
    {
        using var service = Service();
        // Has to be set before Configure, which starts the registration.
        server.register = _ => (HttpStatusCode.Conflict, """{"error":"name taken"}""");
        service.Configure(true, Server, "Mira");
        service.Submit(Recording, 1, 10);
        await Settle(service);
        Assert.Equal(OnlineService.NameTaken, service.status);
        Assert.False(service.registered);
        Assert.Equal(0, server.Count("/api/runs"));
        Assert.False(File.Exists(Path.Combine(folder, OnlineService.TokenFileName)));

        int asked = server.requests.Count;
        // An hour is longer than the longest wait between tries, so this shows that a taken name
        // is not simply tried again later.
        now += TimeSpan.FromHours(1);
        await Settle(service);
        Assert.Equal(asked, server.requests.Count);

        // Another name: registered, and the run that waited goes out.
        server.register = null;
        // Nothing is submitted again: the run sent below is the one that waited under the refused
        // name.
        service.Configure(true, Server, "Mira2");
        await Settle(service);
        Assert.Equal("", service.status);
        Assert.Equal(1, server.Count("/api/runs"));
        Assert.Empty(Outbox());
    }

    [Fact]
    public async Task TheBoardsAreFetchedWithThePlayersOwnPlaceAndTheDaysSeed()
    {
        using var service = Service();
        service.Configure(true, Server, "Mira");
        // Builds a board with ranks from 1 to count and scores of 200 less the rank, so rank 1 has
        // 199. The place miraAt is given to "mira", and 0 puts her nowhere. The name is in small
        // letters while the service is set up as "Mira", so finding the own place must ignore
        // case.
        string Board(int count, int miraAt) => "[" + string.Join(",", Enumerable.Range(1, count).Select(i =>
            "{\"rank\":" + i + ",\"player\":\"" + (i == miraAt ? "mira" : "P" + i) + "\",\"score\":" + (200 - i) + ",\"when\":\"2027-01-02T10:00:00Z\"}")) + "]";
        // The short list has no mira, so the rank of 42 can only come from the list of 100.
        server.pages["/api/boards/all-time?top=10"] = (HttpStatusCode.OK, Board(10, 0));
        server.pages["/api/boards/all-time?top=100"] = (HttpStatusCode.OK, Board(100, 42));
        server.pages["/api/daily"] = (HttpStatusCode.OK, """{"date":"2027-01-02","seed":987654}""");
        server.pages["/api/boards/daily/2027-01-02?top=10"] = (HttpStatusCode.OK, Board(3, 2));

        service.Refresh();
        // Checked before Settle, so fetching must be true as soon as Refresh returns.
        Assert.True(service.fetching);
        await Settle(service);
        Assert.False(service.fetching);
        Assert.Null(service.lastError);
        Assert.Equal(10, service.allTime.Count);
        Assert.Equal(new BoardEntry(1, "P1", 199, new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc)), service.allTime[0]);
        Assert.Equal(42, service.ownRank);
        Assert.Equal("#42", service.ownRankText);
        Assert.Equal(["P1", "mira", "P3"], service.daily.Select(e => e.player));
        // The server's seed holds for the day it named. For the next day the service falls back to
        // the seed worked out by DailySeed.
        Assert.Equal(987654, service.DaySeed(new DateOnly(2027, 1, 2)));
        Assert.Equal(DailySeed.For(new DateOnly(2027, 1, 3)), service.DaySeed(new DateOnly(2027, 1, 3)));

        // Not in the top 100; then a server that fails, then none at all.
        server.pages["/api/boards/all-time?top=100"] = (HttpStatusCode.OK, Board(100, 0));
        service.Refresh();
        await Settle(service);
        Assert.Null(service.ownRank);
        Assert.Equal("not in the top 100", service.ownRankText);

        // Only the day's page fails here; the error is told, and the all-time list still has its
        // ten entries.
        server.pages["/api/daily"] = (HttpStatusCode.InternalServerError, """{"error":"database down"}""");
        service.Refresh();
        await Settle(service);
        Assert.Equal("Server says database down", service.lastError);
        Assert.Equal(10, service.allTime.Count);

        server.offline = true;
        service.Refresh();
        await Settle(service);
        Assert.Equal(OnlineService.Offline, service.lastError);
    }

    /// <summary>
    /// Two ways to be kept off the network: the player's switch, and a session that is not allowed
    /// online. Both services use the same server and folder, so the two last checks speak for both.
    /// </summary>
    [Fact]
    public async Task TurnedOffOrNotAllowedItNeverTouchesTheNetwork()
    {
        using var off = Service();
        off.Configure(false, Server, "Mira");
        off.Submit(Recording, 1, 10);
        off.Refresh();
        await Settle(off);

        using var headless = Service(allowed: false);
        headless.Configure(true, Server, "Mira");
        headless.Submit(Recording, 1, 10);
        headless.Refresh();
        await Settle(headless);

        // Configure was given true, but the permission from the constructor wins.
        Assert.False(headless.enabled);
        Assert.Empty(server.requests);
        Assert.Empty(Outbox());
    }

    /// <summary>
    /// Session 5 is submitted at frame 100 and again at 300, with session 6 in between. Only the
    /// later file of session 5 may remain, and session 6 must be untouched.
    /// </summary>
    [Fact]
    public async Task ASessionsLaterRecordingReplacesItsEarlierOneStillWaiting()
    {
        using var service = Service();
        service.Configure(true, Server, "Mira");
        server.offline = true;
        service.Submit(Recording, 5, 100);
        service.Submit(Recording, 6, 50);
        service.Submit(Recording, 5, 300);
        await Settle(service);
        // The file name is the session, then the frame of the game over, both padded with zeros.
        // The names are sorted because the order of files in a folder is not promised.
        Assert.Equal(["0000000000000000005-0000000300.replay", "0000000000000000006-0000000050.replay"], Outbox().Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A real headless game with the board in its scene and a recorder: at a game over the
    /// board hands over the session so far, closed after that frame, only when the runtime is
    /// allowed online; a headless run never is.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AGameOverSendsTheSessionSoFarOnlyFromASessionAllowedOnline(bool allowed)
    {
        // Written before the game is made, because both the scene and the recording's header read
        // it.
        File.WriteAllText(Path.Combine(folder, "Desktop.txt"), "online.enabled : True : System.Boolean ; online.name : Mira : System.String");
        var digest = new LogDigest(dataFolder: folder);
        // Added before the game starts, so the digest handed to the recorder hears the log from
        // the beginning. Debug is shared by the whole process, so it is taken out again in the
        // finally block.
        Debug.AddSink(digest);
        OnlineService? service = null;
        try
        {
            using var game = new TestGame(seed: 3, dataPath: folder);
            // The permission and the recorder are both set before the scene loads, so the
            // recording covers the session from its start.
            game.runtime.onlineAllowed = allowed;
            game.runtime.recorder = new ReplayRecorder(new ReplayHeader
            {
                gameBuild = ReplayHeader.BuildOf(typeof(GameScenes).Assembly),
                engineBuild = ReplayHeader.EngineBuild,
                seed = 3,
                screenWidth = 450,
                screenHeight = 800,
                started = DateTime.Now,
                files = ReplayHeader.ReadFiles(folder, ["PlayerPrefs.txt", "Desktop.txt"]),
            }, digest);
            GameScenes.Load(game.runtime);

            // The scene's own board gives way to one on the fake server.
            Component.Destroy(OnlineBoard.instance!.gameObject);
            // One step lets the destroyed board go before the new one takes its place.
            game.host.Step();
            service = Service(game.runtime.onlineAllowed);
            new GameObject("online board").AddComponent(new OnlineBoard { service = service });
            game.host.Step();
            game.StartRunByTouch();
            game.host.Release();
            game.RunUntil(GameState.GameOver, within: 5f);
            // Read before the extra steps below. The recording must end at this frame, not at the
            // later one at which it is sent.
            int overFrame = game.runtime.frameCount;
            game.host.Step(3);
            await Settle(service);

            if (!allowed)
            {
                Assert.Empty(server.requests);
                Assert.Empty(Outbox());
                return;
            }

            var sent = Assert.Single(server.requests, r => r.path == "/api/runs");
            // Read back with the format's own reader, so a recording cut off at the game over must
            // still be a valid one. If not, its error becomes the test's message.
            Assert.True(ReplayFormat.TryRead(sent.body, ["PlayerPrefs.txt", "Desktop.txt"], out var recording, out string? error), error);
            Assert.True(recording!.open);
            Assert.Equal(overFrame, recording.frameCount);
            Assert.Equal(overFrame, recording.lastRunOver);
            Assert.DoesNotContain(server.tokens[0], sent.body, StringComparison.Ordinal);
            Assert.DoesNotContain(game.host.log.Entries, e => e.Text.Contains(server.tokens[0], StringComparison.Ordinal));

            // What the game logged is the same with the board as without it: its lines went to the launch's own log.
            Assert.Equal(0, game.LoggedStartingWith(OnlineService.LogStart));
            Assert.Contains(hostLog, l => l.text.StartsWith(OnlineService.LogStart + "registered Mira", StringComparison.Ordinal));
        }
        finally
        {
            // Runs after a failure too: a sink or a board left in these static places would reach
            // into later tests.
            Debug.RemoveSink(digest);
            OnlineBoard.instance = null;
        }
    }
}
