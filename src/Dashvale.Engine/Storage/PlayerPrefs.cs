/*
 * Passes each call to the current runtime's prefsStore and holds no table of its own; that store
 * loads its file on first use.
 */
using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Storage;

/// <summary>
/// The game's key-value preferences, kept in the data folder's "PlayerPrefs.txt". Reads and
/// writes work in memory; <see cref="Save"/> writes the file.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on each call, so nothing here outlives a change of runtime.
    /// </summary>
    private static PreferenceStore Store => GameRuntime.Current.prefsStore;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);

    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    /// <summary>
    /// Types must match exactly: after SetInt("a", 3), GetFloat("a", 1f) gives 1, not 3.
    /// </summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>
    /// With no set before Save, the key stays in the file and returns at the next load.
    /// </summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Drops the store's bool, so callers can't see a failed write.
    /// </summary>
    public static void Save() => Store.Save();
}
