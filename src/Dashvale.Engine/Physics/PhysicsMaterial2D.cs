namespace Dashvale.Engine.Physics;

/// <summary>
/// How a collider bounces and slides. Shared by reference: changing a material that colliders
/// already use takes effect at their next physics step.
/// </summary>
public sealed class PhysicsMaterial2D
{
    public PhysicsMaterial2D(string name = "material", float bounciness = 0f, float friction = 0.4f)
    {
        this.name = name;
        this.bounciness = bounciness;
        this.friction = friction;
    }

    public string name { get; }

    /// <summary>0 for no bounce, 1 for a full bounce. Of two colliders the bouncier one counts.</summary>
    public float bounciness { get; set; }

    /// <summary>Combined with the other collider's as the square root of the product.</summary>
    public float friction { get; set; }
}
