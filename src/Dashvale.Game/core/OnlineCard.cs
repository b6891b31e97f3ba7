using Dashvale.Engine.UI;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Core;

/// <summary>
/// The online board's card, opened from the options card: the switch that sends each game
/// over's recording to the board, the board's address and the player's name. A change is
/// checked (<see cref="OnlineBoard.SetOnline"/>: an http or https address, a name the board
/// takes) and written to Desktop.txt when a field is left or the switch is pressed; a refusal
/// is said on the card's line and the switch stays off. The line also tells how the board is
/// doing: the name registered, runs waiting to be sent, the last runs the board counted.
/// </summary>
public sealed class OnlineCard : OverlayPanel
{
    public static OnlineCard? instance;

    public Toggle? sending;
    public TextField? server;
    public TextField? playerName;

    /// <summary>What the card has to say: a refusal, or how the board is doing.</summary>
    public Text? status;

    // A refusal stands until the next change; the board's own news shows otherwise.
    private string? refusal;
    private int shownVersion = -1;

    /// <summary>Whether the card is up (or opening).</summary>
    public static bool isUp => instance != null && instance.IsAlive() && instance.isOpen;

    protected override void Awake()
    {
        base.Awake();
        InstanceRegistration.Plain(ref instance, this);
        sending?.onValueChanged.AddListener(_ => Apply());
        server?.onEndEdit.AddListener(_ => Apply());
        playerName?.onEndEdit.AddListener(_ => Apply());
    }

    /// <summary>Opens the card showing the board's settings as they are.</summary>
    public void Open()
    {
        if (isOpen || Board() is not { } board)
        {
            return;
        }

        // The setting as kept: the service itself is off wherever nothing may go online (a replay, a script).
        sending?.SetIsOnWithoutNotify(Kept().onlineEnabled);
        server?.SetTextWithoutNotify(board.server);
        playerName?.SetTextWithoutNotify(board.name);
        refusal = null;
        shownVersion = -1;
        Show(cue: true);
    }

    /// <summary>The Back button (and Esc): the card shuts, the options card shows the switch's state.</summary>
    public void Close()
    {
        if (!isOpen)
        {
            return;
        }

        Hide(cue: true);
        OptionsCard.instance?.ShowOnlineState(Kept().onlineEnabled);
    }

    protected override void Update()
    {
        base.Update();
        if (!isOpen || Board() is not { } board || board.version == shownVersion)
        {
            return;
        }

        shownVersion = board.version;
        Say(refusal ?? Describe(board));
    }

    /// <summary>How the board is doing, in a line.</summary>
    public static string Describe(OnlineService board)
    {
        if (!board.enabled)
        {
            return "Off: runs stay on this computer.";
        }

        if (board.status == OnlineService.Offline)
        {
            return "Offline: runs wait on this computer and go when the board answers.";
        }

        if (board.status.Length > 0)
        {
            return board.status;
        }

        string line = board.registered ? "On as " + board.name + "." : "On: registering " + board.name + "...";
        if (board.waitingRuns > 0)
        {
            line += " " + board.waitingRuns + (board.waitingRuns == 1 ? " run waits" : " runs wait") + " to be sent.";
        }
        else if (board.lastRuns.Count > 0)
        {
            var last = board.lastRuns[^1];
            line += " Last run: " + last.score + ", #" + last.rank + " of all time.";
        }

        if (board.lastRefusal != null)
        {
            line += " Refused: " + board.lastRefusal;
        }

        return line;
    }

    private void Apply()
    {
        var owner = OnlineBoard.instance;
        if (!isOpen || owner == null || !owner.IsAlive() || sending == null || server == null || playerName == null)
        {
            return;
        }

        string address = server.text.Trim(), name = playerName.text.Trim();
        refusal = owner.SetOnline(sending.isOn, address, name);
        if (refusal != null)
        {
            // Nothing is sent with settings the board would refuse: the switch goes off, kept off
            // with the last settings that were taken, until these are mended.
            sending.SetIsOnWithoutNotify(false);
            var kept = Kept();
            owner.SetOnline(false, kept.onlineServer, kept.onlineName);
        }

        shownVersion = -1;
    }

    // The desktop settings as they are kept now.
    private static DesktopOptions Kept()
    {
        var sound = Presentation.SoundManager.instance;
        return sound != null && sound.IsAlive() ? sound.desktopOptions : DesktopOptions.Load();
    }

    private static OnlineService? Board()
    {
        var owner = OnlineBoard.instance;
        return owner != null && owner.IsAlive() ? owner.online : null;
    }

    private void Say(string line)
    {
        if (status != null && status.text != line)
        {
            status.text = line;
        }
    }
}
