using System.Runtime.CompilerServices;
using Dashvale.Engine.Diagnostics;
using Dashvale.Game.Player;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Scene;

/// <summary>
/// What a run destroys is gone from memory afterwards: a live object that still points at a
/// destroyed one must not keep a chain of them, run after run. Trees of pooled templates (balls,
/// coins, strips, bursts) are kept to be handed out again, so they count as held.
/// </summary>
public class CollectabilityTests
{
    private static readonly object Mark = new();

    [Fact]
    public void ObjectsDestroyedOverTenDemoRunsCanBeCollected()
    {
        using var game = TestGame.Real(seed: 5);
        var demo = new AttractMode();
        var seen = new ConditionalWeakTable<GameObject, object>();
        var tracked = new List<WeakReference<GameObject>>();
        double end = game.runtime.time + 3600;
        int played = game.gm.GetGamesPlayed();
        for (int frame = 0; game.gm.GetGamesPlayed() < played + 10; frame++)
        {
            Assert.True(game.runtime.time < end, "the demo stopped finishing runs");
            demo.Apply(game.runtime, HeadlessHost.FrameSeconds);
            game.host.Step();

            // Strips, balls and markers live for seconds: a look every few frames sees them all.
            if (frame % 4 == 0)
            {
                Observe(game.runtime.Objects, seen, tracked);
            }
        }

        Assert.DoesNotContain(game.host.log.Entries, e => e.Level == LogLevel.Error);
        // Pooled trees come back instead of being made anew, so fewer distinct objects are seen.
        Assert.True(tracked.Count > 600, "too few objects were made to show a leak: " + tracked.Count);

        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);

        var stale = StaleNames(game.runtime.Objects, Held(game), tracked);
        Assert.True(stale.Count == 0, stale.Count + " destroyed objects are still in memory: " + string.Join(", ", stale.GroupBy(n => n).Select(g => g.Count() + " " + g.Key)));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Observe(IReadOnlyList<GameObject> objects, ConditionalWeakTable<GameObject, object> seen, List<WeakReference<GameObject>> tracked)
    {
        foreach (var go in objects)
        {
            if (!seen.TryGetValue(go, out _))
            {
                seen.Add(go, Mark);
                tracked.Add(new WeakReference<GameObject>(go));
            }
        }
    }

    /// <summary>
    /// Destroyed objects the game may rightly still name: a live strip's collected markers and
    /// the strip the manager last called previous, with its children (one frame's worth), the
    /// kept trees of pooled templates, and the rest of a pooled tree a part of which still lives
    /// (a ball's shadow goes a frame after its ball).
    /// </summary>
    private static HashSet<GameObject> Held(TestGame game)
    {
        var held = new HashSet<GameObject>();
        game.runtime.AddKeptObjectsTo(held);
        foreach (var go in game.runtime.Objects)
        {
            if (go.pooledTree != null)
            {
                held.UnionWith(go.pooledTree.members);
            }
        }

        foreach (var strip in Component.FindObjectsOfType<StripsScript>())
        {
            foreach (var marker in strip.pkt)
            {
                if (marker != null)
                {
                    held.Add(marker);
                }
            }
        }

        if (game.gm.prevStrips is { } previous)
        {
            AddTree(previous, held);
        }

        return held;
    }

    private static void AddTree(GameObject go, HashSet<GameObject> into)
    {
        into.Add(go);
        for (int i = 0; i < go.transform.childCount; i++)
        {
            AddTree(go.transform.GetChild(i).gameObject, into);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<string> StaleNames(IReadOnlyList<GameObject> live, HashSet<GameObject> held, List<WeakReference<GameObject>> tracked)
    {
        var inScene = new HashSet<GameObject>(live);
        inScene.UnionWith(held);
        var names = new List<string>();
        foreach (var weak in tracked)
        {
            if (weak.TryGetTarget(out var go) && !inScene.Contains(go))
            {
                names.Add(go.name);
            }
        }

        return names;
    }
}
