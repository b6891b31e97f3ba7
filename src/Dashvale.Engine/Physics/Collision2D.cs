namespace Dashvale.Engine.Physics;

/// <summary>What a contact callback learns about the other side of a contact.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; }

    /// <summary>This object's own collider in the contact.</summary>
    public Collider2D otherCollider { get; }

    public Scene.GameObject gameObject => collider.gameObject;

    public Scene.Transform transform => collider.transform;

    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    /// <summary>The other body's velocity minus this one's, when the contact was reported.</summary>
    public Vector2 relativeVelocity { get; }
}
