/*
 * Runs the engine's 2D physics in a headless host and checks contacts, triggers, forces,
 * constraints and how bodies and objects follow each other. A test builds its scene with new
 * GameObjects, often through Ground and Ball, lets simulated time pass with host.Advance or
 * host.Step, and then reads positions, velocities or fixtures. Objects are never handed to the
 * host; they join the running one, so the host has to exist before the first GameObject.
 * ContactLog turns callbacks into strings in arrival order, and comparing whole lists makes a
 * missing, repeated or misplaced callback fail the test.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Physics;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Physics;

public class PhysicsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own host
    /// here and gives it up in Dispose.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });

    public void Dispose() => host.Dispose();

    /// <summary>Writes each callback as "enter other", "exit other", "trigger+ other", "trigger- other".</summary>
    private sealed class ContactLog : Component
    {
        /// <summary>
        /// Entries are only ever appended, so an index or a count taken after one Advance still
        /// holds after the next.
        /// </summary>
        public readonly List<string> seen = [];
        public Action<Collider2D>? onTriggerEnter;

        protected override void OnCollisionEnter2D(Collision2D collision) => seen.Add("enter " + collision.gameObject.name);

        protected override void OnCollisionExit2D(Collision2D collision) => seen.Add("exit " + collision.gameObject.name);

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // The entry is written before the hook runs, so it is in the list even when the hook
            // destroys the other object.
            seen.Add("trigger+ " + other.gameObject.name);
            onTriggerEnter?.Invoke(other);
        }

        protected override void OnTriggerExit2D(Collider2D other) => seen.Add("trigger- " + other.gameObject.name);
    }

    /// <summary>
    /// Centred at y -0.5 with height 1, the box has its top at y 0 and spans x from -10 to 10. A
    /// ball from Ball therefore rests with its centre near y 0.25.
    /// </summary>
    private static GameObject Ground()
    {
        var ground = new GameObject("ground") { tag = "Ground" };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider2D { size = new Vector2(20, 1) });
        return ground;
    }

    /// <summary>
    /// Gives the parts a test needs to steer and observe a ball of radius 0.25. Gravity stays on
    /// unless the test sets gravityScale to 0, and the bounce goes in through the collider's
    /// material.
    /// </summary>
    private static (GameObject go, Rigidbody2D body, ContactLog log) Ball(string name, Vector3 at, bool kinematic = false, bool trigger = false, float bounce = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var body = go.AddComponent(new Rigidbody2D { isKinematic = kinematic });
        go.AddComponent(new CircleCollider2D { radius = 0.25f, isTrigger = trigger, sharedMaterial = new PhysicsMaterial2D("bouncy", bounce) });
        var log = go.AddComponent<ContactLog>();
        return (go, body, log);
    }

    [Fact]
    public void BouncingBallReportsEnterAndExitOnEachBounce()
    {
        var groundLog = Ground().AddComponent<ContactLog>();
        var (ball, _, log) = Ball("ball", new Vector3(0, 3, 0), bounce: 0.7f);

        // The ball drops 2.75 units before it touches. At about 9.8 units per second squared that
        // takes some 0.75 s, so 1.2 s ends during the first rebound.
        host.Advance(1.2f);
        Assert.Equal("enter ground", log.seen[0]);
        Assert.True(ball.transform.position.Y > 0.2f, "the ball bounced back up");

        host.Advance(3f);
        int enters = log.seen.Count(s => s == "enter ground");
        Assert.True(enters >= 3, "several bounces: " + string.Join(", ", log.seen));

        // Enters and exits alternate, and the ground hears the same story.
        for (int i = 0; i < log.seen.Count; i++)
        {
            // Even places must be enters and odd ones exits, so two enters in a row, such as a
            // contact reported twice, fail at the exact index.
            Assert.Equal(i % 2 == 0 ? "enter ground" : "exit ground", log.seen[i]);
        }

        // Each side logs the name of the other, so swapping "ground" for "ball" in the ball's list
        // gives the list the ground must hold, in the same order.
        Assert.Equal(log.seen.Select(s => s.Replace("ground", "ball")), groundLog.seen);
    }

    /// <summary>A trigger is met only by a dynamic body: a kinematic one passes through a fixed or kinematic trigger unseen.</summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    public void OnlyADynamicBodyMeetsATrigger(bool moverIsKinematic, bool triggerIsKinematic, bool expectEvents)
    {
        var zone = new GameObject("zone");
        zone.transform.position = new Vector3(0, 0, 0);
        if (triggerIsKinematic)
        {
            // Without this body the zone is a collider alone, which is the fixed case of the
            // theory.
            zone.AddComponent(new Rigidbody2D { isKinematic = true });
        }

        zone.AddComponent(new BoxCollider2D { size = new Vector2(1, 1), isTrigger = true });
        var zoneLog = zone.AddComponent<ContactLog>();
        var (_, body, log) = Ball("mover", new Vector3(-3, 0, 0), kinematic: moverIsKinematic);
        // With gravity off, a dynamic mover keeps to y 0 and takes the same path as a kinematic
        // one, so the rows differ only in the kinds of body.
        body.gravityScale = 0f;
        body.velocity = new Vector2(5, 0);

        host.Advance(2f);
        // From -3 at 5 units per second the mover ends near x 7, well past the zone's edge at 0.5.
        // Without this check an empty log could just mean that it never arrived.
        Assert.True(body.position.X > 3f, "the mover crossed the zone");
        Assert.Equal(expectEvents ? ["trigger+ zone", "trigger- zone"] : [], log.seen);
        Assert.Equal(expectEvents ? ["trigger+ mover", "trigger- mover"] : [], zoneLog.seen);
    }

    [Fact]
    public void TwoKinematicBodiesNeverMeet()
    {
        var (_, a, logA) = Ball("a", new Vector3(-2, 0, 0), kinematic: true, trigger: true);
        var (_, _, logB) = Ball("b", new Vector3(0, 0, 0), kinematic: true);
        // Moving from -2 at 4 units per second for 1 s ends near x 2, straight across the other
        // body at 0. The empty logs below mean something only because the paths cross.
        a.velocity = new Vector2(4, 0);
        host.Advance(1f);
        Assert.True(a.position.X > 1f, "the kinematic body moved by its velocity");
        Assert.Empty(logA.seen);
        Assert.Empty(logB.seen);
    }

    [Fact]
    public void ForceActsOverOneStep()
    {
        var (_, body, _) = Ball("ball", new Vector3(0, 5, 0));
        body.gravityScale = 0f;
        body.mass = 2f;
        host.Step();

        body.AddForce(new Vector2(10, 0));
        // The force is only stored at this point; velocity stays 0 until a physics step applies
        // it.
        Assert.Equal(0f, body.velocity.X);

        // Run to just after the next fixed step.
        int steps = 0;
        // A frame need not contain a physics step, so the steps are counted and frames run until
        // one has happened.
        host.runtime.phases.Add(FramePhase.PhysicsStep, _ => steps++);
        while (steps == 0)
        {
            host.Step();
        }

        // Force over mass times the 0.02 s step: 10 / 2 * 0.02 = 0.1.
        Assert.Equal(10f / 2f * 0.02f, body.velocity.X, 4);
        host.Advance(0.5f);
        // The force is used up by its one step. Were it kept, the 25 or so steps in this half
        // second would add about 2.5 more.
        Assert.Equal(0.1f, body.velocity.X, 4);
    }

    [Fact]
    public void FrozenHeightHoldsWhileMovingSideways()
    {
        var (go, body, _) = Ball("runner", new Vector3(0, 1, 0));
        // Gravity is still on for this body, so the frozen Y alone keeps it at height 1; free, it
        // would drop nearly 5 units in the second below.
        body.constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        body.velocity = new Vector2(3, 0);
        host.Advance(1f);
        Assert.Equal(1f, go.transform.position.Y, 5);
        // 3 units per second for 1 s gives 3. The margin of 0.1 leaves room for one step more or
        // less, which is 0.06.
        Assert.InRange(go.transform.position.X, 2.9f, 3.1f);

        // Code can still put it at another height, which then holds.
        go.transform.position = new Vector3(0, 2, 0);
        host.Advance(0.5f);
        Assert.Equal(2f, go.transform.position.Y, 5);

        // Releasing the height lets gravity pull.
        body.constraints = RigidbodyConstraints2D.FreezeRotation;
        host.Advance(0.5f);
        // Half a second of falling from rest covers about 1.2 units, which takes the ball from 2
        // to roughly 0.8.
        Assert.True(go.transform.position.Y < 1.5f);
    }

    [Fact]
    public void ObjectFollowsItsBodyAndBodyFollowsMovedObject()
    {
        var (go, body, _) = Ball("ball", new Vector3(0, 10, 0));
        host.Advance(1f);
        // Free fall for 1 s covers about 4.9 units. The range also takes in the small error of
        // adding up fixed steps and a step falling on either side of the end.
        Assert.InRange(go.transform.position.Y, 10f - 5.2f, 10f - 4.7f);

        go.transform.position = new Vector3(3, 20, 0);
        // The ball is falling at nearly 10 units per second by now, so the speed is cleared to
        // keep it close to its new height for the check.
        body.velocity = Vector2.Zero;
        // The object was moved, not the body, so frames must run before the body is compared with
        // the new place.
        host.Step(2);
        Assert.Equal(3f, body.position.X, 3);
        Assert.True(body.position.Y > 19.9f);
    }

    [Fact]
    public void DisabledColliderReportsItsExitAndThenStaysSilent()
    {
        var zone = new GameObject("zone");
        var zoneCollider = zone.AddComponent(new BoxCollider2D { size = new Vector2(4, 4), isTrigger = true });
        // The ball starts wholly inside the 4 by 4 zone, so the enter comes from an overlap and
        // not from crossing an edge.
        var (_, body, log) = Ball("ball", Vector3.Zero);
        body.gravityScale = 0f;
        host.Advance(0.2f);
        Assert.Equal(["trigger+ zone"], log.seen);

        zoneCollider.enabled = false;
        host.Advance(0.2f);
        Assert.Equal(["trigger+ zone", "trigger- zone"], log.seen);

        // Moving through the disabled zone reports nothing.
        body.velocity = new Vector2(0, 3);
        host.Advance(1f);
        // At 3 units per second the ball leaves through the zone's former top edge at y 2, which
        // would have added an exit had the collider still counted.
        Assert.Equal(2, log.seen.Count);

        // Deactivating an object inside a zone ends its contact too.
        body.velocity = Vector2.Zero;
        body.transform.position = Vector3.Zero;
        zoneCollider.enabled = true;
        host.Advance(0.2f);
        Assert.Equal("trigger+ zone", log.seen[^1]);
        // Added after the enter has been reported, this log starts empty and can hold only the
        // exit caused by the deactivation.
        var zoneLog = zone.AddComponent<ContactLog>();
        body.gameObject.SetActive(false);
        host.Advance(0.2f);
        Assert.Equal(["trigger- ball"], zoneLog.seen);
    }

    [Fact]
    public void DestroyingAndCreatingInsideACallbackIsSafe()
    {
        var zone = new GameObject("remover");
        zone.AddComponent(new BoxCollider2D { size = new Vector2(2, 2), isTrigger = true });
        var zoneLog = zone.AddComponent<ContactLog>();
        int spawned = 0;
        zoneLog.onTriggerEnter = other =>
        {
            // Destroys whatever entered while the enter callback is still running, which covers
            // removing one of the touching objects in the middle of its own contact.
            Component.Destroy(other.gameObject);
            // Every enter raises the count, but only the first makes a ball, so the chain ends by
            // itself. The final 2 is the number of enters, not of balls made here.
            if (spawned++ == 0)
            {
                // A fresh body made during the callback falls into the zone as well.
                var (_, fresh, _) = Ball("second", new Vector3(0, 1.5f, 0));
                fresh.gravityScale = 1f;
            }
        };

        var (first, _, _) = Ball("first", new Vector3(0, 2, 0));
        // The first ball falls 0.75 units to the zone's top at y 1 and the second 0.25, together
        // about 0.6 s, so 1.5 s covers both.
        host.Advance(1.5f);
        Assert.False(first.IsAlive());
        Assert.Equal(2, spawned);
        Assert.Contains("trigger+ first", zoneLog.seen);
        Assert.Contains("trigger+ second", zoneLog.seen);
        // Both balls carried the only bodies in the scene, so an empty result shows that the one
        // made during the callback was destroyed too.
        Assert.Empty(Component.FindObjectsOfType<Rigidbody2D>());
    }

    [Fact]
    public void ColliderFollowsTheObjectsScale()
    {
        var zone = new GameObject("zone");
        // Centre 0.6 less half the width of 0.2 puts the near edge at x 0.5, the distance the
        // scaled ball has to reach.
        zone.transform.position = new Vector3(0.6f, 0, 0);
        zone.AddComponent(new BoxCollider2D { size = new Vector2(0.2f, 0.2f), isTrigger = true });
        var (ball, body, log) = Ball("ball", Vector3.Zero);
        body.gravityScale = 0f;

        // Radius 0.25 at scale 1 misses a zone 0.5 away; at scale 2 it reaches it.
        host.Advance(0.2f);
        Assert.Empty(log.seen);
        ball.transform.localScale = new Vector3(2, 2, 1);
        host.Advance(0.2f);
        Assert.Equal(["trigger+ zone"], log.seen);

        // Shrinking to nothing removes the shape, which ends the contact.
        ball.transform.localScale = Vector3.Zero;
        host.Advance(0.2f);
        Assert.Equal(["trigger+ zone", "trigger- zone"], log.seen);
        // The mass is still 1 with no shape left, so it does not come from the collider's area.
        Assert.Equal(1f, body.mass);
    }

    /// <summary>
    /// Every fixture is made from one reused shape of its kind, so each must come out as if its
    /// shape were new: a larger, offset, rotated collider made first leaves nothing behind.
    /// </summary>
    [Fact]
    public void EachFixtureHasOnlyItsOwnCollidersShape()
    {
        var big = new GameObject("big");
        big.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var bigCircle = big.AddComponent(new CircleCollider2D { radius = 0.9f, offset = new Vector2(0.4f, -0.3f) });
        var bigBox = big.AddComponent(new BoxCollider2D { size = new Vector2(3f, 0.5f), offset = new Vector2(1f, 2f) });
        // The large fixtures exist before the small object is made, so any offset, corner or
        // rotation left in the reused shapes would show up in the small ones.
        host.Advance(0.05f);

        var small = new GameObject("small");
        small.transform.position = new Vector3(5f, 0f, 0f);
        var circle = small.AddComponent(new CircleCollider2D { radius = 0.25f });
        var box = small.AddComponent(new BoxCollider2D { size = new Vector2(1f, 2f) });
        host.Advance(0.05f);

        var c = (nkast.Aether.Physics2D.Collision.Shapes.CircleShape)circle.fixture!.Shape;
        Assert.Equal((0.25f, 0f, 0f), (c.Radius, c.Position.X, c.Position.Y));
        Assert.Equal((0f, 0f), (c.MassData.Centroid.X, c.MassData.Centroid.Y));
        // Area is pi times 0.25 squared, about 0.196. It is checked apart from the radius because
        // the shape stores its mass data separately and could keep that of the 0.9 circle.
        Assert.Equal(MathF.PI * 0.25f * 0.25f, c.MassData.Area, 5);

        var p = (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)box.fixture!.Shape;
        // The library starts the outline at a corner of its choosing.
        Assert.Equal([(-0.5f, -1f), (-0.5f, 1f), (0.5f, -1f), (0.5f, 1f)], p.Vertices.Select(v => (v.X, v.Y)).Order());
        // One normal for each edge; a higher count would mean that normals of an earlier outline
        // had stayed.
        Assert.Equal(4, p.Normals.Count);
        Assert.Equal(2f, p.MassData.Area, 5);

        // The earlier fixtures kept theirs.
        var bc = (nkast.Aether.Physics2D.Collision.Shapes.CircleShape)bigCircle.fixture!.Shape;
        // The offset comes back as it was set, not turned by the object's 0.7 radians, since the
        // position is relative to the body.
        Assert.Equal((0.9f, 0.4f, -0.3f), (bc.Radius, bc.Position.X, bc.Position.Y));
        Assert.Equal(1.5f, ((nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)bigBox.fixture!.Shape).MassData.Area, 5);
        // Each fixture must own its shape object; sharing the reused one would let a later
        // collider change an earlier fixture.
        Assert.NotSame(c, bc);
    }

    [Fact]
    public void SquashingOnTheGroundDoesNotRestartTheContact()
    {
        Ground();
        // The ball starts 0.01 above the ground and has no bounce, so it settles at once and
        // leaves a single enter.
        var (ball, _, log) = Ball("ball", new Vector3(0, 0.26f, 0));
        host.Advance(0.3f);
        Assert.Equal(["enter ground"], log.seen);

        // The circle keeps its larger scale, so this squash rebuilds the shape without moving anything.
        ball.transform.localScale = new Vector3(1f, 0.8f, 1);
        host.Advance(0.3f);
        ball.transform.localScale = Vector3.One;
        host.Advance(0.3f);
        Assert.Equal(["enter ground"], log.seen);
    }

    [Fact]
    public void ChildColliderBelongsToTheBodyAbove()
    {
        var parent = new GameObject("parent");
        var body = parent.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        var child = new GameObject("child", parent.transform, new Vector3(0, 1, 0));
        var collider = child.AddComponent(new CircleCollider2D { radius = 0.2f, isTrigger = true });
        var childLog = child.AddComponent<ContactLog>();
        var parentLog = parent.AddComponent<ContactLog>();
        // The child has no body of its own, so its collider attaches to the one on its parent.
        Assert.Same(body, collider.attachedRigidbody);

        var zone = new GameObject("zone");
        zone.transform.position = new Vector3(2, 1, 0);
        zone.AddComponent(new BoxCollider2D { size = new Vector2(0.5f, 0.5f), isTrigger = true });
        body.velocity = new Vector2(2, 0);
        // The child circle first touches the zone at x 1.55, after about 0.78 s, and is at 2.2
        // after 1.1 s, still short of leaving at 2.45. That is why one enter and no exit is
        // expected.
        host.Advance(1.1f);
        Assert.Equal(["trigger+ zone"], childLog.seen);
        // The callback reaches the collider's own object and also the object that holds the body,
        // once each.
        Assert.Equal(["trigger+ zone"], parentLog.seen);
    }

    [Fact]
    public void ColliderMovedOnlyByAGrandparentMeetsWhatItReaches()
    {
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent", grandparent.transform, new Vector3(0, 1, 0));
        // The local heights 1 and -1 cancel, so the zone starts at the world origin and lands
        // exactly on the ball when the grandparent moves to x 3.
        var zone = new GameObject("zone", parent.transform, new Vector3(0, -1, 0));
        zone.AddComponent(new BoxCollider2D { size = new Vector2(0.5f, 0.5f), isTrigger = true });
        var (_, body, log) = Ball("ball", new Vector3(3, 0, 0));
        body.gravityScale = 0f;
        host.Advance(0.2f);
        Assert.Empty(log.seen);

        // The zone's own pose never changes; only the object two levels up moves.
        grandparent.transform.position = new Vector3(3, 0, 0);
        host.Advance(0.2f);
        Assert.Equal(["trigger+ zone"], log.seen);

        grandparent.transform.position = new Vector3(-3, 0, 0);
        host.Advance(0.2f);
        Assert.Equal(["trigger+ zone", "trigger- zone"], log.seen);
    }

    [Fact]
    public void IgnoredLayersPassThrough()
    {
        Physics2D.IgnoreLayerCollision(8, 9);
        var zone = new GameObject("zone") { layer = 9 };
        zone.AddComponent(new BoxCollider2D { size = new Vector2(2, 2), isTrigger = true });
        var (ball, body, log) = Ball("ball", Vector3.Zero);
        ball.layer = 8;
        body.gravityScale = 0f;
        host.Advance(0.3f);
        Assert.Empty(log.seen);
        // Asked with the layers in the other order, since ignoring a pair works both ways.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));

        Physics2D.IgnoreLayerCollision(8, 9, false);
        // Nothing has moved since the pair was ignored, so lifting the rule must be enough to
        // report the overlap that already exists.
        host.Advance(0.3f);
        Assert.Equal(["trigger+ zone"], log.seen);
    }
}
