using Dashvale.Server.Api;
using Dashvale.Server.Replays;
using Dashvale.Server.Storage;

namespace Dashvale.Server;

/// <summary>
/// The online board's server: <c>dotnet run -c Release --project src/Dashvale.Server</c> listens
/// on http://127.0.0.1:5080 unless --urls says otherwise, keeps the board in SQLite in its data
/// folder unless --db (or DASHVALE_DB) names a PostgreSQL, and replays every recording it is sent
/// before it believes a score. Started as <c>replay-worker</c>, it is one of its own replays.
/// </summary>
public sealed class Program
{
    private Program()
    {
    }

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ReplayWorker.Command)
        {
            return ReplayWorker.Run(args, Console.Out);
        }

        var app = Build(args);
        app.Run();
        return 0;
    }

    internal static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
        {
            builder.WebHost.UseUrls(ServerSettings.DefaultUrl);
        }

        // Bodies past the largest recording are cut off by the server itself too.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = ServerSettings.MaxRecordingBytes);

        // The framework's own request lines stay out of the log: the API's answers say enough.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var services = builder.Services;
        services.AddSingleton(provider => ServerSettings.From(provider.GetRequiredService<IConfiguration>()));
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<Database>();
        services.AddSingleton<BoardStore>();
        services.AddSingleton<ReplayRunner>();
        services.AddSingleton<ReplayQueue>();
        services.AddHostedService(provider => provider.GetRequiredService<ReplayQueue>());
        services.AddRateLimiter(_ => { });
        services.AddOptions<Microsoft.AspNetCore.RateLimiting.RateLimiterOptions>()
            .Configure<ServerSettings>(RateLimits.Configure);

        var app = builder.Build();
        var db = app.Services.GetRequiredService<Database>();
        int before = Schema.Migrate(db).GetAwaiter().GetResult();
        app.Logger.LogInformation("Board: {Where}, schema version {Before} -> {Now}", db.description, before, Schema.LatestVersion);
        app.UseRateLimiter();
        Endpoints.Map(app);
        return app;
    }
}
