using Dashvale.Engine.Scene;

namespace Dashvale.Soak;

/// <summary>
/// Holds a weak reference to every object it has seen in the scene, so a report can tell how
/// many objects are still in memory against how many the scene holds: the difference is
/// destroyed objects something still keeps alive.
/// </summary>
internal sealed class ObjectTracker
{
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameObject, object> seen = [];
    private readonly List<WeakReference<GameObject>> tracked = [];
    private static readonly object Mark = new();

    public long everSeen { get; private set; }

    public void Observe(IReadOnlyList<GameObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!seen.TryGetValue(go, out _))
            {
                seen.Add(go, Mark);
                tracked.Add(new WeakReference<GameObject>(go));
                everSeen++;
            }
        }
    }

    /// <summary>Objects seen so far that are still in memory (call after a full collection).</summary>
    public int CountInMemory()
    {
        tracked.RemoveAll(static w => !w.TryGetTarget(out _));
        return tracked.Count;
    }
}
