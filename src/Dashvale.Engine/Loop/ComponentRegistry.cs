/*
 * Keeps two lists that are only appended to and filtered, so list order is creation order and
 * lookups can scan from the front. Destruction happens elsewhere and only sets flags;
 * DestructionQueue then calls the sweep here. Until that sweep, the lookups must test the flags
 * themselves, and they also pass over objects inactive in the tree.
 */
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Loop;

/// <summary>
/// The runtime's live objects and components in creation order, and the lookups over them.
/// Destroyed ones stay listed (and are skipped) until <see cref="RemoveDestroyed"/> at a frame's end.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly List<GameObject> objects = [];
    private readonly List<Component> components = [];

    /// <summary>The creation number the next component gets; it orders every walk over components.</summary>
    public long nextCreationOrder { get; private set; }

    /// <summary>
    /// A live view, not a copy: it changes as objects are added or swept, so walk it by index if
    /// the walk may create objects.
    /// </summary>
    public IReadOnlyList<GameObject> Objects => objects;

    public IReadOnlyList<Component> Components => components;

    public void Add(GameObject go) => objects.Add(go);

    public void Add(Component c)
    {
        // Numbers run 0, 1, 2 and are not reused after a sweep; CallList's binary search relies on
        // them being unique and rising.
        c.creationOrder = nextCreationOrder++;
        components.Add(c);
    }

    public void RemoveDestroyed()
    {
        // RemoveAll keeps the survivors' relative order, so the lists stay in creation order.
        components.RemoveAll(static c => c.destroyed);
        objects.RemoveAll(static o => o.destroyed);
    }

    public T? FindFirst<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // T may be a base class or interface; the component's own enabled state is not
            // checked.
            if (c is T match && !c.destroyed && c.gameObject.activeInTree)
            {
                return match;
            }
        }

        return null;
    }

    public T[] FindAll<T>()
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

    public GameObject[] FindObjectsWithTag(string tag)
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

    public GameObject? FindObjectByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            // With two active objects of the same name, the older one wins.
            if (!go.destroyed && go.activeInTree && go.name == name)
            {
                return go;
            }
        }

        return null;
    }
}
