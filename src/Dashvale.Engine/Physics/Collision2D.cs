namespace Dashvale.Engine.Physics;

/// <summary>
/// What a contact callback learns about the other side of a contact. One instance is filled
/// again for every callback, so a callback copies what it wants to keep.
/// </summary>
public sealed class Collision2D
{
    internal Collision2D()
    {
    }

    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        Fill(collider, otherCollider, relativeVelocity);
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; private set; } = null!;

    /// <summary>This object's own collider in the contact.</summary>
    public Collider2D otherCollider { get; private set; } = null!;

    public Scene.GameObject gameObject => collider.gameObject;

    public Scene.Transform transform => collider.transform;

    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    /// <summary>The other body's velocity minus this one's, when the contact was reported.</summary>
    public Vector2 relativeVelocity { get; private set; }

    internal void Fill(Collider2D other, Collider2D self, Vector2 relative)
    {
        collider = other;
        otherCollider = self;
        relativeVelocity = relative;
    }

    /// <summary>Lets go of the colliders after delivery, so a destroyed object is not kept reachable.</summary>
    internal void Clear()
    {
        collider = null!;
        otherCollider = null!;
    }
}
