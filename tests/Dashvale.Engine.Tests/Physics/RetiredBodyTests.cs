/*
 * Checks that bodies and fixtures taken out of the physics world carry nothing from one use into
 * the next. Two theories wear an object out in a named way, have it reset or handed out again, and
 * compare its fields by reflection with those of a freshly made one. The last test leaves the
 * fields aside: it feeds two worlds the same calls, one reusing a body and one not, and compares
 * where the ball ends up. Each test builds its own world and keepers, so no state is shared
 * between them.
 */
using System.Reflection;
using Dashvale.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Dashvale.Engine.Tests.Physics;

/// <summary>A body or a fixture the world let go of comes back with every field of a new one, whatever its last life did.</summary>
public class RetiredBodyTests
{
    /// <summary>
    /// Reflection does not return the private fields of a base class when asked for those of a
    /// derived one, so AssertSameFields adds DeclaredOnly and its caller walks the base types
    /// itself.
    /// </summary>
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// "fell and bounced" has no case in the switch below: that body simply stays the dynamic ball
    /// it was made as.
    /// </summary>
    public static TheoryData<string> LastLives => ["fell and bounced", "kinematic, turned", "asleep", "bullet with damping", "static"];

    [Theory]
    [MemberData(nameof(LastLives))]
    public void ABodyMadeNewAgainEqualsANewBodyFieldForField(string lastLife)
    {
        var world = new World(new PVector2(0f, -9.81f));
        var ground = world.CreateBody(new PVector2(0f, -1f), 0f, BodyType.Static);
        ground.CreateFixture(new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(10f, 0.5f), 1f));
        var body = world.CreateBody(new PVector2(0.5f, 2f), 0.3f, BodyType.Dynamic);
        // The ball's lower edge starts 2.2 above the ground's top at -0.5, so it lands after about
        // 0.67 s; the 40 steps of 0.02 s below make 0.8 s, which leaves time for a bounce.
        body.CreateFixture(new CircleShape(0.3f, 1f)).Restitution = 0.8f;
        body.Tag = "last life";
        switch (lastLife)
        {
            case "kinematic, turned":
                body.BodyType = BodyType.Kinematic;
                body.AngularVelocity = 3f;
                break;
            case "asleep":
                body.SleepingAllowed = true;
                body.Awake = false;
                break;
            case "bullet with damping":
                body.IsBullet = true;
                body.LinearDamping = 0.4f;
                body.AngularDamping = 0.2f;
                body.FixedRotation = true;
                body.IgnoreGravity = true;
                body.IgnoreCCD = true;
                break;
            case "static":
                body.BodyType = BodyType.Static;
                break;
        }

        body.ApplyForce(new PVector2(3f, 1f));
        for (int i = 0; i < 40; i++)
        {
            world.Step(0.02f);
        }

        // No step follows to use the torque up, so a dynamic body is removed with it still
        // pending, and the reset has to clear that too.
        body.ApplyTorque(2f);
        world.Remove(body);
        RetiredBodies.MakeNew(body);

        var fresh = new Body();
        // Reading the fields by reflection means that a field added to Body by a library update is
        // compared without a change here.
        foreach (var field in typeof(Body).GetFields(Fields))
        {
            object? was = field.GetValue(body), now = field.GetValue(fresh);
            // Equals would compare the two lists by reference and fail although both are empty.
            if (field.FieldType == typeof(FixtureCollection))
            {
                // The same list object, emptied: only its count can matter.
                Assert.Empty((FixtureCollection)was!);
                continue;
            }

            // The static Equals copes with null on either side, which matters for Tag: it was set
            // to a string above and has to be null again.
            Assert.True(Equals(was, now), field.Name + ": " + was + " where a new body has " + now);
        }
    }

    public static TheoryData<string> FixtureLives => ["circle", "circle as a sensor", "box with a filter", "box on a removed body"];

    [Theory]
    [MemberData(nameof(FixtureLives))]
    public void AFixtureMadeNewAgainEqualsANewFixtureFieldForField(string lastLife)
    {
        var world = new World(new PVector2(0f, -9.81f));
        var keeper = new RetiredFixtures();
        bool box = lastLife.StartsWith("box", StringComparison.Ordinal);
        // Each call makes a new shape, so the keeper has to recognise a fitting fixture by the
        // shape's contents and not by its reference. The circle sits off centre so that its
        // position counts as well.
        Shape Template(float density) => box
            ? new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(0.4f, 0.2f), density)
            : new CircleShape(0.3f, density) { Position = new PVector2(0.1f, 0f) };

        var body = world.CreateBody(new PVector2(0f, 2f), 0f, BodyType.Dynamic);
        var used = keeper.Create(body, Template(1f));
        used.Tag = "last life";
        used.Friction = 0.7f;
        used.Restitution = 0.5f;
        used.IsSensor = lastLife.Contains("sensor", StringComparison.Ordinal);
        if (lastLife.Contains("filter", StringComparison.Ordinal))
        {
            used.CollisionCategories = Category.Cat5;
            used.CollidesWith = Category.Cat2;
            used.CollisionGroup = 3;
        }

        // The body's mass sets the density, as the world's mass rule does.
        used.Shape.Density = 3.5f;
        world.Step(0.02f);
        // The fixture goes back by one of two routes: with its whole body, or alone after being
        // detached. The RetiredBodies made here is dropped at once, so the Assert.Same below holds
        // only if its Retire passes the fixture on to the keeper.
        if (lastLife.EndsWith("removed body", StringComparison.Ordinal))
        {
            world.Remove(body);
            new RetiredBodies().Retire(body, keeper);
        }
        else
        {
            body.Remove(used);
            keeper.Retire(used);
        }

        // A different shape is not handed the kept one.
        var elsewhere = world.CreateBody(new PVector2(3f, 2f), 0f, BodyType.Dynamic);
        // The refused request must also leave the kept fixture in place, since the next Create
        // expects to get it.
        Assert.NotSame(used, keeper.Create(elsewhere, box ? new CircleShape(0.3f, 1f) : new CircleShape(0.25f, 1f)));

        var next = world.CreateBody(new PVector2(-3f, 2f), 0f, BodyType.Dynamic);
        var wanted = Template(1f);
        // The template asks for density 1 while the retired shape was left at 3.5, so a different
        // density must not prevent reuse, and the shape comparison below fails unless it is set
        // back.
        var again = keeper.Create(next, wanted);
        Assert.Same(used, again);

        // Against what the library's CreateFixture would have made on the same body.
        var fresh = new Fixture(wanted);
        next.Add(fresh);
        // The names are those the compiler gives the fields behind auto-properties. These three
        // are left out because they are checked on their own below: the number of proxies, the
        // owning body, and the shape field by field.
        AssertSameFields(typeof(Fixture), again, fresh, except: ["<Proxies>k__BackingField", "<Shape>k__BackingField", "<Body>k__BackingField"]);
        Assert.Equal(fresh.Proxies.Length, again.Proxies.Length);
        Assert.Same(next, again.Body);
        // Goes from the concrete shape class up to the last one before object, so private fields
        // declared in the base class are compared too.
        for (var type = wanted.GetType(); type != typeof(object); type = type.BaseType!)
        {
            AssertSameFields(type, again.Shape, fresh.Shape, except: []);
        }
    }

    /// <summary>
    /// Compares only the fields declared by the given type itself; a caller who wants inherited
    /// ones has to call it once for each level.
    /// </summary>
    private static void AssertSameFields(Type type, object was, object now, string[] except)
    {
        foreach (var field in type.GetFields(Fields | BindingFlags.DeclaredOnly))
        {
            if (except.Contains(field.Name))
            {
                continue;
            }

            object? a = field.GetValue(was), b = field.GetValue(now);
            // Vertex lists are separate objects in the two shapes, so they are compared element by
            // element and in order; anything else goes by Equals.
            bool same = a is IEnumerable<PVector2> list && b is IEnumerable<PVector2> other ? list.SequenceEqual(other) : Equals(a, b);
            Assert.True(same, type.Name + "." + field.Name + ": " + a + " where a new one has " + b);
        }
    }

    [Fact]
    public void AReusedBodyMovesAsANewOneWould()
    {
        // Two worlds fed the same calls, one of them handed the body of a ball that left: the same path to the bit.
        (PVector2 position, float angle, PVector2 velocity) Run(bool reuse)
        {
            var world = new World(new PVector2(0f, -9.81f));
            var keeper = new RetiredBodies();
            var ground = world.CreateBody(new PVector2(0f, -1f), 0f, BodyType.Static);
            ground.CreateFixture(new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(10f, 0.5f), 1f));
            var old = keeper.Create(world, new PVector2(-2f, 3f), 1f, BodyType.Dynamic);
            old.CreateFixture(new CircleShape(0.2f, 2f));
            old.LinearVelocity = new PVector2(4f, 0f);
            for (int i = 0; i < 25; i++)
            {
                world.Step(0.02f);
            }

            world.Remove(old);
            if (reuse)
            {
                // The fixture keeper is a throwaway: only the body is to be reused here, and the
                // ball gets its fixture straight from CreateFixture.
                keeper.Retire(old, new RetiredFixtures());
            }

            var ball = keeper.Create(world, new PVector2(0.5f, 2f), 0.3f, BodyType.Dynamic);
            // Proves that the two runs really differ. Without it, a keeper that never reused
            // anything would pass the final comparison.
            Assert.Equal(reuse, ReferenceEquals(ball, old));
            ball.CreateFixture(new CircleShape(0.3f, 1f)).Restitution = 0.8f;
            ball.LinearVelocity = new PVector2(1.5f, 0f);
            for (int i = 0; i < 120; i++)
            {
                world.Step(0.02f);
            }

            return (ball.Position, ball.Rotation, ball.LinearVelocity);
        }

        // The tuples are compared without a tolerance, so the smallest leftover that sways the 120
        // steps shows up.
        Assert.Equal(Run(reuse: false), Run(reuse: true));
    }
}
