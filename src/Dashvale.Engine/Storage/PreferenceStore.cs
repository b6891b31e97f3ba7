using Dashvale.Engine.Diagnostics;

namespace Dashvale.Engine.Storage;

/// <summary>
/// The player's preferences: a key-value table kept in memory and backed by the save file.
/// The file is read once, on first use, and written only when <see cref="Save"/> is asked for
/// and something has been set since this store was created.
/// </summary>
/// <remarks>
/// A get for a key held under another type than the one asked for returns the default rather
/// than converting: a float read as an int or a string read as a number would hand the game a
/// value it never stored, so the caller's fallback is the safer answer.
/// </remarks>
public sealed class PreferenceStore
{
    // Insertion order keeps the file's entry order stable from one save to the next.
    private readonly OrderedDictionary<string, object> table = new(StringComparer.Ordinal);
    private bool loaded;
    private bool changed;

    // Set while saves fail, so a full disk is told once, not at every save.
    private bool failing;

    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = filePath;
    }

    public string FilePath { get; }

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
    /// created. Returns true when the file was written; false when there was nothing to write or
    /// the write failed (a warning is logged and the old file is left untouched).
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
        byte[]? bytes;
        try
        {
            bytes = File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : RecoverTemporary();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot read the save file {LogText.Safe(FilePath, 400)}: {LogText.Safe(e.Message, 400)}; starting with no saved data");
            return;
        }

        if (bytes == null)
        {
            return;
        }

        foreach (var (key, value) in PreferenceFormat.Decode(PreferenceFormat.ReadText(bytes), FilePath))
        {
            table[key] = value;
        }
    }

    private string TempPath => FilePath + ".tmp";

    // A crash during the very first save can leave the finished temporary file with no save
    // beside it (the rename never ran). A whole one is the newest save: it takes the save's place.
    // One cut short is left alone; the next save writes over it.
    private byte[]? RecoverTemporary()
    {
        if (!File.Exists(TempPath))
        {
            return null;
        }

        byte[] bytes = File.ReadAllBytes(TempPath);
        if (!PreferenceFormat.IsComplete(bytes))
        {
            Debug.LogWarning($"Ignoring the unfinished save {LogText.Safe(TempPath, 400)}");
            return null;
        }

        try
        {
            File.Move(TempPath, FilePath, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The data is still used; the next save writes the save file itself.
            Debug.LogWarning($"Cannot rename {LogText.Safe(TempPath, 400)} to the save: {LogText.Safe(e.Message, 400)}");
        }

        Debug.Log($"Recovered the save from {LogText.Safe(TempPath, 400)}, left by an interrupted first save");
        return bytes;
    }

    // Written to a temporary file beside the save and renamed over it, so a crash or a full disk
    // mid-write leaves either the old save or the new one, never half of one.
    private bool Write(string text)
    {
        string tempPath = TempPath;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            byte[] bytes = PreferenceFormat.FileEncoding.GetBytes(text);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, FilePath, overwrite: true);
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

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The warning for the failed save is already logged; a leftover temp file is harmless.
        }
    }
}
