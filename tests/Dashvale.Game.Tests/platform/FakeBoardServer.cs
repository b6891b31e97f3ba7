using System.Net;
using System.Text;

namespace Dashvale.Game.Tests.Platform;

/// <summary>
/// Stands in for the board's server inside the HTTP stack: answers each request as the test
/// scripts it (by method and path), or throws as a lost network does, and notes every request.
/// Nothing leaves the process.
/// </summary>
internal sealed class FakeBoardServer : HttpMessageHandler
{
    private readonly object gate = new();
    private readonly List<Seen> seen = [];
    private int players;

    public sealed record Seen(string method, string path, string? authorization, string body);

    /// <summary>No network: every request fails as an unreachable server does.</summary>
    public bool offline { get; set; }

    /// <summary>How /api/runs answers: a code and a JSON body (default: 201 with one run).</summary>
    public Func<Seen, (HttpStatusCode code, string json)> runs { get; set; } = _ => (HttpStatusCode.Created, """{"runs":[{"score":12,"rank":3}]}""");

    /// <summary>How /api/players answers; by default a fresh id and token each time.</summary>
    public Func<Seen, (HttpStatusCode code, string json)>? register { get; set; }

    /// <summary>The tokens handed out so far, in order.</summary>
    public List<string> tokens { get; } = [];

    /// <summary>Other paths (the boards): path and query to its answer.</summary>
    public Dictionary<string, (HttpStatusCode code, string json)> pages { get; } = [];

    public IReadOnlyList<Seen> requests
    {
        get
        {
            lock (gate)
            {
                return [.. seen];
            }
        }
    }

    public int Count(string path) => requests.Count(r => r.path == path);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Assert.True(request.RequestUri!.IsLoopback, "a request left this machine: " + request.RequestUri);
        string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        var item = new Seen(request.Method.Method, request.RequestUri.PathAndQuery, request.Headers.Authorization?.ToString(), body);
        lock (gate)
        {
            seen.Add(item);
        }

        if (offline)
        {
            throw new HttpRequestException("Connection refused (127.0.0.1:5080)");
        }

        var (code, json) = item.path switch
        {
            "/api/runs" => runs(item),
            "/api/players" => register?.Invoke(item) ?? NewPlayer(),
            _ => pages.TryGetValue(item.path, out var page) ? page : (HttpStatusCode.NotFound, """{"error":"no such page"}"""),
        };
        return new HttpResponseMessage(code) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
    }

    private (HttpStatusCode, string) NewPlayer()
    {
        lock (gate)
        {
            players++;
            string token = "secret-token-" + players + "-" + Guid.NewGuid().ToString("N");
            tokens.Add(token);
            return (HttpStatusCode.Created, "{\"id\":\"p" + players + "\",\"token\":\"" + token + "\"}");
        }
    }
}
