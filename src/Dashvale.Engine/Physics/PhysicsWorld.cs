using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using PVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Dashvale.Engine.Physics;

/// <summary>
/// The bridge between the scene and the physics library: one world per runtime, stepped at the
/// runtime's fixed rate. Before a step it carries moved objects, resized shapes and layer
/// changes into the world and applies gravity; after it, it puts objects where their bodies went
/// and delivers the trigger and contact callbacks the step produced. Callbacks therefore run
/// with the world unlocked, so they may create, destroy or change anything.
/// Units are world units; nothing here converts to pixels.
/// </summary>
public sealed class PhysicsWorld
{
    // An ended contact that may only be a rebuilt shape is reported after this many steps without a new touch.
    private const int LimboSteps = 2;

    private readonly GameRuntime runtime;
    private readonly World world;
    private readonly List<Rigidbody2D> bodies = [];
    private readonly List<Collider2D> colliders = [];
    private readonly List<ContactEvent> events = [];
    private readonly Dictionary<long, PairState> pairs = [];
    private readonly List<PairState> limbo = [];
    private readonly Dictionary<Collider2D, int> ids = [];
    private readonly uint[] layerMasks = new uint[32];
    private int nextId = 1;
    private int quietEnds;
    private bool ownersDirty;

    private PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;

        // Gravity is applied per body (it has a scale), so the library's own is off.
        world = new World(new PVector2(0f, 0f));
        world.ContactManager.BeginContact += OnBeginContact;
        world.ContactManager.EndContact += OnEndContact;
        Array.Fill(layerMasks, uint.MaxValue);
        runtime.physicsStep = Step;
    }

    public Vector2 gravity { get; set; } = new(0f, -9.81f);

    /// <summary>The runtime's physics world, made on first use.</summary>
    public static PhysicsWorld Of(GameRuntime runtime) => runtime.GetSystem(static r => new PhysicsWorld(r));

    // ---- Layers ----
    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        else
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }

        foreach (var c in colliders)
        {
            c.builtLayer = -1;
        }
    }

    internal bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), "Layers are numbered 0 to 31.");
        }
    }

    // ---- Bodies ----
    internal void AddBody(Rigidbody2D rb)
    {
        var p = rb.transform.position;
        float angle = AngleOf(rb.transform.rotation);
        var body = world.CreateBody(new PVector2(p.X, p.Y), angle, rb.isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.Tag = rb;
        body.IgnoreGravity = true;
        body.SleepingAllowed = false;
        rb.syncedPosition = body.Position;
        rb.syncedAngle = angle;
        rb.OnBodyCreated(body);
        bodies.Add(rb);
        ResolveOwners();
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.body == null)
        {
            return;
        }

        // The colliders may carry on under another body; their contacts end only if nothing touches again.
        quietEnds++;
        try
        {
            world.Remove(rb.body);
        }
        finally
        {
            quietEnds--;
        }

        foreach (var c in colliders)
        {
            if (c.owner == rb)
            {
                c.fixture = null;
                c.owner = null;
            }
        }

        rb.body = null;
        bodies.Remove(rb);
        ResolveOwners();
    }

    internal void SetBodyType(Rigidbody2D rb, BodyType type)
    {
        if (rb.body == null)
        {
            return;
        }

        // The library drops the body's contacts on a type change and finds them again later.
        quietEnds++;
        try
        {
            rb.body.BodyType = type;
        }
        finally
        {
            quietEnds--;
        }

        ApplyMass(rb);
    }

    /// <summary>Spreads the body's mass over its solid shapes, so the mass stays put when shapes change size.</summary>
    internal void ApplyMass(Rigidbody2D? rb)
    {
        if (rb?.body == null || rb.isKinematic)
        {
            return;
        }

        float area = 0f;
        foreach (var c in colliders)
        {
            if (c.owner == rb && c.fixture != null && !c.isTrigger)
            {
                area += c.Area(c.builtPose);
            }
        }

        foreach (var c in colliders)
        {
            if (c.owner == rb && c.fixture != null)
            {
                c.fixture.Shape.Density = area > 0f && !c.isTrigger ? rb.mass / area : 0f;
            }
        }

        rb.body.ResetMassData();
        if (area <= 0f)
        {
            rb.body.Mass = rb.mass;
        }
    }

    // ---- Colliders ----
    internal void AddCollider(Collider2D c)
    {
        ids[c] = nextId++;
        colliders.Add(c);
        c.shapeDirty = true;
        Attach(c, NearestBody(c));
    }

    internal void RemoveCollider(Collider2D c)
    {
        // A real removal: its contacts end now and are reported after the next step.
        Detach(c);
        colliders.Remove(c);
        ids.Remove(c);
    }

    internal static void ApplyMaterial(Fixture fixture, PhysicsMaterial2D? material)
    {
        fixture.Restitution = material?.bounciness ?? 0f;
        fixture.Friction = material?.friction ?? 0.4f;
    }

    private static Rigidbody2D? NearestBody(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.body != null)
            {
                return rb;
            }
        }

        return null;
    }

    private void ResolveOwners()
    {
        ownersDirty = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var wanted = NearestBody(c);
            if (wanted != c.owner || (wanted == null && c.staticBody == null))
            {
                quietEnds++;
                try
                {
                    Detach(c);
                }
                finally
                {
                    quietEnds--;
                }

                Attach(c, wanted);
            }
        }
    }

    private void Attach(Collider2D c, Rigidbody2D? rb)
    {
        c.owner = rb;
        if (rb == null)
        {
            var p = c.transform.position;
            c.staticBody = world.CreateBody(new PVector2(p.X, p.Y), AngleOf(c.transform.rotation), BodyType.Static);
            c.staticBody.Tag = c;
        }

        Build(c, ToBody(c));
    }

    private void Detach(Collider2D c)
    {
        if (c.fixture != null)
        {
            c.fixture.Body?.Remove(c.fixture);
            c.fixture = null;
        }

        if (c.staticBody != null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
        }

        var previous = c.owner;
        c.owner = null;
        ApplyMass(previous);
    }

    /// <summary>Makes the collider's fixture for its current size and placement on its body.</summary>
    private void Build(Collider2D c, Matrix4x4 toBody)
    {
        var body = c.owner?.body ?? c.staticBody;
        if (body == null)
        {
            return;
        }

        if (c.fixture != null)
        {
            quietEnds++;
            try
            {
                body.Remove(c.fixture);
            }
            finally
            {
                quietEnds--;
            }

            c.fixture = null;
        }

        c.builtPose = toBody;
        c.shapeDirty = false;
        var shape = c.BuildShape(toBody, 1f);
        if (shape != null)
        {
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.isTrigger;
            ApplyMaterial(f, c.sharedMaterial);
            c.fixture = f;
            ApplyFilter(c);
        }

        ApplyMass(c.owner);
    }

    private void ApplyFilter(Collider2D c)
    {
        int layer = Math.Clamp(c.gameObject.layer, 0, 31);
        c.builtLayer = c.gameObject.layer;
        if (c.fixture == null)
        {
            return;
        }

        // The library has 31 categories; layer 31 shares the last one.
        int bit = Math.Min(layer, 30);
        c.fixture.CollisionCategories = (Category)(1 << bit);
        uint mask = layerMasks[layer];
        int collides = 0;
        for (int other = 0; other < 32; other++)
        {
            if ((mask & (1u << other)) != 0)
            {
                collides |= 1 << Math.Min(other, 30);
            }
        }

        c.fixture.CollidesWith = (Category)collides;
    }

    /// <summary>The collider's object frame relative to the frame of the body it sits on.</summary>
    private static Matrix4x4 ToBody(Collider2D c)
    {
        var bodyTransform = c.owner != null ? c.owner.transform : c.transform;
        var pose = Matrix4x4.CreateRotationZ(AngleOf(bodyTransform.rotation)) * Matrix4x4.CreateTranslation(bodyTransform.position);
        Matrix4x4.Invert(pose, out var inverse);
        return c.transform.localToWorldMatrix * inverse;
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e;
    }

    internal static float AngleOf(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    // ---- The step ----
    private void Step(float dt)
    {
        Prepare();
        world.Step(dt);
        Settle();
        AgeLimbo();
        Dispatch();
    }

    private void Prepare()
    {
        if (ownersDirty)
        {
            ResolveOwners();
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            var p = rb.transform.position;
            float angle = AngleOf(rb.transform.rotation);
            if (p.X != rb.syncedPosition.X || p.Y != rb.syncedPosition.Y || angle != rb.syncedAngle)
            {
                // Code moved the object since the last step: the body goes with it.
                body.SetTransform(new PVector2(p.X, p.Y), angle);
                rb.syncedPosition = body.Position;
                rb.syncedAngle = angle;
                rb.frozenY = p.Y;
            }

            bool frozenY = (rb.constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
            bool frozenX = (rb.constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
            if (frozenX || frozenY)
            {
                var v = body.LinearVelocity;
                body.LinearVelocity = new PVector2(frozenX ? 0f : v.X, frozenY ? 0f : v.Y);
            }

            if (!rb.isKinematic && !frozenY && rb.gravityScale != 0f)
            {
                body.ApplyForce(new PVector2(gravity.X * rb.gravityScale * body.Mass, gravity.Y * rb.gravityScale * body.Mass));
            }
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.staticBody != null)
            {
                var p = c.transform.position;
                float angle = AngleOf(c.transform.rotation);
                var current = c.staticBody.Position;
                if (p.X != current.X || p.Y != current.Y || angle != c.staticBody.Rotation)
                {
                    c.staticBody.SetTransform(new PVector2(p.X, p.Y), angle);
                }
            }

            var toBody = ToBody(c);
            if (c.shapeDirty || !Near(toBody, c.builtPose))
            {
                Build(c, toBody);
            }
            else if (c.builtLayer != c.gameObject.layer)
            {
                ApplyFilter(c);
            }
        }
    }

    private void Settle()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body;
            if (body == null || body.BodyType == BodyType.Static)
            {
                continue;
            }

            var constraints = rb.constraints;
            if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0 && body.Position.Y != rb.frozenY)
            {
                body.SetTransform(new PVector2(body.Position.X, rb.frozenY), body.Rotation);
                body.LinearVelocity = new PVector2(body.LinearVelocity.X, 0f);
            }

            if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0 && body.Position.X != rb.syncedPosition.X)
            {
                body.SetTransform(new PVector2(rb.syncedPosition.X, body.Position.Y), body.Rotation);
            }

            var pos = body.Position;
            float angle = body.Rotation;
            if (pos.X == rb.syncedPosition.X && pos.Y == rb.syncedPosition.Y && angle == rb.syncedAngle)
            {
                continue;
            }

            // Unmoved bodies are left alone, so a body riding on a moving parent stays with it.
            var t = rb.transform;
            var old = t.position;
            t.position = new Vector3(pos.X, pos.Y, old.Z);
            if (angle != rb.syncedAngle)
            {
                var e = t.eulerAngles;
                t.rotation = Rotation.Euler(e.X, e.Y, angle * (180f / MathF.PI));
            }

            rb.syncedPosition = pos;
            rb.syncedAngle = angle;
        }
    }

    // ---- Contacts ----
    private sealed class PairState
    {
        public required Collider2D a;
        public required Collider2D b;
        public required long key;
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

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b)
        {
            return true;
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
                pair.trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
                events.Add(new ContactEvent(pair.a, pair.b, true, pair.trigger, Relative(pair.a, pair.b)));
            }
        }

        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b || a == b)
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
    }

    private void AgeLimbo()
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

        pair = new PairState { a = a, b = b, key = key };
        pairs[key] = pair;
        return pair;
    }

    private static Vector2 Relative(Collider2D a, Collider2D b)
    {
        var va = a.owner?.velocity ?? Vector2.Zero;
        var vb = b.owner?.velocity ?? Vector2.Zero;
        return vb - va;
    }

    private void Dispatch()
    {
        // Callbacks may end more contacts (disabling a collider); those join this pass.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Deliver(e.a, e.b, e, -e.relativeVelocity);
            Deliver(e.b, e.a, e, e.relativeVelocity);
        }

        events.Clear();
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

        Collision2D? collision = null;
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
                    collision ??= new Collision2D(other, self, relativeVelocity);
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
