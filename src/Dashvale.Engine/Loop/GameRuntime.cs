using System.Collections;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Input;
using Dashvale.Engine.Scene;
using Dashvale.Engine.Storage;

namespace Dashvale.Engine.Loop;

/// <summary>
/// One running game: its scenes, objects, components, clock, random source, pending calls and
/// routines, and the frame loop. The static facades (Time, Random, Screen, Input, Application,
/// PlayerPrefs, SceneManager) read the current runtime. Hosts create one and drive
/// <see cref="RunFrame"/>; everything runs on the thread that does so.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    public const float FixedStep = 0.02f;

    // A frame catches up at most this many physics steps; the rest of a long stall is dropped.
    private const int MaxFixedStepsPerFrame = 17;

    private static GameRuntime? current;

    private readonly List<GameObject> objects = [];
    private readonly List<Component> components = [];
    private readonly List<Component> pendingWake = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<(EngineObject target, double due)> timedDestroys = [];
    private readonly Dictionary<string, Action> sceneBuilders = [];
    private readonly Dictionary<string, Template> resources = [];
    private readonly Scene.Scene keptScene = new("DontDestroyOnLoad");
    private int constructionDepth;
    private double fixedAccumulator;
    private string? pendingSceneLoad;
    private PreferenceStore? prefs;
    private PreferenceStore? desktopPrefs;
    private readonly Dictionary<Type, object> systems = [];
    private readonly Scheduler scheduler;

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        persistentDataPath = options.persistentDataPath ?? Application.DefaultDataPath();
        platform = options.platform ?? Application.DetectPlatform();
        screenWidth = options.screenWidth;
        screenHeight = options.screenHeight;
        rethrowCallbackErrors = options.rethrowCallbackErrors;
        scheduler = new Scheduler(this);
        random = new RandomSource(options.seed);
        effectsRandom = new RandomSource(options.seed ^ 0x5EED);
        ActiveScene = new Scene.Scene("Untitled");
        current = this;
    }

    /// <summary>The runtime the static facades talk to.</summary>
    public static GameRuntime Current => current ?? throw new InvalidOperationException("No game is running: create a GameRuntime (or a host) first.");

    public static bool HasCurrent => current != null;

    // ---- Clock ----
    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    public float smoothDeltaTime { get; private set; }

    public double time { get; private set; }

    public double unscaledTime { get; private set; }

    public int frameCount { get; private set; }

    public float timeScale { get; set; } = 1f;

    public int targetFrameRate { get; set; } = -1;

    internal bool inFixedStep { get; private set; }

    /// <summary>How far game time is into the next physics step, 0 to 1; drawing interpolates bodies by it.</summary>
    public float fixedStepFraction => (float)Math.Clamp(fixedAccumulator / FixedStep, 0.0, 1.0);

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

    /// <summary>The game's draws: every rule that picks at random uses this one.</summary>
    public RandomSource random { get; }

    /// <summary>Draws for looks only (particle spread), kept apart so effects never shift the game's draws.</summary>
    public RandomSource effectsRandom { get; }

    public PointerInput pointer { get; } = new();

    public KeyboardInput keyboard { get; } = new();

    public bool paused { get; private set; }

    public bool quitRequested { get; set; }

    /// <summary>Tests want a failing callback to fail the test; the game logs it and goes on.</summary>
    public bool rethrowCallbackErrors { get; set; }

    /// <summary>The preference store over the data folder's PlayerPrefs.txt; it reads the file on first use.</summary>
    public PreferenceStore prefsStore => prefs ??= new PreferenceStore(persistentDataPath + "/PlayerPrefs.txt");

    /// <summary>The store over the data folder's Desktop.txt, for desktop-only state; it reads the file on first use.</summary>
    public PreferenceStore desktopStore => desktopPrefs ??= new PreferenceStore(persistentDataPath + "/" + DesktopPrefs.FileName);

    public Scene.Scene ActiveScene { get; private set; }

    // ---- Phases owned by other subsystems, called at their place in the frame ----

    /// <summary>Routes the freshly sampled pointer to the user interface (presses, releases, drags, clicks).</summary>
    public Action? uiStep { get; set; }

    /// <summary>One physics step of the given length, with the trigger and contact callbacks it produced.</summary>
    public Action<float>? physicsStep { get; set; }

    /// <summary>Advances tweens by this frame's game time.</summary>
    public Action<float>? tweenStep { get; set; }

    /// <summary>Draws the frame (the window backend; nothing when headless).</summary>
    public Action? draw { get; set; }

    /// <summary>Writes the screen captures asked for this frame.</summary>
    public Action? capture { get; set; }

    /// <summary>
    /// The runtime's one instance of an engine subsystem (tweens, physics), made on first use;
    /// the subsystem hooks itself into its frame phase when it is made.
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

    /// <summary>Runs when the runtime shuts down, after the objects are gone.</summary>
    public event Action? disposed;

    /// <summary>
    /// One frame, in this order: sample input (and route it to the user interface); Start for components not yet started; zero or more
    /// physics steps of 0.02 s (FixedUpdate of all, the step, its callbacks); Update of all; due
    /// delayed calls and routines; tweens; LateUpdate of all; drawing; screen captures; then the
    /// destructions asked for take effect and a requested scene load happens.
    /// </summary>
    public void RunFrame(float realDeltaSeconds)
    {
        current = this;
        AdvanceClock(realDeltaSeconds);

        // Input first, so every callback of the frame sees the same pointer.
        pointer.Sample();
        keyboard.Sample();
        uiStep?.Invoke();

        // Components that became enabled since the last frame start before anything else runs on them.
        RunStarts();

        // Physics at a fixed rate from an accumulator of game time.
        RunFixedSteps();

        RunUpdates();

        // Invokes and routines see the state Update left.
        scheduler.RunDelayedCalls();
        scheduler.RunRoutines();

        tweenStep?.Invoke(deltaTime);

        RunLateUpdates();

        draw?.Invoke();
        capture?.Invoke();

        // Objects destroyed during the frame were readable until now.
        ProcessDestructions();
        if (pendingSceneLoad != null)
        {
            string name = pendingSceneLoad;
            pendingSceneLoad = null;
            LoadSceneNow(name);
        }
    }

    // ---- Scenes, templates and resources ----
    public void RegisterScene(string name, Action build) => sceneBuilders[name] = build;

    internal void RequestSceneLoad(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            throw new ArgumentException("There is no scene named '" + name + "'.", nameof(name));
        }

        pendingSceneLoad = name;
    }

    /// <summary>Replaces the loaded scene at once: objects not kept are destroyed, then the new scene is built and woken.</summary>
    public void LoadSceneNow(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build))
        {
            throw new ArgumentException("There is no scene named '" + name + "'.", nameof(name));
        }

        LoadSceneNow(name, build);
    }

    /// <summary>Loads a scene given by its builder (tests build small scenes in place).</summary>
    public void LoadSceneNow(string name, Action build)
    {
        current = this;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.transform.parent == null && go.ownScene != keptScene)
            {
                RequestDestroy(go, 0f);
            }
        }

        ProcessDestructions();
        ActiveScene = new Scene.Scene(name);
        Construct(build);
    }

    public void RegisterResource(string path, Template template) => resources[path] = template;

    public Template? LoadResource(string path) => resources.GetValueOrDefault(path);

    internal GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        GameObject? root = null;
        constructionDepth++;
        try
        {
            root = template.Build();
            if (parent != null)
            {
                root.transform.SetParent(parent, worldPositionStays: false);
            }

            root.transform.position = position;
            root.transform.rotation = rotation;
        }
        finally
        {
            EndConstruction();
        }

        return root;
    }

    /// <summary>Runs a builder with every component's wake-up held back until the whole build is done.</summary>
    public void Construct(Action build)
    {
        current = this;
        constructionDepth++;
        try
        {
            build();
        }
        finally
        {
            EndConstruction();
        }
    }

    internal void KeepAcrossLoads(GameObject go)
    {
        go.transform.root.gameObject.ownScene = keptScene;
    }

    // ---- Registration and activation ----
    internal void RegisterObject(GameObject go)
    {
        go.ownScene = ActiveScene;
        objects.Add(go);
    }

    internal void RegisterComponent(Component c)
    {
        components.Add(c);
        if (constructionDepth > 0)
        {
            c.pendingWake = true;
            pendingWake.Add(c);
        }
        else
        {
            RefreshComponent(c);
        }
    }

    /// <summary>Brings a component's Awake / OnEnable / OnDisable up to date with its object's activity.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c.destroyed || c.pendingWake)
        {
            return;
        }

        var go = c.gameObject;
        if (!go.activeInTree)
        {
            if (c.enableNotified)
            {
                c.enableNotified = false;
                Call(c, Callback.OnDisable);
            }

            return;
        }

        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, Callback.Awake);
        }

        bool want = c.enabled && go.activeInTree && !c.destroyed;
        if (want && !c.enableNotified)
        {
            c.enableNotified = true;
            Call(c, Callback.OnEnable);
        }
        else if (!want && c.enableNotified)
        {
            c.enableNotified = false;
            Call(c, Callback.OnDisable);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below an object whose flag or parent changed.</summary>
    internal void RefreshActivation(GameObject go)
    {
        bool parentActive = go.transform.parent?.gameObject.activeInTree ?? true;
        bool now = parentActive && go.activeSelf;
        if (now == go.activeInTree)
        {
            return;
        }

        PropagateActivation(go, now);
    }

    private void PropagateActivation(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf;
        if (now == go.activeInTree)
        {
            return;
        }

        go.activeInTree = now;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!now)
            {
                // Routines belong to an active object; delayed calls carry on.
                StopRoutines(c);
            }

            RefreshComponent(c);
        }

        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            PropagateActivation(children[i].gameObject, now);
        }
    }

    private void EndConstruction()
    {
        constructionDepth--;
        if (constructionDepth > 0)
        {
            return;
        }

        // Wake in creation order; an Awake that builds more objects adds to the end of the list.
        for (int i = 0; i < pendingWake.Count; i++)
        {
            pendingWake[i].pendingWake = false;
        }

        for (int i = 0; i < pendingWake.Count; i++)
        {
            RefreshComponent(pendingWake[i]);
        }

        pendingWake.Clear();
    }

    // ---- Finding ----
    internal T? FindFirst<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T match && !c.destroyed && c.gameObject.activeInTree)
            {
                return match;
            }
        }

        return null;
    }

    internal T[] FindAll<T>()
        where T : class
    {
        var found = new List<T>();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T match && !c.destroyed && c.gameObject.activeInTree)
            {
                found.Add(match);
            }
        }

        return [.. found];
    }

    internal GameObject[] FindObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.destroyed && go.activeInTree && go.tag == tag)
            {
                found.Add(go);
            }
        }

        return [.. found];
    }

    internal GameObject? FindObjectByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.destroyed && go.activeInTree && go.name == name)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>Live components in creation order (the draw list walks them).</summary>
    internal IReadOnlyList<Component> AllComponents => components;

    /// <summary>Live objects in creation order, for backends that draw or step them.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    // ---- Destruction ----
    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            timedDestroys.Add((target, time + delay));
            return;
        }

        if (target.destroyRequested)
        {
            return;
        }

        target.destroyRequested = true;
        destroyQueue.Add(target);
    }

    private void ProcessDestructions()
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].due <= time + 1e-6)
            {
                RequestDestroy(timedDestroys[i].target, 0f);
                timedDestroys.RemoveAt(i);
            }
        }

        if (destroyQueue.Count == 0)
        {
            return;
        }

        // OnDestroy may destroy more; those go in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go when !go.destroyed:
                    go.transform.DetachFromParent();
                    DestroyTree(go);
                    break;
                case Component c when !c.destroyed:
                    DestroyComponent(c);
                    c.gameObject.RemoveComponent(c);
                    break;
            }
        }

        destroyQueue.Clear();
        components.RemoveAll(static c => c.destroyed);
        objects.RemoveAll(static o => o.destroyed);
    }

    private void DestroyTree(GameObject go)
    {
        go.destroyed = true;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            DestroyComponent(list[i]);
        }

        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].gameObject);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed)
        {
            return;
        }

        if (c.enableNotified)
        {
            c.enableNotified = false;
            Call(c, Callback.OnDisable);
        }

        c.destroyed = true;
        if (c.awoken)
        {
            Call(c, Callback.OnDestroy);
        }

        StopRoutines(c);
    }

    // ---- Delayed calls and routines (kept by the scheduler) ----
    internal void Schedule(Component owner, Action method, float delay, float repeatRate) => scheduler.Schedule(owner, method, delay, repeatRate);

    internal Coroutine? StartRoutine(Component owner, IEnumerator body) => scheduler.StartRoutine(owner, body);

    internal void StopRoutines(Component owner) => scheduler.StopRoutines(owner);

    // ---- Frame phases ----
    private void AdvanceClock(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        frameCount++;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        deltaTime = Math.Min(realDelta, Time.maximumDeltaTime) * timeScale;
        time += deltaTime;

        // Smoothing over a few frames, seeded by the first one.
        smoothDeltaTime = frameCount == 1 ? deltaTime : smoothDeltaTime + ((deltaTime - smoothDeltaTime) * 0.2f);
    }

    private void RunStarts()
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.started && c.enableNotified && !c.destroyed)
            {
                c.started = true;
                Call(c, Callback.Start);
            }
        }
    }

    private void RunFixedSteps()
    {
        fixedAccumulator += deltaTime;
        int steps = 0;
        while (fixedAccumulator + 1e-9 >= FixedStep)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0;
                break;
            }

            fixedAccumulator -= FixedStep;
            steps++;
            inFixedStep = true;
            try
            {
                ForEachStarted(Callback.FixedUpdate);
                physicsStep?.Invoke(FixedStep);
            }
            finally
            {
                inFixedStep = false;
            }
        }
    }

    private void RunUpdates() => ForEachStarted(Callback.Update);

    private void RunLateUpdates() => ForEachStarted(Callback.LateUpdate);

    private void ForEachStarted(Callback callback)
    {
        // Components added during the pass wait for their Start next frame.
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.started && c.enableNotified && !c.destroyed)
            {
                Call(c, callback);
            }
        }
    }

    // ---- Application notifications ----

    /// <summary>Tells every active component that the application was paused or resumed.</summary>
    public void NotifyPause(bool isPaused)
    {
        current = this;
        paused = isPaused;
        NotifyAll(isPaused ? Callback.Pause : Callback.Resume);
    }

    /// <summary>Tells every active component that the application is quitting.</summary>
    public void NotifyQuit()
    {
        current = this;
        NotifyAll(Callback.Quit);
    }

    private void NotifyAll(Callback callback)
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.enableNotified && !c.destroyed)
            {
                Call(c, callback);
            }
        }
    }

    // ---- Callbacks and errors ----
    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
        Pause,
        Resume,
        Quit,
    }

    private void Call(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: c.RunAwake(); break;
                case Callback.OnEnable: c.RunOnEnable(); break;
                case Callback.Start: c.RunStart(); break;
                case Callback.FixedUpdate: c.RunFixedUpdate(); break;
                case Callback.Update: c.RunUpdate(); break;
                case Callback.LateUpdate: c.RunLateUpdate(); break;
                case Callback.OnDisable: c.RunOnDisable(); break;
                case Callback.OnDestroy: c.RunOnDestroy(); break;
                case Callback.Pause: c.RunOnApplicationPause(true); break;
                case Callback.Resume: c.RunOnApplicationPause(false); break;
                case Callback.Quit: c.RunOnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            ReportError(c, callback.ToString(), e);
        }
    }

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
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].transform.parent == null)
            {
                RequestDestroy(objects[i], 0f);
            }
        }

        ProcessDestructions();
        scheduler.Clear();
        disposed?.Invoke();
        if (current == this)
        {
            current = null;
        }
    }
}
