using Dashvale.Engine.Maths;

namespace Dashvale.Engine.Scene;

/// <summary>
/// Euler angles in degrees for quaternions. The order is z, then x, then y, so a rotation made
/// of only a z angle (all a 2D game needs) reads back as that same z angle.
/// </summary>
public static class Rotation
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z)
    {
        // Quaternion.CreateFromAxisAngle would take the platform's sine and cosine.
        DeterministicMath.SinCos(x * Deg2Rad * 0.5f, out float sx, out float cx);
        DeterministicMath.SinCos(y * Deg2Rad * 0.5f, out float sy, out float cy);
        DeterministicMath.SinCos(z * Deg2Rad * 0.5f, out float sz, out float cz);
        var qx = new Quaternion(Vector3.UnitX * sx, cx);
        var qy = new Quaternion(Vector3.UnitY * sy, cy);
        var qz = new Quaternion(Vector3.UnitZ * sz, cz);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>A turn about the z axis by <paramref name="radians"/>, as a row-vector matrix.</summary>
    public static Matrix4x4 AboutZ(float radians)
    {
        // Matrix4x4.CreateRotationZ would take the platform's sine and cosine.
        DeterministicMath.SinCos(radians, out float s, out float c);
        var m = Matrix4x4.Identity;
        m.M11 = c;
        m.M12 = s;
        m.M21 = -s;
        m.M22 = c;
        return m;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The rotation that turns +Z towards <paramref name="forward"/> and +Y as near to
    /// <paramref name="up"/> as it can. Looking straight along <paramref name="up"/> keeps +X as is.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            x = Vector3.Cross(Vector3.UnitX, z).LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.UnitX;
            x = Vector3.Normalize(x - (Vector3.Dot(x, z) * z));
        }
        else
        {
            x = Vector3.Normalize(x);
        }

        var y = Vector3.Cross(z, x);

        // Row-vector matrices: each row is where a basis axis goes.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float m12 = 2f * ((q.Y * q.Z) - (q.W * q.X));
        float x, y, z;
        if (MathF.Abs(m12) > 0.99999f)
        {
            // Looking straight up or down: y and z turn about the same axis, so give it all to y.
            x = MathF.CopySign(90f, -m12);
            float m00 = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
            float m20 = 2f * ((q.X * q.Z) - (q.W * q.Y));
            y = DeterministicMath.Atan2(-m20, m00) * Rad2Deg;
            z = 0f;
        }
        else
        {
            x = DeterministicMath.Asin(-m12) * Rad2Deg;
            float m02 = 2f * ((q.X * q.Z) + (q.W * q.Y));
            float m22 = 1f - (2f * ((q.X * q.X) + (q.Y * q.Y)));
            float m10 = 2f * ((q.X * q.Y) + (q.W * q.Z));
            float m11 = 1f - (2f * ((q.X * q.X) + (q.Z * q.Z)));
            y = DeterministicMath.Atan2(m02, m22) * Rad2Deg;
            z = DeterministicMath.Atan2(m10, m11) * Rad2Deg;
        }

        return new Vector3(Wrap(x), Wrap(y), Wrap(z));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Rounding can land exactly on 360.
        return d >= 360f ? 0f : d;
    }
}
