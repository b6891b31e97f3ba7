namespace Dashvale.Game.Platform;

/// <summary>
/// Says on screen that no browser could be opened, when a button that opens a page ("Our page",
/// a game of "More games", "Rate now") finds none: a short notice, like the share card's note,
/// that stays <see cref="Seconds"/> in unscaled time or until the next press. Without it such a
/// button would seem to do nothing.
/// </summary>
public sealed class BrowserNotice : Component
{
    public const string Message = "No browser could be opened.";

    public const float Seconds = 3f;

    public static BrowserNotice? instance;

    /// <summary>The notice, shown only while it is up.</summary>
    public GameObject? notice;

    private float until;

    public bool isShowing => notice != null && notice.activeSelf;

    /// <summary>Opens the address in the browser; when none opens, the notice says so. True when a browser was started.</summary>
    public static bool Open(string address)
    {
        if (Application.OpenURL(address))
        {
            return true;
        }

        if (instance.IsAlive())
        {
            instance!.Show();
        }

        return false;
    }

    public void Show()
    {
        if (notice == null)
        {
            return;
        }

        // Shown again from the start, so a second press is seen to be heard.
        notice.SetActive(false);
        notice.SetActive(true);
        until = Time.unscaledTime + Seconds;
    }

    protected override void Awake()
    {
        instance = this;
        notice?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (isShowing && (Time.unscaledTime >= until || Input.GetMouseButtonDown(0)))
        {
            notice!.SetActive(false);
        }
    }
}
