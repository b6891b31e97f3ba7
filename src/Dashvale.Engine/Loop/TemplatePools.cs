using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Loop;

/// <summary>
/// The runtime's kept trees of pooled templates, oldest first. A tree joins when the last of
/// its objects has been destroyed and is handed out only after a short wait: the physics
/// reports the contacts its colliders ended a few steps later (one that might be a rebuilt
/// shape waits two steps), and the scheduler and the tweens let go of it on their next pass.
/// Handed out sooner, the tree would receive what was meant for its last life.
/// </summary>
internal sealed class TemplatePools
{
    // A second of game time (fifty physics steps), and at least two frames. The engine needs
    // five steps; the rest is for the game's own short looks back at what it destroyed (the
    // hit's flash follows the ball that hit for a fifth of a second), which must find it gone.
    internal const double WaitSeconds = 50 * GameRuntime.FixedStep;
    internal const int WaitFrames = 2;

    private readonly Dictionary<Template, Queue<PooledTree>> kept = [];

    /// <summary>The oldest kept tree of the template that has waited long enough, or null.</summary>
    public PooledTree? Take(Template template, double time, int frame)
    {
        if (!kept.TryGetValue(template, out var queue) || queue.Count == 0)
        {
            return null;
        }

        var oldest = queue.Peek();
        if (time < oldest.doneAtTime + WaitSeconds - 1e-9 || frame < oldest.doneAtFrame + WaitFrames)
        {
            return null;
        }

        return queue.Dequeue();
    }

    public void Keep(PooledTree tree)
    {
        if (!kept.TryGetValue(tree.template, out var queue))
        {
            queue = new Queue<PooledTree>();
            kept[tree.template] = queue;
        }

        queue.Enqueue(tree);
    }

    /// <summary>Adds the objects of every kept tree (tests read it: they are kept on purpose).</summary>
    public void AddKeptObjectsTo(ICollection<GameObject> into)
    {
        foreach (var queue in kept.Values)
        {
            foreach (var tree in queue)
            {
                for (int i = 0; i < tree.members.Count; i++)
                {
                    into.Add(tree.members[i]);
                }
            }
        }
    }

    /// <summary>How many trees of the template are kept (tests read it).</summary>
    public int Count(Template template) => kept.TryGetValue(template, out var queue) ? queue.Count : 0;
}
