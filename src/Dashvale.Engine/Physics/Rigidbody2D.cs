using Dashvale.Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;
using PVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Dashvale.Engine.Physics;

/// <summary>
/// A physics body for its object. Dynamic bodies are moved by gravity, forces and contacts;
/// kinematic ones only by their velocity. Colliders on the object and on children without a body
/// of their own belong to it. Code that moves the object moves the body at the next step, and
/// after each step the object is placed where the body went.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private bool kinematic;
    private Vector2 pendingVelocity;
    private float pendingAngularVelocity;
    private float massValue = 1f;
    private RigidbodyConstraints2D constraintsValue;

    internal Body? body;
    internal PhysicsWorld? world;

    // The pose last given to or read from the body, to notice code moving the object.
    internal PVector2 syncedPosition;
    internal float syncedAngle;

    // The height a frozen vertical position holds.
    internal float frozenY;

    // Drawing runs between physics steps: the body is shown between the pose before the last
    // step (drawFrom) and the pose after it (synced), by how far the clock is into the next step.
    // settledPosition and settledRotation are what the transform read right after the step, so a
    // move by code since then is noticed exactly, and then the object is drawn where the code put it.
    internal PVector2 drawFromPosition;
    internal float drawFromAngle;
    internal Vector3 settledPosition;
    internal Quaternion settledRotation;
    internal bool settled;

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
            {
                return;
            }

            kinematic = value;
            world?.SetBodyType(this, value ? BodyType.Kinematic : BodyType.Dynamic);
        }
    }

    public Vector2 velocity
    {
        get => body == null ? pendingVelocity : new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
        set
        {
            pendingVelocity = value;
            if (body != null)
            {
                body.LinearVelocity = new PVector2(value.X, value.Y);
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => body == null ? pendingAngularVelocity : body.AngularVelocity * (180f / MathF.PI);
        set
        {
            pendingAngularVelocity = value;
            if (body != null)
            {
                body.AngularVelocity = value * (MathF.PI / 180f);
            }
        }
    }

    /// <summary>The body's mass; it stays the same when its colliders change size.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = Math.Max(value, 0.0001f);
            if (body != null)
            {
                world!.ApplyMass(this);
            }
        }
    }

    /// <summary>How much of the world's gravity pulls this body.</summary>
    public float gravityScale { get; set; } = 1f;

    public RigidbodyConstraints2D constraints
    {
        get => constraintsValue;
        set
        {
            bool freezingY = (value & RigidbodyConstraints2D.FreezePositionY) != 0 && (constraintsValue & RigidbodyConstraints2D.FreezePositionY) == 0;
            constraintsValue = value;
            if (freezingY)
            {
                frozenY = position.Y;
            }

            if (body != null)
            {
                body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            }
        }
    }

    /// <summary>The body's world position.</summary>
    public Vector2 position
    {
        get
        {
            if (body != null)
            {
                return new Vector2(body.Position.X, body.Position.Y);
            }

            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>A force acting over the next physics step: velocity changes by force / mass × step.</summary>
    public void AddForce(Vector2 force)
    {
        if (body != null && !kinematic)
        {
            body.ApplyForce(new PVector2(force.X, force.Y));
        }
    }

    /// <summary>A turning force acting over the next physics step (counter-clockwise positive).</summary>
    public void AddTorque(float torque)
    {
        if (body != null && !kinematic && (constraintsValue & RigidbodyConstraints2D.FreezeRotation) == 0)
        {
            body.ApplyTorque(torque);
        }
    }

    /// <summary>
    /// How far drawing shifts this body this frame: the interpolated pose minus the physics pose,
    /// as a move of <paramref name="offset"/> and a turn of <paramref name="turn"/> radians about the
    /// physics position <paramref name="pivot"/>. False when the body is drawn where it is.
    /// </summary>
    internal bool TryGetDrawShift(out Vector2 offset, out float turn, out Vector2 pivot)
    {
        offset = Vector2.Zero;
        turn = 0f;
        pivot = Vector2.Zero;
        if (body == null || !settled)
        {
            return false;
        }

        var t = transform;
        if (t.position != settledPosition || t.rotation != settledRotation)
        {
            // Moved by code since the last step (a teleport, a tween): shown there at once.
            return false;
        }

        var from = drawFromPosition;
        var to = syncedPosition;
        float angleDelta = syncedAngle - drawFromAngle;
        if (from == to && angleDelta == 0f)
        {
            return false;
        }

        float remaining = 1f - gameObject.runtime.fixedStepFraction;
        offset = new Vector2((from.X - to.X) * remaining, (from.Y - to.Y) * remaining);

        // The shorter way round, in case an angle was given back wrapped.
        angleDelta = MathF.IEEERemainder(angleDelta, 2f * MathF.PI);
        turn = -angleDelta * remaining;
        pivot = new Vector2(to.X, to.Y);
        return true;
    }

    protected override void OnEnable()
    {
        world = PhysicsWorld.Of(gameObject.runtime);
        transform.attachedBody = this;
        settled = false;
        world.AddBody(this);
        if ((constraintsValue & RigidbodyConstraints2D.FreezePositionY) != 0)
        {
            frozenY = transform.position.Y;
        }
    }

    protected override void OnDisable()
    {
        // Keep the motion, so a body switched off and on again carries on.
        if (body != null)
        {
            pendingVelocity = velocity;
            pendingAngularVelocity = angularVelocity;
        }

        world?.RemoveBody(this);
        if (transform.attachedBody == this)
        {
            transform.attachedBody = null;
        }
    }

    internal void OnBodyCreated(Body created)
    {
        body = created;
        created.FixedRotation = (constraintsValue & RigidbodyConstraints2D.FreezeRotation) != 0;
        created.LinearVelocity = new PVector2(pendingVelocity.X, pendingVelocity.Y);
        created.AngularVelocity = pendingAngularVelocity * (MathF.PI / 180f);
    }
}
