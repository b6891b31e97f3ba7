using Dashvale.Engine.Loop;
using Dashvale.Engine.Maths;
using Dashvale.Engine.Replay;
using Dashvale.Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;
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
    private readonly GameRuntime runtime;
    private readonly World world;
    private readonly List<Rigidbody2D> bodies = [];
    private readonly List<Collider2D> colliders = [];
    private readonly ContactTracker contacts;
    private readonly SensorContacts? sensors;
    private readonly uint[] layerMasks = new uint[32];
    private readonly ShapeTemplates shapes = new();
    private readonly RetiredBodies retired = new();
    private readonly RetiredFixtures retiredFixtures = new();

    private PhysicsWorld(GameRuntime runtime, bool sensorsApart)
    {
        this.runtime = runtime;
        contacts = new ContactTracker(runtime);
        if (sensorsApart)
        {
            var broadPhase = new WatchedBroadPhase();
            world = new World(broadPhase);

            // Gravity is applied per body (it has a scale), so the library's own is off.
            world.Gravity = new PVector2(0f, 0f);
            sensors = new SensorContacts(world, broadPhase.inner, contacts);
            contacts.sensors = sensors;
            broadPhase.sensors = sensors;
            world.ContactManager.ContactFilter = sensors.Filter;
            world.Add(sensors.pass);
        }
        else
        {
            world = new World(new PVector2(0f, 0f));
        }

        world.ContactManager.BeginContact += contacts.OnBeginContact;
        world.ContactManager.EndContact += contacts.OnEndContact;
        Array.Fill(layerMasks, uint.MaxValue);
        runtime.phases.Add(FramePhase.PhysicsStep, Step);
    }

    public Vector2 gravity { get; set; } = new(0f, -9.81f);

    /// <summary>
    /// Seconds this process has spent inside the physics library's own step, over every world:
    /// the benchmarks set it beside the whole loop's time, since nothing of ours can make it shorter.
    /// </summary>
    public static double librarySeconds => System.Threading.Interlocked.Read(ref libraryTicks) / (double)System.Diagnostics.Stopwatch.Frequency;

    private static long libraryTicks;

    /// <summary>The runtime's physics world, made on first use.</summary>
    public static PhysicsWorld Of(GameRuntime runtime) => runtime.GetSystem(static r => new PhysicsWorld(r, sensorsApart: true));

    /// <summary>
    /// Makes the runtime's world with the sensors' contacts left inside the physics library, as a
    /// reference the usual world must match event for event; call it before anything uses physics.
    /// </summary>
    internal static PhysicsWorld WithSensorsInLibrary(GameRuntime runtime) => runtime.GetSystem(static r => new PhysicsWorld(r, sensorsApart: false));

    /// <summary>How many sensor pairs are kept outside the library now.</summary>
    internal int sensorPairs => sensors?.count ?? 0;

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
        var body = retired.Create(world, new PVector2(p.X, p.Y), angle, rb.isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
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
        using (contacts.Quiet())
        {
            RemoveBodyFromWorld(rb.body);
        }

        foreach (var c in colliders)
        {
            if (c.owner == rb)
            {
                if (c.fixture != null)
                {
                    c.fixture.Tag = null;
                }

                c.fixture = null;
                c.owner = null;
                c.ForgetPose();
            }
        }

        // The physics library keeps removed bodies and fixtures in its scratch arrays; without
        // their tags those slots hold no component, so no destroyed object stays reachable.
        rb.body.Tag = null;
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
        using (contacts.Quiet())
        {
            sensors?.BodyContactsEnding(rb.body);
            rb.body.BodyType = type;
            sensors?.FlushAll();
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

    /// <summary>Every live body's pose and velocity, in the order the bodies were added, for a recording's checkpoints.</summary>
    internal void AddBodiesTo(ref CheckpointHash hash)
    {
        hash.Add(bodies.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].body!;
            var position = body.Position;
            var velocity = body.LinearVelocity;
            hash.Add(position.X);
            hash.Add(position.Y);
            hash.Add(body.Rotation);
            hash.Add(velocity.X);
            hash.Add(velocity.Y);
            hash.Add(body.AngularVelocity);
        }
    }

    // ---- Colliders ----
    internal void AddCollider(Collider2D c)
    {
        contacts.Register(c);
        colliders.Add(c);
        c.shapeDirty = true;
        Attach(c, NearestBody(c));
    }

    internal void RemoveCollider(Collider2D c)
    {
        // A real removal: its contacts end now and are reported after the next step.
        Detach(c);
        colliders.Remove(c);
        contacts.Forget(c);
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
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var wanted = NearestBody(c);
            if (wanted != c.owner || (wanted == null && c.staticBody == null))
            {
                using (contacts.Quiet())
                {
                    Detach(c);
                }

                Attach(c, wanted);
            }
        }
    }

    private void Attach(Collider2D c, Rigidbody2D? rb)
    {
        c.owner = rb;
        c.ForgetPose();
        if (rb == null)
        {
            var p = c.transform.position;
            c.staticBody = retired.Create(world, new PVector2(p.X, p.Y), AngleOf(c.transform.rotation), BodyType.Static);
            c.staticBody.Tag = c;
        }

        Build(c, ToBody(c));
    }

    private void Detach(Collider2D c)
    {
        if (c.fixture != null)
        {
            if (c.fixture.Body != null)
            {
                RemoveFixture(c.fixture.Body, c.fixture);
            }

            c.fixture.Tag = null;
            c.fixture = null;
        }

        if (c.staticBody != null)
        {
            RemoveBodyFromWorld(c.staticBody);
            c.staticBody.Tag = null;
            c.staticBody = null;
        }

        var previous = c.owner;
        c.owner = null;
        c.ForgetPose();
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
            using (contacts.Quiet())
            {
                RemoveFixture(body, c.fixture);
            }

            c.fixture.Tag = null;
            c.fixture = null;
        }

        c.builtPose = toBody;
        c.shapeDirty = false;
        if (!Near(toBody, toBody))
        {
            // A pose that is not a number never matches itself, so it is rebuilt at every step.
            c.ForgetPose();
        }

        var shape = c.BuildShape(toBody, 1f, shapes);
        if (shape != null)
        {
            var f = retiredFixtures.Create(body, shape);
            f.Tag = c;
            f.IsSensor = c.isTrigger;
            ApplyMaterial(f, c.sharedMaterial);
            c.fixture = f;
            ApplyFilter(c);
        }

        ApplyMass(c.owner);
    }

    // The sensor pairs end with the library's contacts, in the same call.
    private void RemoveFixture(Body body, Fixture fixture)
    {
        sensors?.FixtureLeaving(fixture);
        body.Remove(fixture);
        sensors?.FlushAll();
        retiredFixtures.Retire(fixture);
    }

    // The body is kept for the next one asked for: nothing may use it after this.
    private void RemoveBodyFromWorld(Body body)
    {
        sensors?.BodyContactsEnding(body);
        world.Remove(body);
        sensors?.FlushAll();
        retired.Retire(body, retiredFixtures);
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
        var categories = (Category)(1 << bit);
        uint mask = layerMasks[layer];
        int collides = 0;
        for (int other = 0; other < 32; other++)
        {
            if ((mask & (1u << other)) != 0)
            {
                collides |= 1 << Math.Min(other, 30);
            }
        }

        // The library looks at a fixture's contacts again only when a value really changes.
        if (c.fixture.CollisionCategories != categories || c.fixture.CollidesWith != (Category)collides)
        {
            sensors?.Refilter(c.fixture);
        }

        c.fixture.CollisionCategories = categories;
        c.fixture.CollidesWith = (Category)collides;
    }

    /// <summary>The collider's object frame relative to the frame of the body it sits on.</summary>
    private static Matrix4x4 ToBody(Collider2D c)
    {
        var bodyTransform = c.owner != null ? c.owner.transform : c.transform;
        var pose = Rotation.AboutZ(AngleOf(bodyTransform.rotation)) * Matrix4x4.CreateTranslation(bodyTransform.position);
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

    internal static float AngleOf(Quaternion q) => 2f * DeterministicMath.Atan2(q.Z, q.W);

    // ---- The step ----
    private void Step(float dt)
    {
        Prepare();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt);
        System.Threading.Interlocked.Add(ref libraryTicks, System.Diagnostics.Stopwatch.GetTimestamp() - started);
        sensors?.FlushAll();
        Settle();
        contacts.AgeLimbo();
        contacts.Dispatch();
    }

    private void Prepare()
    {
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

            // Drawing goes from here to where this step puts the body.
            rb.drawFromPosition = rb.syncedPosition;
            rb.drawFromAngle = rb.syncedAngle;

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

            // A collider whose object, parents and body stayed put since the last look would
            // only find again what it found then: its static body in place and its shape as built.
            bool moved = c.TakeMoved();
            if (moved && c.staticBody != null)
            {
                var p = c.transform.position;
                float angle = AngleOf(c.transform.rotation);
                var current = c.staticBody.Position;
                if (p.X != current.X || p.Y != current.Y || angle != c.staticBody.Rotation)
                {
                    c.staticBody.SetTransform(new PVector2(p.X, p.Y), angle);
                }
            }

            if (c.shapeDirty || moved)
            {
                var toBody = ToBody(c);
                if (c.shapeDirty || !Near(toBody, c.builtPose))
                {
                    Build(c, toBody);
                    continue;
                }
            }

            if (c.builtLayer != c.gameObject.layer)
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
            var t = rb.transform;

            // Unmoved bodies are left alone, so a body riding on a moving parent stays with it.
            if (pos.X != rb.syncedPosition.X || pos.Y != rb.syncedPosition.Y || angle != rb.syncedAngle)
            {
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

            rb.settledPosition = t.position;
            rb.settledRotation = t.rotation;
            rb.settled = true;
        }
    }
}
