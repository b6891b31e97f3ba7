using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D;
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
        // The polygon's vertex setter copies the corners, wraps them and works out the normals in
        // four new lists; the same is done here in the lists the template already holds.
        if (!Settings.UseConvexHullPolygons || !WrapInPlace(corners, polygon.Vertices, polygon.Normals))
        {
            polygon.Vertices = corners;
        }

        // This also works the area and inertia out again for the new corners.
        polygon.Density = density;
        return polygon;
    }

    /// <summary>
    /// The library's gift wrapping of more than three points and its edge normals, step for step,
    /// into the given lists. False (and nothing touched) when there are three points or fewer, or
    /// the wrap would not close within the points, where the library's own setter is used.
    /// </summary>
    internal static bool WrapInPlace(Vertices points, Vertices hull, Vertices normals)
    {
        int n = points.Count;
        if (n <= 3 || n > Settings.MaxPolygonVertices)
        {
            return false;
        }

        int start = 0;
        float startX = points[0].X;
        for (int i = 1; i < n; i++)
        {
            float x = points[i].X;
            if (x > startX || (x == startX && points[i].Y < points[start].Y))
            {
                start = i;
                startX = x;
            }
        }

        Span<int> order = stackalloc int[n];
        int count = 0;
        int current = start;
        int next;
        do
        {
            if (count == n)
            {
                return false;
            }

            order[count] = current;
            next = 0;
            for (int j = 1; j < n; j++)
            {
                if (next == current)
                {
                    next = j;
                    continue;
                }

                PVector2 a = points[next] - points[order[count]];
                PVector2 b = points[j] - points[order[count]];
                float cross = MathUtils.Cross(ref a, ref b);
                if (cross < 0f)
                {
                    next = j;
                }

                if (cross == 0f && b.LengthSquared() > a.LengthSquared())
                {
                    next = j;
                }
            }

            count++;
            current = next;
        }
        while (next != start);

        hull.Clear();
        for (int k = 0; k < count; k++)
        {
            hull.Add(points[order[k]]);
        }

        normals.Clear();
        for (int i = 0; i < hull.Count; i++)
        {
            int following = i + 1 < hull.Count ? i + 1 : 0;
            PVector2 edge = hull[following] - hull[i];
            var normal = new PVector2(edge.Y, 0f - edge.X);
            normal.Normalize();
            normals.Add(normal);
        }

        return true;
    }
}
