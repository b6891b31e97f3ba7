/*
 * Turns a size and offset into a four-cornered polygon in the body's frame. BuildShape and Area
 * both project the corners through Corners and measure them with SignedArea, so rotation, scale
 * and mirroring are all taken from the matrix. Changing the size only marks the shape for
 * rebuilding.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using PVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Dashvale.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>, in the object's local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }

    internal override Shape? BuildShape(Matrix4x4 toBody, float density, ShapeTemplates templates)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(toBody, corners);
        float area = SignedArea(corners);
        // A box flattened to almost nothing gets no shape: 0.0005 by 0.001 covers 5e-7, below the
        // limit.
        if (MathF.Abs(area) < 1e-6f)
        {
            return null;
        }

        var vertices = templates.corners;
        // The list belongs to the shared templates and may still hold another box's corners.
        vertices.Clear();
        if (area > 0f)
        {
            for (int i = 0; i < 4; i++)
            {
                vertices.Add(new PVector2(corners[i].X, corners[i].Y));
            }
        }
        else
        {
            // A mirrored object turns the corners clockwise; the library wants them counter-clockwise.
            for (int i = 3; i >= 0; i--)
            {
                vertices.Add(new PVector2(corners[i].X, corners[i].Y));
            }
        }

        return templates.Polygon(density);
    }

    internal override float Area(Matrix4x4 toBody)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(toBody, corners);
        return MathF.Abs(SignedArea(corners));
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise corners. An unscaled 1 by 1 box adds 0.5 per
    /// edge, giving 2 and halved to 1; mirrored on one axis it gives -1.
    /// </summary>
    private static float SignedArea(ReadOnlySpan<Vector2> c)
    {
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum * 0.5f;
    }

    /// <summary>
    /// Fills the span counter-clockwise from the lower left in local space, for a positive size;
    /// SignedArea relies on the corners being in sequence around the edge.
    /// </summary>
    private void Corners(Matrix4x4 toBody, Span<Vector2> corners)
    {
        var half = sizeValue * 0.5f;
        var o = offset;
        corners[0] = Project(new Vector2(o.X - half.X, o.Y - half.Y), toBody);
        corners[1] = Project(new Vector2(o.X + half.X, o.Y - half.Y), toBody);
        corners[2] = Project(new Vector2(o.X + half.X, o.Y + half.Y), toBody);
        corners[3] = Project(new Vector2(o.X - half.X, o.Y + half.Y), toBody);
    }

    private static Vector2 Project(Vector2 local, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(p.X, p.Y);
    }
}
