using Dashvale.Engine.Scene;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Dashvale.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest enabled body on its object or a
/// parent; without one it is static. The shape follows the object's world scale, so a ball that
/// squashes or shrinks changes its shape too. A trigger reports overlaps and pushes nothing.
/// </summary>
public abstract class Collider2D : Component
{
    private bool trigger;
    private PhysicsMaterial2D? material;
    private Vector2 offsetValue;

    internal Fixture? fixture;
    internal Rigidbody2D? owner;
    internal Body? staticBody;
    internal Matrix4x4 builtPose;
    internal int builtLayer = -1;
    internal bool shapeDirty = true;
    internal PhysicsWorld? world;

    // The pose versions of the object and of its body's object at the last look, to skip
    // colliders that have not moved since.
    private int seenPose = -1;
    private int seenBodyPose = -1;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value)
            {
                return;
            }

            // A sensor's contacts are kept apart from the others, so the fixture is made anew at
            // the next step rather than switched where it stands.
            trigger = value;
            shapeDirty = true;
        }
    }

    public PhysicsMaterial2D? sharedMaterial
    {
        get => material;
        set
        {
            material = value;
            if (fixture != null)
            {
                PhysicsWorld.ApplyMaterial(fixture, value);
            }
        }
    }

    /// <summary>The shape's centre relative to the object, in its local units.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            offsetValue = value;
            shapeDirty = true;
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody2D? attachedRigidbody => owner;

    protected override void OnEnable()
    {
        world = PhysicsWorld.Of(gameObject.runtime);
        world.AddCollider(this);
    }

    protected override void OnDisable()
    {
        world?.RemoveCollider(this);
    }

    /// <summary>True when the object, a parent or the body's object may have moved since the last call.</summary>
    internal bool TakeMoved()
    {
        int pose = transform.poseVersion;
        int bodyPose = owner?.transform.poseVersion ?? 0;
        bool moved = pose != seenPose || bodyPose != seenBodyPose;
        seenPose = pose;
        seenBodyPose = bodyPose;
        return moved;
    }

    /// <summary>Makes the next look a full one (the body it sits on changed).</summary>
    internal void ForgetPose() => seenPose = -1;

    /// <summary>Marks the shape for rebuilding at the next step (after a size change).</summary>
    protected void ShapeChanged() => shapeDirty = true;

    /// <summary>
    /// The shape in the owning body's frame, given the collider-to-body transform, set up on one of
    /// the world's templates (the library copies it); null when it has no area.
    /// </summary>
    internal abstract Shape? BuildShape(Matrix4x4 toBody, float density, ShapeTemplates templates);

    /// <summary>The area the shape covers at the given transform, for spreading the body's mass.</summary>
    internal abstract float Area(Matrix4x4 toBody);
}
