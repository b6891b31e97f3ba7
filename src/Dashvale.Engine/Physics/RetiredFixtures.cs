using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Dashvale.Engine.Physics;

/// <summary>
/// Fixtures taken off their bodies, kept with their copy of the shape: a collider that asks for
/// a fixture of the very same shape (a ball of the same kind and size) gets one back made as new,
/// every field as the library's constructor leaves it and its shape equal to the copy the
/// constructor would make, and adds it to its body the library's own way. Each spawn made a
/// fixture, its shape's copy and its proxy array for the library to throw away before.
/// </summary>
internal sealed class RetiredFixtures
{
    // A handful of each shape in play is plenty; past it the oldest are let go.
    private const int Kept = 64;

    private readonly List<Fixture> kept = [];

    /// <summary>A fixture as the library's CreateFixture makes it, on the body.</summary>
    public Fixture Create(Body body, Shape shape)
    {
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var f = kept[i];
            if (SameGeometry(f.Shape, shape))
            {
                kept.RemoveAt(i);
                MakeNew(f);

                // The body's mass set its density since: back to what the copy would carry.
                Density(f.Shape) = shape.Density;
                f.Shape.MassData = shape.MassData;
                body.Add(f);
                return f;
            }
        }

        return body.CreateFixture(shape);
    }

    /// <summary>Keeps a fixture that has left the world (off its body, or on a body the world removed); nothing may use it afterwards.</summary>
    public void Retire(Fixture fixture)
    {
        if (fixture.ProxyCount != 0 || fixture.Body?.World != null)
        {
            return;
        }

        if (kept.Count >= Kept)
        {
            kept.RemoveAt(0);
        }

        fixture.Tag = null;
        kept.Add(fixture);
    }

    /// <summary>Every field as <c>new Fixture(shape)</c> leaves it, but the shape, which stays.</summary>
    internal static void MakeNew(Fixture f)
    {
        IsSensor(f) = false;
        Friction(f) = 0.2f;
        Restitution(f) = 0f;
        CollidesWith(f) = Category.All;
        Categories(f) = Category.Cat1;
        Group(f) = 0;
        f.AfterCollision = null;
        f.BeforeCollision = null;
        f.OnCollision = null;
        f.OnSeparation = null;
        f.Tag = null;
        Array.Clear(f.Proxies);
        ProxyCount(f) = 0;
        BodyOf(f) = null;
    }

    /// <summary>
    /// Whether the fixture's shape is, but for its density and mass (which the body's mass sets
    /// and <see cref="Create"/> puts back), field for field the copy the library would make of
    /// <paramref name="wanted"/>.
    /// </summary>
    internal static bool SameGeometry(Shape kept, Shape wanted)
    {
        if (kept.GetType() != wanted.GetType() || kept.ShapeType != wanted.ShapeType || kept.Radius != wanted.Radius)
        {
            return false;
        }

        switch (kept)
        {
            case CircleShape circle:
                var other = (CircleShape)wanted;
                return circle.Position == other.Position && TwoRadius(circle) == TwoRadius(other);
            case PolygonShape polygon:
                var wantedPolygon = (PolygonShape)wanted;
                return Same(polygon.Vertices, wantedPolygon.Vertices) && Same(polygon.Normals, wantedPolygon.Normals);
            default:
                return false;
        }
    }

    private static bool Same(List<nkast.Aether.Physics2D.Common.Vector2> a, List<nkast.Aether.Physics2D.Common.Vector2> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }

        return true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_isSensor")]
    private static extern ref bool IsSensor(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_friction")]
    private static extern ref float Friction(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_restitution")]
    private static extern ref float Restitution(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collidesWith")]
    private static extern ref Category CollidesWith(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionCategories")]
    private static extern ref Category Categories(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionGroup")]
    private static extern ref short Group(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<ProxyCount>k__BackingField")]
    private static extern ref int ProxyCount(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<Body>k__BackingField")]
    private static extern ref Body? BodyOf(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_density")]
    private static extern ref float Density(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_2radius")]
    private static extern ref float TwoRadius(Shape shape);
}
