using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.PhysicsLogic;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using PVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Dashvale.Engine.Physics;

/// <summary>
/// Bodies the world has let go of, made as good as new for the next one asked for: every
/// spawn and every destruction made a body (and its fixture list) for the library to throw
/// away, about a third of what a steady frame allocated. A body handed out again has every
/// field a new one has, then goes through the library's own steps for a new body (place, turn,
/// type, add to the world), so the world cannot tell it from one made just now.
/// </summary>
internal sealed class RetiredBodies
{
    // Enough for every body that can leave in a burst of destruction; past it they are let go.
    private const int Kept = 128;

    private readonly Stack<Body> kept = new();

    /// <summary>A body as the library's CreateBody makes it: new, placed, turned, typed and in the world.</summary>
    public Body Create(World world, PVector2 position, float rotation, BodyType type)
    {
        if (!kept.TryPop(out var body))
        {
            return world.CreateBody(position, rotation, type);
        }

        MakeNew(body);
        body.Position = position;
        body.Rotation = rotation;
        body.BodyType = type;
        world.Add(body);
        return body;
    }

    /// <summary>
    /// Keeps a body the world has just removed, and its fixtures with the fixtures' keeper;
    /// nothing may use them afterwards.
    /// </summary>
    public void Retire(Body body, RetiredFixtures fixtures)
    {
        if (body.World != null)
        {
            return;
        }

        var list = Fixtures(body.FixtureList);
        for (int i = 0; i < list.Count; i++)
        {
            fixtures.Retire(list[i]);
        }

        list.Clear();
        body.Tag = null;
        if (kept.Count < Kept)
        {
            kept.Push(body);
        }
    }

    /// <summary>
    /// Every field as the library's constructor leaves it. The fixture list stays the same
    /// object, emptied; its change stamp only ever guards an enumeration in progress.
    /// </summary>
    internal static void MakeNew(Body body)
    {
        AngularDamping(body) = 0f;
        Type(body) = BodyType.Static;
        Inertia(body) = 0f;
        LinearDamping(body) = 0f;
        Mass(body) = 0f;
        SleepingAllowed(body) = true;
        Awake(body) = true;
        FixedRotation(body) = false;
        Enabled(body) = true;
        AngularVelocity(body) = 0f;
        LinearVelocity(body) = default;
        Force(body) = default;
        InvI(body) = 0f;
        InvMass(body) = 0f;
        SleepTime(body) = 0f;
        SweepOf(body) = default;
        Torque(body) = 0f;
        WorldOf(body) = null;
        XfOf(body) = new Transform(PVector2.Zero, nkast.Aether.Physics2D.Common.Complex.One);
        Island(body) = false;
        Lock(body) = 0;
        LockOrder(body) = 0;
        body.ControllerFilter = new ControllerFilter(ControllerCategory.All);
        body.Tag = null;
        Fixtures(body.FixtureList).Clear();
        OnCollision(body) = null;
        OnSeparation(body) = null;
        IslandIndex(body) = 0;
        IsBullet(body) = false;
        Joints(body) = null;
        Contacts(body) = null;
        IgnoreGravity(body) = false;
        IgnoreCcd(body) = false;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_angularDamping")]
    private static extern ref float AngularDamping(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_bodyType")]
    private static extern ref BodyType Type(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_inertia")]
    private static extern ref float Inertia(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_linearDamping")]
    private static extern ref float LinearDamping(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_mass")]
    private static extern ref float Mass(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepingAllowed")]
    private static extern ref bool SleepingAllowed(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_awake")]
    private static extern ref bool Awake(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_fixedRotation")]
    private static extern ref bool FixedRotation(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_enabled")]
    private static extern ref bool Enabled(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_angularVelocity")]
    private static extern ref float AngularVelocity(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_linearVelocity")]
    private static extern ref PVector2 LinearVelocity(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_force")]
    private static extern ref PVector2 Force(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invI")]
    private static extern ref float InvI(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invMass")]
    private static extern ref float InvMass(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepTime")]
    private static extern ref float SleepTime(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_torque")]
    private static extern ref float Torque(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_world")]
    private static extern ref World? WorldOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    private static extern ref Transform XfOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    private static extern ref bool Island(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_lock")]
    private static extern ref int Lock(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_lockOrder")]
    private static extern ref int LockOrder(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "onCollisionEventHandler")]
    private static extern ref OnCollisionEventHandler? OnCollision(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "onSeparationEventHandler")]
    private static extern ref OnSeparationEventHandler? OnSeparation(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<IslandIndex>k__BackingField")]
    private static extern ref int IslandIndex(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<IsBullet>k__BackingField")]
    private static extern ref bool IsBullet(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<JointList>k__BackingField")]
    private static extern ref JointEdge? Joints(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<ContactList>k__BackingField")]
    private static extern ref ContactEdge? Contacts(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<IgnoreGravity>k__BackingField")]
    private static extern ref bool IgnoreGravity(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<IgnoreCCD>k__BackingField")]
    private static extern ref bool IgnoreCcd(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Fixture> Fixtures(FixtureCollection fixtures);
}
