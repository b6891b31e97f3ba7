using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Presentation;
using Dashvale.Game.Services;

namespace Dashvale.Game.Platform;

/// <summary>
/// The review alert, which is also the game's rating prompt: a title, a message and the three
/// buttons of the sharing manager's settings (ok "Rate now" opens the store page, cancel "Later"
/// closes it, other "No thanks" closes it for good). Each press is reported to the sharing
/// manager by which button it was. As the rating prompt it shows, unless forced, at most once a
/// day and never again after ok or other; it keeps that memory under its own keys in
/// Desktop.txt (<see cref="DesktopState"/>), away from the save file.
/// <para>
/// Over a game-over card that has just arrived, the card of the dialog is drawn only once the
/// score has been seen (<see cref="RevealDelay"/> after the card came up, and not before the
/// card's count and its new-best ribbon have settled), then pops in. Its
/// opening, its memory and its shade, which keeps every press from the screen below, are at once
/// as before; until it is drawn its buttons take no press, so a tap meant for the card below
/// cannot answer it.
/// </para>
/// </summary>
public sealed class RatePromptDialog : Component
{
    public const string KeyPrefix = "ratePrompt.";
    public const string DoneKey = KeyPrefix + "done";
    public const string LastShownKey = KeyPrefix + "lastShown";

    /// <summary>Seconds after the game-over card arrives before the dialog is drawn over it.</summary>
    public const float RevealDelay = 1.3f;

    /// <summary>Seconds the card takes to pop in once drawn.</summary>
    public const float PopSeconds = 0.18f;

    /// <summary>Seconds between the game-over card's count settling and the dialog being drawn.</summary>
    public const float AfterCountSeconds = 0.3f;

    /// <summary>"Later" on the card, reference pixels above the card's centre.</summary>
    public const float LaterY = 14f;

    /// <summary>Where "Play again" stands on the game-over card, reference pixels above the screen's centre.</summary>
    public const float PlayAgainY = -160f;

    private const float ShadeAlpha = 0.45f;

    public static RatePromptDialog? instance;

    /// <summary>The dialog's panel, shown and hidden by activation.</summary>
    public GameObject? panel;

    public Text? titleText;
    public Text? messageText;
    public Text? okText;
    public Text? cancelText;
    public Text? otherText;

    /// <summary>The card that pops in, the shade under it, and its buttons (held until drawn).</summary>
    public RectTransform? card;
    public Image? shade;
    public Button[] choices = [];

    /// <summary>The button that declines for good; kept apart from where "Play again" was.</summary>
    public Button? otherButton;

    // Real time at which the card starts to be drawn.
    private float revealAt;

    // The game-over card under the dialog while it counts, so the dialog waits for it.
    private GameOverCard? countingCard;

    public bool isShowing => panel != null && panel.activeSelf;

    /// <summary>Whether the card is drawn and its buttons take presses.</summary>
    public bool isDrawn => isShowing && Time.unscaledTime >= revealAt;

    protected override void Awake()
    {
        InstanceRegistration.Plain(ref instance, this);
        panel?.SetActive(false);
    }

    /// <summary>The rating prompt: the review alert, when its conditions allow or when forced.</summary>
    public void Show(bool force)
    {
        string today = Application.now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        if (!force && (DesktopPrefs.GetBool(DoneKey) || DesktopPrefs.GetString(LastShownKey) == today))
        {
            return;
        }

        DesktopPrefs.SetString(LastShownKey, today);
        DesktopPrefs.Save();
        var sharing = SharingManager.instance;
        if (sharing.IsAlive())
        {
            sharing!.ShowReviewAlert();
        }
        else
        {
            panel?.SetActive(true);
            BeginReveal();
        }
    }

    /// <summary>Shows the alert with these texts.</summary>
    public void Open(string title, string message, string ok, string cancel, string other)
    {
        Set(titleText, title);
        Set(messageText, message);
        Set(okText, ok);
        Set(cancelText, cancel);
        Set(otherText, other);
        panel?.SetActive(true);
        BeginReveal();
    }

    public void Press(ReviewAlertButton button)
    {
        if (!isShowing)
        {
            return;
        }

        if (button != ReviewAlertButton.Cancel)
        {
            DesktopPrefs.SetBool(DoneKey, true);
            DesktopPrefs.Save();
        }

        panel?.SetActive(false);
        var sharing = SharingManager.instance;
        if (!sharing.IsAlive())
        {
            return;
        }

        sharing!.AlertButtonClicked(button);
        if (button == ReviewAlertButton.Ok)
        {
            sharing.OpenReviewPage();
        }
    }

    protected override void Update()
    {
        if (!isShowing)
        {
            return;
        }

        float now = Time.unscaledTime;
        if (countingCard != null)
        {
            if (countingCard.isActiveAndEnabled && !countingCard.hasSettled)
            {
                revealAt = MathF.Max(revealAt, now + AfterCountSeconds);
            }
            else
            {
                countingCard = null;
            }
        }

        Draw(now - revealAt);
    }

    private void BeginReveal()
    {
        // Over a game-over card, not before the card has been up long enough to read the score.
        var screens = CanvasManager.instance;
        float now = Time.unscaledTime;
        revealAt = now;
        countingCard = null;
        bool overGameOver = screens != null && screens.gameOverScreen != null && screens.gameOverScreen.activeInHierarchy;
        if (overGameOver)
        {
            revealAt = MathF.Max(now, screens!.screenShownAt + RevealDelay);
            countingCard = screens.gameOverScreen!.GetComponent<GameOverCard>();
            if (countingCard != null && !countingCard.hasSettled)
            {
                revealAt = MathF.Max(revealAt, now + AfterCountSeconds);
            }
        }

        // Over the game-over card "Later" takes the place of "Play again"; anywhere else the
        // dialog is centred like the others.
        if (card != null)
        {
            card.anchoredPosition = new Vector2(0f, overGameOver ? PlayAgainY - LaterY : 0f);
        }

        Draw(now - revealAt);
    }

    /// <summary>The card's look <paramref name="since"/> seconds after it began to be drawn (negative: not yet).</summary>
    private void Draw(float since)
    {
        bool drawn = since >= 0f;
        for (int i = 0; i < choices.Length; i++)
        {
            choices[i].interactable = drawn;
        }

        float k = drawn ? MathF.Min(1f, since / PopSeconds) : 0f;
        if (card != null)
        {
            // A small overshoot, settling on full size.
            float scale = k <= 0f ? 0f : k >= 1f ? 1f : 1f + (0.12f * DeterministicMath.Sin(k * MathF.PI)) - ((1f - k) * (1f - k) * 0.6f);
            card.localScale = new Vector2(scale, scale);
        }

        if (shade != null)
        {
            shade.color = Color.black.WithAlpha(ShadeAlpha * k);
        }
    }

    private static void Set(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text ?? string.Empty;
        }
    }
}
