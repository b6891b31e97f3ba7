using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Dashvale.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster on a loopback port, started from Debian's postgresql (initdb,
/// pg_ctl) for these tests and stopped after them; each board is a new database in it. PostgreSQL
/// refuses to run as root, so as root the cluster runs as the postgres user. Without the
/// programs the tests on it are skipped, saying so.
/// </summary>
public sealed class PostgresBackend : Backend
{
    private readonly string? pgCtl;
    private readonly string? folder;
    private readonly string? problem;
    private readonly int port;
    private int boards;

    public PostgresBackend()
    {
        string? initdb = OperatingSystem.IsWindows() ? null : FindInitdb();
        if (initdb == null || OperatingSystem.IsWindows())
        {
            problem = "PostgreSQL is not installed (no initdb under /usr/lib/postgresql/*/bin): apt-get install postgresql to run these tests";
            return;
        }

        pgCtl = Path.Combine(Path.GetDirectoryName(initdb)!, "pg_ctl");
        folder = Directory.CreateTempSubdirectory("dashvale-test-pg-").FullName;

        // The postgres user must reach the folder.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        string data = Path.Combine(folder, "data");
        if (AsPostgres("chown", "postgres", folder) is string chown)
        {
            problem = chown;
            return;
        }

        if (Run(initdb, "-D", data, "--auth=trust", "-U", "postgres") is string init)
        {
            problem = "initdb failed: " + init;
            return;
        }

        // A port that was free a moment ago; another program may take it first, so a few are tried.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            port = FreePort();
            string? started = Run(pgCtl, "-D", data, "-o", "-p " + port + " -k " + folder + " -c listen_addresses=127.0.0.1 -c max_connections=500 -c fsync=off", "-l", Path.Combine(folder, "server.log"), "-w", "start");
            if (started == null)
            {
                problem = null;
                return;
            }

            problem = "pg_ctl could not start the cluster: " + started;
        }
    }

    public override string? unavailable => problem;

    private string Admin => "Host=127.0.0.1;Port=" + port + ";Username=postgres;Database=postgres;Pooling=false";

    public override Dictionary<string, string?> NewBoard()
    {
        string name = "board_" + Interlocked.Increment(ref boards);
        using (var c = new NpgsqlConnection(Admin))
        {
            c.Open();
            using var create = new NpgsqlCommand("CREATE DATABASE " + name, c);
            create.ExecuteNonQuery();
        }

        return new()
        {
            ["db"] = "Host=127.0.0.1;Port=" + port + ";Username=postgres;Database=" + name + ";Maximum Pool Size=20",
            ["data-dir"] = Path.Combine(folder!, "unused-" + name),
        };
    }

    public override void Dispose()
    {
        if (pgCtl != null && folder != null)
        {
            NpgsqlConnection.ClearAllPools();
            Run(pgCtl, "-D", Path.Combine(folder, "data"), "-m", "fast", "-w", "stop");
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The cluster's files; the temporary folder is the system's to clear.
            }
        }

        base.Dispose();
    }

    private static string? FindInitdb()
    {
        const string Root = "/usr/lib/postgresql";
        if (!Directory.Exists(Root))
        {
            return null;
        }

        return Directory.GetDirectories(Root)
            .Select(d => Path.Combine(d, "bin", "initdb"))
            .Where(File.Exists)
            .OrderBy(p => int.TryParse(Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(p))), out int v) ? v : 0)
            .LastOrDefault();
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int free = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return free;
    }

    private static bool IsRoot => Environment.UserName == "root";

    // A program run as the postgres user when we are root; null when it succeeded, else what it said.
    private static string? Run(string program, params string[] args)
    {
        if (!IsRoot)
        {
            return Exec(program, args);
        }

        string command = string.Join(' ', new[] { program }.Concat(args).Select(Quote));
        return Exec("su", "postgres", "-s", "/bin/sh", "-c", command);
    }

    private static string? AsPostgres(string program, params string[] args) => IsRoot ? Exec(program, args) : null;

    private static string Quote(string arg) => "'" + arg.Replace("'", "'\\''") + "'";

    private static string? Exec(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            return program + " did not finish within a minute";
        }

        return process.ExitCode == 0 ? null : (errors + output.Result).Trim();
    }
}
