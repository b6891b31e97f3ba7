/*
 * Holds the engine's own handling of sensors against that of the Aether library, from single
 * shapes up to a whole game. The overlap and polygon tests feed the same geometry to both sides
 * and demand equal answers, so the tables carry no expected results. For the callbacks, Play runs
 * one scripted world with the sensors inside the library and once more with them outside; a
 * Recorder on each object writes its callbacks to one shared list, and the two lists must agree
 * line by line. The last test reads the count of sensor pairs to show that they really are kept
 * apart.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Physics;
using Dashvale.Engine.Scene;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using PVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Dashvale.Engine.Tests.Physics;

/// <summary>
/// The sensors' contacts are kept beside the physics library: the same overlap answers, the
/// same enter and exit callbacks in the same order as when the library keeps them itself.
/// </summary>
public class SensorContactTests
{
    private static Shape Circle(float r, float x = 0f, float y = 0f) => new CircleShape(r, 1f) { Position = new PVector2(x, y) };

    /// <summary>
    /// CreateRectangle takes half extents, so the halving lets the cases give full sizes: Box(1f,
    /// 1f) reaches from -0.5 to 0.5.
    /// </summary>
    private static Shape Box(float w, float h) => new PolygonShape(PolygonTools.CreateRectangle(w * 0.5f, h * 0.5f), 1f);

    /// <summary>
    /// The three numbers are the second shape's offset from the first and its turn in radians.
    /// Several cases sit right at the edge of touching, where two methods would disagree first:
    /// radii of 0.5 and 0.25 meet at 0.75, with neighbours a millionth to either side, and the
    /// corner case puts the circle's centre 0.198 * √2, about 0.2800, from the corner against a
    /// radius of 0.28.
    /// </summary>
    public static TheoryData<string, Shape, Shape, float, float, float> OverlapCases => new()
    {
        { "circles apart", Circle(0.5f), Circle(0.25f), 1f, 0f, 0f },
        { "circles just touching", Circle(0.5f), Circle(0.25f), 0.75f, 0f, 0f },
        { "circles a hair apart", Circle(0.5f), Circle(0.25f), 0.750001f, 0f, 0f },
        { "circles a hair in", Circle(0.5f), Circle(0.25f), 0.749999f, 0f, 0f },
        { "circle inside circle", Circle(1.05f, 0f, -0.35f), Circle(0.28f), 0.3f, -0.2f, 0f },
        { "offset circles on a diagonal", Circle(0.2f, -1.6f, 1.05f), Circle(0.22f), -1.3f, 1.35f, 0f },
        { "box and circle at the side", Box(0.62f, 1.12f), Circle(0.28f), 0.59f, 0f, 0f },
        { "box and circle at a corner", Box(0.62f, 1.12f), Circle(0.28f), 0.31f + 0.198f, 0.56f + 0.198f, 0f },
        { "box and circle a corner apart", Box(0.62f, 1.12f), Circle(0.28f), 0.31f + 0.2f, 0.56f + 0.2f, 0f },
        { "circle inside a box", Box(2f, 30f), Circle(0.22f), 0.4f, 3f, 0f },
        { "turned box and circle", Box(0.16f, 1.4f), Circle(0.3f), 0.36f, 0.1f, 0.7f },
        { "boxes overlapping", Box(0.62f, 1.12f), Box(0.16f, 1.4f), 0.38f, 0.2f, 0f },
        { "boxes edge to edge", Box(1f, 1f), Box(1f, 1f), 1f, 0f, 0f },
        { "boxes apart", Box(1f, 1f), Box(1f, 1f), 1.05f, 0.3f, 0.2f },
    };

    /// <summary>The test run on proxies made beforehand answers as the library's overlap test does.</summary>
    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void OverlapAnswersAsTheLibraryDoes(string name, Shape a, Shape b, float x, float y, float angle)
    {
        // The first shape is placed away from the origin, so an answer that ignored its transform
        // would come out wrong.
        var xfA = new Transform(new PVector2(0.1f, -0.24f), 0f);
        var xfB = new Transform(new PVector2(0.1f + x, -0.24f + y), angle);
        bool library = AetherCollision.TestOverlap(a, 0, b, 0, ref xfA, ref xfB);
        var proxyA = new DistanceProxy(a, 0);
        var proxyB = new DistanceProxy(b, 0);

        // Compares the two answers with each other, since what counts is agreement with the
        // library even where plain geometry might say otherwise.
        Assert.True(library == SensorContacts.Overlaps(proxyA, xfA, proxyB, xfB), name);

        // A proxy is only read: the same ones answer the same again.
        Assert.True(library == SensorContacts.Overlaps(proxyA, xfA, proxyB, xfB), name + ", again");
    }

    /// <summary>
    /// Corners are flat x, y pairs. Two of the boxes run counter-clockwise but begin at different
    /// corners, lower left and upper right; as the vertices are compared in order, the template
    /// must also choose the same first corner as the library.
    /// </summary>
    public static TheoryData<string, float[]> CornerCases => new()
    {
        { "box, counter-clockwise from the lower left", [-0.31f, -1.06f, 0.31f, -1.06f, 0.31f, 0.06f, -0.31f, 0.06f] },
        { "turned box", [0.1f, -0.5f, 0.6f, 0.2f, -0.1f, 0.7f, -0.6f, 0f] },
        { "box whose right side is upright", [0.5f, 0.5f, -0.5f, 0.5f, -0.5f, -0.5f, 0.5f, -0.5f] },
        { "thin strip far from the body", [-8.08f, 0f, -7.92f, 0f, -7.92f, 1.4f, -8.08f, 1.4f] },
        { "nearly flat", [0f, 0f, 40f, 0f, 40f, 1e-4f, 0f, 1e-4f] },
    };

    /// <summary>The template's polygon, wrapped in place, clones to what the library's vertex setter makes.</summary>
    [Theory]
    [MemberData(nameof(CornerCases))]
    public void PolygonTemplateMatchesTheLibrarysSetter(string name, float[] xy)
    {
        // The corners list is the input of Polygon: a caller clears it, fills it and then calls.
        // One ShapeTemplates serves both polygons here, so that leftovers of the first can show in
        // the second.
        var templates = new ShapeTemplates();

        // A different box first, so nothing of it may stay behind.
        templates.corners.Clear();
        templates.corners.Add(new PVector2(-3f, -3f));
        templates.corners.Add(new PVector2(5f, -3f));
        templates.corners.Add(new PVector2(5f, 2f));
        templates.corners.Add(new PVector2(-3f, 2f));
        templates.Polygon(1f);

        templates.corners.Clear();
        for (int i = 0; i < xy.Length; i += 2)
        {
            templates.corners.Add(new PVector2(xy[i], xy[i + 1]));
        }

        // The clone is compared and not the template, so the test also covers what Clone carries
        // over: vertices, normals, mass data, radius and density.
        var made = (PolygonShape)templates.Polygon(1f).Clone();
        var reference = new PolygonShape(new Vertices(templates.corners), 1f);

        // Vertices, normals and mass data have to be equal exactly, with no tolerance, because a
        // tiny difference in shape would let the two simulations drift apart.
        Assert.True(reference.Vertices.SequenceEqual(made.Vertices), name + ": vertices");
        Assert.True(reference.Normals.SequenceEqual(made.Normals), name + ": normals");
        Assert.True(reference.MassData == made.MassData, name + ": mass data");
        Assert.Equal(reference.Radius, made.Radius);
        Assert.Equal(reference.Density, made.Density);
    }

    /// <summary>Writes every callback as "step self other kind".</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Both fields must be set before the first callback, as Note uses them without a null
        /// check; Play does so in the object initializer.
        /// </summary>
        public List<string>? into;
        /// <summary>
        /// A function and not a number, because the recorder is made once while the frame goes on
        /// counting.
        /// </summary>
        public Func<int>? step;

        protected override void OnCollisionEnter2D(Collision2D collision) => Note("enter", collision.gameObject, collision.relativeVelocity);

        protected override void OnCollisionExit2D(Collision2D collision) => Note("exit", collision.gameObject, collision.relativeVelocity);

        protected override void OnTriggerEnter2D(Collider2D other) => Note("trigger+", other.gameObject, Vector2.Zero);

        protected override void OnTriggerExit2D(Collider2D other) => Note("trigger-", other.gameObject, Vector2.Zero);

        /// <summary>
        /// A line reads like "12 ball0 trigger+ zone 0,0": frame, self, kind, other, relative
        /// velocity. The "R" format writes a float so that it can be read back exactly, so
        /// velocities that differ only in the last bit still give different lines. Triggers have no
        /// velocity to report and write zeros.
        /// </summary>
        private void Note(string kind, GameObject other, Vector2 relative) =>
            into!.Add(step!() + " " + gameObject.name + " " + kind + " " + other.name + " " + relative.X.ToString("R") + "," + relative.Y.ToString("R"));
    }

    /// <summary>
    /// A busy little world: falling balls, solid and trigger, a ground, trigger zones, a moving
    /// kinematic carrier of triggers, a ball switched from kinematic to dynamic, a layer change,
    /// a trigger disabled and enabled, objects destroyed and made while others touch.
    /// </summary>
    private static List<string> Play(bool sensorsInLibrary, int seed)
    {
        var seen = new List<string>();
        using var host = new HeadlessHost(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });
        if (sensorsInLibrary)
        {
            // Chosen before the first object is made, so the whole run goes one way.
            PhysicsWorld.WithSensorsInLibrary(host.runtime);
        }

        // Declared outside the loop because the recorders capture this very variable and read its
        // current value at each callback.
        int frame = 0;
        // Both runs must draw the same numbers. How often and when a number is drawn depends only
        // on the frame and the length of the objects list, never on what the physics did; keep it
        // so, or the runs would differ for reasons that have nothing to do with sensors.
        var random = new System.Random(seed);
        // The first three entries are zone, carrier and late, which the script needs later. The
        // ground is made without Make and so is not in the list.
        var objects = new List<GameObject>();
        GameObject Make(string name, Vector3 at, bool body, bool kinematic, bool trigger, bool box, float size)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            if (body)
            {
                go.AddComponent(new Rigidbody2D { isKinematic = kinematic });
            }

            if (box)
            {
                // Boxes are 0.7 as high as wide: the zone of size 3 is 3 by 2.1 and covers heights
                // from -0.55 to 1.55, where the balls come to rest.
                go.AddComponent(new BoxCollider2D { size = new Vector2(size, size * 0.7f), isTrigger = trigger });
            }
            else
            {
                go.AddComponent(new CircleCollider2D { radius = size * 0.5f, isTrigger = trigger, sharedMaterial = new PhysicsMaterial2D("b", 0.6f, 0.3f) });
            }

            go.AddComponent(new Recorder { into = seen, step = () => frame });
            objects.Add(go);
            return go;
        }

        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider2D { size = new Vector2(20f, 1f) });
        ground.AddComponent(new Recorder { into = seen, step = () => frame });
        var zone = Make("zone", new Vector3(0f, 0.5f, 0f), body: false, kinematic: false, trigger: true, box: true, size: 3f);
        var carrier = Make("carrier", new Vector3(-4f, 1f, 0f), body: true, kinematic: true, trigger: true, box: false, size: 1.2f);
        carrier.GetComponent<Rigidbody2D>()!.velocity = new Vector2(2f, 0f);
        var late = Make("late", new Vector3(1f, 3f, 0f), body: true, kinematic: true, trigger: false, box: false, size: 0.5f);

        // Counts with the captured variable; a loop variable of its own would leave the recorders
        // at frame 0.
        for (frame = 0; frame < 600; frame++)
        {
            if (frame % 15 == 0)
            {
                bool trigger = random.Next(3) == 0;
                bool box = random.Next(2) == 0;
                float x = (float)(random.NextDouble() * 6.0 - 3.0);
                var ball = Make("ball" + frame, new Vector3(x, 4f, 0f), body: true, kinematic: false, trigger: trigger, box: box, size: 0.3f + (float)random.NextDouble() * 0.4f);
                ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2((float)(random.NextDouble() * 4.0 - 2.0), 0f);
            }

            // Runs at frames 20, 60, 100 and so on, between the frames that add a ball. At frame
            // 20 the list holds five objects, so the pick is index 3 or 4; starting at 3 spares
            // the three the script still needs.
            if (frame % 40 == 20 && objects.Count > 4)
            {
                int pick = 3 + random.Next(objects.Count - 3);
                Component.Destroy(objects[pick]);
                // Taken off the list as well, so a destroyed object cannot be picked again.
                objects.RemoveAt(pick);
            }

            if (frame == 90)
            {
                late.GetComponent<Rigidbody2D>()!.isKinematic = false;
            }

            // From here on pairs have to end and begin without anything moving: by a layer rule
            // set and lifted, by a collider switched off and on, and by a new scale on a live
            // trigger.
            if (frame == 150)
            {
                zone.layer = 3;
                Physics2D.IgnoreLayerCollision(3, 0);
            }

            if (frame == 220)
            {
                Physics2D.IgnoreLayerCollision(3, 0, false);
            }

            if (frame == 300)
            {
                zone.GetComponent<BoxCollider2D>()!.enabled = false;
            }

            if (frame == 330)
            {
                zone.GetComponent<BoxCollider2D>()!.enabled = true;
            }

            if (frame == 400)
            {
                carrier.transform.localScale = new Vector3(2f, 1f, 1f);
            }

            host.Step();
        }

        return seen;
    }

    /// <summary>
    /// The sensors' own pairs give the same callbacks, in the same order and with the same
    /// velocities, as the library's contacts would; and in the usual world they are kept apart.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void CallbacksMatchTheLibrarysOwnSensorContacts(int seed)
    {
        var reference = Play(sensorsInLibrary: true, seed);
        var apart = Play(sensorsInLibrary: false, seed);

        // These two guard against an empty success: lists without any trigger or collision would
        // also be equal.
        Assert.Contains(reference, s => s.Contains(" trigger+ ", StringComparison.Ordinal));
        Assert.Contains(reference, s => s.Contains(" enter ", StringComparison.Ordinal));
        // Compares order as well as content, and since each line starts with its frame, a callback
        // that comes one step late fails too.
        Assert.Equal(reference, apart);
    }

    [Fact]
    public void SensorPairsAreKeptOutsideTheLibrary()
    {
        using var host = new HeadlessHost(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });
        var zone = new GameObject("zone");
        zone.AddComponent(new BoxCollider2D { size = new Vector2(4f, 4f), isTrigger = true });
        var ball = new GameObject("ball");
        // Without gravity the ball stays at the origin, well inside the 4 by 4 zone, so there is
        // exactly one pair to count.
        ball.AddComponent(new Rigidbody2D { gravityScale = 0f });
        ball.AddComponent(new CircleCollider2D { radius = 0.25f });
        host.Step(3);
        Assert.Equal(1, PhysicsWorld.Of(host.runtime).sensorPairs);

        Component.Destroy(ball);
        host.Step(3);
        // Destroying one partner has to drop the pair although the zone lives on; a pair left
        // behind would keep the count at 1.
        Assert.Equal(0, PhysicsWorld.Of(host.runtime).sensorPairs);
    }
}
