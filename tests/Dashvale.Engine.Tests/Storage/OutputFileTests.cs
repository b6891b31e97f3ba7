using System.Diagnostics;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Replay;
using Dashvale.Engine.Storage;

namespace Dashvale.Engine.Tests.Storage;

/// <summary>
/// The one rule for outputs a player names (--record, --screenshot, the pictures): a plain file is
/// replaced whole, anything else is written into and stays what it was. Every stand-in lives in a
/// folder of the test's own: the machine's /dev/null is never a target.
/// </summary>
public sealed class OutputFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dashvale-output-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string> NotPlainFiles()
    {
        var cases = new TheoryData<string, string>();
        foreach (string output in new[] { "fifo", "device", "link to a file", "link to a device", "a file open in this process" })
        {
            foreach (string writer in new[] { "recording", "picture" })
            {
                cases.Add(output, writer);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public async Task AnOutputThatIsNotAPlainFileIsWrittenIntoAndStaysWhatItWas(string output, string writer)
    {
        // mknod needs root (as CI runs); elsewhere the device rows have nothing to stand in with.
        if (output.EndsWith("device", StringComparison.Ordinal) && !Environment.IsPrivilegedProcess)
        {
            return;
        }

        string path = Path.Combine(folder, "out");
        string elsewhere = Path.Combine(folder, "elsewhere.txt");
        switch (output)
        {
            case "fifo":
                Run("mkfifo", path);
                break;
            case "device":
                // The same device as /dev/null, by its numbers, in our own folder.
                Run("mknod", path, "c", "1", "3");
                break;
            case "link to a file":
                File.WriteAllText(elsewhere, "before");
                File.CreateSymbolicLink(path, elsewhere);
                break;
            default:
                Run("mknod", Path.Combine(folder, "null"), "c", "1", "3");
                File.CreateSymbolicLink(path, Path.Combine(folder, "null"));
                break;
        }

        // Named as /dev/stdout is once the shell has sent it to a file: the file this process has open.
        FileStream? open = null;
        if (output == "a file open in this process")
        {
            open = new FileStream(elsewhere, FileMode.Create, FileAccess.Write);
            open.Write("kept\n"u8);
            open.Flush();
            path = "/proc/" + Environment.ProcessId + "/fd/" + open.SafeFileHandle.DangerousGetHandle();
        }

        string before = Kind(path);

        // A FIFO is written into only once someone reads it.
        var reader = output == "fifo" ? Task.Run(() => File.ReadAllBytes(path)) : null;
        Write(writer, path);

        Assert.Equal(before, Kind(path));
        Assert.Empty(Directory.GetFiles(folder, ".*.tmp"));
        if (reader != null)
        {
            AssertWritten(writer, await reader.WaitAsync(TimeSpan.FromSeconds(10)));
        }

        if (output == "link to a file")
        {
            Assert.Equal(elsewhere, File.ResolveLinkTarget(path, returnFinalTarget: false)!.FullName);
            AssertWritten(writer, File.ReadAllBytes(elsewhere));
        }

        if (open != null)
        {
            // Added after what the file held, in the same file, not renamed over it.
            open.Dispose();
            byte[] content = File.ReadAllBytes(elsewhere);
            Assert.Equal("kept\n"u8.ToArray(), content[..5]);
            AssertWritten(writer, content[5..]);
        }
    }

    [Fact]
    public void APlainFileIsReplacedWholeAndAFolderIsRefused()
    {
        string path = Path.Combine(folder, "shot.png");
        File.WriteAllText(path, "an older file, much longer than the picture that replaces it: " + new string('x', 400));
        Write("picture", path);
        AssertWritten("picture", File.ReadAllBytes(path));
        Assert.Equal("regular file", Kind(path));

        // Missing folders are made.
        string deeper = Path.Combine(folder, "a", "b", "r.replay");
        Write("recording", deeper);
        AssertWritten("recording", File.ReadAllBytes(deeper));

        string taken = Path.Combine(folder, "taken");
        Directory.CreateDirectory(taken);
        var e = Assert.Throws<IOException>(() => OutputFile.Write(taken, [1, 2, 3], durable: false));
        Assert.Contains("is a folder", e.Message, StringComparison.Ordinal);
        Assert.True(Directory.Exists(taken));
        Assert.Empty(Directory.GetFiles(folder, ".*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void ADeviceThatIsFullIsAnExceptionToCatchAndStaysADevice()
    {
        if (!Environment.IsPrivilegedProcess)
        {
            return;
        }

        // /dev/full's numbers: every write fails with "No space left on device".
        string path = Path.Combine(folder, "full");
        Run("mknod", path, "c", "1", "7");

        var e = Assert.Throws<IOException>(() => Write("picture", path));
        Assert.Contains("No space left", e.Message, StringComparison.Ordinal);
        Assert.Equal("character special file", Kind(path));
    }

    private static readonly byte[] Recording = "dashvale-replay 2\nend 0\n"u8.ToArray();

    private static void Write(string writer, string path)
    {
        if (writer == "recording")
        {
            ReplayRecorder.WriteFile(path, Recording);
        }
        else
        {
            new PngFile().Write(path, 2, 2, new byte[2 * 2 * 3]);
        }
    }

    // The recording as it was, or a whole PNG file.
    private static void AssertWritten(string writer, byte[] bytes)
    {
        if (writer == "recording")
        {
            Assert.Equal(Recording, bytes);
            return;
        }

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        Assert.Equal([(byte)'I', (byte)'E', (byte)'N', (byte)'D'], bytes[^8..^4]);
    }

    private static string Kind(string path) => Run("stat", "-c", "%F", path).Trim();

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, program + " " + string.Join(' ', args) + ": " + error);
        return output;
    }
}
