using Dashvale.Engine.UI;

namespace Dashvale.Game.Platform;

/// <summary>
/// The game services on the desktop: the player's own account on this computer is the profile,
/// so a sign-in always finds it. The first sign-in ever greets the player with a short
/// "Signed in as …" notice. The achievements and the best runs live in the data folder
/// (<see cref="GameServicesRecord"/>) and are shown on a card of the game's own above every
/// screen, which keeps the pointer until "Close" (or Esc).
/// <para>
/// Handlers are queued and called in this component's Update of the next frame, on the main
/// loop. The profile's name is only ever shown on screen, never written to the log or a file.
/// </para>
/// </summary>
public sealed class DesktopGameServicesKit : Component, IGameServicesKit
{
    public const string NoticePrefix = "Signed in as ";

    /// <summary>How long the greeting stays up, in unscaled seconds.</summary>
    public const float NoticeSeconds = 3f;

    public const string AchievementsTitle = "Achievements";

    public const string BoardTitle = "Best runs";

    public const string EmptyBoard = "No runs yet. Play one!";

    /// <summary>The detail of the saved best when the board holds no run that high (a best from before the board).</summary>
    public const string SavedBestDetail = "Your saved best";

    /// <summary>The save data's key of the best score, read to show it on the board.</summary>
    public const string SavedBestKey = "highscore";

    // The rank reads small and grey beside the score, which reads large: "#1" never looks like a score.
    private const float RankSize = 17f;
    private const float AchievementTitleSize = 21f;

    private readonly List<Pending> pending = [];

    private float noticeUntil;

    public GameServicesRecord? record;

    /// <summary>The profile's name; empty for the computer's account.</summary>
    public string userName = string.Empty;

    /// <summary>The card's root, shown only while a list is open.</summary>
    public GameObject? card;

    public Text? titleText;

    public Text? summaryText;

    public Text? emptyText;

    /// <summary>One row per line of a list: its root, icon, main text and smaller detail.</summary>
    public GameObject[] rows = [];

    public Image[] rowIcons = [];

    public Text[] rowTitles = [];

    public Text[] rowDetails = [];

    /// <summary>On the board, each run's score, large at the row's right end; empty in the achievements.</summary>
    public Text[] rowValues = [];

    // The runs the board shows: the record's, with the saved best put in its place when the record lacks it.
    private readonly List<BestRun> shownRuns = [];

    public Sprite? unlockedIcon;

    public Sprite? lockedIcon;

    public Sprite? rankIcon;

    public GameObject? notice;

    /// <summary>The board's two pages, shown in place of the summary while the online board is on.</summary>
    public GameObject? pageTabs;

    public Text? localTabText;

    public Text? onlineTabText;

    public Text? noticeText;

    public bool isInitialized { get; private set; }

    public bool isActive { get; private set; }

    public bool debugLog { get; private set; }

    /// <summary>The page of the board with the online board's top ten, not this computer's.</summary>
    public bool onlinePage { get; private set; }

    /// <summary>What the card shows: <see cref="AchievementsTitle"/>, <see cref="BoardTitle"/> or null when closed.</summary>
    public string? showing { get; private set; }

    public bool noticeShown => notice != null && notice.activeSelf;

    private bool signedIn;

    public GameServicesConfiguration BuildConfiguration() => GameServicesConfiguration.Default;

    public void Initialize(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        isInitialized = true;
        record ??= new GameServicesRecord();
    }

    public void SetDebugLogEnabled(bool enabled) => debugLog = enabled;

    public void Activate() => isActive = true;

    public void RequestPermission(string scope, Action<SignInStatus> onResult)
    {
        // A local profile has nothing to grant: the permission is only as good as the sign-in.
        Queue(onResult, signedIn ? SignInStatus.Success : SignInStatus.NotAuthenticated);
    }

    public void Authenticate(SignInInteractivity mode, Action<SignInStatus> onResult) => Queue(onResult, SignIn());

    public void Authenticate(Action<bool> onResult) => Queue(onResult, SignIn() == SignInStatus.Success);

    public bool IsAuthenticated() => signedIn;

    public void ShowAchievementsUI()
    {
        if (Ready())
        {
            ShowAchievementList();
        }
    }

    public void ShowLeaderboardUI()
    {
        if (Ready())
        {
            ShowBoard();
        }
    }

    public void ReportScore(int score, string leaderboardId)
    {
        if (Ready() && record!.AddRun(score, Application.now) && debugLog)
        {
            Debug.Log("Game services: a run of " + score + " is on the board.");
        }

        if (showing == BoardTitle)
        {
            ShowBoard();
        }
    }

    public void UnlockAchievement(string achievementId)
    {
        if (Ready() && record!.Unlock(achievementId) && debugLog)
        {
            Debug.Log("Game services: achievement " + achievementId + " unlocked.");
        }

        if (showing == AchievementsTitle)
        {
            ShowAchievementList();
        }
    }

    /// <summary>"Close": hides the card.</summary>
    public void Close()
    {
        showing = null;
        card?.SetActive(false);
    }

    protected override void Awake()
    {
        card?.SetActive(false);
        notice?.SetActive(false);
    }

    protected override void Update()
    {
        // It also leaves the moment the player takes hold to play, so the player's name can
        // never be in the picture of a run that is shared.
        if (noticeShown && (Time.unscaledTime >= noticeUntil || Input.GetMouseButton(0)))
        {
            notice!.SetActive(false);
        }

        // The online page follows what the board fetched, rebuilt only when that changed.
        if (showing == BoardTitle && onlinePage && Online() is { } board && board.version != shownBoardVersion)
        {
            ShowOnlineBoard(board);
        }

        if (showing != null && Input.GetKeyDown(KeyCode.Escape))
        {
            // Esc closes the card and asks no quit question.
            Input.UseKey(KeyCode.Escape);
            Close();
        }

        Deliver();
    }

    private SignInStatus SignIn()
    {
        if (!isInitialized)
        {
            return SignInStatus.DeveloperError;
        }

        if (!signedIn)
        {
            signedIn = true;
            if (debugLog)
            {
                Debug.Log("Game services: signed in with the local profile.");
            }

            if (!record!.welcomed)
            {
                record.MarkWelcomed();
                Greet();
            }
        }

        return SignInStatus.Success;
    }

    private void Greet()
    {
        if (noticeText != null)
        {
            noticeText.text = NoticePrefix + ProfileName() + "!";
        }

        notice?.SetActive(true);
        noticeUntil = Time.unscaledTime + NoticeSeconds;
    }

    private string ProfileName()
    {
        if (userName.Length > 0)
        {
            return userName;
        }

        string name;
        try
        {
            name = Environment.UserName;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException)
        {
            name = string.Empty;
        }

        // Only letters, digits and a few marks reach the screen; the game's font draws no more.
        var shown = new System.Text.StringBuilder();
        foreach (char c in name)
        {
            if (shown.Length == 24)
            {
                break;
            }

            if (char.IsLetterOrDigit(c) || c is '_' or '-' or '.' or ' ')
            {
                shown.Append(c);
            }
        }

        return shown.Length == 0 ? "Player" : shown.ToString();
    }

    private bool Ready()
    {
        if (!isInitialized || !signedIn)
        {
            if (debugLog)
            {
                Debug.Log("Game services: not signed in.");
            }

            return false;
        }

        return true;
    }

    private void ShowAchievementList()
    {
        Open(AchievementsTitle);
        pageTabs?.SetActive(false);
        summaryText?.gameObject.SetActive(true);
        int done = 0;
        var all = DesktopAchievements.All;
        for (int i = 0; i < rows.Length; i++)
        {
            bool used = i < all.Length;
            rows[i].SetActive(used);
            if (!used)
            {
                continue;
            }

            bool unlocked = record!.IsUnlocked(all[i].id);
            done += unlocked ? 1 : 0;
            rowIcons[i].sprite = unlocked ? unlockedIcon : lockedIcon;
            rowIcons[i].gameObject.SetActive(true);
            rowTitles[i].text = all[i].title;
            rowTitles[i].color = unlocked ? ArtInk : LockedInk;
            rowTitles[i].fontSize = AchievementTitleSize;
            SetValue(i, string.Empty);
            rowDetails[i].text = unlocked ? all[i].description : "Locked: " + all[i].description;
        }

        if (summaryText != null)
        {
            summaryText.text = done + " of " + all.Length + " unlocked";
        }

        emptyText?.gameObject.SetActive(false);
    }

    /// <summary>The board's page of this computer's best runs, or of the online board's top ten.</summary>
    public void ShowBoardPage(bool online)
    {
        if (showing != BoardTitle)
        {
            return;
        }

        onlinePage = online && Online() != null;
        if (onlinePage)
        {
            OnlineBoard.instance!.Refresh();
        }

        ShowBoard();
    }

    // The online board's service while the player has it on (it then has a page of its own).
    private static OnlineService? Online()
    {
        // By the session's start, as the Daily run button: a replay lays the card out alike.
        var owner = OnlineBoard.instance;
        return owner != null && owner.IsAlive() && owner.onThisSession ? owner.online : null;
    }

    private void ShowBoard()
    {
        Open(BoardTitle);
        var board = Online();
        pageTabs?.SetActive(board != null);
        summaryText?.gameObject.SetActive(board == null);
        if (board == null)
        {
            onlinePage = false;
        }
        else
        {
            ShowTabs(board);
        }

        if (onlinePage)
        {
            ShowOnlineBoard(board!);
            return;
        }

        var runs = RunsShown();
        for (int i = 0; i < rows.Length; i++)
        {
            bool used = i < runs.Count;
            rows[i].SetActive(used);
            if (!used)
            {
                continue;
            }

            rowIcons[i].sprite = rankIcon;
            rowIcons[i].gameObject.SetActive(i < 3);
            rowTitles[i].text = "#" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            rowTitles[i].color = RankInk;
            rowTitles[i].fontSize = RankSize;
            SetValue(i, runs[i].score.ToString(System.Globalization.CultureInfo.InvariantCulture));
            rowDetails[i].text = runs[i].day == default ? SavedBestDetail : runs[i].day.ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture);
        }

        if (summaryText != null)
        {
            summaryText.text = "Your " + GameServicesRecord.BoardSize + " best on this computer";
        }

        if (emptyText != null)
        {
            emptyText.text = EmptyBoard;
            emptyText.gameObject.SetActive(runs.Count == 0);
        }
    }

    /// <summary>
    /// The record's best runs; when none of them is as high as the saved best (a best kept from
    /// before there was a board, or one the board never heard of), the saved best stands in its
    /// place too, undated. Only the card shows it: the record is left as it is.
    /// </summary>
    private List<BestRun> RunsShown()
    {
        var runs = record!.bestRuns;
        shownRuns.Clear();
        for (int i = 0; i < runs.Count; i++)
        {
            shownRuns.Add(runs[i]);
        }

        int best = PlayerPrefs.HasKey(SavedBestKey) ? PlayerPrefs.GetInt(SavedBestKey) : 0;
        if (best > 0 && (runs.Count == 0 || runs[0].score < best))
        {
            shownRuns.Insert(0, new BestRun(best, default));
            if (shownRuns.Count > GameServicesRecord.BoardSize)
            {
                shownRuns.RemoveAt(shownRuns.Count - 1);
            }
        }

        return shownRuns;
    }

    private int shownBoardVersion = -1;

    private void ShowTabs(OnlineService board)
    {
        if (localTabText != null)
        {
            localTabText.text = "This computer";
            localTabText.color = onlinePage ? LockedInk : ArtInk;
        }

        if (onlineTabText != null)
        {
            onlineTabText.text = "Online \u00B7 you " + board.ownRankText;
            onlineTabText.color = onlinePage ? ArtInk : LockedInk;
        }
    }

    // The online board's top ten as last fetched: place, name and day, and the score.
    private void ShowOnlineBoard(OnlineService board)
    {
        shownBoardVersion = board.version;
        ShowTabs(board);
        var entries = board.allTime;
        for (int i = 0; i < rows.Length; i++)
        {
            bool used = i < entries.Count;
            rows[i].SetActive(used);
            if (!used)
            {
                continue;
            }

            var entry = entries[i];
            rowIcons[i].sprite = rankIcon;
            rowIcons[i].gameObject.SetActive(entry.rank <= 3);
            rowTitles[i].text = "#" + entry.rank.ToString(System.Globalization.CultureInfo.InvariantCulture) + "  " + entry.player;
            rowTitles[i].color = entry.player == board.name ? RankInk : ArtInk;
            rowTitles[i].fontSize = RankSize;
            SetValue(i, entry.score.ToString(System.Globalization.CultureInfo.InvariantCulture));
            rowDetails[i].text = entry.when.ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture);
        }

        if (emptyText != null)
        {
            emptyText.text = entries.Count > 0 ? EmptyBoard
                : board.fetching ? "Fetching the board..."
                : board.lastError is string error ? error + ": the board could not be fetched."
                : "No runs on the online board yet.";
            emptyText.gameObject.SetActive(entries.Count == 0);
        }
    }

    private void SetValue(int row, string text)
    {
        if (row < rowValues.Length)
        {
            rowValues[row].text = text;
        }
    }

    private void Open(string title)
    {
        showing = title;
        if (titleText != null)
        {
            titleText.text = title;
        }

        card?.SetActive(true);
    }

    private void Queue(Delegate handler, object result)
    {
        ArgumentNullException.ThrowIfNull(handler);
        pending.Add(new Pending(handler, result, Time.frameCount));
    }

    /// <summary>Calls what was queued before this frame; what those handlers cause waits for the next.</summary>
    private void Deliver()
    {
        int frame = Time.frameCount;
        int count = 0;
        try
        {
            while (count < pending.Count && pending[count].frame < frame)
            {
                var p = pending[count++];
                switch (p.handler)
                {
                    case Action<SignInStatus> status:
                        status((SignInStatus)p.result);
                        break;
                    case Action<bool> flag:
                        flag((bool)p.result);
                        break;
                }
            }
        }
        finally
        {
            // A handler that throws has its error reported by the frame loop; none is called twice.
            pending.RemoveRange(0, count);
        }
    }

    private static readonly Color ArtInk = Color.Hex("#2B2D42");
    private static readonly Color LockedInk = Color.Hex("#8A8FA3");
    private static readonly Color RankInk = Color.Hex("#5D6170");

    private readonly record struct Pending(Delegate handler, object result, int frame);
}
