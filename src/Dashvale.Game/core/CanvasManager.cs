using Dashvale.Engine.UI;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Core;

/// <summary>
/// Shows the screen of each game state (its direct children on the UI layer) and animates the
/// four overlay panels open and shut by scaling them towards full size or zero. The panel
/// flags only toggle; the animation follows them every physics step. Every control's click
/// sounds a press, and a panel or a shop screen opening or closing has its own sound.
/// </summary>
public sealed class CanvasManager : Component
{
    public const int UiLayer = 5;

    public static CanvasManager? instance;

    public GameObject? loadingScreen;

    public GameObject? startScreen;

    public GameObject? gameplayScreen;

    public GameObject? gameOverScreen;

    public GameObject? unlockablesScreen;

    public GameObject? currencyShopScreen;

    private GameObject? settingPanel;

    private bool showSetting;

    private GameObject? rewardPanel;

    private bool showReward;

    private GameObject? confirmPanel;

    private Text? confirmValueText;

    private bool showConfirm;

    private GameObject? noCoinsPanel;

    private bool showNoCoins;

    // The interface whose clicks this manager sounds.
    private UISystem? ui;

    /// <summary>When, in real time, the screen now up was switched on (a dialog over it waits until it has been seen).</summary>
    public float screenShownAt { get; private set; }

    /// <summary>The scene hands over the panels, which the manager keeps to itself.</summary>
    public void SetPanels(GameObject settings, GameObject reward, GameObject confirm, Text confirmValue, GameObject noCoins)
    {
        settingPanel = settings;
        rewardPanel = reward;
        confirmPanel = confirm;
        confirmValueText = confirmValue;
        noCoinsPanel = noCoins;
    }

    protected override void Awake()
    {
        InstanceRegistration.Guarded(ref instance, this);
        ui = UISystem.Of(GameRuntime.Current);
        ui.controlClicked.AddListener(PressSound);
    }

    protected override void OnDestroy() => ui?.controlClicked.RemoveListener(PressSound);

    protected override void FixedUpdate()
    {
        float t = Math.Clamp(Time.smoothDeltaTime * 10f, 0f, 1f);
        Animate(settingPanel, showSetting, t);
        Animate(rewardPanel, showReward, t);
        Animate(confirmPanel, showConfirm, t);
        Animate(noCoinsPanel, showNoCoins, t);
    }

    public void SetCanvasActive(GameState s)
    {
        // The shop's panels belong to the shop: leaving it closes them, so none waits behind another screen.
        if (s != GameState.Unlockables)
        {
            showConfirm = false;
            showNoCoins = false;
        }

        bool wasShop = IsShop(unlockablesScreen) || IsShop(currencyShopScreen);
        HideAllCanvases();
        var screen = s switch
        {
            GameState.StartScreen => startScreen,
            GameState.Gameplay => gameplayScreen,
            GameState.GameOver => gameOverScreen,
            GameState.Unlockables => unlockablesScreen,
            GameState.CurrencyShop => currencyShopScreen,
            GameState.Loading => loadingScreen,
            _ => null,
        };
        screen?.SetActive(true);
        screenShownAt = Time.unscaledTime;
        bool isShop = s == GameState.Unlockables || s == GameState.CurrencyShop;
        if (isShop != wasShop)
        {
            Cue(isShop);
        }
    }

    public void HideAllCanvases()
    {
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.layer == UiLayer)
            {
                child.SetActive(false);
            }
        }
    }

    public void CloseScreen() => GameManager.instance!.SetGameState(GameManager.instance.previousGameState);

    public void ShowSettings() => showSetting = Cue(!showSetting);

    public void ShowReward() => showReward = Cue(!showReward);

    /// <summary>Opens the reward panel, or keeps it open: a payout shows it, whatever it showed before.</summary>
    public void OpenRewardPanel()
    {
        if (!showReward)
        {
            showReward = Cue(true);
        }
    }

    public void ShowConfirm() => showConfirm = Cue(!showConfirm);

    public void ShowNoCoinsPanel() => showNoCoins = Cue(!showNoCoins);

    public bool GetShowSettings() => showSetting;

    public bool GetShowReward() => showReward;

    public bool GetShowConfirm() => showConfirm;

    public bool GetShowNoCoins() => showNoCoins;

    /// <summary>Whether the panel is asked to be open (it may still be growing).</summary>
    public bool IsPanelOpen(GameObject panel)
    {
        if (panel == settingPanel)
        {
            return showSetting;
        }

        if (panel == rewardPanel)
        {
            return showReward;
        }

        if (panel == confirmPanel)
        {
            return showConfirm;
        }

        return panel == noCoinsPanel && showNoCoins;
    }

    public void SetConfirmText(int value)
    {
        if (confirmValueText != null)
        {
            confirmValueText.text = "-" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static void PressSound() => SoundManager.instance?.PlayCue(Presentation.Cue.ButtonPress);

    /// <summary>Sounds a panel or screen opening or closing; returns whether it is now open.</summary>
    private static bool Cue(bool open)
    {
        SoundManager.instance?.PlayCue(open ? Presentation.Cue.PanelOpen : Presentation.Cue.PanelClose);
        return open;
    }

    private static bool IsShop(GameObject? screen) => screen != null && screen.activeSelf;

    private static void Animate(GameObject? panel, bool open, float t)
    {
        if (panel == null)
        {
            return;
        }

        float s = open ? 1f : 0f;
        var rect = panel.GetComponent<RectTransform>();
        if (rect != null)
        {
            var current = rect.localScale;
            rect.localScale = current + ((new Vector2(s, s) - current) * t);
        }
        else
        {
            var current = panel.transform.localScale;
            panel.transform.localScale = current + ((new Vector3(s, s, 1f) - current) * t);
        }
    }
}
