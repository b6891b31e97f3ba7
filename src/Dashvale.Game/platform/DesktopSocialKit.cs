using Dashvale.Engine.UI;
using Dashvale.Game.Services;

namespace Dashvale.Game.Platform;

/// <summary>
/// The social network's kit on the desktop. There is no network account here: a login stands
/// for the local player and always succeeds. Sharing opens a card of the game's own over
/// everything, with the picture of the last death and the link to share; the card covers the
/// game (the hide handler hears false when it opens and true when it closes, by any route).
/// "Share" hands the link to the network's web share page in the browser and reports success;
/// "Cancel" (or Esc) reports a cancelled share; when no browser can be opened the share is
/// reported failed and the card says so until it is closed. Initialisation completes, and
/// every result arrives, on a later frame through this component's Update.
/// </summary>
public sealed class DesktopSocialKit : Component, ISocialKit
{
    /// <summary>The network's web share page; the escaped link follows.</summary>
    public const string SharerAddress = "https://www.facebook.com/sharer/sharer.php?u=";

    public const string ReadyNote = "Show your friends how far you got!";
    public const string NoPictureNote = "No picture yet: play a run first.";
    public const string NoBrowserNote = "No browser opened: nothing shared.";
    public const string NoBrowserError = "No browser could be opened.";
    public const string BusyError = "A share is already open.";

    private readonly List<(int frame, Action call)> pending = [];
    private Action? onInitComplete;
    private Action<bool>? onHideGame;
    private Action<ShareResult>? shareCallback;
    private string shareLink = string.Empty;
    private Sprite? sharedPicture;
    private DateTime sharedPictureWritten;

    /// <summary>The card's root, shown only while a share is open.</summary>
    public GameObject? card;

    /// <summary>Shows the share image.</summary>
    public Image? picture;

    /// <summary>The link, or its first part when it is too long for one line at a legible size.</summary>
    public Text? linkText;

    /// <summary>The rest of a long link, on the line below; empty when the link fits on one.</summary>
    public Text? linkTail;

    public Text? noteText;

    public Button? shareButton;

    public Text? cancelCaption;

    /// <summary>"Cancel" beside "Share"; alone ("Close" after a failure) it moves to the middle.</summary>
    public RectTransform? cancelButton;

    // Where "Cancel" stands beside "Share", read when the card first opens.
    private Vector2? cancelBeside;

    /// <summary>Drawn where the share image would be when there is none to read.</summary>
    public Sprite? noPicture;

    public bool isInitialized { get; private set; }

    public bool isLoggedIn { get; private set; }

    public bool isCoveringGame => card != null && card.activeSelf;

    /// <summary>How many app activations were reported.</summary>
    public int activations { get; private set; }

    /// <summary>The last address handed to the browser, or null.</summary>
    public string? lastSharedAddress { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        this.onInitComplete = onInitComplete;
        this.onHideGame = onHideGame;
        Later(() =>
        {
            isInitialized = true;
            this.onInitComplete?.Invoke();
        });
    }

    public void ActivateApp() => activations++;

    public void LogIn(bool trackingEnabled, IReadOnlyList<string> permissions, string nonce, Action<LoginResult> callback)
    {
        // The local player is always there; the nonce has nowhere to go and is dropped unread.
        isLoggedIn = true;
        Later(() => callback(new LoginResult(false, string.Empty)));
    }

    public void ShareLink(string contentUrl, string title, string description, string? photoUrl, Action<ShareResult> callback)
    {
        if (isCoveringGame)
        {
            Later(() => callback(new ShareResult(false, BusyError, "{\"error\":\"busy\"}", string.Empty)));
            return;
        }

        shareLink = contentUrl ?? string.Empty;
        shareCallback = callback;
        Open();
    }

    public void GetAppLink(Action<AppLinkResult> callback) =>
        // A desktop game is never opened from a link.
        Later(() => callback(new AppLinkResult(string.Empty)));

    /// <summary>"Share": the link goes to the network's share page in the browser.</summary>
    public void Share()
    {
        if (!isCoveringGame || shareCallback == null)
        {
            return;
        }

        string address = SharerAddress + Uri.EscapeDataString(shareLink);
        lastSharedAddress = address;
        if (Application.OpenURL(address))
        {
            Report(new ShareResult(false, string.Empty, "{\"posted\":true}", string.Empty));
            Close();
            return;
        }

        Report(new ShareResult(false, NoBrowserError, "{\"error\":\"no browser\"}", string.Empty));
        SetNote(NoBrowserNote);
        shareButton?.gameObject.SetActive(false);
        if (cancelCaption != null)
        {
            cancelCaption.text = "Close";
        }

        if (cancelButton != null && cancelBeside is Vector2 beside)
        {
            cancelButton.anchoredPosition = new Vector2(0f, beside.Y);
        }
    }

    /// <summary>"Cancel", or "Close" after a failure: a share not reported yet ends as cancelled.</summary>
    public void Cancel()
    {
        if (!isCoveringGame)
        {
            return;
        }

        Report(new ShareResult(true, string.Empty, "{\"cancelled\":true}", string.Empty));
        Close();
    }

    protected override void Awake() => card?.SetActive(false);

    protected override void Update()
    {
        if (isCoveringGame)
        {
            // Esc cancels (and asks no quit question); Enter shares, unless the
            // keyboard focus pressed a button with it.
            if (Input.GetKeyDown(KeyCode.Escape) && !Input.IsKeyUsed(KeyCode.Escape))
            {
                Input.UseKey(KeyCode.Escape);
                Cancel();
            }
            else if (Input.GetKeyDown(KeyCode.Return) && !Input.IsKeyUsed(KeyCode.Return))
            {
                Share();
            }
        }

        Deliver();
    }

    protected override void OnDisable()
    {
        // A card taken away while open must not leave the game frozen.
        if (isCoveringGame)
        {
            card!.SetActive(false);
            shareCallback = null;
            onHideGame?.Invoke(true);
        }
    }

    private void Open()
    {
        if (picture != null)
        {
            string path = SharingManager.pathToSharedImage();
            ScreenCapture.WriteWaiting();
            bool hasPicture = File.Exists(path);
            picture.sprite = hasPicture ? Picture(path) : noPicture;
            SetNote(hasPicture ? ReadyNote : NoPictureNote);
        }
        else
        {
            SetNote(ReadyNote);
        }

        // The scheme says nothing to a player and would not fit the card.
        ShowLink(shareLink.StartsWith("https://", StringComparison.Ordinal) ? shareLink["https://".Length..] : shareLink);

        shareButton?.gameObject.SetActive(true);
        if (cancelCaption != null)
        {
            cancelCaption.text = "Cancel";
        }

        if (cancelButton != null)
        {
            cancelBeside ??= cancelButton.anchoredPosition;
            cancelButton.anchoredPosition = cancelBeside.Value;
        }

        card?.SetActive(true);
        onHideGame?.Invoke(false);
    }

    /// <summary>
    /// The link on one line when it fits its box; otherwise split before its query (or its last
    /// path part), the rest on the line below, so the text keeps its size rather than shrinking.
    /// </summary>
    private void ShowLink(string link)
    {
        if (linkText == null)
        {
            return;
        }

        linkText.text = link;
        string tail = string.Empty;
        if (linkTail != null && linkText.preferredWidth > linkText.rectTransform.rect.width)
        {
            int cut = link.IndexOf('?', StringComparison.Ordinal);
            if (cut <= 0)
            {
                cut = link.LastIndexOf('/');
            }

            if (cut > 0)
            {
                linkText.text = link[..cut];
                tail = link[cut..];
            }
        }

        if (linkTail != null)
        {
            linkTail.text = tail;
        }
    }

    /// <summary>The file's picture; a new sprite (so the window reads the file again) only after a new capture.</summary>
    private Sprite? Picture(string path)
    {
        if (noPicture == null)
        {
            return null;
        }

        var written = File.GetLastWriteTimeUtc(path);
        if (sharedPicture == null || sharedPicture.imageFile != path || written != sharedPictureWritten)
        {
            sharedPicture = Sprite.FromFile("shared picture", path, noPicture.width, noPicture.height, noPicture.pixelsPerUnit, static _ => { });
            sharedPictureWritten = written;
        }

        return sharedPicture;
    }

    private void Close()
    {
        shareCallback = null;
        card?.SetActive(false);
        onHideGame?.Invoke(true);
    }

    /// <summary>Once per share: what comes after the first report is dropped.</summary>
    private void Report(ShareResult result)
    {
        var callback = shareCallback;
        if (callback == null)
        {
            return;
        }

        shareCallback = null;
        Later(() => callback(result));
    }

    private void SetNote(string text)
    {
        if (noteText != null)
        {
            noteText.text = text;
        }
    }

    private void Later(Action call) => pending.Add((Time.frameCount, call));

    /// <summary>Runs what was asked before this frame; what those calls cause waits for the next.</summary>
    private void Deliver()
    {
        int frame = Time.frameCount;
        int count = 0;
        try
        {
            while (count < pending.Count && pending[count].frame < frame)
            {
                pending[count++].call();
            }
        }
        finally
        {
            pending.RemoveRange(0, count);
        }
    }
}
