using Dashvale.Engine.UI;

namespace Dashvale.Game.Platform;

/// <summary>
/// The rewarded-video kit on the desktop: no advertisements from anywhere, but a short card of
/// the game's own that plays a tip of play. Loading a placement takes about a second; showing it
/// opens the card above everything, which keeps the pointer to itself until it closes. "Skip"
/// ends the show as skipped; watching to the end unlocks "Collect", which ends it as finished.
/// A shown placement is used up until it is loaded again.
/// <para>
/// Every notification is queued and handed to the listeners in this component's Update of the
/// next frame, so none arrives inside a call of the game, and all of them on the main loop.
/// Loading and the clip run on unscaled time: a game paused at time scale 0 still loads and
/// plays, while a paused application (a minimised window) stops the clip where it is.
/// The game id is kept to the kit: it is never written to the log or put in a message.
/// </para>
/// </summary>
public sealed class DesktopAdvertisingKit : Component, IAdvertisingKit
{
    /// <summary>How long a load takes, in unscaled seconds.</summary>
    public const float LoadSeconds = 1f;

    /// <summary>How long the clip plays before "Collect" unlocks, in unscaled seconds.</summary>
    public const float ClipSeconds = 5f;

    public const string WatchNote = "Watch to the end to collect your reward.";

    public const string DoneNote = "Well done! Your reward is ready.";

    /// <summary>How long "Collect" takes to pop up once unlocked.</summary>
    private const float PopSeconds = 0.3f;

    private readonly List<IAdsListener> listeners = [];
    private readonly List<IAdsListener> delivering = [];
    private readonly List<Notice> notices = [];
    private readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal);

    private bool perPlacementLoad;

    /// <summary>The card's root, shown only while a placement is showing.</summary>
    public GameObject? card;

    public Button? skipButton;

    /// <summary>Locked until the clip has played to its end.</summary>
    public Button? collectButton;

    /// <summary>The small mark shown on the card in test mode.</summary>
    public GameObject? testMark;

    /// <summary>Filled from the left as the clip plays.</summary>
    public Image? progressFill;

    /// <summary>The whole seconds left until "Collect" unlocks, on a badge that goes at the end.</summary>
    public Text? countdownText;

    public GameObject? countdownBadge;

    /// <summary>A line under the bar: <see cref="WatchNote"/> while the clip plays, <see cref="DoneNote"/> after.</summary>
    public Text? noteText;

    public bool isInitialized { get; private set; }

    public bool testMode { get; private set; }

    /// <summary>The placement on show, or null.</summary>
    public string? showingPlacement { get; private set; }

    public bool isShowing => showingPlacement != null;

    /// <summary>Unscaled seconds the card has been playing in this show, paused time left out; it goes on past the clip's end.</summary>
    public float showTime { get; private set; }

    /// <summary>How much of the clip has played, in seconds.</summary>
    public float clipTime => MathF.Min(showTime, ClipSeconds);

    public float clipProgress => Math.Clamp(clipTime / ClipSeconds, 0f, 1f);

    public bool clipEnded => clipTime >= ClipSeconds;

    public void AddListener(IAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public void RemoveListener(IAdsListener listener) => listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad)
    {
        if (isInitialized)
        {
            return;
        }

        if (string.IsNullOrWhiteSpace(gameId))
        {
            Queue(NoticeKind.Error, string.Empty, ShowResult.Failed, "The advertising kit needs a game id.");
            return;
        }

        isInitialized = true;
        this.testMode = testMode;
        perPlacementLoad = enablePerPlacementLoad;
        testMark?.SetActive(testMode);
    }

    public void Load(string placementId)
    {
        if (!isInitialized)
        {
            Queue(NoticeKind.Error, placementId ?? string.Empty, ShowResult.Failed, "A video was asked to load before the advertising kit was initialised.");
            return;
        }

        if (string.IsNullOrEmpty(placementId))
        {
            Queue(NoticeKind.Error, string.Empty, ShowResult.Failed, "A video was asked to load without a placement.");
            return;
        }

        StartLoading(placementId);
    }

    public bool IsReady(string placementId) =>
        isInitialized && placementId != null && placements.TryGetValue(placementId, out var p) && p.ready;

    public void Show(string placementId)
    {
        placementId ??= string.Empty;
        string? refusal = !isInitialized ? "A video was asked to show before the advertising kit was initialised."
            : isShowing ? "A video was asked to show while another one is showing."
            : !IsReady(placementId) ? "The video asked for is not ready."
            : null;
        if (refusal != null)
        {
            Queue(NoticeKind.Error, placementId, ShowResult.Failed, refusal);
            Queue(NoticeKind.Finished, placementId, ShowResult.Failed, null);
            return;
        }

        // A shown video is used up; only a new load makes the placement ready again.
        placements[placementId].ready = false;
        showingPlacement = placementId;
        showTime = 0f;
        OpenCard();
        Queue(NoticeKind.Started, placementId, ShowResult.Finished, null);
    }

    /// <summary>"Skip": ends the show now, without the reward.</summary>
    public void Skip() => EndShow(ShowResult.Skipped);

    /// <summary>"Collect": ends the show as watched, once the clip has played to its end.</summary>
    public void Collect()
    {
        if (clipEnded)
        {
            EndShow(ShowResult.Finished);
        }
    }

    protected override void Awake()
    {
        card?.SetActive(false);
        testMark?.SetActive(false);
    }

    protected override void Update()
    {
        float now = Time.unscaledTime;
        CompleteLoads(now);
        if (isShowing)
        {
            Play();
        }

        Deliver();
    }

    private void StartLoading(string placementId)
    {
        if (!placements.TryGetValue(placementId, out var p))
        {
            p = new Placement();
            placements[placementId] = p;
        }

        if (p.ready || p.loading)
        {
            // One video per placement: a request while one loads or waits changes nothing.
            return;
        }

        p.loading = true;
        p.startedAt = Time.unscaledTime;
    }

    private void CompleteLoads(float now)
    {
        if (placements.Count == 0)
        {
            return;
        }

        foreach (var (id, p) in placements)
        {
            if (p.loading && now - p.startedAt >= LoadSeconds - 1e-4f)
            {
                p.loading = false;
                p.ready = true;
                Queue(NoticeKind.Ready, id, ShowResult.Finished, null);
            }
        }
    }

    private void Play()
    {
        // A stalled frame plays no more than a long frame would; a paused application not at all.
        float step = GameRuntime.Current.paused ? 0f : MathF.Min(Time.unscaledDeltaTime, Time.maximumDeltaTime);
        showTime += step;
        if (progressFill != null)
        {
            progressFill.fillAmount = clipProgress;
        }

        countdownText?.SetNumber((int)MathF.Ceiling(ClipSeconds - clipTime - 1e-4f));
        bool ended = clipEnded;

        skipButton?.gameObject.SetActive(!ended);
        countdownBadge?.SetActive(!ended);
        if (noteText != null)
        {
            noteText.text = ended ? DoneNote : WatchNote;
        }

        if (collectButton != null)
        {
            collectButton.interactable = ended;
            float pop = ended ? Pop((showTime - ClipSeconds) / PopSeconds) : 1f;
            collectButton.rectTransform.localScale = new Vector2(pop, pop);
        }

        // Desktop habits: Esc closes the card (and asks no quit question): a skip
        // while the clip plays, a collect after; Enter collects.
        // Keys the keyboard focus already took (Enter on a focused button) are not the card's too.
        bool escape = Input.GetKeyDown(KeyCode.Escape) && !Input.IsKeyUsed(KeyCode.Escape);
        if (escape)
        {
            Input.UseKey(KeyCode.Escape);
        }

        if (escape && !ended)
        {
            Skip();
        }
        else if (ended && (escape || (Input.GetKeyDown(KeyCode.Return) && !Input.IsKeyUsed(KeyCode.Return))))
        {
            Collect();
        }
    }

    /// <summary>A small overshoot: 1, up to about 1.12, back to 1.</summary>
    private static float Pop(float t) => t >= 1f ? 1f : 1f + (0.12f * DeterministicMath.Sin(MathF.PI * Math.Clamp(t, 0f, 1f)));

    private void OpenCard()
    {
        card?.SetActive(true);
        testMark?.SetActive(testMode);
        skipButton?.gameObject.SetActive(true);
        if (collectButton != null)
        {
            collectButton.interactable = false;
            collectButton.rectTransform.localScale = Vector2.One;
        }

        if (progressFill != null)
        {
            progressFill.fillAmount = 0f;
        }

        countdownText?.SetNumber((int)ClipSeconds);
        countdownBadge?.SetActive(true);
        if (noteText != null)
        {
            noteText.text = WatchNote;
        }
    }

    private void EndShow(ShowResult result)
    {
        string? placementId = showingPlacement;
        if (placementId == null)
        {
            return;
        }

        showingPlacement = null;
        card?.SetActive(false);
        Queue(NoticeKind.Finished, placementId, result, null);

        // Without per-placement loading the kit keeps every placement it has shown loaded itself.
        if (!perPlacementLoad)
        {
            StartLoading(placementId);
        }
    }

    private void Queue(NoticeKind kind, string placementId, ShowResult result, string? message) =>
        notices.Add(new Notice(kind, placementId, result, message, Time.frameCount));

    /// <summary>Hands over what was queued before this frame; what the listeners cause now waits for the next.</summary>
    private void Deliver()
    {
        int frame = Time.frameCount;
        int count = 0;
        try
        {
            while (count < notices.Count && notices[count].frame < frame)
            {
                var notice = notices[count++];

                // Listeners may add or remove listeners while they are told; a removed one hears no more.
                delivering.Clear();
                delivering.AddRange(listeners);
                for (int i = 0; i < delivering.Count; i++)
                {
                    var listener = delivering[i];
                    if (listeners.Contains(listener))
                    {
                        Tell(listener, notice);
                    }
                }
            }
        }
        finally
        {
            // A listener that throws gets its error reported by the frame loop; what it was told is not told again.
            notices.RemoveRange(0, count);
            delivering.Clear();
        }
    }

    private static void Tell(IAdsListener listener, in Notice notice)
    {
        switch (notice.kind)
        {
            case NoticeKind.Ready:
                listener.OnAdsReady(notice.placementId);
                break;
            case NoticeKind.Error:
                listener.OnAdsDidError(notice.message ?? string.Empty);
                break;
            case NoticeKind.Started:
                listener.OnAdsDidStart(notice.placementId);
                break;
            default:
                listener.OnAdsDidFinish(notice.placementId, notice.result);
                break;
        }
    }

    private enum NoticeKind
    {
        Ready,
        Error,
        Started,
        Finished,
    }

    private sealed class Placement
    {
        public bool loading;
        public bool ready;
        public float startedAt;
    }

    private readonly record struct Notice(NoticeKind kind, string placementId, ShowResult result, string? message, int frame);
}
