/*
 * Plays and records game sessions in this process, then measures how a separately started server
 * copes with many clients posting them at once. Main keeps a strict order: Record makes every
 * submission first, StartServer launches the child process, WaitForHealth holds back until it
 * answers, and only then are players created and the timed load begun. The client tasks share the
 * recordings, which they only read, and arrays in which each task touches its own slot, so no
 * locks are needed. Afterwards the server's stored run counts are compared with what its answers
 * claimed, and the child process and its data folder are removed however the test ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Dashvale.Engine.Hosting;
using Dashvale.Game.Scene;

namespace Dashvale.LoadTest;

/// <summary>
/// A bounded load test of the board's server on loopback: records SUBMISSIONS short sessions of
/// the game (each a run to its game over, each seed its own session), starts the server from this
/// tool's folder on a free port over a fresh SQLite folder, and has CLIENTS players send them at
/// once, each its share one after another. Every submission must come back 201 with its one run,
/// and the players' run counts must add up: none lost. Prints the answer times (median, p95, the
/// slowest) and the whole run's time; stops everything after a time cap.
/// <c>dotnet run -c Release --project tools/Dashvale.LoadTest [-- SUBMISSIONS CLIENTS]</c> (200 and 20).
/// </summary>
public static class Program
{
    /// <summary>
    /// Serves both as the cancellation delay and as the HTTP client's timeout. It starts counting
    /// once the server process has been launched, so a long recording phase does not use it up.
    /// </summary>
    private static readonly TimeSpan Cap = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Exit codes: 0 when every run is accounted for, 1 on a failure or timeout, 2 for counts out
    /// of range.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        int submissions = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        // Requiring at least one submission per client means every player sends something, and the
        // list of times is never empty when the percentiles and the slowest time are read from it.
        if (submissions < clients || submissions > 10_000 || clients < 1 || clients > 200)
        {
            Console.Error.WriteLine("usage: Dashvale.LoadTest [SUBMISSIONS (up to 10000)] [CLIENTS (1 to 200, no more than SUBMISSIONS)]");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        Console.WriteLine("recording " + submissions + " sessions...");
        var recordings = new byte[submissions][];
        for (int i = 0; i < submissions; i++)
        {
            recordings[i] = Record(seed: 1000 + i);
        }

        Console.WriteLine("  " + clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
        string data = Directory.CreateTempSubdirectory("dashvale-load-").FullName;
        int port = FreePort();
        // Disposing a Process only releases the handle and does not end the program, so the
        // finally block below has to kill it.
        using var server = StartServer(port, data, submissions);
        try
        {
            using var cancel = new CancellationTokenSource(Cap);
            using var http = new HttpClient { BaseAddress = new Uri("http://127.0.0.1:" + port), Timeout = Cap };
            await WaitForHealth(http, cancel.Token);
            var tokens = new string[clients];
            for (int c = 0; c < clients; c++)
            {
                // One player per client, made one after another before the clock starts, so
                // registration is not part of the measured load. A refusal throws and ends the
                // test after the clean-up.
                var made = await http.PostAsJsonAsync("/api/players", new { name = "load" + c }, cancel.Token);
                made.EnsureSuccessStatusCode();
                tokens[c] = (await made.Content.ReadFromJsonAsync<JsonElement>(cancel.Token)).GetProperty("token").GetString()!;
            }

            var times = new List<double>[clients];
            var failures = new List<string>[clients];
            int[] runsSeen = new int[clients];
            var load = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                times[c] = [];
                failures[c] = [];
                // Clients deal the recordings out by stride, so none is sent twice or skipped.
                // With 200 submissions and 20 clients, client 3 sends 3, 23, 43 and so on to 183,
                // ten in all, each after the previous answer has arrived.
                for (int i = c; i < submissions; i += clients)
                {
                    var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs") { Content = new ByteArrayContent(recordings[i]) };
                    request.Content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[c]);
                    var sent = Stopwatch.StartNew();
                    var answer = await http.SendAsync(request, cancel.Token);
                    string body = await answer.Content.ReadAsStringAsync(cancel.Token);
                    // Taken after the body has been read, and for refused submissions too, so
                    // failures also count in the percentiles.
                    times[c].Add(sent.Elapsed.TotalMilliseconds);
                    // Only a 201 body is parsed; another answer need not be JSON and counts as no
                    // runs.
                    int runs = answer.StatusCode == HttpStatusCode.Created ? JsonDocument.Parse(body).RootElement.GetProperty("runs").GetArrayLength() : 0;
                    runsSeen[c] += runs;
                    if (answer.StatusCode != HttpStatusCode.Created || runs != 1)
                    {
                        failures[c].Add("submission " + i + ": " + (int)answer.StatusCode + " " + body);
                    }
                }
            }, cancel.Token)));
            // Read before the standings are fetched, so those requests do not lower the printed
            // rate.
            double wall = load.Elapsed.TotalSeconds;

            // None lost: each player's stored runs are the runs its answers listed.
            int stored = 0;
            for (int c = 0; c < clients; c++)
            {
                var me = new HttpRequestMessage(HttpMethod.Get, "/api/players/me");
                me.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[c]);
                var standing = await (await http.SendAsync(me, cancel.Token)).Content.ReadFromJsonAsync<JsonElement>(cancel.Token);
                int runs = standing.GetProperty("runs").GetInt32();
                stored += runs;
                if (runs != runsSeen[c])
                {
                    failures[c].Add("player load" + c + " has " + runs + " runs stored, its answers listed " + runsSeen[c]);
                }
            }

            // Percentile and the slowest time, taken from the end, both rely on this ascending
            // order.
            var all = times.SelectMany(t => t).Order().ToList();
            var lost = failures.SelectMany(f => f).ToList();
            var invariant = CultureInfo.InvariantCulture;
            Console.WriteLine(submissions + " submissions from " + clients + " clients in " + wall.ToString("0.00", invariant) + " s ("
                + (submissions / wall).ToString("0.0", invariant) + " a second), " + Environment.ProcessorCount + " cores, "
                + Math.Max(1, Environment.ProcessorCount / 2) + " replay workers");
            Console.WriteLine("answer time: median " + Percentile(all, 0.50).ToString("0", invariant) + " ms, p95 " + Percentile(all, 0.95).ToString("0", invariant)
                + " ms, slowest " + all[^1].ToString("0", invariant) + " ms");
            Console.WriteLine("runs stored " + stored + " of " + submissions + "; failures " + lost.Count);
            foreach (string failure in lost.Take(10))
            {
                Console.WriteLine("  " + failure);
            }

            return lost.Count == 0 && stored == submissions ? 0 : 1;
        }
        catch (OperationCanceledException)
        {
            Console.Error.WriteLine("error: the load test did not finish within " + Cap.TotalMinutes + " minutes");
            return 1;
        }
        finally
        {
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
            }

            // Kill does not wait for the process to end, and files it still holds open could make
            // deleting the folder fail.
            server.WaitForExit();
            Directory.Delete(data, recursive: true);
        }
    }

    // A tap to start, then held until the character runs off the edge: one run, a few seconds long.
    private static byte[] Record(int seed)
    {
        // A folder for each recording keeps saved data from carrying over to the next seed. The
        // session file must be read into memory before the finally block deletes it.
        string folder = Directory.CreateTempSubdirectory("dashvale-load-session-").FullName;
        try
        {
            var input = InputScript.Parse("down@0.5 up@0.6 down@1.5");
            var options = new GameOptions { headless = true, seed = seed, frames = 600, dataDir = folder, input = input };
            string build = Engine.Replay.ReplayHeader.BuildOf(typeof(GameScenes).Assembly);
            var sessions = new Sessions(options, folder, build, null, ["PlayerPrefs.txt", "Desktop.txt", "GameServices.txt", "Attribution.txt"]);
            var loop = new HostLoop(new HostSetup
            {
                sessions = sessions,
                first = sessions.StartRecorded(),
                presenter = new HeadlessPresenter(),
                input = FrameInput.From(new InputScriptPlayer(input).Apply),
                pacing = Pacing.AsFastAsPossible,
                sceneLoader = GameScenes.Load,
                frames = options.frames,
            });
            loop.Run();
            return File.ReadAllBytes(Path.Combine(folder, CommandLine.LastSessionFile));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Process StartServer(int port, string data, int submissions)
    {
        string assembly = Path.Combine(AppContext.BaseDirectory, "Dashvale.Server.dll");
        // The dotnet command line sets this variable to its own path, so the server runs on the
        // same host; when unset or empty, the one on the search path is used.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[]
        {
            "exec", assembly, "--urls", "http://127.0.0.1:" + port, "--data-dir", data,
            "--queue-limit", submissions.ToString(CultureInfo.InvariantCulture),

            // Every client is on one address here; the limits would otherwise be the test.
            "--runs-per-minute", "100000", "--requests-per-minute", "1000000", "--players-per-hour", "100000",
        })
        {
            // Added one by one, so a data folder with spaces in its path remains a single
            // argument.
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        // The output is thrown away but must still be read: a full pipe would block the server on
        // its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            // A null marks the end of the stream, not an empty line.
            if (e.Data != null)
            {
                Console.Error.WriteLine("server: " + e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Makes up to 300 tries with 100 ms pauses, about 30 seconds plus the time of the requests. A
    /// refused connection and an unsuccessful status both lead to another try.
    /// </summary>
    private static async Task WaitForHealth(HttpClient http, CancellationToken cancel)
    {
        for (int i = 0; i < 300; i++)
        {
            try
            {
                if ((await http.GetAsync("/health", cancel)).IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }

            await Task.Delay(100, cancel);
        }

        // Main catches this exception type, so a server that never answers ends in exit code 1.
        throw new OperationCanceledException("the server did not start");
    }

    /// <summary>
    /// Nearest rank, without interpolation: of 200 times, p95 is the 190th (index 189) and the
    /// median the 100th (index 99). The list must be sorted and not empty.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is stopped before returning so
        // that the server can bind to it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
