using Dashvale.Engine.Hosting;
using Xunit;

namespace Dashvale.Engine.Tests.Hosting;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dashvale-lock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void SecondGameIsRefusedUntilTheFirstLetsGo()
    {
        using (var first = DataFolderLock.TryAcquire(folder))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(folder));
        }

        using var next = DataFolderLock.TryAcquire(folder);
        Assert.NotNull(next);
    }

    [Fact]
    public void LockFileLeftByAKilledGameDoesNotBlock()
    {
        // What a killed holder leaves: the file, with no process holding it.
        File.WriteAllText(Path.Combine(folder, DataFolderLock.FileName), "stale");

        using var held = DataFolderLock.TryAcquire(folder);
        Assert.NotNull(held);
        // The old file must still work as a lock once it is taken over.
        Assert.Null(DataFolderLock.TryAcquire(folder));
    }

    [Fact]
    public void MissingFolderIsAFaultNotARunningGame()
    {
        // ThrowsAny also accepts types derived from IOException, such as the one for a missing
        // directory.
        Assert.ThrowsAny<IOException>(() => DataFolderLock.TryAcquire(Path.Combine(folder, "gone")));
    }

    // A lock file that exists but cannot be opened for writing, as in a read-only folder (which
    // even root cannot write): here a running program, which no one may write either.
    [Fact]
    public void ALockFileThatCannotBeWrittenIsAFaultNotARunningGame()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string path = Path.Combine(folder, DataFolderLock.FileName);
        File.Copy("/bin/sleep", path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var running = System.Diagnostics.Process.Start(path, "30");
        try
        {
            var fault = Assert.ThrowsAny<IOException>(() => DataFolderLock.TryAcquire(folder));
            Assert.Contains("busy", fault.Message, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            running.Kill();
            running.WaitForExit();
        }
    }
}
