using Dashvale.Engine.Hosting;

namespace Dashvale.Game.Platform;

/// <summary>
/// What the desktop game remembers besides the player's progress, kept in Desktop.txt so the
/// save file holds only its own keys: the skin the player wears, the rating dialog's memory
/// (<see cref="RatePromptDialog"/>) and, for the window host, where the window was.
/// Every change is written at once.
/// </summary>
public static class DesktopState
{
    public const string EquippedSkinKey = "equippedSkin";

    // Kept for the window host, so a window placement never lands under another name.
    public const string WindowXKey = WindowPlacement.XKey;
    public const string WindowYKey = WindowPlacement.YKey;
    public const string WindowWidthKey = WindowPlacement.WidthKey;
    public const string WindowHeightKey = WindowPlacement.HeightKey;
    public const string WindowFullscreenKey = WindowPlacement.FullscreenKey;

    /// <summary>The <c>inAppName</c> of the skin the player chose, or null before any choice.</summary>
    public static string? equippedSkin
    {
        get
        {
            string skin = DesktopPrefs.GetString(EquippedSkinKey);
            return skin.Length == 0 ? null : skin;
        }

        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            DesktopPrefs.SetString(EquippedSkinKey, value);
            DesktopPrefs.Save();
        }
    }

    /// <summary>
    /// Moves the rating dialog's entries that older builds wrote into PlayerPrefs.txt over to
    /// Desktop.txt. Does nothing, and writes nothing, once they have moved.
    /// </summary>
    public static void MoveOldEntries()
    {
        int moved = DesktopPrefs.TakeFromPlayerPrefs(RatePromptDialog.KeyPrefix);
        if (moved > 0)
        {
            Debug.Log("Moved " + moved + " rating prompt entries from PlayerPrefs.txt to " + DesktopPrefs.FileName);
        }
    }
}
