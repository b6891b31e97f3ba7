using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Loop;

/// <summary>
/// Scenes by name and the switch between them: a scene is a builder that creates its objects.
/// A load asked for during a frame happens at the frame's end; objects marked to be kept belong
/// to a permanent scene and survive it.
/// </summary>
internal sealed class SceneLoader
{
    private readonly ComponentRegistry registry;
    private readonly Lifecycle lifecycle;
    private readonly DestructionQueue destruction;
    private readonly Dictionary<string, Action> builders = [];
    private readonly Scene.Scene keptScene = new("DontDestroyOnLoad");
    private string? pending;

    public SceneLoader(ComponentRegistry registry, Lifecycle lifecycle, DestructionQueue destruction)
    {
        this.registry = registry;
        this.lifecycle = lifecycle;
        this.destruction = destruction;
    }

    public Scene.Scene active { get; private set; } = new("Untitled");

    public void Register(string name, Action build) => builders[name] = build;

    public void Request(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException("There is no scene named '" + name + "'.", nameof(name));
        }

        pending = name;
    }

    /// <summary>Loads the scene asked for during the frame, if any.</summary>
    public void LoadPending()
    {
        if (pending == null)
        {
            return;
        }

        string name = pending;
        pending = null;
        LoadNow(name);
    }

    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException("There is no scene named '" + name + "'.", nameof(name));
        }

        LoadNow(name, build);
    }

    /// <summary>Objects not kept are destroyed, then the new scene is built and woken together.</summary>
    public void LoadNow(string name, Action build)
    {
        var objects = registry.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.transform.parent == null && go.ownScene != keptScene)
            {
                destruction.Request(go, 0f);
            }
        }

        destruction.Process();
        active = new Scene.Scene(name);
        Construct(build);
    }

    /// <summary>Runs a builder with every component's wake-up held back until the whole build is done.</summary>
    public void Construct(Action build)
    {
        lifecycle.BeginConstruction();
        try
        {
            build();
        }
        finally
        {
            lifecycle.EndConstruction();
        }
    }

    public void KeepAcrossLoads(GameObject go) => go.transform.root.gameObject.ownScene = keptScene;

    /// <summary>Marks a new object as part of the loaded scene.</summary>
    public void Adopt(GameObject go) => go.ownScene = active;
}
