using Dashvale.Engine.UI;

namespace Dashvale.Game.Platform;

/// <summary>
/// The publisher's promotion on the desktop: a "More games" card of the publisher's games, fed
/// by the <see cref="games"/> list of the scene. Asked to load, it answers "onPromotionLoaded"
/// on the next frame, or "onPromotionFailed" when the list is empty; shown, it lists the games
/// (a press opens a game's page in the browser, or says there is none) until "Close" or Esc, which answers
/// "onPromotionShown". Messages arrive through this component's Update, on the main loop.
/// </summary>
public sealed class DesktopPromotionKit : Component, IPromotionKit
{
    public const string Loaded = "onPromotionLoaded";
    public const string Shown = "onPromotionShown";
    public const string Failed = "onPromotionFailed";

    private readonly List<(int frame, string message)> pending = [];
    private Action<string>? receiver;

    /// <summary>The publisher's games, in the order the card lists them.</summary>
    public PromotedGame[] games = [];

    /// <summary>The card's root, shown only while the promotion is on show.</summary>
    public GameObject? card;

    /// <summary>One row per game the card has room for; rows past the list are hidden.</summary>
    public GameObject[] rows = [];

    public Text[] rowTitles = [];

    public Text[] rowBlurbs = [];

    public bool isShowing => card != null && card.activeSelf;

    public void Load(Action<string> receiver)
    {
        this.receiver = receiver;
        if (isShowing)
        {
            return;
        }

        Queue(games.Length > 0 ? Loaded : Failed);
    }

    public void ShowPromotion(bool show)
    {
        if (!show || isShowing || games.Length == 0)
        {
            return;
        }

        for (int i = 0; i < rows.Length; i++)
        {
            bool used = i < games.Length;
            rows[i].SetActive(used);
            if (used)
            {
                rowTitles[i].text = games[i].title;
                rowBlurbs[i].text = games[i].blurb;
            }
        }

        card?.SetActive(true);
    }

    /// <summary>A game's row: its page opens in the browser; the card stays for the next.</summary>
    public void Pick(int index)
    {
        if (isShowing && index >= 0 && index < games.Length)
        {
            BrowserNotice.Open(games[index].address);
        }
    }

    public void Close()
    {
        if (!isShowing)
        {
            return;
        }

        card!.SetActive(false);
        Queue(Shown);
    }

    protected override void Awake() => card?.SetActive(false);

    protected override void Update()
    {
        if (isShowing && Input.GetKeyDown(KeyCode.Escape))
        {
            Input.UseKey(KeyCode.Escape);
            Close();
        }

        int frame = Time.frameCount;
        int count = 0;
        try
        {
            while (count < pending.Count && pending[count].frame < frame)
            {
                receiver?.Invoke(pending[count++].message);
            }
        }
        finally
        {
            pending.RemoveRange(0, count);
        }
    }

    protected override void OnDisable()
    {
        if (isShowing)
        {
            card!.SetActive(false);
        }
    }

    private void Queue(string message) => pending.Add((Time.frameCount, message));
}
