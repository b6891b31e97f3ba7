using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Rendering;

/// <summary>
/// Physics steps every 0.02 s while frames come every 1/60 s, so one frame in six has no step:
/// bodies are drawn between their last two steps, while the game keeps reading physics poses.
/// </summary>
public class InterpolationTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });
    private readonly DrawListBuilder builder = new();

    public InterpolationTests()
    {
        var cam = new GameObject("camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -20);

        // 800 px over 10 units: 80 px a unit.
        cam.AddComponent(new Camera { orthographicSize = 5f });
    }

    public void Dispose() => host.Dispose();

    private static Rigidbody2D Mover(Vector2 velocity, float spin = 0f)
    {
        var go = new GameObject("mover");
        var body = go.AddComponent(new Rigidbody2D { isKinematic = true, velocity = velocity, angularVelocity = spin });
        var sprite = new Sprite("dot", 4, 4, 40, c => c.Rectangle(0, 0, 4, 4, Color.white));
        go.AddComponent(new SpriteRenderer { sprite = sprite });

        // A child drawn one unit to the right goes wherever its parent is drawn.
        var child = new GameObject("child", go.transform, new Vector3(1f, 0f, 0f));
        child.AddComponent(new SpriteRenderer { sprite = sprite, sortingOrder = 1 });
        return body;
    }

    private (DrawItem body, DrawItem child) Drawn()
    {
        var items = builder.Build(host.runtime);
        return (items[0], items[1]);
    }

    [Fact]
    public void ABodyAtSteadySpeedIsDrawnEvenlyInFramesWithAndWithoutAStep()
    {
        var body = Mover(new Vector2(3f, 0f));
        host.Step(3);
        var steps = new List<float>();
        var childGaps = new List<float>();
        float last = Drawn().body.position.X;
        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            var (drawn, child) = Drawn();
            steps.Add(drawn.position.X - last);
            childGaps.Add(child.position.X - drawn.position.X);
            last = drawn.position.X;
        }

        // 3 units a second at 80 px a unit is 4 px a frame, whether or not the frame stepped physics.
        Assert.All(steps, s => Assert.Equal(4f, s, 2));
        Assert.All(childGaps, g => Assert.Equal(80f, g, 2));
    }

    [Fact]
    public void GameLogicReadsThePhysicsPoseWhileDrawingRunsBetweenSteps()
    {
        var body = Mover(new Vector2(3f, 0f));
        host.Step(4);

        // After four frames (1/15 s) three steps (0.06 s) have run; drawing shows the body one step behind the clock.
        Assert.Equal(3f * 0.06f, body.transform.position.X, 4);
        float drawnUnits = (Drawn().body.position.X - 225f) / 80f;
        Assert.Equal(3f * ((4f / 60f) - 0.02f), drawnUnits, 3);
        Assert.Equal(drawnUnits, body.transform.drawnPosition.X, 3);
    }

    [Fact]
    public void ATurningBodyTurnsItsChildrenAboutItselfWhenDrawn()
    {
        // A quarter turn a second: 90 degrees a second.
        Mover(Vector2.Zero, spin: 90f);
        host.Step(4);
        var (drawn, child) = Drawn();
        float angle = drawn.rotation * MathF.PI / 180f;
        Assert.Equal(225f + (80f * MathF.Cos(angle)), child.position.X, 2);
        Assert.Equal(400f + (80f * MathF.Sin(angle)), child.position.Y, 2);
        Assert.Equal(drawn.rotation, child.rotation, 3);

        // Three steps have turned it 5.4 degrees; it is drawn a step behind the clock, like any body.
        Assert.Equal(90f * ((4f / 60f) - 0.02f), drawn.rotation, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void ABodyMovedByCodeIsDrawnThereAtOnceAndMovesOnFromThere(int framesIntoTheCycle)
    {
        var body = Mover(new Vector2(3f, 0f));
        host.Step(6 + framesIntoTheCycle);

        body.transform.position = new Vector3(-2f, 1f, 0f);
        var (drawn, child) = Drawn();
        Assert.Equal(225f - 160f, drawn.position.X, 2);
        Assert.Equal(400f + 80f, drawn.position.Y, 2);
        Assert.Equal(80f, child.position.X - drawn.position.X, 2);

        // The frames after go on from the new place, never from the old one.
        float last = drawn.position.X;
        for (int frame = 0; frame < 7; frame++)
        {
            host.Step();
            float x = Drawn().body.position.X;
            Assert.InRange(x - last, 0f, 8f);
            last = x;
        }
    }
}
