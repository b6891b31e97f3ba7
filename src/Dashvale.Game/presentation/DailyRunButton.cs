using Dashvale.Engine.UI;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Presentation;

/// <summary>
/// The start screen's "Daily run": a session from the day's seed, which the online board gives,
/// so every player starts the day's run alike; its runs count on the day's board. It stands on
/// the start screen when the online board was on as the session started (so a session and its
/// replay show it alike; turned on in a session, it comes with the next) and says what it can do: "Daily run" once the day's seed has come, "Today's run"
/// in the day's session itself, "Daily run: offline" while the board cannot be reached.
/// </summary>
public sealed class DailyRunButton : Component
{
    public const string Ready = "Daily run";
    public const string Playing = "Today's run";
    public const string Waiting = "Daily run...";
    public const string Offline = "Daily run: offline";

    /// <summary>The button's face, shown only while the online board is on.</summary>
    public GameObject? face;

    public Text? caption;

    private int shownVersion = -1;
    private bool shownOn;

    // The day's seed is asked for once each time the start screen comes up without it.
    private bool asked;

    protected override void OnEnable() => asked = false;

    /// <summary>The button: the day's session, when the board has said the day's seed.</summary>
    public void Press()
    {
        if (Board() is not { } board)
        {
            return;
        }

        if (TodaysSeed(board) is int seed)
        {
            if (seed != Application.sessionSeed)
            {
                Application.RequestSession(seed);
            }
        }
        else
        {
            OnlineBoard.instance?.Refresh();
        }
    }

    protected override void Update()
    {
        var owner = OnlineBoard.instance;
        bool on = owner != null && owner.IsAlive() && owner.onThisSession;
        if (on != shownOn || face?.activeSelf != on)
        {
            shownOn = on;
            face?.SetActive(on);
            shownVersion = -1;
        }

        if (!on || Board() is not { } board)
        {
            return;
        }

        if (!asked && board.enabled && !board.fetching && TodaysSeed(board) == null)
        {
            asked = true;
            board.Refresh();
        }

        if (board.version == shownVersion)
        {
            return;
        }

        shownVersion = board.version;
        string line = TodaysSeed(board) is int seed
            ? (seed == Application.sessionSeed ? Playing : Ready)
            : board.lastError != null ? Offline : Waiting;
        if (caption != null && caption.text != line)
        {
            caption.text = line;
        }
    }

    // The day's seed when the board has said it for today (UTC, as the board counts days); a
    // machine whose clock is a few hours off still takes the board's day.
    private static int? TodaysSeed(OnlineService board) =>
        board.dailySeed is int seed && board.dailyDate is DateOnly day
            && Math.Abs(day.DayNumber - DateOnly.FromDateTime(DateTime.UtcNow).DayNumber) <= 1 ? seed : null;

    private static OnlineService? Board()
    {
        var owner = OnlineBoard.instance;
        return owner != null && owner.IsAlive() ? owner.online : null;
    }
}
