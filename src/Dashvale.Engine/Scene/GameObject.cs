using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Scene;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform in a parent-child tree,
/// and components. Creating one registers it with the running scene at once.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = [];
    private string objectName;
    private bool activeSelfFlag = true;

    // Kept in step by SetActive and SetParent so the frame loop never walks up the tree.
    internal bool activeInTree = true;

    // Only meaningful on roots: the scene the tree belongs to.
    internal Scene? ownScene;

    internal readonly GameRuntime runtime;

    // The kept tree of a pooled template this object belongs to, if any.
    internal PooledTree? pooledTree;

    public GameObject(string name = "GameObject")
    {
        objectName = name;
        runtime = GameRuntime.Current;
        transform = new Transform(this);
        runtime.RegisterObject(this);
    }

    /// <summary>Creates a child object at the given local position.</summary>
    public GameObject(string name, Transform parent, Vector3 localPosition = default)
        : this(name)
    {
        transform.SetParent(parent, worldPositionStays: false);
        transform.localPosition = localPosition;
    }

    public override string name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    public string tag { get; set; } = "Untagged";

    /// <summary>The layer number, 0 to 31 (the UI uses 5).</summary>
    public int layer { get; set; }

    public Transform transform { get; }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInTree;

    public Scene scene => transform.root.gameObject.ownScene ?? runtime.ActiveScene;

    internal IReadOnlyList<Component> Components => components;


    public bool CompareTag(string other) => tag == other;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value)
        {
            return;
        }

        activeSelfFlag = value;
        runtime.lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller, so templates can set its tuning in an initializer.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.attachedTo != null)
        {
            throw new InvalidOperationException("The component " + component.GetType().Name + " already belongs to " + component.attachedTo.name + ".");
        }

        if (destroyed)
        {
            throw new InvalidOperationException("Cannot add a component to the destroyed object " + name + ".");
        }

        component.attachedTo = this;
        components.Add(component);
        componentsVersion++;
        runtime.lifecycle.Register(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.destroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends this object's components of type T to a caller-owned list.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.destroyed)
            {
                results.Add(match);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>This object's component, else the first one depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInTree)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>This object's component, else the nearest parent's.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameRuntime.Current.FindObjectsWithTag(tag);

    /// <summary>The first active object with the name, or null.</summary>
    public static GameObject? Find(string name) => GameRuntime.Current.FindObjectByName(name);

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        componentsVersion++;
    }

    /// <summary>Changes whenever a component joins or leaves, so a lookup kept from before can tell.</summary>
    internal int componentsVersion { get; private set; }

    /// <summary>Puts the object's own state back as its builder left it (a pooled tree handed out again).</summary>
    internal void Revive(string builtName, string builtTag, int builtLayer, bool builtActiveSelf, bool builtActiveInTree)
    {
        destroyed = false;
        destroyRequested = false;
        objectName = builtName;
        tag = builtTag;
        layer = builtLayer;
        activeSelfFlag = builtActiveSelf;
        activeInTree = builtActiveInTree;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeInTree)
        {
            return;
        }

        GetComponents(results);

        // By index: a foreach over the read-only view would box its enumerator at every level.
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].gameObject.CollectInChildren(results, includeInactive);
        }
    }
}
