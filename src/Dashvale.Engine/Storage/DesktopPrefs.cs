using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Storage;

/// <summary>
/// State only the desktop game keeps (the window, the rating dialog, the chosen skin), in the data
/// folder's "Desktop.txt": the same format and the same safe writes as <see cref="PlayerPrefs"/>,
/// but a file of its own, so the save file holds nothing but the player's progress.
/// </summary>
public static class DesktopPrefs
{
    public const string FileName = "Desktop.txt";

    private static PreferenceStore Store => GameRuntime.Current.desktopStore;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);

    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void Save() => Store.Save();

    /// <summary>
    /// Moves the entries whose keys start with <paramref name="prefix"/> out of PlayerPrefs.txt
    /// into this file (for state an older build kept in the save file). Desktop.txt is written
    /// before PlayerPrefs.txt, so nothing is lost if the game is stopped in between.
    /// </summary>
    public static int TakeFromPlayerPrefs(string prefix) =>
        GameRuntime.Current.prefsStore.MoveKeysTo(Store, prefix);
}
