using System.Reflection;
using Dashvale.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Dashvale.Engine.Tests.Physics;

/// <summary>A body the world let go of comes back with every field of a new one, whatever its last life did.</summary>
public class RetiredBodyTests
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static TheoryData<string> LastLives => ["fell and bounced", "kinematic, turned", "asleep", "bullet with damping", "static"];

    [Theory]
    [MemberData(nameof(LastLives))]
    public void ABodyMadeNewAgainEqualsANewBodyFieldForField(string lastLife)
    {
        var world = new World(new PVector2(0f, -9.81f));
        var ground = world.CreateBody(new PVector2(0f, -1f), 0f, BodyType.Static);
        ground.CreateFixture(new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(10f, 0.5f), 1f));
        var body = world.CreateBody(new PVector2(0.5f, 2f), 0.3f, BodyType.Dynamic);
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

        body.ApplyTorque(2f);
        world.Remove(body);
        RetiredBodies.MakeNew(body);

        var fresh = new Body();
        foreach (var field in typeof(Body).GetFields(Fields))
        {
            object? was = field.GetValue(body), now = field.GetValue(fresh);
            if (field.FieldType == typeof(FixtureCollection))
            {
                // The same list object, emptied: only its count can matter.
                Assert.Empty((FixtureCollection)was!);
                continue;
            }

            Assert.True(Equals(was, now), field.Name + ": " + was + " where a new body has " + now);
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
                keeper.Retire(old);
            }

            var ball = keeper.Create(world, new PVector2(0.5f, 2f), 0.3f, BodyType.Dynamic);
            Assert.Equal(reuse, ReferenceEquals(ball, old));
            ball.CreateFixture(new CircleShape(0.3f, 1f)).Restitution = 0.8f;
            ball.LinearVelocity = new PVector2(1.5f, 0f);
            for (int i = 0; i < 120; i++)
            {
                world.Step(0.02f);
            }

            return (ball.Position, ball.Rotation, ball.LinearVelocity);
        }

        Assert.Equal(Run(reuse: false), Run(reuse: true));
    }
}
