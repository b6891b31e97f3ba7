/*
 * Checks how transforms combine position, rotation and scale along a chain of parents. Some tests
 * compare with values worked out by hand. The large theory reads every world value, makes one
 * change and compares again with the Walk methods, which recompute everything from local values,
 * so a kept value that was not renewed shows up. Another test covers the drawn position of objects
 * under a moving body. xunit makes a new instance for each test, so each has its own host.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Scene;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { persistentDataPath = Path.GetTempPath() });

    public void Dispose() => host.Dispose();

    [Fact]
    public void ChildFollowsParentMoveTurnAndScale()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        parent.transform.eulerAngles = new Vector3(0, 0, 90);
        var child = new GameObject("child", parent.transform, new Vector3(1, 0, 0));

        // The child's local (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0)
        // and moved by the parent's position to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.transform.position);
        AssertNear(new Vector3(10, 2, 0), parent.transform.TransformPoint(new Vector3(1, 0, 0)));
        Assert.Equal(90f, child.transform.eulerAngles.Z, 3);

        // Setting a world position runs the chain backwards: less the parent's position it is (0,
        // -4, 0), turned back by 90 degrees (-4, 0, 0), and divided by the scale of 2 (-2, 0, 0).
        child.transform.position = new Vector3(10, -4, 0);
        AssertNear(new Vector3(-2, 0, 0), child.transform.localPosition);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacement()
    {
        var a = new GameObject("a");
        a.transform.position = new Vector3(3, 4, 0);
        a.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var b = new GameObject("b");
        b.transform.position = new Vector3(1, 1, 0);
        b.transform.eulerAngles = new Vector3(0, 0, 30);

        // SetParent keeps the world pose by default, so the local values must change: the position
        // becomes (1 - 3, 1 - 4) / 0.5 = (-4, -6) and the scale 2.
        b.transform.SetParent(a.transform);
        AssertNear(new Vector3(1, 1, 0), b.transform.position);
        Assert.Equal(30f, b.transform.eulerAngles.Z, 3);
        AssertNear(Vector3.One, b.transform.lossyScale);

        b.transform.SetParent(null);
        AssertNear(new Vector3(1, 1, 0), b.transform.position);
        // At this point b has no parent, so the condition picks a, and an object made its own
        // parent must be refused.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform.parent == null ? a.transform : b.transform));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(30f, 60f, 10f)]
    [InlineData(0f, 180f, 0f)]
    public void EulerAnglesReadBackAsSet(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        // Rotations are compared, not angles, because different angle triples can mean the same
        // turn. A quaternion and its negative are the same rotation too, hence the absolute value
        // of the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, "the angles " + Rotation.ToEuler(q) + " give another rotation");
    }

    [Fact]
    public void ZAngleReadsBackInZeroTo360()
    {
        Assert.Equal(270f, Rotation.ToEuler(Rotation.Euler(0, 0, -90)).Z, 3);
        Assert.Equal(0f, Rotation.ToEuler(Quaternion.Identity).Z);
    }

    /// <summary>
    /// World values are kept between reads; after each change they must be exactly what a walk up
    /// the parents computes, for the changed object and for everything below it.
    /// </summary>
    [Theory]
    [InlineData("move the leaf")]
    [InlineData("move the root")]
    [InlineData("turn the middle")]
    [InlineData("scale the root")]
    [InlineData("place the leaf in the world")]
    [InlineData("turn the leaf in the world")]
    [InlineData("move the leaf to another parent")]
    [InlineData("move the leaf to another parent keeping its local pose")]
    [InlineData("lift the middle to the top")]
    [InlineData("move the new parent after moving the leaf there")]
    public void KeptWorldValuesMatchAWalkUpTheParents(string change)
    {
        var root = new GameObject("root").transform;
        root.position = new Vector3(3, -2, 0);
        // Uneven scales above turned children shear the result, so the world matrix cannot be
        // rebuilt from world position, rotation and scale. Simpler numbers would hide such a
        // shortcut.
        root.localScale = new Vector3(1.5f, 0.75f, 1);
        var middle = new GameObject("middle", root, new Vector3(1, 2, 0)).transform;
        middle.localEulerAngles = new Vector3(0, 0, 33);
        var leaf = new GameObject("leaf", middle, new Vector3(-0.5f, 0.25f, 0)).transform;
        leaf.localScale = new Vector3(0.3f, 1.7f, 1);
        var other = new GameObject("other").transform;
        other.position = new Vector3(-4, 1, 0);
        other.eulerAngles = new Vector3(0, 0, -71);
        other.localScale = new Vector3(2, 3, 1);
        Transform[] all = [root, middle, leaf, other];

        // Read everything first, so the values are kept when the change comes.
        foreach (var t in all)
        {
            AssertMatchesWalk(t);
        }

        switch (change)
        {
            case "move the leaf": leaf.localPosition += new Vector3(0.1f, 0.7f, 0); break;
            case "move the root": root.Translate(0.37f, -1.1f); break;
            case "turn the middle": middle.Rotate(0, 0, 12.5f); break;
            case "scale the root": root.localScale = new Vector3(2.5f, 0.4f, 1); break;
            case "place the leaf in the world": leaf.position = new Vector3(7, 8, 0); break;
            case "turn the leaf in the world": leaf.eulerAngles = new Vector3(0, 0, 200); break;
            case "move the leaf to another parent": leaf.SetParent(other); break;
            // The local values stay as they are, so the world values jump to the new parent's
            // frame, unlike the case above, where the world pose is kept.
            case "move the leaf to another parent keeping its local pose": leaf.SetParent(other, worldPositionStays: false); break;
            case "lift the middle to the top": middle.SetParent(null); break;
            case "move the new parent after moving the leaf there":
                // The read between the two changes matters: it makes the leaf keep values computed
                // under its new parent, which the scaling of that parent must then make stale.
                leaf.SetParent(other);
                AssertMatchesWalk(leaf);
                other.localScale = new Vector3(0.5f, 0.5f, 1);
                break;
        }

        foreach (var t in all)
        {
            // All four are checked, so a change that fails to reach a descendant, or wrongly
            // touches an unrelated object, is noticed.
            AssertMatchesWalk(t);
        }
    }

    [Fact]
    public void DrawingFollowsTheBodyOfTheParentItHasNow()
    {
        var carrier = new GameObject("carrier");
        var body = carrier.AddComponent<Dashvale.Engine.Physics.Rigidbody2D>();
        // Without gravity the carrier moves along x only, at the speed set below.
        body.gravityScale = 0f;
        body.velocity = new Vector2(6, 0);
        var rider = new GameObject("rider", carrier.transform, new Vector3(0, 1, 0)).transform;
        var walker = new GameObject("walker").transform;
        walker.position = new Vector3(0, 1, 0);

        // Between two steps the carrier is drawn behind its physics pose, and its rider with it.
        host.Step(4);
        // Four frames of 1/60 s are about 0.067 s, in which three steps of 0.02 s fit. The clock
        // is thus between steps, and the drawn pose differs from the stepped one. The rider has no
        // body of its own and takes this from its parent.
        Assert.NotEqual(rider.position, rider.drawnPosition);
        Assert.Equal(walker.position, walker.drawnPosition);

        // No step runs between the swap and the checks, so the drawn position must follow the new
        // parent at once and not a body remembered from before.
        rider.SetParent(null);
        walker.SetParent(carrier.transform);
        Assert.Equal(rider.position, rider.drawnPosition);
        Assert.NotEqual(walker.position, walker.drawnPosition);
    }

    /// <summary>The world values as the parents give them, computed afresh each time.</summary>
    private static Matrix4x4 WalkMatrix(Transform t)
    {
        // System.Numerics treats vectors as rows, so the leftmost matrix acts first: scale, then
        // turn, then move, and after that the parent's matrix.
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? local : local * WalkMatrix(t.parent);
    }

    /// <summary>
    /// Quaternion products go the other way round: the right factor acts first, so the parent
    /// stands on the left.
    /// </summary>
    private static Quaternion WalkRotation(Transform t) => t.parent == null ? t.localRotation : WalkRotation(t.parent) * t.localRotation;

    /// <summary>
    /// Scales are multiplied axis by axis and take no account of rotations between the levels, so
    /// under a turned child this is not the true stretch of the matrix.
    /// </summary>
    private static Vector3 WalkScale(Transform t) => t.parent == null ? t.localScale : WalkScale(t.parent) * t.localScale;

    private static void AssertMatchesWalk(Transform t)
    {
        // Exact equality: logs depend on every bit.
        var matrix = WalkMatrix(t);
        // Float products depend on how they are grouped. A transform that multiplied the chain in
        // another order could differ in the last bit and fail, even if the result were
        // mathematically equal.
        Assert.Equal(matrix, t.localToWorldMatrix);
        Assert.Equal(t.parent == null ? t.localPosition : Vector3.Transform(t.localPosition, WalkMatrix(t.parent)), t.position);
        Assert.Equal(WalkRotation(t), t.rotation);
        Assert.Equal(WalkScale(t), t.lossyScale);
        // The inverse exists only while no scale on the way up is zero, which holds for the scales
        // used in these cases.
        Assert.True(Matrix4x4.Invert(matrix, out var inverse));
        var point = new Vector3(0.25f, -3, 0);
        Assert.Equal(Vector3.Transform(point, inverse), t.InverseTransformPoint(point));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Used for values worked out by hand, where sines and cosines leave small errors; the
        // limit is an absolute distance in world units.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + " but was " + actual);
    }
}
