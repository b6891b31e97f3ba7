using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Presentation;
using static Dashvale.Game.Scene.Anchors;

namespace Dashvale.Game.Scene;

/// <summary>
/// Builds the interface: one screen per state as direct children of the canvas manager (on the
/// UI layer), the four overlay panels, the tutorial hints and the rating dialog. Buttons call
/// the managers' public operations. Sizes are reference pixels of a 450 x 800 screen.
/// </summary>
public static class ScreensBuilder
{
    /// <summary>The game-over screen's button that starts the next run; the attract mode taps it by name.</summary>
    public const string PlayAgainButton = "play again button";

    /// <summary>The game-over screen's button that shows the run just ended again.</summary>
    public const string WatchReplayButton = "watch replay button";

    /// <summary>The run's gems on the game-over card: a green dark enough for small text on the card (5:1 and more).</summary>
    public static readonly Color RunGemsGreen = Color.Hex("#1A7431");

    /// <summary>The reward card's line and the confirmation's price: the accent, deepened to read on the pale card (4.5:1 and more).</summary>
    public static readonly Color RewardInk = Color.Hex("#C2410C");

    public static BuiltScreens Build()
    {
        var root = new GameObject("CanvasManager");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().StretchToParent();
        var manager = root.AddComponent<CanvasManager>();
        var currency = new List<Text>();
        UISystem.Of(GameRuntime.Current).focus.ringSprite = UiKit.FocusRing;

        manager.loadingScreen = Loading(root.transform);
        manager.startScreen = StartScreen(root.transform, currency, out var bestOnStart);
        manager.gameplayScreen = Gameplay(root.transform, out var hints);
        manager.gameOverScreen = GameOver(root.transform, currency, out var scoreText, out var highscoreText);
        manager.unlockablesScreen = ShopBuilder.Build(root.transform);
        currency.Add(Badge(manager.unlockablesScreen.transform, TopRight, new Vector2(-90, -40)));
        var gems = CurrencyScreenBuilder.Build(root.transform, currency);
        manager.currencyShopScreen = gems.screen;

        // Panels sit above the screens in their own canvas, so hiding screens never hides them.
        var panels = new GameObject("panels");
        panels.AddComponent(new Canvas { sortingOrder = 10 });
        panels.AddComponent<RectTransform>().StretchToParent();
        var settings = Settings(panels.transform, out var soundIcon);
        var reward = Reward(panels.transform);
        var confirm = Confirm(panels.transform, out var confirmValue, out var confirmSkin);
        manager.unlockablesScreen.GetComponentInChildren<Economy.SkinCarousel>(includeInactive: true)!.confirmSkin = confirmSkin;
        var noCoins = Notice(panels.transform, "no coins panel", "Not enough gems", "Collect more gems and come back.", () => CanvasManager.instance!.ShowNoCoinsPanel());
        manager.SetPanels(settings, reward, confirm, confirmValue, noCoins);
        Hud(out var score, out var runCurrency);
        RateDialog();
        PauseMenuBuilder.Build();
        OptionsCardBuilder.Build();
        OptionsCardBuilder.BuildOnline();

        return new BuiltScreens
        {
            canvasManager = manager,
            inGameScore = score,
            inGameCurrency = runCurrency,
            scoreText = scoreText,
            highscoreText = highscoreText,
            bestOnStart = bestOnStart,
            currencyLabels = currency,
            howToRun = hints[0],
            howToStop = hints[1],
            howToAwoid = hints[2],
            soundButtonIcon = soundIcon,
            rewardButtons = [gems.watchButton],
            freeGiftButton = gems.freeGiftButton,
        };
    }

    private static GameObject Screen(Transform root, string name)
    {
        var screen = UiKit.Fill(root, name).gameObject;
        screen.SetActive(false);
        return screen;
    }

    private static GameObject Loading(Transform root)
    {
        var screen = Screen(root, "loading screen");
        UiKit.Picture(UiKit.Fill(screen.transform, "backdrop"), null, Color.Hex("#FFF4E0"), blocksPointer: true);
        UiKit.Picture(UiKit.Box(screen.transform, "logo", Centre, new Vector2(0, 60), new Vector2(400, 145)), UiArt.logo);
        UiKit.Label(screen.transform, "loading", "Loading...", Centre, new Vector2(0, -60), new Vector2(300, 40), 26);
        return screen;
    }

    private static GameObject StartScreen(Transform root, List<Text> currency, out Text best)
    {
        var screen = Screen(root, "start screen");
        UiKit.Picture(UiKit.Box(screen.transform, "logo", Top, new Vector2(0, -130), new Vector2(400, 145)), UiArt.logo);
        best = UiKit.Label(screen.transform, "best", "Best: 0", Top, new Vector2(0, -225), new Vector2(300, 40), 26);
        best.gameObject.AddComponent<BestScoreLabel>();
        currency.Add(Badge(screen.transform, TopRight, new Vector2(-90, -40)));

        // The best score hangs from the top under the logo; the bubble is placed from the centre,
        // just above the character, so the two stay apart on tall and wide screens alike.
        var hint = UiKit.Box(screen.transform, "hold to run", Centre, new Vector2(0, 90), new Vector2(340, 100));
        UiKit.Picture(hint, UiArt.hintBubble);
        UiKit.Label(hint.transform, "caption", "Hold to run!", Centre, new Vector2(30, 6), new Vector2(260, 60), 30);
        UiKit.Picture(UiKit.Box(hint.transform, "hand", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(62, 76)), UiArt.handPointer);

        // Raised a little from the bottom edge to leave room for the words under them, which
        // stand on the dark foot of the wall: light, over a soft shadow.
        float y = 82;
        UiKit.Button(screen.transform, "settings button", UiArt.buttonRound, Bottom, new Vector2(-120, y), new Vector2(86, 86), () => CanvasManager.instance!.ShowSettings(), icon: UiArt.iconSettings, label: "Settings");
        UiKit.Button(screen.transform, "shop button", UiArt.buttonRound, Bottom, new Vector2(0, y), new Vector2(86, 86), () => GameManager.instance!.Unlocables(), icon: UiArt.iconShop, label: "Skins");
        UiKit.Button(screen.transform, "currency button", UiArt.buttonRound, Bottom, new Vector2(120, y), new Vector2(86, 86), () => GameManager.instance!.SetShopScreen(), icon: UiArt.iconCurrency, label: "Gems");

        // The day's run, opposite the gem badge, while the online board is on.
        var daily = UiKit.Button(screen.transform, "daily run button", UiArt.buttonSecondary, TopLeft, new Vector2(90, -40), new Vector2(160, 52), () => { }, caption: Presentation.DailyRunButton.Waiting, fontSize: 19);
        var dailyCaption = Caption(daily)!;
        dailyCaption.shrinkToFit = true;
        var dailyButton = screen.AddComponent(new Presentation.DailyRunButton { face = daily.gameObject, caption = dailyCaption });
        daily.onClick.AddListener(dailyButton.Press);
        daily.gameObject.SetActive(false);

        // The keys in use, on the wall just above the buttons: light over a soft shadow, as their words are.
        UiKit.KeyHintLine(screen.transform, Bottom, new Vector2(0, y + 68), new Vector2(420, 40), onCard: false);
        return screen;
    }

    /// <summary>
    /// The run's counters live in their own canvas rather than on the gameplay screen: the game
    /// shows them at the start of a run and hides them at game over, so they stay up through
    /// the sniper event, after which no screen is shown.
    /// </summary>
    private static void Hud(out Text score, out Text runCurrency)
    {
        var hud = new GameObject("hud");
        hud.AddComponent(new Canvas { sortingOrder = 5 });
        hud.AddComponent<RectTransform>().StretchToParent();
        // The positioner puts the score on its world point when the first run shows it; laid out
        // from the centre it already stands there on 9:16 and taller screens, so it never jumps there.
        score = UiKit.Label(hud.transform, "in game score", "0", Centre, new Vector2(0, 200), new Vector2(260, 90), 76, UiKit.Ink);
        score.gameObject.AddComponent<Player.ScorePositioner>();
        // Below the score, clear of the top edge where the warning signs of falling balls appear.
        // A coin adds one at a time: this number jumps rather than counts.
        runCurrency = UiKit.CurrencyBadge(score.transform, Bottom, new Vector2(0f, -22f), counting: false);
        score.gameObject.AddComponent<ScorePop>();

        // Rewards fly to the badge's gem and pop the badge; both fade while a ball passes behind.
        var badge = runCurrency.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        var pop = badge.gameObject.AddComponent<CounterPop>();
        hud.AddComponent(new RewardFlights
        {
            gemIcon = badge.transform.children[0].gameObject.GetComponent<RectTransform>(),
            counterPop = pop,
            gemSprite = UiArt.currencyGem,
            valueColor = UiKit.Accent,
        });
        hud.AddComponent(new HudFade { score = score, badge = badge });
        score.gameObject.SetActive(false);
    }

    private static GameObject Gameplay(Transform root, out GameObject[] hints)
    {
        var screen = Screen(root, "gameplay screen");
        hints =
        [
            Hint(screen.transform, "how to run", "Hold to run right"),
            Hint(screen.transform, "how to stop", "Let go to go back"),
            Hint(screen.transform, "how to avoid", "Dodge the balls!"),
        ];
        return screen;
    }

    private static GameObject Hint(Transform parent, string name, string text)
    {
        // On the wall under the track, where nothing of the game flies and the score is far above;
        // placed from the walkway's edge, as the wall's share of the screen changes with its shape.
        var box = UiKit.Box(parent, name, Bottom, new Vector2(0, 170), new Vector2(340, 100));
        box.gameObject.AddComponent(new HintPositioner { belowWorldY = Tuning.WalkwayTop - ((TrackArt.WalkwayDepth + 8) / TrackArt.PixelsPerUnit) });
        UiKit.Picture(box, UiArt.hintBubble);
        UiKit.Label(box.transform, "caption", text, Centre, new Vector2(30, 6), new Vector2(260, 60), 28);
        UiKit.Picture(UiKit.Box(box.transform, "hand", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(62, 76)), UiArt.handPointer);
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    private static GameObject GameOver(Transform root, List<Text> currency, out GameObject scoreText, out GameObject highscoreText)
    {
        var screen = Screen(root, "game over screen");
        var shade = UiKit.Fill(screen.transform, "dim");
        UiKit.Picture(shade, UiArt.dimmer, Color.black.WithAlpha(0.35f), blocksPointer: true);

        // The new best's rays lie under the card and its ribbon over the card's top edge.
        var ribbonAt = new Vector2(0, 298);
        var burst = UiKit.Box(screen.transform, "new best burst", Centre, ribbonAt, new Vector2(300, 300));
        var burstImage = UiKit.Picture(burst, UiArt.newBestBurst);
        var card = UiKit.Box(screen.transform, "card", Centre, new Vector2(0, 90), new Vector2(360, 380));
        UiKit.Picture(card, UiArt.panel, blocksPointer: true);
        UiKit.Label(card.transform, "title", "Game Over", Top, new Vector2(0, -50), new Vector2(320, 56), 40);
        UiKit.Label(card.transform, "score caption", "Score", Top, new Vector2(0, -110), new Vector2(300, 30), 22, UiKit.Grey);

        // The game writes the score here; it is drawn see-through, and a stand-in over it counts up to it.
        scoreText = UiKit.Label(card.transform, "score", "0", Top, new Vector2(0, -160), new Vector2(300, 70), 64, UiKit.Accent.WithAlpha(0f)).gameObject;
        var counting = UiKit.Label(card.transform, "score count", "0", Top, new Vector2(0, -160), new Vector2(300, 70), 64, UiKit.Accent);
        UiKit.Label(card.transform, "best caption", "Best", Top, new Vector2(0, -220), new Vector2(300, 30), 22, UiKit.Grey);
        // The same for the best: the game's label holds the new best at once, the stand-in raises
        // it only as the count passes the old one.
        highscoreText = UiKit.Label(card.transform, "best", "0", Top, new Vector2(0, -258), new Vector2(300, 48), 40, UiKit.Ink.WithAlpha(0f)).gameObject;
        var countingBest = UiKit.Label(card.transform, "best count", "0", Top, new Vector2(0, -258), new Vector2(300, 48), 40);

        // The bank on the left, and beside it what this run brought to it.
        currency.Add(Badge(card.transform, Bottom, new Vector2(-94, 50)));
        var runGems = UiKit.Label(card.transform, "run gems", string.Empty, Bottom, new Vector2(78, 50), new Vector2(176, 30), 17, RunGemsGreen, TextAnchor.MiddleLeft);

        // Either side of the best score: the achievements and the best runs.
        UiKit.Button(card.transform, "achievements button", UiArt.buttonRound, Top, new Vector2(-122, -240), new Vector2(66, 66), () => Services.GoogleServicesManager.instance!.showAchievements(), icon: GameServicesArt.iconTrophy, label: "Awards", dark: true);
        UiKit.Button(card.transform, "best runs button", UiArt.buttonRound, Top, new Vector2(122, -240), new Vector2(66, 66), () => Services.GamingNetworksManager.instance!.ShowLeaderboards(), icon: GameServicesArt.iconBoard, label: "Best runs", dark: true);

        UiKit.Button(screen.transform, PlayAgainButton, UiArt.buttonPrimary, Centre, new Vector2(0, -160), new Vector2(300, 92), () => GameManager.instance!.SetGameplay(), caption: "Play again", fontSize: 34);
        float y = -262;
        // Esc backs out of the card the way Home does.
        UiKit.Button(screen.transform, "home button", UiArt.buttonRound, Centre, new Vector2(-150, y), new Vector2(80, 80), () => GameManager.instance!.SetStartScreen(), icon: UiArt.iconHome, label: "Home").pressedByEscape = true;
        UiKit.Button(screen.transform, "shop button", UiArt.buttonRound, Centre, new Vector2(-50, y), new Vector2(80, 80), () => GameManager.instance!.Unlocables(), icon: UiArt.iconShop, label: "Skins");
        UiKit.Button(screen.transform, "currency button", UiArt.buttonRound, Centre, new Vector2(50, y), new Vector2(80, 80), () => GameManager.instance!.SetShopScreen(), icon: UiArt.iconCurrency, label: "Gems");
        UiKit.Button(screen.transform, "settings button", UiArt.buttonRound, Centre, new Vector2(150, y), new Vector2(80, 80), () => CanvasManager.instance!.ShowSettings(), icon: UiArt.iconSettings, label: "Settings");

        // Below the icon row, away from "Play again", which the attract mode and quick players tap.
        // The host ends the session (it saves), shows the run again and comes back to the save.
        UiKit.Button(screen.transform, WatchReplayButton, UiArt.buttonSecondary, Centre, new Vector2(0, -350), new Vector2(190, 48), () => Application.RequestReplay(), caption: "Watch replay", fontSize: 22);

        // Sharing sends the picture of the death just seen, so it sits on the card beside the score.
        UiKit.Button(card.transform, "share button", UiArt.buttonRound, TopRight, new Vector2(-56, -156), new Vector2(64, 64), () => Singleton<Services.FacebookManager>.Instance.sharePost(), icon: UiArt.iconShare, label: "Share", dark: true);

        var ribbon = UiKit.Box(screen.transform, "new best ribbon", Centre, ribbonAt, new Vector2(320, 90));
        UiKit.Picture(ribbon, UiArt.newBestRibbon);
        UiKit.Label(ribbon.transform, "caption", "New best!", Centre, new Vector2(0, 9), new Vector2(240, 50), 32, Color.white);
        screen.AddComponent(new GameOverCard { countingScore = counting, ribbon = ribbon, burst = burst, burstImage = burstImage, runGems = runGems, countingBest = countingBest, shade = shade.gameObject });
        burst.gameObject.SetActive(false);
        ribbon.gameObject.SetActive(false);
        return screen;
    }

    private static GameObject Panel(Transform parent, string name, string title, out RectTransform card)
    {
        // The shade comes first, so it lies under its card and over everything before it.
        var shade = UiKit.Fill(parent, name + " dimmer");
        UiKit.Picture(shade, UiArt.dimmer, Color.black.WithAlpha(0f));
        var dimmer = shade.gameObject.AddComponent<PanelDimmer>();

        card = UiKit.Box(parent, name, Centre, new Vector2(0, 30), new Vector2(360, 400));
        dimmer.panel = card.gameObject;
        UiKit.Picture(card, UiArt.panel, blocksPointer: true);
        UiKit.Label(card.transform, "title", title, Top, new Vector2(0, -52), new Vector2(320, 56), 36);

        // Panels start closed; the manager's animation opens them.
        card.localScale = Vector2.Zero;
        return card.gameObject;
    }

    private static GameObject Settings(Transform parent, out Image soundIcon)
    {
        var panel = Panel(parent, "settings panel", "Settings", out var card);

        // Taller than the other panels: two rows of buttons, the social ones below, then the options.
        card.sizeDelta = new Vector2(360, 560);
        float top = 135, bottom = 10, caption = -57;
        var sound = UiKit.Button(card.transform, "sound button", UiArt.buttonRound, Centre, new Vector2(-70, top), new Vector2(90, 90), () => SoundManager.instance!.Sound_On_Off(), icon: UiArt.iconSoundOn);
        soundIcon = sound.transform.children[0].gameObject.GetComponent<Image>()!;
        UiKit.Button(card.transform, "rate button", UiArt.buttonRound, Centre, new Vector2(70, top), new Vector2(90, 90), () => GameManager.instance!.ShowRatePanel(), icon: UiArt.iconRate);
        UiKit.Label(card.transform, "sound caption", "Sound", Centre, new Vector2(-70, top + caption), new Vector2(140, 28), 20);
        UiKit.Label(card.transform, "rate caption", "Rate us", Centre, new Vector2(70, top + caption), new Vector2(140, 28), 20);
        UiKit.Button(card.transform, "page button", UiArt.buttonRound, Centre, new Vector2(-70, bottom), new Vector2(90, 90), () => Services.SharingManager.instance!.ShowFacebookPage(), icon: SocialCardBuilder.iconPage);
        UiKit.Button(card.transform, "more games button", UiArt.buttonRound, Centre, new Vector2(70, bottom), new Vector2(90, 90), () => Services.SharingManager.instance!.MarlowenPromotion(true), icon: SocialCardBuilder.iconMoreGames);
        UiKit.Label(card.transform, "page caption", "Our page", Centre, new Vector2(-70, bottom + caption), new Vector2(140, 28), 20);
        UiKit.Label(card.transform, "more games caption", "More games", Centre, new Vector2(70, bottom + caption), new Vector2(140, 28), 20);
        UiKit.Button(card.transform, "options button", UiArt.buttonPrimary, Centre, new Vector2(0, -118), new Vector2(220, 60), () => Core.OptionsCard.instance?.Open(), caption: "Options", fontSize: 26).preferredFocus = false;
        UiKit.Button(card.transform, "close button", UiArt.buttonSecondary, Bottom, new Vector2(0, 55), new Vector2(220, 70), () => CanvasManager.instance!.ShowSettings(), caption: "Close", fontSize: 28).pressedByEscape = true;
        return panel;
    }

    private static GameObject Notice(Transform parent, string name, string title, string message, Action ok)
    {
        var panel = Panel(parent, name, title, out var card);
        // Inside the card's rounded edge, broken into lines and smaller if it still would not fit.
        var text = UiKit.Label(card.transform, "message", message, Centre, new Vector2(0, 20), new Vector2(290, 80), 22);
        text.wrap = true;
        text.shrinkToFit = true;
        UiKit.Button(card.transform, "ok button", UiArt.buttonPrimary, Bottom, new Vector2(0, 60), new Vector2(220, 70), ok, caption: "OK", fontSize: 28);
        return panel;
    }

    /// <summary>
    /// The card of every reward: the video's gems and the free gift (closed with OK), a skin just
    /// bought ("Wear it" or "Later"); the prize stands on a breathing burst of rays.
    /// </summary>
    private static GameObject Reward(Transform parent)
    {
        var panel = Panel(parent, "reward panel", Economy.RewardCard.VideoTitle, out var card);
        var title = card.transform.children[0].gameObject.GetComponent<Text>()!;
        var rays = UiKit.Box(card.transform, "rays", Centre, new Vector2(0, 45), new Vector2(180, 180));
        UiKit.Picture(rays, UiArt.newBestBurst, Color.white.WithAlpha(0.7f));
        var gems = UiKit.Box(card.transform, "gems", Centre, new Vector2(0, 45), new Vector2(150, 150));
        UiKit.Picture(gems, CurrencyArt.gemBurst);
        var skin = UiKit.Picture(UiKit.Box(card.transform, "skin", Centre, new Vector2(0, 45), new Vector2(120, 150)), null);
        skin.preserveAspect = true;
        skin.gameObject.SetActive(false);
        var message = UiKit.Label(card.transform, "message", Economy.RewardCard.GemsMessage(Services.AdsManager.RewardAmount), Centre, new Vector2(0, -55), new Vector2(320, 40), 26, RewardInk);
        var rewardCard = panel.AddComponent(new Economy.RewardCard { titleText = title, messageText = message, gems = gems.gameObject, skin = skin, rays = rays });
        var ok = UiKit.Button(card.transform, "ok button", UiArt.buttonPrimary, Bottom, new Vector2(0, 60), new Vector2(220, 70), () => rewardCard.Close(), caption: "OK", fontSize: 28);
        ok.pressedByEscape = true;
        var later = UiKit.Button(card.transform, "later button", UiArt.buttonSecondary, Bottom, new Vector2(-85, 60), new Vector2(150, 70), () => rewardCard.Close(), caption: "Later", fontSize: 28);
        later.pressedByEscape = true;
        var wear = UiKit.Button(card.transform, "wear button", UiArt.buttonPrimary, Bottom, new Vector2(85, 60), new Vector2(150, 70), () => rewardCard.Wear(), caption: "Wear it", fontSize: 28);
        later.gameObject.SetActive(false);
        wear.gameObject.SetActive(false);
        rewardCard.okButton = ok.gameObject;
        rewardCard.laterButton = later.gameObject;
        rewardCard.wearButton = wear.gameObject;
        return panel;
    }

    private static GameObject Confirm(Transform parent, out Text value, out Image skin)
    {
        var panel = Panel(parent, "confirm panel", "Buy this skin?", out var card);

        // The skin asked about, and its price with the gem it is paid in.
        skin = UiKit.Picture(UiKit.Box(card.transform, "skin", Centre, new Vector2(0, 62), new Vector2(96, 120)), null);
        skin.preserveAspect = true;
        var price = UiKit.Box(card.transform, "price row", Centre, new Vector2(0, -28), new Vector2(300, 60));
        var gem = UiKit.Box(price.transform, "gem", Centre, Vector2.Zero, new Vector2(46, 46));
        UiKit.Picture(gem, ShopArt.gem);
        value = UiKit.Label(price.transform, "price", "-0", Centre, Vector2.Zero, new Vector2(0, 60), 48, RewardInk);
        value.gameObject.AddComponent<ContentSizeFitter>();
        price.gameObject.AddComponent(new DynamicAdjuster { leftSide = gem, rightSide = value.rectTransform, spaceBetween = 6f });
        UiKit.Button(card.transform, "no button", UiArt.buttonSecondary, Bottom, new Vector2(-85, 60), new Vector2(150, 70), () => CanvasManager.instance!.ShowConfirm(), caption: "No", fontSize: 28);
        UiKit.Button(card.transform, "yes button", UiArt.buttonPrimary, Bottom, new Vector2(85, 60), new Vector2(150, 70), () => Economy.SkinCarousel.instance?.BuySkin(), caption: "Yes", fontSize: 28);
        return panel;
    }

    /// <summary>
    /// The review alert, which is the rating prompt; its texts come from the sharing manager when
    /// it opens. Over the game-over card it stands below the awards and best runs, so the score,
    /// the best and those buttons stay in sight, with "Later" where "Play again" was, so a tap
    /// meant for that only puts the prompt off; "No thanks", which declines for good, sits at the
    /// bottom, away from it. Anywhere else it is centred like every other dialog. The stars are a
    /// small ornament over the title, apart from the buttons.
    /// </summary>
    private static void RateDialog()
    {
        var canvasObject = new GameObject("rate prompt");
        canvasObject.AddComponent(new Canvas { sortingOrder = 20 });
        canvasObject.AddComponent<RectTransform>().StretchToParent();
        var dialog = canvasObject.AddComponent<RatePromptDialog>();
        var panel = UiKit.Fill(canvasObject.transform, "rate dialog");
        dialog.shade = UiKit.Picture(panel, UiArt.dimmer, Color.black.WithAlpha(0f), blocksPointer: true);

        var card = UiKit.Box(panel.transform, "card", Centre, Vector2.Zero, new Vector2(360, 310));
        UiKit.Picture(card, UiArt.panel, blocksPointer: true);
        dialog.card = card;
        UiKit.Picture(UiKit.Box(card.transform, "stars", Top, new Vector2(0, -26), new Vector2(110, 22)), UiArt.ratingStars, Color.white.WithAlpha(0.85f));
        dialog.titleText = UiKit.Label(card.transform, "title", "Enjoying Dashvale?", Top, new Vector2(0, -58), new Vector2(330, 40), 28);
        dialog.messageText = UiKit.Label(card.transform, "message", "A rating helps a lot!", Top, new Vector2(0, -90), new Vector2(330, 26), 20, UiKit.Grey);
        var cancel = UiKit.Button(card.transform, "cancel button", UiArt.buttonSecondary, Centre, new Vector2(0, RatePromptDialog.LaterY), new Vector2(260, 54), () => dialog.Press(ReviewAlertButton.Cancel), caption: "Later", fontSize: 24);
        cancel.pressedByEscape = true;
        var ok = UiKit.Button(card.transform, "ok button", UiArt.buttonPrimary, Centre, new Vector2(0, -50), new Vector2(260, 58), () => dialog.Press(ReviewAlertButton.Ok), caption: "Rate now", fontSize: 28);
        var other = UiKit.Button(card.transform, "other button", UiArt.buttonSecondary, Bottom, new Vector2(0, 42), new Vector2(200, 48), () => dialog.Press(ReviewAlertButton.Other), caption: "No thanks", fontSize: 22);
        dialog.okText = Caption(ok);
        dialog.cancelText = Caption(cancel);
        dialog.otherText = Caption(other);
        dialog.choices = [ok, cancel, other];
        dialog.otherButton = other;
        dialog.panel = panel.gameObject;
    }

    private static Text? Caption(Button button) => button.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>A gem badge whose number counts, for the banked-currency labels.</summary>
    private static Text Badge(Transform parent, Vector2 anchor, Vector2 position) => UiKit.CurrencyBadge(parent, anchor, position);
}
