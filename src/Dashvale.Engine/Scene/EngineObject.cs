using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Scene;

/// <summary>
/// The base of everything that lives in a scene: game objects and their components. It carries
/// the scene-wide operations the game calls unqualified from its components (Destroy,
/// Instantiate, DontDestroyOnLoad, FindObjectOfType).
/// </summary>
public abstract class EngineObject
{
    /// <summary>Set when the destruction has taken effect (end of frame, or the runtime shut down).</summary>
    internal bool destroyed;

    /// <summary>Set by Destroy; the object goes on working until the end of the frame.</summary>
    internal bool destroyRequested;

    public abstract string name { get; set; }

    /// <summary>Destroys a game object (with its children) or removes a component, at the end of the frame.</summary>
    public static void Destroy(EngineObject? target) => Destroy(target, 0f);

    /// <summary>Destroys after a delay in game seconds; the removal itself still happens at a frame's end.</summary>
    public static void Destroy(EngineObject? target, float delay)
    {
        if (target == null || target.destroyed)
        {
            return;
        }

        GameRuntime.Current.destruction.Request(target, delay);
    }

    /// <summary>Builds a fresh object tree from a template; its components are awake when this returns.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        GameRuntime.Current.Instantiate(template, position, rotation, null);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) =>
        GameRuntime.Current.Instantiate(template, position, rotation, parent);

    public static GameObject Instantiate(Template template) =>
        GameRuntime.Current.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>Keeps the object's whole tree when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject target) => GameRuntime.Current.scenes.KeepAcrossLoads(target);

    public static void DontDestroyOnLoad(Component target) => GameRuntime.Current.scenes.KeepAcrossLoads(target.gameObject);

    /// <summary>The first component of type T on an active object in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>()
        where T : class => GameRuntime.Current.FindFirst<T>();

    /// <summary>Every component of type T on active objects in the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>()
        where T : class => GameRuntime.Current.FindAll<T>();

    public override string ToString() => name;
}
