using System.Diagnostics;
using System.Runtime.Loader;
using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Tests.Replay;

/// <summary>
/// A recording names the builds that made it and only they replay it, so a build's id must
/// follow from its source alone: a player's recording then replays in any build of that commit,
/// wherever it was checked out, a clone or an unpacked archive. Builds this tree's engine (with the
/// root's build settings) in two folders of different names and depths, one of them a git
/// clone with a remote, and compares the ids the header would write.
/// </summary>
public sealed class BuildIdTests : IDisposable
{
    // A build of the engine takes a few seconds; this is only for one that hangs.
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromMinutes(3);

    private readonly string work = Directory.CreateTempSubdirectory("dashvale-build-ids-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Fact]
    public async Task EngineBuiltInTwoFoldersHasOneId()
    {
        string root = RepositoryFolder.Root();
        string[] copies = [Path.Combine(work, "a"), Path.Combine(work, "checkouts", "someone else's", "dashvale")];
        foreach (string copy in copies)
        {
            // The root's files hold the build settings (Directory.Build.props and whatever joins it).
            // A worktree's .git is a file that names its repository: the copies must not share it.
            Directory.CreateDirectory(copy);
            foreach (string file in Directory.GetFiles(root))
            {
                if (Path.GetFileName(file) != ".git")
                {
                    File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                }
            }

            CopySource(Path.Combine(root, "src", "Dashvale.Engine"), Path.Combine(copy, "src", "Dashvale.Engine"));
        }

        // What a build could ask git (the commit, the untracked files, the remote) differs between
        // the two: the first is a plain folder, as an unpacked archive is, the second a repository with a remote, as a clone is.
        string clone = copies[1];
        Assert.False(Path.Exists(Path.Combine(clone, ".git")));
        await Run("git", clone, "init", "-q");
        await Run("git", clone, "add", "-A");
        await Run("git", clone, "-c", "user.name=Dashvale", "-c", "user.email=tests@dashvale.invalid", "-c", "commit.gpgsign=false", "commit", "-q", "--no-verify", "-m", "copy");
        await Run("git", clone, "remote", "add", "origin", "https://github.com/dashvale/dashvale.git");

        // Both at once: together they take hardly longer than one.
        var builds = new Task<string>[copies.Length];
        for (int i = 0; i < copies.Length; i++)
        {
            string project = Path.Combine(copies[i], "src", "Dashvale.Engine", "Dashvale.Engine.csproj");
            builds[i] = Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", copies[i], "build", project, "-c", "Debug", "--disable-build-servers", "-nologo", "-v", "q");
        }

        await Task.WhenAll(builds);
        var ids = new string[copies.Length];
        for (int i = 0; i < copies.Length; i++)
        {
            ids[i] = IdOf(Path.Combine(copies[i], "src", "Dashvale.Engine", "bin", "Debug", "net10.0", "Dashvale.Engine.dll"));
        }

        Assert.Equal(ids[0], ids[1]);
    }

    // The source as a checkout has it: what a build left in bin/ and obj/ is not.
    private static void CopySource(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string dir in Directory.GetDirectories(from))
        {
            string name = Path.GetFileName(dir);
            if (name != "bin" && name != "obj")
            {
                CopySource(dir, Path.Combine(to, name));
            }
        }
    }

    // Returns what the command printed (a build leaves no build server running, with --disable-build-servers).
    private static async Task<string> Run(string program, string folder, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // The MSBuild that runs these tests leaves its own settings in the environment; the copies get a build of their own.
        foreach (string name in start.Environment.Keys.ToList())
        {
            if (name.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase))
            {
                start.Environment.Remove(name);
            }
        }

        // git works on the folder's own repository and nothing else, whatever is above it or in the environment.
        start.Environment["GIT_DIR"] = Path.Combine(folder, ".git");
        start.Environment["GIT_WORK_TREE"] = folder;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + program);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(CommandTimeout))
        {
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException(program + " " + string.Join(" ", args) + " took over " + CommandTimeout);
            }
        }

        string printed = await output + await errors;
        Assert.True(process.ExitCode == 0, program + " " + string.Join(" ", args) + " failed in " + folder + ":\n" + printed);
        return printed;
    }

    // The id as the recording's header writes it, from an assembly loaded apart from the running engine.
    private static string IdOf(string dll)
    {
        var context = new AssemblyLoadContext("build-id", isCollectible: true);
        try
        {
            return ReplayHeader.BuildOf(context.LoadFromAssemblyPath(dll));
        }
        finally
        {
            context.Unload();
        }
    }
}
