using Dashvale.Engine.Storage;

namespace Dashvale.Engine.Tests.Storage;

/// <summary>
/// The store's file steps on the real disk, with a script: a step can be made to fail (an
/// exception of the test's choosing thrown in its place), and each done step is noted and
/// followed by a look at the disk.
/// </summary>
internal sealed class ScriptedStoreFiles : IStoreFiles
{
    /// <summary>Given the step ("read", "write", "move", "delete", "exists", "folder") and its path; an exception fails it.</summary>
    public Func<string, string, Exception?> Fail { get; init; } = static (_, _) => null;

    /// <summary>Called after each step that was done.</summary>
    public Action<string, string> After { get; init; } = static (_, _) => { };

    public List<string> Steps { get; } = [];

    public byte[]? Read(string path, int limit) => Step("read", path, () => StoreFiles.Disk.Read(path, limit));

    public void Write(string path, byte[] bytes, bool createNew) => Step("write", path, () => StoreFiles.Disk.Write(path, bytes, createNew));

    public void Move(string from, string to, bool overwrite) => Step("move", to, () => StoreFiles.Disk.Move(from, to, overwrite));

    public void Delete(string path) => Step("delete", path, () => StoreFiles.Disk.Delete(path));

    public bool Exists(string path) => Step("exists", path, () => StoreFiles.Disk.Exists(path));

    public void CreateFolder(string path) => Step("folder", path, () => StoreFiles.Disk.CreateFolder(path));

    private void Step(string step, string path, Action action) => Step(step, path, () =>
    {
        action();
        return 0;
    });

    private T Step<T>(string step, string path, Func<T> action)
    {
        if (Fail(step, path) is Exception e)
        {
            throw e;
        }

        T result = action();
        Steps.Add(step + " " + Path.GetFileName(path));
        After(step, path);
        return result;
    }
}
