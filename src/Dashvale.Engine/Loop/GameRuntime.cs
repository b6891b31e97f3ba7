using System.Collections;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Input;
using Dashvale.Engine.Replay;
using Dashvale.Engine.Scene;
using Dashvale.Engine.Storage;

namespace Dashvale.Engine.Loop;

/// <summary>
/// One running game, put together from its pieces: the <see cref="FrameClock"/>, the
/// <see cref="ComponentRegistry"/> of objects and components, the <see cref="Lifecycle"/> that
/// calls them, the <see cref="DestructionQueue"/>, the <see cref="SceneLoader"/>, the
/// <see cref="Scheduler"/> of delayed calls and routines, and the <see cref="FramePhases"/> other
/// systems run in. The static facades (Time, Random, Screen, Input, Application, PlayerPrefs,
/// SceneManager) read the current runtime. Hosts create one and drive <see cref="RunFrame"/>;
/// everything runs on the thread that does so.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    public const float FixedStep = 0.02f;

    private static GameRuntime? current;

    private readonly FrameClock clock = new();
    private readonly ComponentRegistry registry = new();
    private readonly Scheduler scheduler;
    private readonly Dictionary<string, Template> resources = [];
    private readonly Dictionary<Type, object> systems = [];
    private readonly List<ICheckpointState> checkpointStates = [];
    private readonly TemplatePools pools = new();
    private ReplayRecorder? recorderValue;
    private ReplayPlayer? playbackValue;
    private PreferenceStore? prefs;
    private PreferenceStore? desktopPrefs;

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        persistentDataPath = options.persistentDataPath ?? Application.DefaultDataPath();
        platform = options.platform ?? Application.DetectPlatform();
        screenWidth = options.screenWidth;
        screenHeight = options.screenHeight;
        rethrowCallbackErrors = options.rethrowCallbackErrors;
        scheduler = new Scheduler(this);
        lifecycle = new Lifecycle(this, registry);
        destruction = new DestructionQueue(clock, lifecycle, registry);
        scenes = new SceneLoader(registry, lifecycle, destruction);
        destruction.treeFinished = KeepTree;
        seed = options.seed;
        random = new RandomSource(options.seed);
        effectsRandom = new RandomSource(options.seed ^ 0x5EED);
        current = this;
    }

    /// <summary>The runtime the static facades talk to.</summary>
    public static GameRuntime Current => current ?? throw new InvalidOperationException("No game is running: create a GameRuntime (or a host) first.");

    public static bool HasCurrent => current != null;

    // ---- Clock ----
    public float deltaTime => clock.deltaTime;

    public float unscaledDeltaTime => clock.unscaledDeltaTime;

    public float smoothDeltaTime => clock.smoothDeltaTime;

    public double time => clock.time;

    public double unscaledTime => clock.unscaledTime;

    public int frameCount => clock.frameCount;

    public float timeScale
    {
        get => clock.timeScale;
        set => clock.timeScale = value;
    }

    public int targetFrameRate { get; set; } = -1;

    /// <summary>How far game time is into the next physics step, 0 to 1; drawing interpolates bodies by it.</summary>
    public float fixedStepFraction => clock.fixedStepFraction;

    internal bool inFixedStep => clock.inFixedStep;

    // ---- Machine and settings ----
    public string persistentDataPath { get; set; }

    public RuntimePlatform platform { get; set; }

    public NetworkReachability? reachabilityOverride { get; set; }

    public Func<DateTime>? clockOverride { get; set; }

    /// <summary>
    /// Opens a checked web address with the operating system and says whether that worked (the
    /// desktop host sets it; headless only logs).
    /// </summary>
    public Func<string, bool>? urlOpener { get; set; }

    public int screenWidth { get; set; }

    public int screenHeight { get; set; }

    /// <summary>Where the game plays inside the viewport (all of it unless the viewport is wider than 9:16).</summary>
    public Playfield playfield => Playfield.Of(screenWidth, screenHeight);

    /// <summary>The game's draws: every rule that picks at random uses this one.</summary>
    public RandomSource random { get; }

    /// <summary>Draws for looks only (particle spread), kept apart so effects never shift the game's draws.</summary>
    public RandomSource effectsRandom { get; }

    public PointerInput pointer { get; } = new();

    public KeyboardInput keyboard { get; } = new();

    public bool paused { get; private set; }

    /// <summary>
    /// Whether a person is at the controls; the host clears it for a scripted or self-playing
    /// run, so that the game does not hold such a run for a player when the window loses focus.
    /// </summary>
    public bool playerAtControls { get; set; } = true;

    /// <summary>
    /// Whether the game may talk to servers of its own (the online board): only a recorded
    /// session in the window with a person at the controls. Headless runs, scripted and
    /// self-playing ones and every replay leave it off, so none of them ever touches the network.
    /// </summary>
    public bool onlineAllowed { get; set; }

    /// <summary>
    /// Writes a line to the launch's own log (the terminal, Player.log) and not to the game's:
    /// a recording's log, and so its replay's comparison, never holds it. For what the world
    /// outside answered (a server), which a replay does not ask again. Null: nowhere.
    /// </summary>
    public Action<LogLevel, string>? hostLog { get; set; }

    /// <summary>Records this session's input, notifications and outside answers, when the host asks for a recording.</summary>
    public ReplayRecorder? recorder
    {
        get => recorderValue;
        set
        {
            recorderValue = value;
            value?.Attach(this);
        }
    }

    /// <summary>The recording this runtime replays: the outside answers come from it instead of the machine.</summary>
    public ReplayPlayer? playback
    {
        get => playbackValue;
        set
        {
            playbackValue = value;
            value?.Attach(this);
        }
    }

    /// <summary>
    /// Adds state of the game's own to what a recording's checkpoints note (and a replay's
    /// checks compare); a component does it once, when it is made, and removes itself when it goes.
    /// </summary>
    public void AddCheckpointState(ICheckpointState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!checkpointStates.Contains(state))
        {
            checkpointStates.Add(state);
        }
    }

    public void RemoveCheckpointState(ICheckpointState state) => checkpointStates.Remove(state);

    internal void AddCheckpointStatesTo(ref CheckpointHash hash)
    {
        for (int i = 0; i < checkpointStates.Count; i++)
        {
            checkpointStates[i].AddTo(ref hash);
        }
    }

    /// <summary>The game asked to watch its last run again; a host that can show replays takes it up after the frame.</summary>
    public bool replayRequested { get; set; }

    /// <summary>
    /// The game asked for a new session with this seed (the day's run); a host that plays
    /// sessions ends this one after the frame, as a quit does, and starts that one.
    /// </summary>
    public int? sessionSeedRequested { get; set; }

    /// <summary>The seed this runtime's random draws come from.</summary>
    public int seed { get; }

    public bool quitRequested { get; set; }

    /// <summary>Whether the window fills the screen now, as its host last said (never, headless).</summary>
    public bool isFullscreen { get; set; }

    /// <summary>The game asked for fullscreen on or off; a host with a window takes it up at its next poll.</summary>
    public bool fullscreenSwitchAsked { get; set; }

    /// <summary>Tests want a failing callback to fail the test; the game logs it and goes on.</summary>
    public bool rethrowCallbackErrors { get; set; }

    /// <summary>The preference store over the data folder's PlayerPrefs.txt; it reads the file on first use.</summary>
    public PreferenceStore prefsStore => prefs ??= new PreferenceStore(persistentDataPath + "/PlayerPrefs.txt");

    /// <summary>The store over the data folder's Desktop.txt, for desktop-only state; it reads the file on first use.</summary>
    public PreferenceStore desktopStore => desktopPrefs ??= new PreferenceStore(persistentDataPath + "/" + DesktopPrefs.FileName);

    // ---- The pieces ----

    /// <summary>The phases other systems run in: each adds its step once, when it is made.</summary>
    public FramePhases phases { get; } = new();

    internal Lifecycle lifecycle { get; }

    internal DestructionQueue destruction { get; }

    internal SceneLoader scenes { get; }

    public Scene.Scene ActiveScene => scenes.active;

    /// <summary>Live components in creation order (the draw list walks them).</summary>
    internal IReadOnlyList<Component> AllComponents => registry.Components;

    /// <summary>Live objects in creation order, for backends that draw or step them.</summary>
    public IReadOnlyList<GameObject> Objects => registry.Objects;

    /// <summary>Runs when the runtime shuts down, after the objects are gone.</summary>
    public event Action? disposed;

    /// <summary>
    /// One frame, phase by phase. Component callbacks go, in creation order, to the started and
    /// enabled components that override them; see <see cref="Component"/> for the contract.
    /// </summary>
    public void RunFrame(float realDeltaSeconds)
    {
        current = this;

        // Clock
        clock.Advance(realDeltaSeconds);

        // Input: sampled first, so every callback of the frame sees the same pointer; the interface takes its presses.
        pointer.Sample(keyboard.IsReported(keyboard.bindings.hold));
        keyboard.Sample();
        recorder?.RecordFrame(this);
        phases.Run(FramePhase.PointerRouting);

        // Start: components enabled since the last frame start before anything else runs on them.
        lifecycle.RunStarts();

        // Physics: fixed steps of 0.02 s from an accumulator of game time, each FixedUpdate then the step.
        clock.AccumulateFixedTime();
        while (clock.TakeFixedStep())
        {
            RunFixedStep();
        }

        // Update
        lifecycle.RunUpdates();

        // Delayed calls and routines see the state Update left.
        scheduler.RunDelayedCalls();
        scheduler.RunRoutines();

        // Tweens
        phases.Run(FramePhase.Tweens, clock.deltaTime);

        // LateUpdate
        lifecycle.RunLateUpdates();

        // Draw, then the captures asked for this frame.
        phases.Run(FramePhase.Draw);
        phases.Run(FramePhase.Capture);

        // End of frame: destructions asked for take effect (the objects were readable until now), then a requested scene load.
        destruction.Process();
        scenes.LoadPending();
        recorder?.EndFrame(this);
    }

    private void RunFixedStep()
    {
        clock.inFixedStep = true;
        try
        {
            lifecycle.RunFixedUpdates();
            phases.Run(FramePhase.PhysicsStep, FixedStep);
        }
        finally
        {
            clock.inFixedStep = false;
        }
    }

    // ---- Subsystems ----

    /// <summary>
    /// The runtime's one instance of an engine subsystem (tweens, physics), made on first use;
    /// the subsystem adds itself to its frame phase when it is made.
    /// </summary>
    public T GetSystem<T>(Func<GameRuntime, T> create)
        where T : class
    {
        if (systems.TryGetValue(typeof(T), out var found))
        {
            return (T)found;
        }

        var made = create(this);
        systems[typeof(T)] = made;
        return made;
    }

    /// <summary>The subsystem of this type if it has been made.</summary>
    public bool TryGetSystem<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? system)
        where T : class
    {
        if (systems.TryGetValue(typeof(T), out var found))
        {
            system = (T)found;
            return true;
        }

        system = null;
        return false;
    }

    // ---- Scenes, templates and resources ----
    public void RegisterScene(string name, Action build) => scenes.Register(name, build);

    /// <summary>Replaces the loaded scene at once: objects not kept are destroyed, then the new scene is built and woken.</summary>
    public void LoadSceneNow(string name)
    {
        current = this;
        scenes.LoadNow(name);
    }

    /// <summary>Loads a scene given by its builder (tests build small scenes in place).</summary>
    public void LoadSceneNow(string name, Action build)
    {
        current = this;
        scenes.LoadNow(name, build);
    }

    /// <summary>Runs a builder with every component's wake-up held back until the whole build is done.</summary>
    public void Construct(Action build)
    {
        current = this;
        scenes.Construct(build);
    }

    public void RegisterResource(string path, Template template) => resources[path] = template;

    public Template? LoadResource(string path) => resources.GetValueOrDefault(path);

    internal GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        GameObject? root = null;
        lifecycle.BeginConstruction();
        try
        {
            root = template.pooled ? BuildPooled(template) : template.Build();
            if (parent != null)
            {
                root.transform.SetParent(parent, worldPositionStays: false);
            }

            root.transform.position = position;
            root.transform.rotation = rotation;
        }
        finally
        {
            lifecycle.EndConstruction();
        }

        return root;
    }

    /// <summary>How many finished trees of a pooled template wait to be handed out again (tests read it).</summary>
    internal int KeptTrees(Template template) => pools.Count(template);

    internal void AddKeptObjectsTo(ICollection<GameObject> into) => pools.AddKeptObjectsTo(into);

    // A kept tree if one has waited long enough, else a new one, noted with its objects and
    // components in the order the builder made them.
    private GameObject BuildPooled(Template template)
    {
        var kept = pools.Take(template, clock.time, clock.frameCount);
        if (kept != null)
        {
            return kept.Revive(this);
        }

        var objects = registry.Objects;
        var components = registry.Components;
        int firstObject = objects.Count;
        int firstComponent = components.Count;
        var root = template.Build();
        if (objects.Count > firstObject && objects[firstObject] == root)
        {
            var made = new GameObject[objects.Count - firstObject];
            for (int i = 0; i < made.Length; i++)
            {
                made[i] = objects[firstObject + i];
            }

            var parts = new Component[components.Count - firstComponent];
            for (int i = 0; i < parts.Length; i++)
            {
                parts[i] = components[firstComponent + i];
            }

            _ = new PooledTree(template, made, parts);
        }

        return root;
    }

    private void KeepTree(PooledTree tree)
    {
        // Tweens of the last life end here rather than at their next step.
        if (TryGetSystem<Tweening.TweenSystem>(out var tweens))
        {
            tree.StopTweens(tweens);
        }

        pools.Keep(tree);
    }

    // ---- Registration, activation and finding ----
    internal void RegisterObject(GameObject go)
    {
        scenes.Adopt(go);
        registry.Add(go);
    }

    internal void RefreshActivation(GameObject go) => lifecycle.RefreshActivation(go);

    internal T? FindFirst<T>()
        where T : class => registry.FindFirst<T>();

    internal T[] FindAll<T>()
        where T : class => registry.FindAll<T>();

    internal GameObject[] FindObjectsWithTag(string tag) => registry.FindObjectsWithTag(tag);

    internal GameObject? FindObjectByName(string name) => registry.FindObjectByName(name);

    // ---- Delayed calls and routines (kept by the scheduler) ----
    internal void Schedule(Component owner, Action method, float delay, float repeatRate) => scheduler.Schedule(owner, method, delay, repeatRate);

    internal Coroutine? StartRoutine(Component owner, IEnumerator body) => scheduler.StartRoutine(owner, body);

    internal void StopRoutines(Component owner) => scheduler.StopRoutines(owner);

    // ---- Application notifications ----

    /// <summary>Tells every active component that the application was paused or resumed.</summary>
    public void NotifyPause(bool isPaused)
    {
        current = this;
        paused = isPaused;
        recorder?.RecordPause(isPaused);
        lifecycle.NotifyPause(isPaused);
    }

    /// <summary>Tells every active component that the application is quitting.</summary>
    public void NotifyQuit()
    {
        current = this;
        recorder?.RecordQuit(this);
        lifecycle.NotifyQuit();
    }

    // ---- The world outside (recorded, and answered from the recording in a replay) ----

    /// <summary>The local date and time.</summary>
    internal DateTime Now()
    {
        if (playback != null)
        {
            return new DateTime(playback.Answer(ReplayAnswerKind.Now, playback.source.header.started.Ticks), DateTimeKind.Local);
        }

        var now = clockOverride?.Invoke() ?? DateTime.Now;
        recorder?.RecordAnswer(ReplayAnswerKind.Now, now.Ticks);
        return now;
    }

    internal NetworkReachability Reachability()
    {
        if (playback != null)
        {
            return (NetworkReachability)playback.Answer(ReplayAnswerKind.Network, (long)NetworkReachability.NotReachable);
        }

        var reach = reachabilityOverride ?? Application.ReadReachability();
        recorder?.RecordAnswer(ReplayAnswerKind.Network, (long)reach);
        return reach;
    }

    /// <summary>
    /// Hands a checked address to the host's opener, or says there is none. A replay opens nothing:
    /// it answers as the session's opener did (1 opened, 0 failed, -1 no opener).
    /// </summary>
    internal bool OpenUrl(string url)
    {
        long answer = playback != null
            ? playback.Answer(ReplayAnswerKind.OpenUrl, -1)
            : urlOpener == null ? -1 : urlOpener(url) ? 1 : 0;
        recorder?.RecordAnswer(ReplayAnswerKind.OpenUrl, answer);
        if (answer < 0)
        {
            Diagnostics.Debug.Log("Would open " + url);
        }

        return answer > 0;
    }

    // ---- Errors ----

    /// <summary>A failing callback is logged and the frame goes on (tests ask for it to be thrown instead).</summary>
    internal void ReportError(Component? c, string where, Exception e)
    {
        if (rethrowCallbackErrors)
        {
            throw new CallbackException("The " + where + " of " + (c?.GetType().Name ?? "?") + " failed: " + e.Message, e);
        }

        // An exception message may carry outside text (a file name, a save value): one line, never a forged one.
        Debug.LogError(e.GetType().Name + " in " + where + " of " + (c?.GetType().Name ?? "?") + ": " + LogText.Safe(e.Message, 400));
    }

    /// <summary>Ends the game: every object is gone and reads as destroyed from now on.</summary>
    public void Dispose()
    {
        var objects = registry.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].transform.parent == null)
            {
                destruction.Request(objects[i], 0f);
            }
        }

        destruction.Process();
        scheduler.Clear();
        disposed?.Invoke();
        if (current == this)
        {
            current = null;
        }
    }
}
