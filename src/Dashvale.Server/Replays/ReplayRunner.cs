using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Dashvale.Server.Replays;

/// <summary>
/// Replays one recording in a child process (<see cref="ReplayWorker"/>) inside a temporary
/// folder of its own: the recording, the replayed game's data folder and anything else it writes
/// go there, and the folder is removed however the replay ends. The child gets a time cap (it is
/// killed past it), a cap on its managed heap, and none of the server's secrets in its environment.
/// </summary>
internal sealed class ReplayRunner(ServerSettings settings, ILogger<ReplayRunner> log)
{
    /// <summary>How the server's scratch folders are named, so those a crash left can be swept.</summary>
    public const string FolderPrefix = "dashvale-replay-";

    // The worker says a few lines; more than this is not an answer.
    private const int MaxAnswerChars = 64 * 1024;

    public async Task<ReplayVerdict> Replay(byte[] recording, CancellationToken cancel)
    {
        var folder = Directory.CreateTempSubdirectory(FolderPrefix);
        try
        {
            await File.WriteAllBytesAsync(Path.Combine(folder.FullName, ReplayWorker.RecordingFile), recording, cancel);
            return await RunWorker(folder.FullName, cancel);
        }
        finally
        {
            Remove(folder.FullName);
        }
    }

    /// <summary>Removes scratch folders that a killed server left behind (older than a few time caps).</summary>
    public void SweepLeftovers()
    {
        try
        {
            var before = DateTime.UtcNow - TimeSpan.FromSeconds(Math.Max(600, settings.replaySeconds * 4));
            foreach (var dir in new DirectoryInfo(Path.GetTempPath()).EnumerateDirectories(FolderPrefix + "*"))
            {
                if (dir.LastWriteTimeUtc < before && (dir.Attributes & FileAttributes.ReparsePoint) == 0)
                {
                    Remove(dir.FullName);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Could not sweep old replay folders: {Reason}", e.Message);
        }
    }

    private async Task<ReplayVerdict> RunWorker(string folder, CancellationToken cancel)
    {
        var start = WorkerCommand();
        start.ArgumentList.Add(ReplayWorker.Command);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(settings.maxFrames.ToString(CultureInfo.InvariantCulture));
        start.WorkingDirectory = folder;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        start.StandardOutputEncoding = Encoding.UTF8;

        // Nothing of the server's own configuration (a database password) reaches the replay.
        foreach (string name in start.Environment.Keys.ToArray())
        {
            if (name.StartsWith("DASHVALE_", StringComparison.Ordinal) || name.StartsWith("ASPNETCORE_", StringComparison.Ordinal)
                || name.StartsWith("PG", StringComparison.Ordinal) || name.StartsWith("NPGSQL", StringComparison.Ordinal))
            {
                start.Environment.Remove(name);
            }
        }

        start.Environment["TMPDIR"] = folder;
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + settings.replayHeapBytes.ToString("X", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_gcServer"] = "0";

        using var process = new Process { StartInfo = start };
        process.Start();
        process.StandardInput.Close();
        var answer = ReadCapped(process.StandardOutput);
        var errors = ReadCapped(process.StandardError);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeSpan.FromSeconds(settings.replaySeconds));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            Kill(process);
            await process.WaitForExitAsync(CancellationToken.None);
            cancel.ThrowIfCancellationRequested();
            return ReplayVerdict.Refused("it is too long: its replay took more than the " + settings.replaySeconds.ToString(CultureInfo.InvariantCulture) + " s a replay may take here");
        }

        string output = await answer;
        string problems = await errors;
        if (process.ExitCode is not (0 or Engine.Hosting.CommandLine.ReplayRefusedExitCode))
        {
            // A crash or an exhausted heap: said in the server's log without the recording's content.
            log.LogWarning("A replay ended with code {Code}: {Errors}", process.ExitCode, Engine.Diagnostics.LogText.Safe(problems, 600));
        }

        return ReplayVerdict.Parse(output, process.ExitCode);
    }

    // The server's own executable when it runs as one; otherwise (a test host) its assembly,
    // started through the same .NET host.
    private static ProcessStartInfo WorkerCommand()
    {
        string assembly = typeof(ReplayRunner).Assembly.Location;
        string folder = Path.GetDirectoryName(assembly)!;
        string name = Path.GetFileNameWithoutExtension(assembly);
        if (Environment.ProcessPath is string self && Path.GetFileNameWithoutExtension(self) == name)
        {
            return new ProcessStartInfo(self);
        }

        var start = new ProcessStartInfo(DotnetHost());
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add("--runtimeconfig");
        start.ArgumentList.Add(Path.Combine(folder, name + ".runtimeconfig.json"));
        start.ArgumentList.Add("--depsfile");
        start.ArgumentList.Add(Path.Combine(folder, name + ".deps.json"));
        start.ArgumentList.Add(assembly);
        return start;
    }

    private static string DotnetHost()
    {
        string? process = Environment.ProcessPath;
        if (process != null && Path.GetFileNameWithoutExtension(process) == "dotnet")
        {
            return process;
        }

        // The SDK tells the processes it starts where its host is; an installed runtime sits in DOTNET_ROOT.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
        {
            return host;
        }

        if (Environment.GetEnvironmentVariable("DOTNET_ROOT") is { Length: > 0 } root && File.Exists(Path.Combine(root, "dotnet")))
        {
            return Path.Combine(root, "dotnet");
        }

        return "dotnet";
    }

    private static async Task<string> ReadCapped(StreamReader reader)
    {
        var text = new StringBuilder();
        var buffer = new char[4096];
        int read;
        while ((read = await reader.ReadAsync(buffer)) > 0)
        {
            // Past the cap it is drained, so the child never blocks on a full pipe.
            if (text.Length < MaxAnswerChars)
            {
                text.Append(buffer, 0, Math.Min(read, MaxAnswerChars - text.Length));
            }
        }

        return text.ToString();
    }

    private void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself meanwhile.
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            log.LogWarning("Could not stop a replay past its time: {Reason}", e.Message);
        }
    }

    private void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Could not remove the replay folder {Folder}: {Reason}", folder, e.Message);
        }
    }
}
