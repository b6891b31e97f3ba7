/*
 * Checks that a data folder can be held by one game at a time: a second attempt gets null until
 * the first holder is disposed. What counts is a live holder and not the presence of the lock
 * file, and a folder that can't be used raises an exception instead of null.
 */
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
}
