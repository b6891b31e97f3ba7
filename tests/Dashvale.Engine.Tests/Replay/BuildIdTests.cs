using System.Diagnostics;
using System.Runtime.Loader;
using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Tests.Replay;

/// <summary>
/// A recording names the builds that made it and only they replay it, so a build's id must
/// follow from its source alone: a player's recording then replays in any build of that commit,
/// wherever it was checked out. Builds this tree's engine (with the root's build settings) in two
/// folders of different names and depths and compares the ids the header would write.
/// </summary>
public sealed class BuildIdTests : IDisposable
{
    // A build of the engine takes a few seconds; this is only for a build that hangs.
    private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(3);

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
            Directory.CreateDirectory(copy);
            foreach (string file in Directory.GetFiles(root))
            {
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            }

            CopySource(Path.Combine(root, "src", "Dashvale.Engine"), Path.Combine(copy, "src", "Dashvale.Engine"));
        }

        // Both at once: together they take hardly longer than one.
        var builds = new Task<string>[copies.Length];
        for (int i = 0; i < copies.Length; i++)
        {
            string project = Path.Combine(copies[i], "src", "Dashvale.Engine", "Dashvale.Engine.csproj");
            builds[i] = Build(project);
        }

        string[] logs = await Task.WhenAll(builds);
        var ids = new string[copies.Length];
        for (int i = 0; i < copies.Length; i++)
        {
            string log = logs[i];
            string dll = Path.Combine(copies[i], "src", "Dashvale.Engine", "bin", "Debug", "net10.0", "Dashvale.Engine.dll");
            Assert.True(File.Exists(dll), "the build in " + copies[i] + " made no " + dll + ":\n" + log);
            ids[i] = IdOf(dll);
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

    // Returns the build's output; no build server is left running afterwards.
    private static async Task<string> Build(string project)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in (string[])["build", project, "-c", "Debug", "--disable-build-servers", "-nologo", "-v", "q"])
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

        using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start dotnet");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(BuildTimeout))
        {
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the build of " + project + " took over " + BuildTimeout);
            }
        }

        return await output + await errors;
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
