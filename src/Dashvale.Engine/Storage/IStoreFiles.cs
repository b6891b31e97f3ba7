namespace Dashvale.Engine.Storage;

/// <summary>
/// The file steps a <see cref="PreferenceStore"/> takes, one call each: <see cref="StoreFiles"/>
/// does them on the disk, and a test can fail any one of them or look at the disk between two.
/// </summary>
internal interface IStoreFiles
{
    /// <summary>
    /// The file's bytes, at most <paramref name="limit"/> + 1 of them (more than the limit means
    /// the file is larger); null when there is no file at the path. Throws when there is one
    /// that cannot be read.
    /// </summary>
    byte[]? Read(string path, int limit);

    /// <summary>Writes the bytes to the file (a new one when <paramref name="createNew"/>, else made or emptied) and flushes them to the disk.</summary>
    void Write(string path, byte[] bytes, bool createNew);

    /// <summary>Renames a file, replacing the one at <paramref name="to"/> in the same step when <paramref name="overwrite"/>.</summary>
    void Move(string from, string to, bool overwrite);

    void Delete(string path);

    bool Exists(string path);

    void CreateFolder(string path);
}
