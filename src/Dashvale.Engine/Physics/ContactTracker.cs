using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Dashvale.Engine.Physics;

/// <summary>
/// Turns the library's contact begin and end reports into the game's enter and exit
/// callbacks, one pair of colliders at a time. Ends caused by our own rebuilding of a shape,
/// a body or its type ("quiet" ends) wait a couple of steps in limbo: if the two touch again
/// meanwhile, nothing happened for the game. Events are delivered after the step.
/// </summary>
internal sealed class ContactTracker
{
    // An ended contact that may only be a rebuilt shape is reported after this many steps without a new touch.
    private const int LimboSteps = 2;

    private readonly GameRuntime runtime;
    private readonly List<ContactEvent> events = [];
    private readonly Dictionary<long, PairState> pairs = [];
    private readonly List<PairState> limbo = [];
    private readonly Stack<PairState> sparePairs = [];
    private readonly Collision2D collision = new();
    private readonly Dictionary<Collider2D, int> ids = [];
    private int nextId = 1;
    private int quietEnds;

    public ContactTracker(GameRuntime runtime)
    {
        this.runtime = runtime;
    }

    public void Register(Collider2D c) => ids[c] = nextId++;

    public void Forget(Collider2D c) => ids.Remove(c);

    /// <summary>While the scope lasts, ended contacts are held in limbo instead of reported.</summary>
    public QuietScope Quiet()
    {
        quietEnds++;
        return new QuietScope(this);
    }

    public readonly struct QuietScope : IDisposable
    {
        private readonly ContactTracker tracker;

        public QuietScope(ContactTracker tracker)
        {
            this.tracker = tracker;
        }

        public void Dispose() => tracker.quietEnds--;
    }

    private sealed class PairState
    {
        public Collider2D a = null!;
        public Collider2D b = null!;
        public long key;
        public int touching;
        public bool trigger;
        public int limboSteps;
    }

    private readonly struct ContactEvent
    {
        public ContactEvent(Collider2D a, Collider2D b, bool begin, bool trigger, Vector2 relativeVelocity)
        {
            this.a = a;
            this.b = b;
            this.begin = begin;
            this.trigger = trigger;
            this.relativeVelocity = relativeVelocity;
        }

        public Collider2D a { get; }

        public Collider2D b { get; }

        public bool begin { get; }

        public bool trigger { get; }

        public Vector2 relativeVelocity { get; }
    }

    /// <summary>The sensor pairs kept outside the library, whose events are put in order with the library's.</summary>
    public SensorContacts? sensors { get; set; }

    public bool OnBeginContact(Contact contact)
    {
        sensors?.FlushNewerThan(contact);
        Begin(contact.FixtureA, contact.FixtureB, captured: false, Vector2.Zero, Vector2.Zero);
        return true;
    }

    public void OnEndContact(Contact contact)
    {
        sensors?.FlushNewerThan(contact);
        End(contact.FixtureA, contact.FixtureB);
    }

    /// <summary>
    /// Two fixtures started touching. The velocities of their bodies are read now unless
    /// <paramref name="captured"/>, when they were read where the touch was found.
    /// </summary>
    public void Begin(Fixture fixtureA, Fixture fixtureB, bool captured, Vector2 velocityA, Vector2 velocityB)
    {
        if (fixtureA.Tag is not Collider2D a || fixtureB.Tag is not Collider2D b || a == b)
        {
            return;
        }

        var pair = Pair(a, b, create: true)!;
        pair.touching++;
        if (pair.touching == 1)
        {
            if (pair.limboSteps > 0)
            {
                // The same two shapes touch again after a rebuild: nothing happened for the game.
                pair.limboSteps = 0;
                limbo.Remove(pair);
            }
            else
            {
                pair.trigger = fixtureA.IsSensor || fixtureB.IsSensor;
                Vector2 relative;
                if (!captured)
                {
                    relative = Relative(pair.a, pair.b);
                }
                else
                {
                    relative = pair.a == a ? velocityB - velocityA : velocityA - velocityB;
                }

                events.Add(new ContactEvent(pair.a, pair.b, true, pair.trigger, relative));
            }
        }
    }

    public void End(Fixture? fixtureA, Fixture? fixtureB)
    {
        if (fixtureA?.Tag is not Collider2D a || fixtureB?.Tag is not Collider2D b || a == b)
        {
            return;
        }

        var pair = Pair(a, b, create: false);
        if (pair == null || pair.touching == 0)
        {
            return;
        }

        pair.touching--;
        if (pair.touching > 0)
        {
            return;
        }

        if (quietEnds > 0)
        {
            pair.limboSteps = LimboSteps;
            limbo.Add(pair);
            return;
        }

        EndPair(pair);
    }

    private void EndPair(PairState pair)
    {
        pairs.Remove(pair.key);
        events.Add(new ContactEvent(pair.a, pair.b, false, pair.trigger, Vector2.Zero));

        // Ended pairs are in no list any more; they serve the next touch.
        pair.a = null!;
        pair.b = null!;
        pair.touching = 0;
        pair.trigger = false;
        pair.limboSteps = 0;
        sparePairs.Push(pair);
    }

    public void AgeLimbo()
    {
        for (int i = limbo.Count - 1; i >= 0; i--)
        {
            var pair = limbo[i];
            if (--pair.limboSteps > 0)
            {
                continue;
            }

            limbo.RemoveAt(i);
            if (pair.touching == 0)
            {
                EndPair(pair);
            }
        }
    }

    private PairState? Pair(Collider2D a, Collider2D b, bool create)
    {
        int ia = ids.GetValueOrDefault(a);
        int ib = ids.GetValueOrDefault(b);
        if (ia > ib)
        {
            (a, b, ia, ib) = (b, a, ib, ia);
        }

        long key = ((long)ia << 32) | (uint)ib;
        if (pairs.TryGetValue(key, out var pair) || !create)
        {
            return pair;
        }

        pair = sparePairs.Count > 0 ? sparePairs.Pop() : new PairState();
        pair.a = a;
        pair.b = b;
        pair.key = key;
        pairs[key] = pair;
        return pair;
    }

    private static Vector2 Relative(Collider2D a, Collider2D b)
    {
        var va = a.owner?.velocity ?? Vector2.Zero;
        var vb = b.owner?.velocity ?? Vector2.Zero;
        return vb - va;
    }

    public void Dispatch()
    {
        // Callbacks may end more contacts (disabling a collider); those join this pass.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Deliver(e.a, e.b, e, -e.relativeVelocity);
            Deliver(e.b, e.a, e, e.relativeVelocity);
        }

        events.Clear();
        collision.Clear();
    }

    /// <summary>Tells the components of a collider's object, and of its body's object, about the other collider.</summary>
    private void Deliver(Collider2D self, Collider2D other, in ContactEvent e, Vector2 relativeVelocity)
    {
        var go = self.gameObject;
        DeliverTo(go, self, other, e, relativeVelocity);
        var bodyObject = self.owner?.gameObject;
        if (bodyObject != null && bodyObject != go)
        {
            DeliverTo(bodyObject, self, other, e, relativeVelocity);
        }
    }

    private void DeliverTo(GameObject go, Collider2D self, Collider2D other, in ContactEvent e, Vector2 relativeVelocity)
    {
        if (go.destroyed)
        {
            return;
        }

        bool filled = false;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || c.destroyed)
            {
                continue;
            }

            try
            {
                if (e.trigger)
                {
                    if (e.begin)
                    {
                        c.RunOnTriggerEnter2D(other);
                    }
                    else
                    {
                        c.RunOnTriggerExit2D(other);
                    }
                }
                else
                {
                    if (!filled)
                    {
                        collision.Fill(other, self, relativeVelocity);
                        filled = true;
                    }

                    if (e.begin)
                    {
                        c.RunOnCollisionEnter2D(collision);
                    }
                    else
                    {
                        c.RunOnCollisionExit2D(collision);
                    }
                }
            }
            catch (Exception ex)
            {
                runtime.ReportError(c, e.begin ? "contact enter" : "contact exit", ex);
            }
        }
    }
}
