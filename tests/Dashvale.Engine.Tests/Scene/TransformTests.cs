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

        AssertNear(new Vector3(10, 2, 0), child.transform.position);
        AssertNear(new Vector3(10, 2, 0), parent.transform.TransformPoint(new Vector3(1, 0, 0)));
        Assert.Equal(90f, child.transform.eulerAngles.Z, 3);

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

        b.transform.SetParent(a.transform);
        AssertNear(new Vector3(1, 1, 0), b.transform.position);
        Assert.Equal(30f, b.transform.eulerAngles.Z, 3);
        AssertNear(Vector3.One, b.transform.lossyScale);

        b.transform.SetParent(null);
        AssertNear(new Vector3(1, 1, 0), b.transform.position);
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
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, "the angles " + Rotation.ToEuler(q) + " give another rotation");
    }

    [Fact]
    public void ZAngleReadsBackInZeroTo360()
    {
        Assert.Equal(270f, Rotation.ToEuler(Rotation.Euler(0, 0, -90)).Z, 3);
        Assert.Equal(0f, Rotation.ToEuler(Quaternion.Identity).Z);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + " but was " + actual);
    }
}
