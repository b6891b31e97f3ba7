using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Loop;

/// <summary>
/// Destructions asked for during a frame, applied together at the frame's end (or when a scene
/// is replaced), so an object asked to go stays readable for the rest of the frame.
/// </summary>
internal sealed class DestructionQueue
{
    private readonly FrameClock clock;
    private readonly Lifecycle lifecycle;
    private readonly ComponentRegistry registry;
    private readonly List<EngineObject> queue = [];
    private readonly List<(EngineObject target, double due)> timed = [];

    // Pooled trees whose last object went in this pass.
    private readonly List<PooledTree> finished = [];

    public DestructionQueue(FrameClock clock, Lifecycle lifecycle, ComponentRegistry registry)
    {
        this.clock = clock;
        this.lifecycle = lifecycle;
        this.registry = registry;
    }

    /// <summary>Takes the pooled trees that are wholly destroyed once a pass is done.</summary>
    public Action<PooledTree>? treeFinished { get; set; }

    public void Request(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            timed.Add((target, clock.time + delay));
            return;
        }

        if (target.destroyRequested)
        {
            return;
        }

        target.destroyRequested = true;
        queue.Add(target);
    }

    /// <summary>Destroys what is due: OnDisable and OnDestroy run, then the objects leave the runtime's lists.</summary>
    public void Process()
    {
        for (int i = timed.Count - 1; i >= 0; i--)
        {
            if (timed[i].due <= clock.time + 1e-6)
            {
                Request(timed[i].target, 0f);
                timed.RemoveAt(i);
            }
        }

        if (queue.Count == 0)
        {
            return;
        }

        // OnDestroy may destroy more; those go in the same pass.
        for (int i = 0; i < queue.Count; i++)
        {
            switch (queue[i])
            {
                case GameObject go when !go.destroyed:
                    go.transform.DetachFromParent();
                    DestroyTree(go);
                    break;
                case Component c when !c.destroyed:
                    lifecycle.Destroy(c);
                    c.gameObject.RemoveComponent(c);
                    if (c.gameObject.pooledTree != null)
                    {
                        // Its tree no longer has the shape it was built with.
                        c.gameObject.pooledTree.spoiled = true;
                    }

                    break;
            }
        }

        queue.Clear();
        registry.RemoveDestroyed();
        for (int i = 0; i < finished.Count; i++)
        {
            var tree = finished[i];
            if (tree.spoiled)
            {
                continue;
            }

            // A destruction asked for later must not reach the tree's next life.
            for (int k = timed.Count - 1; k >= 0; k--)
            {
                if (tree.Contains(timed[k].target))
                {
                    timed.RemoveAt(k);
                }
            }

            treeFinished?.Invoke(tree);
        }

        finished.Clear();
    }

    private void DestroyTree(GameObject go)
    {
        go.destroyed = true;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            lifecycle.Destroy(list[i]);
        }

        if (go.pooledTree != null && go.pooledTree.NoteDestroyed(clock.time, clock.frameCount))
        {
            finished.Add(go.pooledTree);
        }

        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].gameObject);
        }
    }
}
