using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Services;

namespace Dashvale.Game.Economy;

/// <summary>
/// Copies the player's progress between its owners (the game manager's counters, the review
/// and gift flags, the products' unlock flags) and the preference store, and has the store
/// write the save file: at every game over, and when the application pauses or quits.
/// </summary>
public sealed class SaveManager : Component
{
    public static SaveManager? instance;

    protected override void Awake() => InstanceRegistration.Guarded(ref instance, this);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveData();
        }
    }

    protected override void OnApplicationQuit() => SaveData();

    public void LoadData()
    {
        // Before anything is read or set, so the first save already leaves the moved entries out.
        DesktopState.MoveOldEntries();
        if (!PlayerPrefs.HasKey("savedData"))
        {
            SaveDefaultValues();
            return;
        }

        var gm = GameManager.instance!;
        if (PlayerPrefs.HasKey("highscore"))
        {
            gm.highscore = PlayerPrefs.GetInt("highscore");
        }

        if (PlayerPrefs.HasKey("currency"))
        {
            gm.SetCurrency(PlayerPrefs.GetInt("currency"));
        }

        if (PlayerPrefs.HasKey("reviewMade"))
        {
            SharingManager.instance!.SetReviewMade(PlayerPrefs.GetBool("reviewMade"));
        }

        if (PlayerPrefs.HasKey("gamesPlayed"))
        {
            gm.SetGamesPlayed(PlayerPrefs.GetInt("gamesPlayed"));
        }

        if (PlayerPrefs.HasKey("freegift"))
        {
            GiftManager.instance!.SetFreeGiftClaimed(PlayerPrefs.GetBool("freegift"));
        }
    }

    public void SaveData()
    {
        var gm = GameManager.instance!;
        PlayerPrefs.SetInt("highscore", gm.highscore);
        PlayerPrefs.SetInt("currency", gm.GetCurrency());
        PlayerPrefs.SetBool("reviewMade", SharingManager.instance!.GetReviewMade());
        PlayerPrefs.SetInt("gamesPlayed", gm.GetGamesPlayed());
        PlayerPrefs.SetBool("freegift", GiftManager.instance!.GetFreeGiftClaimed());
        PlayerPrefs.SetBool("savedData", true);
        PlayerPrefs.Save();
    }

    public void SaveDefaultValues()
    {
        var gm = GameManager.instance!;
        gm.highscore = 0;
        gm.SetCurrency(0);
        gm.SetGamesPlayed(0);
        SharingManager.instance!.SetReviewMade(false);
        GiftManager.instance!.SetFreeGiftClaimed(false);
    }

    /// <summary>Empties the store's table; the owners keep their values and nothing is written yet.</summary>
    public void ClearData() => PlayerPrefs.DeleteAll();

    public void SaveUnlock(string typeKey, bool unlockValue) => PlayerPrefs.SetBool(typeKey, unlockValue);

    public bool LoadUnlock(string typeKey) => PlayerPrefs.GetBool(typeKey);
}
