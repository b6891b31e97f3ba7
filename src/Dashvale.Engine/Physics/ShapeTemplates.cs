using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using PVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Dashvale.Engine.Physics;

/// <summary>
/// The shapes handed to the physics library when a fixture is made. The library copies the
/// shape into the fixture, so one of each kind per world serves every collider; a shape set
/// up here clones to exactly the fields a new one would have.
/// </summary>
internal sealed class ShapeTemplates
{
    private readonly CircleShape circle = new(1f, 1f);
    private readonly PolygonShape polygon = new(new Vertices { new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f) }, 1f);

    /// <summary>The corners handed to <see cref="Polygon"/>; the shape takes a copy.</summary>
    public readonly Vertices corners = new(4);

    public CircleShape Circle(float radius, float density, PVector2 position)
    {
        circle.Radius = radius;
        circle.Density = density;
        circle.Position = position;
        return circle;
    }

    /// <summary>The polygon of <see cref="corners"/>.</summary>
    public PolygonShape Polygon(float density)
    {
        polygon.Vertices = corners;
        polygon.Density = density;
        return polygon;
    }
}
