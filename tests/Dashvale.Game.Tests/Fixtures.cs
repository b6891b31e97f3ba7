using Dashvale.Engine.Audio;
using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Economy;
using Dashvale.Game.Hazards;
using Dashvale.Game.Platform;
using Dashvale.Game.Player;
using Dashvale.Game.Presentation;
using Dashvale.Game.Scene;
using Dashvale.Game.Services;

namespace Dashvale.Game.Tests;

/// <summary>
/// A headless game on its own data folder, which is removed again at the end unless the test
/// handed one in (to relaunch on the same save).
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly bool ownsFolder;

    public TestGame(int seed = 1, string? dataPath = null, int width = 450, int height = 800)
    {
        ownsFolder = dataPath == null;
        this.dataPath = dataPath ?? NewFolder();

        // Statics outlive a game; a fresh game starts with the tutorial off, as on a first launch.
        TutorialManager.tutorialEnabled = false;
        host = new HeadlessHost(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = this.dataPath, seed = seed, screenWidth = width, screenHeight = height });
    }

    public HeadlessHost host { get; }

    public GameRuntime runtime => host.runtime;

    public string dataPath { get; }

    public string saveFile => dataPath + "/PlayerPrefs.txt";

    public GameManager gm => GameManager.instance!;

    public GameState state => gm.gameState;

    public static string NewFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "dashvale-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The whole game scene, past its first frame (on the start screen).</summary>
    public static TestGame Real(int seed = 1, string? dataPath = null, int width = 450, int height = 800)
    {
        var game = new TestGame(seed, dataPath, width, height);
        GameScenes.Load(game.runtime);
        game.host.Step();
        return game;
    }

    /// <summary>Holds the pointer at the centre of the screen until a run has started.</summary>
    public void StartRunByTouch()
    {
        host.Press();
        host.Step();
        Assert.Equal(GameState.Gameplay, state);
    }

    /// <summary>Steps until the state is reached, failing after the given game seconds.</summary>
    public void RunUntil(GameState wanted, float within)
    {
        double end = runtime.time + within;
        while (state != wanted)
        {
            Assert.True(runtime.time < end, $"the game did not reach {wanted} within {within} s (it is in {state})");
            host.Step();
        }
    }

    public int Logged(string text) => host.log.Count(text);

    public int LoggedStartingWith(string prefix) => host.log.Entries.Count(e => e.Text.StartsWith(prefix, StringComparison.Ordinal));

    public GameObject Named(string name) =>
        runtime.Objects.FirstOrDefault(o => o.name == name && o.IsAlive()) ?? throw new InvalidOperationException("no object named " + name);

    /// <summary>The save file as key → (value, type).</summary>
    public Dictionary<string, (string value, string type)> SavedEntries()
    {
        var entries = new Dictionary<string, (string, string)>();
        foreach (string entry in File.ReadAllText(saveFile).Split(" ; ", StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(" : ");
            entries[parts[0]] = (parts[1], parts[2]);
        }

        return entries;
    }

    public void Dispose()
    {
        host.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(dataPath, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}

/// <summary>
/// A small hand-built scene: camera, the game manager with the managers it calls (screens,
/// save, sharing, gift, tutorial, rating dialog), empty screens and hints. Extras such as
/// spawners or a character are added by the test inside the build.
/// </summary>
public sealed class Stage
{
    public static readonly GameState[] ScreenStates =
        [GameState.Loading, GameState.StartScreen, GameState.Gameplay, GameState.GameOver, GameState.Unlockables, GameState.CurrencyShop];

    public required TestGame game;
    public required Camera camera;
    public required GameObject managers;
    public required GameManager gm;
    public required CanvasManager canvas;
    public required TutorialManager tutorial;
    public required Dictionary<GameState, GameObject> screens;
    public required GameObject ratePanel;
    public required GameObject[] panels;
    public required Text confirmValue;
    public required Text scoreLabel;
    public required Text highscoreLabel;

    public HeadlessHost host => game.host;

    public GameState state => gm.gameState;

    /// <summary>Builds the stage (and whatever <paramref name="extra"/> adds) and runs its first frame.</summary>
    public static Stage Load(TestGame game, Action<Stage>? extra = null)
    {
        Stage stage = null!;
        game.host.Load("stage", () =>
        {
            stage = Build(game);
            extra?.Invoke(stage);
        });
        game.host.Step();
        return stage;
    }

    private static Stage Build(TestGame game)
    {
        var cameraObject = new GameObject("camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -20f);
        var camera = cameraObject.AddComponent(new Camera());

        var managers = new GameObject("managers");
        var score = new GameObject("score").AddComponent(new Text());
        var best = new GameObject("best").AddComponent(new Text());
        var gm = managers.AddComponent(new GameManager { mainCamera = camera, scoreText = score.gameObject, highscoreText = best.gameObject });

        new GameObject("save").AddComponent<SaveManager>();
        new GameObject("sharing").AddComponent<SharingManager>();
        new GameObject("gift").AddComponent<GiftManager>();

        var canvasObject = new GameObject("canvas");
        var canvas = canvasObject.AddComponent<CanvasManager>();
        var screens = new Dictionary<GameState, GameObject>();
        foreach (var s in ScreenStates)
        {
            var screen = new GameObject(s + " screen", canvasObject.transform) { layer = CanvasManager.UiLayer };
            screen.SetActive(false);
            screens[s] = screen;
        }

        canvas.loadingScreen = screens[GameState.Loading];
        canvas.startScreen = screens[GameState.StartScreen];
        canvas.gameplayScreen = screens[GameState.Gameplay];
        canvas.gameOverScreen = screens[GameState.GameOver];
        canvas.unlockablesScreen = screens[GameState.Unlockables];
        canvas.currencyShopScreen = screens[GameState.CurrencyShop];

        var panels = new GameObject[4];
        for (int i = 0; i < panels.Length; i++)
        {
            panels[i] = new GameObject("panel " + i);
            panels[i].transform.localScale = new Vector3(0f, 0f, 1f);
        }

        var confirmValue = new GameObject("confirm value").AddComponent(new Text { text = "scene text" });
        canvas.SetPanels(panels[0], panels[1], panels[2], confirmValue, panels[3]);

        var tutorial = new GameObject("tutorial").AddComponent<TutorialManager>();
        tutorial.howToRun = Hint("how to run");
        tutorial.howToStop = Hint("how to stop");
        tutorial.howToAwoid = Hint("how to avoid");

        var rate = new GameObject("rate prompt");
        var ratePanel = new GameObject("rate panel", rate.transform);
        rate.AddComponent(new RatePromptDialog { panel = ratePanel });

        return new Stage
        {
            game = game,
            camera = camera,
            managers = managers,
            gm = gm,
            canvas = canvas,
            tutorial = tutorial,
            screens = screens,
            ratePanel = ratePanel,
            panels = panels,
            confirmValue = confirmValue,
            scoreLabel = score,
            highscoreLabel = best,
        };
    }

    private static GameObject Hint(string name)
    {
        var hint = new GameObject(name);
        hint.SetActive(false);
        return hint;
    }

    /// <summary>The hints shown, in the order run, stop, avoid.</summary>
    public string HintsShown() =>
        string.Join(",", new[] { tutorial.howToRun!, tutorial.howToStop!, tutorial.howToAwoid! }.Where(h => h.activeSelf).Select(h => h.name));

    /// <summary>A character like the game's, standing still until the input rule moves it (only with a body).</summary>
    public PlayerController AddPlayer(bool withBody = false)
    {
        var root = new GameObject("player") { layer = Layers.Player };
        root.transform.position = new Vector3(0f, -0.24f, 0f);
        if (withBody)
        {
            root.AddComponent(new Rigidbody2D { gravityScale = 0f, mass = 1f });
            root.AddComponent(new BoxCollider2D { size = new Vector2(0.62f, 1.12f), isTrigger = true });
        }

        var burst = new GameObject("burst", root.transform);
        burst.AddComponent(new ParticleSystem { burstCount = 4 });
        var shadow = new GameObject("shadow", root.transform);
        var player = root.AddComponent(new PlayerController
        {
            forwardSpeed = 2.7f,
            backwardSpeed = 2.5f,
            dyingParticles = burst,
            shadow = shadow,
        });
        gm.player = player;
        return player;
    }

    /// <summary>A sound manager whose effects output is recorded (set before anything plays).</summary>
    public SoundManager AddSound(AudioRecorder recorder)
    {
        AudioSystem.Of(game.runtime).output = recorder;
        var go = new GameObject("sound");
        var music = go.AddComponent(new AudioSource { volume = 0.5f });
        var effects = go.AddComponent(new AudioSource { volume = 0.3f });
        return go.AddComponent(new SoundManager
        {
            musicSource = music,
            effectsSources = effects,
            soundsClip = Stubs.Clips(7),
            sound_onIco = Stubs.Sprite("on"),
            sound_offIco = Stubs.Sprite("off"),
            soundButtonIco = new GameObject("sound icon").AddComponent(new Image()),
        });
    }
}

/// <summary>Plain stand-ins for the scene's templates and assets.</summary>
public static class Stubs
{
    /// <summary>A ball like the scene's: a kinematic body without gravity, a collider, a sprite, a warning icon.</summary>
    public static Template Ball(string name = "ball", float force = 100f, float waitTime = 0.5f, float torque = 20f) => new(name, () =>
    {
        var ball = new GameObject(name) { tag = "Obstacle", layer = Layers.Hazards };
        ball.AddComponent(new SpriteRenderer());
        ball.AddComponent(new Rigidbody2D { isKinematic = true, gravityScale = 0f, mass = 1f });
        ball.AddComponent(new CircleCollider2D { radius = 0.28f, sharedMaterial = new PhysicsMaterial2D(name, 0.5f, 0.3f) });
        var icon = new GameObject("warning icon", ball.transform);
        ball.AddComponent(new BallController { minForce = force, maxForce = force, waitTime = waitTime, torqueFromUp = torque, warningIcon = icon });
        return ball;
    });

    public static Template Coin(int value = 5) => new("coin", () =>
    {
        var coin = new GameObject("coin") { tag = "Coin", layer = Layers.Hazards };
        coin.AddComponent(new SpriteRenderer());
        coin.AddComponent(new Rigidbody2D { isKinematic = true, gravityScale = 0f, mass = 0.5f });
        coin.AddComponent(new CircleCollider2D { radius = 0.22f });
        coin.AddComponent(new CoinController { coinValue = value, minForce = 50f, maxForce = 50f, waitTime = 0.5f, torqueFromUp = 4f, isCoin = true });
        return coin;
    });

    public static Template[] Balls(int count) => [.. Enumerable.Range(0, count).Select(i => Ball("ball " + i))];

    public static AudioClip[] Clips(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new AudioClip("clip " + i, new float[4410], 44100))];

    public static Sprite Sprite(string name) => new(name, 8, 8, 100f, _ => { });

    public static Collision2D Contact(Collider2D other, Collider2D own) => new(other, own, Vector2.Zero);

    /// <summary>A static object with a collider and a tag, for contacts handed to a component directly.</summary>
    public static Collider2D Tagged(string tag, string name = "other", Vector3 at = default)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent(new SpriteRenderer());
        return go.AddComponent(new BoxCollider2D { size = new Vector2(0.2f, 1f), isTrigger = true });
    }
}

/// <summary>Records what reaches the sound backend, with the game time it happened at.</summary>
public sealed class AudioRecorder : IAudioOutput
{
    public readonly List<(string kind, AudioClip clip, double time, float pitch)> played = [];

    // What a mixer would hold: each voice still sounding, by number, with its clip and level.
    private readonly Dictionary<int, (AudioClip clip, float level)> voices = [];

    public IEnumerable<string> OneShots => played.Where(p => p.kind == "oneshot").Select(p => p.clip.name);

    public IEnumerable<string> Singles => played.Where(p => p.kind == "play" && !p.clip.name.StartsWith("music", StringComparison.Ordinal)).Select(p => p.clip.name);

    /// <summary>The levels of the voices of a clip that have not been stopped, oldest first.</summary>
    public IEnumerable<float> Levels(AudioClip clip) => voices.OrderBy(v => v.Key).Where(v => v.Value.clip == clip).Select(v => v.Value.level);

    public void Play(AudioSource source, int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        played.Add(("play", clip, source.gameObject.runtime.time, pitch));
        voices[voice] = (clip, volume);
    }

    public void PlayOneShot(AudioSource source, int voice, AudioClip clip, float volume, float pitch)
    {
        played.Add(("oneshot", clip, source.gameObject.runtime.time, pitch));
        voices[voice] = (clip, volume);
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            voices[voice] = (v.clip, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
    }
}
