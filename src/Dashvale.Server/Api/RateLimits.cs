using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Dashvale.Server.Api;

/// <summary>
/// The request limits (the framework's rate limiter, per server instance): every address gets so
/// many requests a minute, making players is limited per address and hour, and sending
/// recordings per player token a minute. Past a limit the answer is 429 with the seconds to wait.
/// </summary>
internal static class RateLimits
{
    public const string Players = "players";
    public const string Runs = "runs";

    public static void Configure(RateLimiterOptions options, ServerSettings settings)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            RateLimitPartition.GetFixedWindowLimiter(Address(http), _ => Window(settings.requestsPerAddressPerMinute, TimeSpan.FromMinutes(1))));
        options.AddPolicy(Players, http =>
            RateLimitPartition.GetFixedWindowLimiter(Address(http), _ => Window(settings.playersPerAddressPerHour, TimeSpan.FromHours(1))));

        // Keyed by the token's hash, so the token itself is not kept; a request without one has
        // no player to count against and is turned away by the endpoint (401).
        options.AddPolicy(Runs, http =>
            Tokens.FromHeader(http.Request.Headers.Authorization) is string token
                ? RateLimitPartition.GetFixedWindowLimiter(Tokens.Hash(token), _ => Window(settings.runsPerTokenPerMinute, TimeSpan.FromMinutes(1)))
                : RateLimitPartition.GetNoLimiter(string.Empty));
        options.OnRejected = async (context, cancel) =>
        {
            string wait = "a while";
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry))
            {
                int seconds = (int)Math.Ceiling(retry.TotalSeconds);
                context.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                wait = seconds + " s";
            }

            await context.HttpContext.Response.WriteAsJsonAsync(new ErrorBody("too many requests; try again in " + wait), ApiJson.Options, cancel);
        };
    }

    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = permits,
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
