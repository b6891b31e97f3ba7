using nkast.Aether.Physics2D.Collision.Shapes;
using PVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Dashvale.Engine.Physics;

/// <summary>A circle around <see cref="Collider2D.offset"/>; a squashed object keeps a circle of its larger scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    internal override Shape? BuildShape(Matrix4x4 toBody, float density, ShapeTemplates templates)
    {
        float r = WorldRadius(toBody);
        if (r < 1e-3f)
        {
            return null;
        }

        var centre = Vector3.Transform(new Vector3(offset, 0f), toBody);
        return templates.Circle(r, density, new PVector2(centre.X, centre.Y));
    }

    internal override float Area(Matrix4x4 toBody)
    {
        float r = WorldRadius(toBody);
        return MathF.PI * r * r;
    }

    private float WorldRadius(Matrix4x4 toBody)
    {
        // The lengths of the transformed x and y axes are the scales.
        float sx = new Vector2(toBody.M11, toBody.M12).Length();
        float sy = new Vector2(toBody.M21, toBody.M22).Length();
        return radiusValue * MathF.Max(sx, sy);
    }
}
