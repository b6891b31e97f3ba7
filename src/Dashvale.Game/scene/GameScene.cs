using Dashvale.Engine.Audio;
using Dashvale.Game.Core;
using Dashvale.Game.Economy;
using Dashvale.Game.Platform;
using Dashvale.Game.Presentation;
using Dashvale.Game.Services;

namespace Dashvale.Game.Scene;

/// <summary>
/// The game's one scene: camera, managers, the track, the character and the interface, wired
/// together. Everything is built before any object wakes, so every manager's instance is set
/// before the first frame.
/// </summary>
public static class GameScene
{
    public const string Name = "Main";

    /// <summary>The skin the character wears on a first launch.</summary>
    public const string DefaultSkin = "bramlo";

    public static void Build()
    {
        Layers.Configure();
        SortingLayers.Define(SortingLayerNames.Background, SortingLayerNames.Default, SortingLayerNames.Foreground, SortingLayerNames.Effects);
        CharacterBuilder.RegisterSkins();

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, Tuning.CameraDepth);
        var camera = cameraObject.AddComponent(new Camera { orthographicSize = 5f, backgroundColor = Color.Hex("#CDEBFA") });
        cameraObject.AddComponent<Player.CameraController>();
        // The player's desktop settings, read once a launch (so a damaged entry is one warning);
        // the hold key holds the pointer from the first frame.
        var desktop = DesktopOptions.Load();
        var keys = desktop.keys;
        GameRuntime.Current.keyboard.bindings = keys;
        cameraObject.AddComponent(new ScreenShooter { shotKey = keys.screenshot });

        var managers = new GameObject("GameManager");
        var game = managers.AddComponent(new GameManager { mainCamera = camera, previousGameState = GameState.StartScreen });
        HazardsBuilder.RegisterCoinBurst();
        var sniper = HazardsBuilder.Crosshair();
        managers.AddComponent(new Hazards.BallSpawner
        {
            sniperScript = sniper,
            // Launched high, so their bounces leave room to run underneath.
            minObstacleHeight = 1.3f,
            maxObstacleHeight = 3.2f,
            alternativeCoinMaterial = HazardsBuilder.AlternativeCoinMaterial,
            balls = HazardsBuilder.BallTemplates(),
            tutorialBall = HazardsBuilder.TutorialBall(),
        });
        managers.AddComponent(new Hazards.CoinSpawner
        {
            minObstacleHeight = -0.4f,
            maxObstacleHeight = 1.6f,
            alternativeCoinMaterial = HazardsBuilder.AlternativeCoinMaterial,
            balls = HazardsBuilder.CoinTemplates(),
        });

        new GameObject("SaveManager").AddComponent<SaveManager>();
        new GameObject("AttributionManager").AddComponent(new AttributionManager { kit = new Platform.AttributionRecorder() });
        Social();
        var gift = new GameObject("GiftManager").AddComponent<GiftManager>();
        var ui = ScreensBuilder.Build();
        gift.freeGiftButton = ui.freeGiftButton;
        new GameObject("AdsManager").AddComponent(new AdsManager { kit = AdvertisingKit(), diamondsRewardButton = ui.rewardButtons });
        var services = GameServicesCardBuilder.Build();
        new GameObject("GoogleServicesManager").AddComponent(new GoogleServicesManager { kit = services });
        new GameObject("GamingNetworksManager").AddComponent(new GamingNetworksManager { kit = services });
        Sound(ui.soundButtonIcon, desktop);

        // The online board: sends each game over's recording when the player turned it on.
        new GameObject("OnlineBoard").AddComponent(new OnlineBoard { loadedOptions = desktop });
        var resources = new GameObject("ResourceManager").AddComponent<ResourceManager>();
        resources.clickSfx = SoundBank.click;
        resources.musicalPopSfx = SoundBank.musicalPop;
        resources.beepSfx = SoundBank.beep;

        TrackBuilder.Background();
        TrackBuilder.Gears();
        game.maskTransform = TrackBuilder.ShadowMask();
        TrackBuilder.Track();
        TrackBuilder.Ground();
        TrackBuilder.Removers();

        var player = Component.Instantiate(Resources.Load(CharacterBuilder.ResourcePrefix + DefaultSkin)!, new Vector3(0f, -0.24f, 0f), Quaternion.Identity);
        game.player = player.GetComponent<Player.PlayerController>();
        game.dyingParticles = game.player?.dyingParticles;
        HazardsBuilder.NearMiss();

        game.inGameScore = ui.inGameScore;
        game.inGameCurrencyScore = ui.inGameCurrency;
        game.scoreText = ui.scoreText;
        game.highscoreText = ui.highscoreText;
        game.currencyText = [.. ui.currencyLabels];
        var tutorial = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        tutorial.howToRun = ui.howToRun;
        tutorial.howToStop = ui.howToStop;
        tutorial.howToAwoid = ui.howToAwoid;
        new GameObject("ImpactEffects").AddComponent<ImpactEffects>();
    }

    /// <summary>
    /// The social network's manager with the desktop's share card (found by its first use, so it
    /// is never made bare), and the sharing manager with the desktop's answers for the phone's
    /// system and the publisher's "More games" card.
    /// </summary>
    private static void Social()
    {
        // The object's name is part of how the manager is found, so keep the type name and suffix
        // as they are.
        var facebook = new GameObject(nameof(FacebookManager) + " (Singleton)");
        facebook.AddComponent(new FacebookManager { kit = SocialCardBuilder.BuildShareKit() });
        Component.DontDestroyOnLoad(facebook);
        // The bridge and the sharing manager get the same promotion kit, so both work with one
        // card.
        var promotion = SocialCardBuilder.BuildPromotionKit(SocialCardBuilder.PublisherGames);
        new GameObject("SharingManager").AddComponent(new SharingManager
        {
            androidAppID = "com.dashvale.game",
            bridge = new DesktopAndroidBridge { promotion = promotion },
            promotion = promotion,
        });
    }

    /// <summary>The kit the rewarded video plays through: the game's own reward card, above every screen.</summary>
    private static IAdvertisingKit AdvertisingKit() => AdCardBuilder.Build();

    private static void Sound(Engine.UI.Image soundIcon, DesktopOptions desktop)
    {
        var go = new GameObject("SoundManager");
        var music = go.AddComponent(new AudioSource { clip = SoundBank.music, loop = true, playOnAwake = true, volume = 0.8f });
        var effects = go.AddComponent(new AudioSource());
        var cues = go.AddComponent(new AudioSource());
        go.AddComponent(new SoundManager
        {
            loadedOptions = desktop,
            musicSource = music,
            effectsSources = effects,
            soundsClip = SoundBank.effects,
            cueSource = cues,
            cueClips = SoundBank.cues,
            sound_onIco = UiArt.iconSoundOn,
            sound_offIco = UiArt.iconSoundOff,
            soundButtonIco = soundIcon,
        });
    }
}
