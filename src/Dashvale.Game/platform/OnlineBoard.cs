using Dashvale.Game.Core;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Platform;

/// <summary>
/// The online board in the scene: keeps the player's board settings (switch, server, name, in
/// Desktop.txt through <see cref="SoundManager"/>'s one copy of the desktop settings), hands
/// each game over's recording to the <see cref="OnlineService"/>, and pumps the service's news
/// once a frame. The screens read <see cref="service"/> (statuses, the fetched boards) and call
/// <see cref="SetOnline"/> and <see cref="Refresh"/>.
/// <para>
/// Only a session in the window with a person at the controls goes online
/// (<see cref="GameRuntime.onlineAllowed"/>): a headless run, a script, the attract mode and
/// every replay keep the switch as read but never send nor fetch. It logs nothing to the game's
/// log and changes nothing the game plays by, so a session and its replay stay alike.
/// </para>
/// </summary>
public sealed class OnlineBoard : Component
{
    public static OnlineBoard? instance;

    // The last game over already handed over, by its frame.
    private int handedOver;

    // The service in use: the one handed in, or one made at Awake.
    private OnlineService? made;

    /// <summary>The service that does the work; a test hands in its own (with a fake server and clock).</summary>
    public OnlineService? service { get; init; }

    /// <summary>The desktop settings the scene read at its start, if it did: they are not read again.</summary>
    public DesktopOptions? loadedOptions { get; init; }

    /// <summary>
    /// Whether the board was on when this session started (its recording's Desktop.txt says so):
    /// what the screens show for it (the Daily run button, Best runs' two pages) stands by this,
    /// so a replay lays them out as the session did, whatever was typed into the board's card.
    /// </summary>
    public bool onThisSession { get; private set; }

    /// <summary>The service, once the board is awake.</summary>
    public OnlineService online => made ?? throw new InvalidOperationException("The online board is not awake yet.");

    protected override void Awake()
    {
        InstanceRegistration.Guarded(ref instance, this);
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        var runtime = GameRuntime.Current;
        made = service ?? new OnlineService(runtime.persistentDataPath, runtime.onlineAllowed, log: runtime.hostLog);
        var options = SoundManager.instance?.desktopOptions ?? loadedOptions ?? DesktopOptions.Load();

        onThisSession = options.onlineEnabled;

        // Whatever waits in the outbox from an earlier launch goes out as this one starts.
        made.Configure(options.onlineEnabled && runtime.onlineAllowed, options.onlineServer, options.onlineName);
        handedOver = runtime.recorder?.lastRunOverFrame ?? 0;
    }

    protected override void Update()
    {
        if (made == null)
        {
            return;
        }

        // A game over whose frame has run: the session so far, up to and with that frame.
        var recorder = GameRuntime.Current.recorder;
        if (recorder != null && recorder.lastRunOverFrame != handedOver)
        {
            handedOver = recorder.lastRunOverFrame;
            if (made.enabled && recorder.ToLastRunOver() is byte[] recording)
            {
                made.Submit(recording, recorder.header.started.Ticks, handedOver);
            }
        }

        made.Pump();
    }

    protected override void OnDestroy()
    {
        made?.Dispose();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>
    /// The options' board settings: checked (null when taken, else why not, for the screen),
    /// kept in Desktop.txt at once, and the service told (registering the name when it is on).
    /// </summary>
    public string? SetOnline(bool enabled, string server, string name)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(name);
        server = server.Trim();
        if (DesktopOptions.ServerProblem(server) is string badServer)
        {
            return "The server address " + badServer;
        }

        if (name.Length > 0 && PlayerName.Problem(name) is string badName)
        {
            return badName;
        }

        if (SoundManager.instance is { } sound)
        {
            sound.SetOnlineOptions(enabled, server, name);
        }
        else
        {
            (DesktopOptions.Load() with { onlineEnabled = enabled, onlineServer = server, onlineName = name }).Save();
        }

        made?.Configure(enabled && GameRuntime.Current.onlineAllowed, server, name);
        return null;
    }

    /// <summary>Fetches the boards again (the screens call it as the Online page opens).</summary>
    public void Refresh() => made?.Refresh();
}
