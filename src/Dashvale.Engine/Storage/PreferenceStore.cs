using Dashvale.Engine.Diagnostics;

namespace Dashvale.Engine.Storage;

/// <summary>
/// The player's preferences: a key-value table kept in memory and backed by the save file.
/// The file is read once, on first use, and written only when <see cref="Save"/> is asked for
/// and something has been set since this store was created. A file that is there but cannot be
/// read (no permission, an I/O error, far too large) is never written over: the store plays on
/// empty and saves nothing for as long as it lives, so the next launch finds the file as it was.
/// </summary>
/// <remarks>
/// A get for a key held under another type than the one asked for returns the default rather
/// than converting: a float read as an int or a string read as a number would hand the game a
/// value it never stored, so the caller's fallback is the safer answer.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>
    /// The largest file read, far above anything the game writes (a few hundred bytes); a larger
    /// one is not read (a device or a runaway file would fill the memory) and is kept as it is.
    /// </summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    // Copies of a file whose mark left it unclear: .bak, then .bak2 up to this, never one over another.
    private const int MaxBackups = 9;

    // Insertion order keeps the file's entry order stable from one save to the next.
    private readonly OrderedDictionary<string, object> table = new(StringComparer.Ordinal);
    private bool loaded;
    private bool changed;

    // Set while saves fail, so a full disk is told once, not at every save.
    private bool failing;

    // Set when the file (or the temporary file standing for it) is there but could not be read:
    // nothing is ever written over it by this store.
    private bool held;

    private readonly IStoreFiles files;

    public PreferenceStore(string filePath)
        : this(filePath, StoreFiles.Disk)
    {
    }

    /// <summary>A store whose file steps go through <paramref name="files"/> (tests fail or watch them).</summary>
    internal PreferenceStore(string filePath, IStoreFiles files)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(files);
        FilePath = filePath;
        this.files = files;
    }

    public string FilePath { get; }

    /// <summary>
    /// True once the file was found but could not be read: the store then starts empty and
    /// <see cref="Save"/> never writes, so the file stays as it is.
    /// </summary>
    public bool IsHeld
    {
        get
        {
            EnsureLoaded();
            return held;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return table.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public bool GetBool(string key, bool defaultValue = false) => Get(key, defaultValue);

    public void SetBool(string key, bool value) => Set(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public void SetFloat(string key, float value) => Set(key, value);

    public long GetLong(string key, long defaultValue = 0) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>Removes one key. Like <see cref="DeleteAll"/>, a removal alone does not cause a write.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        table.Remove(key);
    }

    /// <summary>Empties the table. This does not count as a change, so it alone never rewrites the file.</summary>
    public void DeleteAll()
    {
        EnsureLoaded();
        table.Clear();
    }

    /// <summary>
    /// Writes the whole table over the save file, if anything has been set since this store was
    /// created. Returns true when the file was written; false when there was nothing to write,
    /// the write failed (a warning is logged and the old file is left untouched) or the file is
    /// held (<see cref="IsHeld"/>).
    /// </summary>
    public bool Save()
    {
        EnsureLoaded();
        if (!changed)
        {
            return false;
        }

        return Write(PreferenceFormat.Encode(table));
    }

    /// <summary>
    /// Moves every entry whose key starts with <paramref name="prefix"/> into
    /// <paramref name="target"/> and writes both files, the target's first: an interruption
    /// between the two writes leaves the entries in both files, never in neither, and the next
    /// move finishes the job. An entry the target already holds keeps the target's value. If the
    /// target's file cannot be written, nothing leaves this store. Returns how many entries
    /// left this store.
    /// </summary>
    public int MoveKeysTo(PreferenceStore target, string prefix)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        if (ReferenceEquals(target, this) || string.Equals(Path.GetFullPath(target.FilePath), Path.GetFullPath(FilePath), StringComparison.Ordinal))
        {
            throw new ArgumentException("A store cannot move keys into its own file.", nameof(target));
        }

        EnsureLoaded();
        List<string>? moving = null;
        foreach (string key in table.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                (moving ??= []).Add(key);
            }
        }

        if (moving == null)
        {
            return 0;
        }

        target.EnsureLoaded();
        foreach (string key in moving)
        {
            target.table.TryAdd(key, table[key]);
        }

        // Written even when the target's table held them all already: they may never have reached its file.
        target.changed = true;
        if (!target.Write(PreferenceFormat.Encode(target.table)))
        {
            return 0;
        }

        foreach (string key in moving)
        {
            table.Remove(key);
        }

        // A failed write here is logged by Write; the entries stay in this file and the next move drops them.
        changed = true;
        Write(PreferenceFormat.Encode(table));
        return moving.Count;
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return table.TryGetValue(key, out object? value) && value is T typed ? typed : defaultValue;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        table[key] = value;
        changed = true;
    }

    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        string source = FilePath;
        byte[]? bytes;
        try
        {
            bytes = files.Read(FilePath, MaxFileBytes);
            if (bytes?.Length > MaxFileBytes)
            {
                throw new IOException(TooLarge);
            }

            if (bytes == null)
            {
                source = TempPath;
                bytes = RecoverTemporary();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // System messages end in a full stop; the warning goes on after them.
            Hold(source, LogText.Safe(e.Message.TrimEnd('.'), 400));
            return;
        }

        if (bytes == null)
        {
            return;
        }

        string text = PreferenceFormat.ReadText(bytes, out var reading, out string? mark);
        string file = LogText.Safe(source, 400);
        switch (reading)
        {
            case PreferenceFormat.MarkReading.AsMarked:
                Debug.LogWarning($"The save file {file} is written in {mark} (it starts with that mark): read as {mark}, and saved as UTF-8 from now on");
                break;
            case PreferenceFormat.MarkReading.MarkLeftOut:
                Debug.LogWarning($"The save file {file} starts with a {mark} mark in front of UTF-8 text: the mark is left out");
                break;
            case PreferenceFormat.MarkReading.Unclear:
                if (!KeepCopy(source, bytes, file, mark!))
                {
                    return;
                }

                break;
        }

        foreach (var (key, value) in PreferenceFormat.Decode(text, source))
        {
            table[key] = value;
        }
    }

    /// <summary>Keeps this launch away from a file it could not read: the store stays empty and never writes.</summary>
    private void Hold(string path, string why)
    {
        held = true;
        Debug.LogWarning($"Cannot read the save file {LogText.Safe(path, 400)}: {why}; it is kept as it is, and this launch goes on without it and saves nothing over it");
    }

    // A file whose mark reads neither way may be a save in a form this game does not know: before
    // the next save replaces it, a copy as found goes beside it, under a name no copy has yet.
    private bool KeepCopy(string source, byte[] bytes, string file, string mark)
    {
        string? failure = null;
        for (int n = 1; n <= MaxBackups; n++)
        {
            string copy = source + (n == 1 ? ".bak" : ".bak" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            try
            {
                if (files.Exists(copy))
                {
                    continue;
                }

                files.Write(copy, bytes, createNew: true);
                Debug.LogWarning($"The save file {file} starts with a {mark} mark but is a whole save neither in {mark} nor in UTF-8: what could be read is used, and the file as found is kept as {LogText.Safe(copy, 400)}");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                failure = LogText.Safe(e.Message, 400);
                break;
            }
        }

        Hold(source, $"it starts with a {mark} mark but is a whole save neither in {mark} nor in UTF-8, and no copy of it could be kept ({failure ?? "every backup name is taken"})");
        return false;
    }

    private string TempPath => FilePath + ".tmp";

    // A crash during the very first save can leave the finished temporary file with no save
    // beside it (the rename never ran). A whole one is the newest save: it takes the save's place.
    // One cut short is left alone; the next save writes over it. One that cannot be read throws,
    // and is held as the save would be: it may be the newest save.
    private byte[]? RecoverTemporary()
    {
        byte[]? bytes = files.Read(TempPath, MaxFileBytes);
        if (bytes == null)
        {
            return null;
        }

        if (bytes.Length > MaxFileBytes)
        {
            throw new IOException(TooLarge);
        }

        if (!PreferenceFormat.IsComplete(bytes))
        {
            Debug.LogWarning($"Ignoring the unfinished save {LogText.Safe(TempPath, 400)}");
            return null;
        }

        try
        {
            files.Move(TempPath, FilePath, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The data is still used; the next save writes the save file itself.
            Debug.LogWarning($"Cannot rename {LogText.Safe(TempPath, 400)} to the save: {LogText.Safe(e.Message, 400)}");
        }

        Debug.Log($"Recovered the save from {LogText.Safe(TempPath, 400)}, left by an interrupted first save");
        return bytes;
    }

    private static string TooLarge => "it is larger than " + (MaxFileBytes / (1024 * 1024)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " MB, far more than any save";

    // Written to a temporary file beside the save and renamed over it in one step, so a crash or
    // a full disk mid-write leaves either the old save or the new one, never half of one, and
    // the save file is there at every moment (never deleted first and moved in after).
    private bool Write(string text)
    {
        if (held)
        {
            return false;
        }

        string tempPath = TempPath;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(folder))
            {
                files.CreateFolder(folder);
            }

            files.Write(tempPath, PreferenceFormat.FileEncoding.GetBytes(text), createNew: false);
            files.Move(tempPath, FilePath, overwrite: true);
            if (failing)
            {
                failing = false;
                Debug.Log($"The save file {LogText.Safe(FilePath, 400)} is written again");
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The old file stays, and the table stays marked changed, so the next save tries again.
            if (!failing)
            {
                failing = true;
                Debug.LogWarning($"Cannot write the save file {LogText.Safe(FilePath, 400)}: {LogText.Safe(e.Message, 400)}; the old one is kept and each save tries again");
            }

            TryDelete(tempPath);
            return false;
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The warning for the failed save is already logged; a leftover temp file is harmless.
        }
    }
}
