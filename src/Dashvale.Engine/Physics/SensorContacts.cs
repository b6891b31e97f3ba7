using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Transform = nkast.Aether.Physics2D.Common.Transform;

namespace Dashvale.Engine.Physics;

/// <summary>
/// The contacts of sensor fixtures, kept here instead of in the physics library. The library
/// would make a contact for each such pair and, at every step, build two fresh distance proxies
/// (two small arrays) to test it; here every pair keeps its proxies, made once per shape, and
/// runs the library's own distance test on them, so the answer is the same to the last bit.
///
/// Everything else follows the library's rules exactly: a pair is made when the broad phase
/// reports it (the library's contact filter turns the pair away and calls here instead), is
/// updated where the library's contact step would update it, ends when the fat boxes part, the
/// filter changes, a fixture or body goes or a body changes type. The library walks its
/// contacts newest first everywhere, so events of both kinds are put in one order by the
/// sequence in which their contacts were made: sensor events wait in <see cref="pending"/> and go
/// to the tracker just before the first library event of an older contact, or at the end.
/// Sensors push nothing and never enter the solver or the time-of-impact pass, so taking their
/// contacts out of the library changes nothing else it does.
/// </summary>
internal sealed class SensorContacts
{
    // The library's own overlap threshold for two shapes' distance (its TestOverlap).
    private const float TouchDistance = 1.1920929E-06f;

    // Proxies are kept for this many distinct shapes; a shape beyond them gets a proxy of its own.
    private const int CachedProxies = 64;

    private readonly World world;
    private readonly IBroadPhase tree;
    private readonly ContactTracker tracker;
    private readonly List<SensorPair> pairs = [];
    private readonly Stack<SensorPair> sparePairs = [];
    private readonly List<PendingEvent> pending = [];
    private readonly Dictionary<Contact, long> librarySequence = [];
    private readonly List<CachedProxy> proxies = [];
    private int nextPending;
    private long sequence;
    private bool searchingPairs;
    private bool libraryContactMade;
    private long libraryContactSequence;

    public SensorContacts(World world, IBroadPhase tree, ContactTracker tracker)
    {
        this.world = world;
        this.tree = tree;
        this.tracker = tracker;
        pass = new Pass(this);
    }

    /// <summary>Runs the sensor pairs' update inside the step, right before the library updates its contacts.</summary>
    public Controller pass { get; }

    /// <summary>How many sensor pairs exist now (touching or not), for tests.</summary>
    public int count => pairs.Count;

    private sealed class SensorPair
    {
        public Fixture a = null!;
        public Fixture b = null!;
        public DistanceProxy proxyA;
        public DistanceProxy proxyB;
        public long sequence;
        public bool touching;
        public bool refilter;
    }

    private readonly struct PendingEvent
    {
        public PendingEvent(SensorPair pair, bool begin)
        {
            a = pair.a;
            b = pair.b;
            this.begin = begin;
            sequence = pair.sequence;

            // What the library would have read in its contact pass, before the solver moves anything.
            velocityA = VelocityOf(a);
            velocityB = VelocityOf(b);
        }

        public Fixture a { get; }

        public Fixture b { get; }

        public bool begin { get; }

        public long sequence { get; }

        public Vector2 velocityA { get; }

        public Vector2 velocityB { get; }
    }

    private readonly struct CachedProxy
    {
        public CachedProxy(ShapeType type, float radius, Vector4 key, DistanceProxy proxy)
        {
            this.type = type;
            this.radius = radius;
            this.key = key;
            this.proxy = proxy;
        }

        public ShapeType type { get; }

        public float radius { get; }

        public Vector4 key { get; }

        public DistanceProxy proxy { get; }
    }

    private sealed class Pass : Controller
    {
        private readonly SensorContacts owner;

        public Pass(SensorContacts owner)
        {
            this.owner = owner;
        }

        public override void Update(float dt) => owner.Collide();
    }

    // ---- Pairs found by the broad phase ----
    public void BeginPairSearch()
    {
        // A search inside a step comes after the contact pass: the sensor events that are still waiting go now.
        FlushAll();
        searchingPairs = true;
    }

    public void EndPairSearch()
    {
        searchingPairs = false;
        NoteLibraryContact();
    }

    /// <summary>
    /// The library's contact filter. A pair with a sensor becomes a sensor pair here and the
    /// library makes no contact; any other pair is let through and its contact's place noted.
    /// </summary>
    public bool Filter(Fixture fixtureA, Fixture fixtureB)
    {
        bool sensor = fixtureA.IsSensor || fixtureB.IsSensor;
        if (!searchingPairs)
        {
            // The library asking again about one of its own contacts after a filter change.
            return !sensor;
        }

        NoteLibraryContact();
        if (!sensor)
        {
            // The library puts the new contact at the head of its list right after this returns.
            libraryContactMade = true;
            libraryContactSequence = ++sequence;
            return true;
        }

        if (Find(fixtureA, fixtureB) < 0)
        {
            Add(fixtureA, fixtureB);
        }

        return false;
    }

    private void NoteLibraryContact()
    {
        if (libraryContactMade)
        {
            librarySequence[world.ContactManager.ContactList.Next] = libraryContactSequence;
            libraryContactMade = false;
        }
    }

    private int Find(Fixture fa, Fixture fb)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if ((p.a == fa && p.b == fb) || (p.a == fb && p.b == fa))
            {
                return i;
            }
        }

        return -1;
    }

    private void Add(Fixture fa, Fixture fb)
    {
        // The same order of the two fixtures as the library's contact would take.
        var ta = fa.Shape.ShapeType;
        var tb = fb.Shape.ShapeType;
        bool keep = (ta >= tb || (ta == ShapeType.Edge && tb == ShapeType.Polygon)) && !(tb == ShapeType.Edge && ta == ShapeType.Polygon);
        if (!keep)
        {
            (fa, fb) = (fb, fa);
        }

        var pair = sparePairs.Count > 0 ? sparePairs.Pop() : new SensorPair();
        pair.a = fa;
        pair.b = fb;
        pair.proxyA = ProxyFor(fa.Shape);
        pair.proxyB = ProxyFor(fb.Shape);
        pair.sequence = ++sequence;
        pair.touching = false;
        pair.refilter = false;
        pairs.Add(pair);
    }

    private void RemoveAt(int index)
    {
        var pair = pairs[index];
        if (pair.touching)
        {
            pending.Add(new PendingEvent(pair, begin: false));
        }

        pairs.RemoveAt(index);
        pair.a = null!;
        pair.b = null!;
        pair.proxyA = default;
        pair.proxyB = default;
        sparePairs.Push(pair);
    }

    // ---- The contact pass ----
    private void Collide()
    {
        NoteLibraryContact();
        FlushAll();

        // Newest first, as the library walks its own list.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            var bodyA = p.a.Body;
            var bodyB = p.b.Body;
            if (!bodyA.Enabled || !bodyB.Enabled)
            {
                continue;
            }

            if (p.refilter)
            {
                if (!BodiesMeet(bodyA, bodyB) || !FixturesMeet(p.a, p.b))
                {
                    RemoveAt(i);
                    continue;
                }

                p.refilter = false;
            }

            bool activeA = bodyA.Awake && bodyA.BodyType != BodyType.Static;
            bool activeB = bodyB.Awake && bodyB.BodyType != BodyType.Static;
            if (!activeA && !activeB)
            {
                continue;
            }

            if (!tree.TestOverlap(p.a.Proxies[0].ProxyId, p.b.Proxies[0].ProxyId))
            {
                RemoveAt(i);
                continue;
            }

            bodyA.GetTransform(out var xfA);
            bodyB.GetTransform(out var xfB);
            bool touching = Overlaps(p.proxyA, xfA, p.proxyB, xfB);
            if (touching != p.touching)
            {
                p.touching = touching;
                pending.Add(new PendingEvent(p, touching));
            }
        }
    }

    /// <summary>The library's overlap test of two shapes, on proxies made beforehand.</summary>
    internal static bool Overlaps(in DistanceProxy a, in Transform xfA, in DistanceProxy b, in Transform xfB)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = xfA, TransformB = xfB, UseRadii = true };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < TouchDistance;
    }

    // The library's rules for which bodies and fixtures meet (no joints are ever made here).
    private static bool BodiesMeet(Body a, Body b) => a.BodyType == BodyType.Dynamic || b.BodyType == BodyType.Dynamic;

    private static bool FixturesMeet(Fixture a, Fixture b)
    {
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup)
        {
            return a.CollisionGroup > 0;
        }

        return (a.CollidesWith & b.CollisionCategories) != Category.None && (b.CollidesWith & a.CollisionCategories) != Category.None;
    }

    // ---- Ends made by our own calls into the library ----

    /// <summary>Ends the pairs of a fixture about to be removed from its body; call <see cref="FlushAll"/> after the removal.</summary>
    public void FixtureLeaving(Fixture fixture)
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (p.a == fixture || p.b == fixture)
            {
                RemoveAt(i);
            }
        }
    }

    /// <summary>Ends the pairs of a body about to be removed or to change type; call <see cref="FlushAll"/> after.</summary>
    public void BodyContactsEnding(Body body)
    {
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (p.a.Body == body || p.b.Body == body)
            {
                RemoveAt(i);
            }
        }
    }

    /// <summary>The fixture's categories or mask changed: its pairs are looked at again at the next contact pass.</summary>
    public void Refilter(Fixture fixture)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.a == fixture || p.b == fixture)
            {
                p.refilter = true;
            }
        }
    }

    // ---- One order for both kinds of events ----

    /// <summary>Sends on the waiting sensor events of contacts newer than the library's contact about to report.</summary>
    public void FlushNewerThan(Contact contact)
    {
        if (nextPending == pending.Count)
        {
            return;
        }

        NoteLibraryContact();
        if (!librarySequence.TryGetValue(contact, out long before))
        {
            before = long.MaxValue;
        }

        while (nextPending < pending.Count && pending[nextPending].sequence > before)
        {
            Deliver(pending[nextPending++]);
        }
    }

    /// <summary>Sends on every waiting sensor event.</summary>
    public void FlushAll()
    {
        while (nextPending < pending.Count)
        {
            Deliver(pending[nextPending++]);
        }

        pending.Clear();
        nextPending = 0;
    }

    private void Deliver(in PendingEvent e)
    {
        if (e.begin)
        {
            tracker.Begin(e.a, e.b, captured: true, e.velocityA, e.velocityB);
        }
        else
        {
            tracker.End(e.a, e.b);
        }
    }

    private static Vector2 VelocityOf(Fixture f) => (f.Tag as Collider2D)?.owner?.velocity ?? Vector2.Zero;

    // ---- Proxies ----
    private DistanceProxy ProxyFor(Shape shape)
    {
        Vector4 key;
        switch (shape)
        {
            case CircleShape circle:
                key = new Vector4(circle.Position.X, circle.Position.Y, 0f, 0f);
                break;
            case PolygonShape polygon when polygon.Vertices.Count == 4:
                // A box: its four corners, kept as two keys' worth of numbers.
                return PolygonProxy(polygon);
            default:
                return new DistanceProxy(shape, 0);
        }

        for (int i = 0; i < proxies.Count; i++)
        {
            var c = proxies[i];
            if (c.type == ShapeType.Circle && Same(c.radius, shape.Radius) && Same(c.key, key))
            {
                return c.proxy;
            }
        }

        var made = new DistanceProxy(shape, 0);
        if (proxies.Count < CachedProxies)
        {
            proxies.Add(new CachedProxy(ShapeType.Circle, shape.Radius, key, made));
        }

        return made;
    }

    private DistanceProxy PolygonProxy(PolygonShape polygon)
    {
        var v = polygon.Vertices;
        var first = new Vector4(v[0].X, v[0].Y, v[1].X, v[1].Y);
        var second = new Vector4(v[2].X, v[2].Y, v[3].X, v[3].Y);

        // Two entries in a row hold one box: the first half, then the second.
        for (int i = 0; i + 1 < proxies.Count; i++)
        {
            var c = proxies[i];
            if (c.type == ShapeType.Polygon && Same(c.radius, polygon.Radius) && Same(c.key, first) && Same(proxies[i + 1].key, second))
            {
                return c.proxy;
            }
        }

        var made = new DistanceProxy(polygon, 0);
        if (proxies.Count + 2 <= CachedProxies)
        {
            proxies.Add(new CachedProxy(ShapeType.Polygon, polygon.Radius, first, made));
            proxies.Add(new CachedProxy(ShapeType.Unknown, polygon.Radius, second, made));
        }

        return made;
    }

    // Bit for bit, so that 0 and -0 (which a proxy keeps apart) are not taken for each other.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector4 a, Vector4 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
