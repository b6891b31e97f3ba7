using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Economy;

/// <summary>
/// The one card every reward is celebrated on, the reward panel: a title, the prize over a burst
/// of rays that breathes while the card is up, and a line in the accent colour. Gems (the reward
/// video's and the free gift's) close with "OK"; a skin just bought shows the skin and offers
/// "Wear it", which puts it on, or "Later". The panel itself opens and closes with the canvas
/// manager's animation; this only chooses what it shows.
/// </summary>
public sealed class RewardCard : Component
{
    public const string VideoTitle = "Reward!";
    public const string GiftTitle = "Free gift!";
    public const string SkinTitle = "New skin!";

    public static RewardCard? instance;

    public Text? titleText;

    public Text? messageText;

    /// <summary>The gems' picture, shown for a gem reward.</summary>
    public GameObject? gems;

    /// <summary>The skin's picture, shown for a purchase.</summary>
    public Image? skin;

    /// <summary>The rays behind the prize.</summary>
    public RectTransform? rays;

    public GameObject? okButton;

    public GameObject? laterButton;

    public GameObject? wearButton;

    /// <summary>The skin the card celebrates, or null for gems.</summary>
    public string? skinShown { get; private set; }

    public static string GemsMessage(int amount) =>
        "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " gems are yours.";

    /// <summary>Opens the card for gems (or keeps it open, showing these).</summary>
    public static void ShowGems(string title, int amount)
    {
        if (instance.IsAlive())
        {
            instance!.Set(title, GemsMessage(amount), null, null);
        }

        CanvasManager.instance?.OpenRewardPanel();
    }

    /// <summary>Opens the card for a skin just bought, with its look.</summary>
    public static void ShowSkin(ProductController product, Sprite? look)
    {
        if (instance.IsAlive())
        {
            instance!.Set(SkinTitle, product.title + " is yours.", product.inAppName, look);
        }

        CanvasManager.instance?.OpenRewardPanel();
    }

    /// <summary>"Wear it": closes the card and puts the skin on, as the shop's equip button does.</summary>
    public void Wear()
    {
        string? shown = skinShown;
        Close();
        if (shown != null)
        {
            SkinManager.instance?.SetSkin(shown);
        }
    }

    /// <summary>"OK" or "Later".</summary>
    public void Close()
    {
        var canvas = CanvasManager.instance;
        if (canvas != null && canvas.GetShowReward())
        {
            canvas.ShowReward();
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (rays != null)
        {
            float breathe = 1f + (0.06f * DeterministicMath.Sin(Time.unscaledTime * 4f));
            rays.localScale = new Vector2(breathe, breathe);
        }
    }

    private void Set(string title, string message, string? skinName, Sprite? look)
    {
        skinShown = skinName;
        if (titleText != null)
        {
            titleText.text = title;
        }

        if (messageText != null)
        {
            messageText.text = message;
        }

        bool isSkin = skinName != null;
        gems?.SetActive(!isSkin);
        if (skin != null)
        {
            skin.sprite = look;
            skin.gameObject.SetActive(isSkin);
        }

        okButton?.SetActive(!isSkin);
        laterButton?.SetActive(isSkin);
        wearButton?.SetActive(isSkin);
    }
}
