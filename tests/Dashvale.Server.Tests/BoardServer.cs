using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Dashvale.Server.Tests;

/// <summary>The server in process on the framework's test host, with the settings a test gives it (as its command line would).</summary>
internal sealed class BoardServer(IReadOnlyDictionary<string, string?> settings) : WebApplicationFactory<Program>
{
    public LogCapture logs { get; } = new();

    public Storage.BoardStore store => Services.GetRequiredService<Storage.BoardStore>();

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (key, value) in settings)
        {
            builder.UseSetting(key, value);
        }

        builder.ConfigureLogging(logging => logging.SetMinimumLevel(LogLevel.Trace).AddProvider(logs));
    }
}
