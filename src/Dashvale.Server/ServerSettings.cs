using System.Globalization;

namespace Dashvale.Server;

/// <summary>
/// The server's settings, read from its command line and environment (<c>--db</c> or
/// DASHVALE_DB, <c>--data-dir</c>, <c>--workers</c>, ...). Everything else it knows lives in its database.
/// </summary>
internal sealed record ServerSettings
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The largest recording (and request body) taken: 4 MiB.</summary>
    public const int MaxRecordingBytes = 4 << 20;

    /// <summary>The largest JSON body taken (a player's name).</summary>
    public const int MaxJsonBytes = 4 << 10;

    /// <summary>A PostgreSQL connection string, or null for SQLite in <see cref="dataDir"/>.</summary>
    public string? postgres { get; init; }

    public required string dataDir { get; init; }

    /// <summary>Replays run at once by this instance.</summary>
    public int workers { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Recordings waiting for a replay (over every instance) before new ones are turned away.</summary>
    public int queueLimit { get; init; } = 64;

    /// <summary>The wall-time cap of one replay, in seconds.</summary>
    public int replaySeconds { get; init; } = 30;

    /// <summary>The most frames a session may have: four hours at 60 frames a second.</summary>
    public int maxFrames { get; init; } = 4 * 3600 * 60;

    /// <summary>The managed heap a replay may use.</summary>
    public long replayHeapBytes { get; init; } = 512L << 20;

    /// <summary>Recordings one player may send a minute.</summary>
    public int runsPerTokenPerMinute { get; init; } = 12;

    /// <summary>Requests one address may make a minute.</summary>
    public int requestsPerAddressPerMinute { get; init; } = 120;

    /// <summary>Players one address may make an hour.</summary>
    public int playersPerAddressPerHour { get; init; } = 10;

    /// <summary>The SQLite file in the data folder.</summary>
    public string sqlitePath => Path.Combine(dataDir, "board.db");

    public static ServerSettings From(IConfiguration config)
    {
        string? db = Value(config, "db") ?? Value(config, "DASHVALE_DB") ?? Environment.GetEnvironmentVariable("DASHVALE_DB");
        var defaults = new ServerSettings { dataDir = string.Empty };
        return new ServerSettings
        {
            postgres = string.IsNullOrWhiteSpace(db) ? null : db,
            dataDir = Value(config, "data-dir") ?? config["DASHVALE_DATA_DIR"] ?? DefaultDataDir(),
            workers = Number(config, "workers", defaults.workers, 1, 256),
            queueLimit = Number(config, "queue-limit", defaults.queueLimit, 1, 100_000),
            replaySeconds = Number(config, "replay-seconds", defaults.replaySeconds, 1, 3600),
            maxFrames = Number(config, "max-frames", defaults.maxFrames, 1, int.MaxValue),
            replayHeapBytes = Number(config, "replay-heap-mib", (int)(defaults.replayHeapBytes >> 20), 64, 65536) * (1L << 20),
            runsPerTokenPerMinute = Number(config, "runs-per-minute", defaults.runsPerTokenPerMinute, 1, 1_000_000),
            requestsPerAddressPerMinute = Number(config, "requests-per-minute", defaults.requestsPerAddressPerMinute, 1, 1_000_000),
            playersPerAddressPerHour = Number(config, "players-per-hour", defaults.playersPerAddressPerHour, 1, 1_000_000),
        };
    }

    private static string? Value(IConfiguration config, string key) => config[key] is { Length: > 0 } v ? v : null;

    private static int Number(IConfiguration config, string key, int fallback, int min, int max)
    {
        string? text = Value(config, key);
        if (text == null)
        {
            return fallback;
        }

        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            throw new ArgumentException("--" + key + " must be a whole number from " + min + " to " + max + ", not '" + text + "'");
        }

        return value;
    }

    // As the game keeps its data: under XDG_DATA_HOME, else ~/.local/share.
    private static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "dashvale-server");
    }
}
