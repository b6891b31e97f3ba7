using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using PVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Dashvale.Engine.Physics;

/// <summary>
/// The library's own dynamic-tree broad phase, passed through untouched, with one thing added:
/// the sensor pairs hear when the world looks for new pairs. That call is where new contacts are
/// made, and inside a step it is the first thing after the contacts have been updated.
/// </summary>
internal sealed class WatchedBroadPhase : IBroadPhase
{
    private readonly DynamicTreeBroadPhase tree = new();

    public SensorContacts? sensors { get; set; }

    /// <summary>The tree itself, for looking up without being noticed.</summary>
    public DynamicTreeBroadPhase inner => tree;

    public int ProxyCount => tree.ProxyCount;

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        var s = sensors;
        if (s == null)
        {
            tree.UpdatePairs(callback);
            return;
        }

        s.BeginPairSearch();
        try
        {
            tree.UpdatePairs(callback);
        }
        finally
        {
            s.EndPairSearch();
        }
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestOverlap(proxyIdA, proxyIdB);

    public int AddProxy(ref AABB aabb) => tree.AddProxy(ref aabb);

    public void RemoveProxy(int proxyId) => tree.RemoveProxy(proxyId);

    public void MoveProxy(int proxyId, ref AABB aabb, PVector2 displacement) => tree.MoveProxy(proxyId, ref aabb, displacement);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetProxy(proxyId, ref proxy);

    public FixtureProxy GetProxy(int proxyId) => tree.GetProxy(proxyId);

    public void TouchProxy(int proxyId) => tree.TouchProxy(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(PVector2 newOrigin) => tree.ShiftOrigin(newOrigin);
}
