using System.Globalization;

namespace Dashvale.Game.Platform;

/// <summary>
/// What the desktop game services keep between launches, in GameServices.txt in the data folder:
/// whether the player has been greeted, the unlocked achievements and the best runs. It uses the
/// save file's format and its safe write (a temporary file renamed over the old one); entries
/// that are damaged, unknown or out of range are left out when read, so a bad file costs at
/// most what was bad in it. No name of the player or the machine is ever written.
/// </summary>
public sealed class GameServicesRecord
{
    public const string FileName = "GameServices.txt";

    /// <summary>How many runs the board keeps.</summary>
    public const int BoardSize = 10;

    private const string WelcomedKey = "profile.welcomed";
    private const string AchievementPrefix = "achievement.";
    private const string DayFormat = "yyyy-MM-dd";

    private readonly PreferenceStore store;
    private readonly HashSet<string> unlocked = new(StringComparer.Ordinal);
    private readonly List<BestRun> board = [];
    private bool loaded;

    /// <param name="folder">Where the record lives; null for the game's data folder.</param>
    public GameServicesRecord(string? folder = null) =>
        store = new PreferenceStore(Path.Combine(folder ?? Application.persistentDataPath, FileName));

    public string filePath => store.FilePath;

    public bool welcomed
    {
        get
        {
            Load();
            return store.GetBool(WelcomedKey);
        }
    }

    /// <summary>The best runs, highest first; of equal scores the earlier stays ahead.</summary>
    public IReadOnlyList<BestRun> bestRuns
    {
        get
        {
            Load();
            return board;
        }
    }

    public bool IsUnlocked(string achievementId)
    {
        Load();
        return unlocked.Contains(achievementId);
    }

    public void MarkWelcomed()
    {
        Load();
        store.SetBool(WelcomedKey, true);
        store.Save();
    }

    /// <summary>Unlocks a known achievement and saves; returns false for one already unlocked or unknown.</summary>
    public bool Unlock(string achievementId)
    {
        Load();
        if (!DesktopAchievements.IsKnown(achievementId) || !unlocked.Add(achievementId))
        {
            return false;
        }

        store.SetBool(AchievementPrefix + achievementId, true);
        store.Save();
        return true;
    }

    /// <summary>Puts a run on the board if it is among the best; returns whether it was kept.</summary>
    public bool AddRun(int score, DateTime day)
    {
        Load();
        if (score < 0)
        {
            return false;
        }

        int at = board.Count;
        while (at > 0 && board[at - 1].score < score)
        {
            at--;
        }

        if (at >= BoardSize)
        {
            return false;
        }

        board.Insert(at, new BestRun(score, day.Date));
        if (board.Count > BoardSize)
        {
            board.RemoveAt(board.Count - 1);
        }

        WriteBoard();
        store.Save();
        return true;
    }

    private void WriteBoard()
    {
        for (int i = 0; i < BoardSize; i++)
        {
            string scoreKey = RunKey(i, "score");
            string dayKey = RunKey(i, "day");
            if (i < board.Count)
            {
                store.SetInt(scoreKey, board[i].score);
                store.SetString(dayKey, board[i].day.ToString(DayFormat, CultureInfo.InvariantCulture));
            }
            else
            {
                store.DeleteKey(scoreKey);
                store.DeleteKey(dayKey);
            }
        }
    }

    private void Load()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        foreach (var a in DesktopAchievements.All)
        {
            if (store.GetBool(AchievementPrefix + a.id))
            {
                unlocked.Add(a.id);
            }
        }

        for (int i = 0; i < BoardSize; i++)
        {
            int score = store.GetInt(RunKey(i, "score"), -1);
            if (score < 0)
            {
                continue;
            }

            DateTime.TryParseExact(store.GetString(RunKey(i, "day")), DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day);

            // A hand-edited or damaged file may hold the runs out of order: each goes in at its place.
            int at = board.Count;
            while (at > 0 && board[at - 1].score < score)
            {
                at--;
            }

            board.Insert(at, new BestRun(score, day));
        }
    }

    private static string RunKey(int index, string piece) => "run." + index.ToString(CultureInfo.InvariantCulture) + "." + piece;
}
