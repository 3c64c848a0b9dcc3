using System.Numerics;

namespace Platform.Physics;

/// <summary>A 3x3 matrix by rows, for inertia and the effective masses of joints.</summary>
internal struct Mat3
{
    public Vector3 R0;
    public Vector3 R1;
    public Vector3 R2;

    public readonly Vector3 Times(Vector3 v) => new(Vector3.Dot(R0, v), Vector3.Dot(R1, v), Vector3.Dot(R2, v));

    /// <summary>R diag(d) R^T for the rotation q.</summary>
    public static Mat3 Rotated(Quaternion q, Vector3 d)
    {
        Vector3 c0 = Vector3.Transform(Vector3.UnitX, q);
        Vector3 c1 = Vector3.Transform(Vector3.UnitY, q);
        Vector3 c2 = Vector3.Transform(Vector3.UnitZ, q);

        // Entry (i, j) = sum_k c_k[i] d_k c_k[j].
        Mat3 m;
        m.R0 = (c0 * (c0.X * d.X)) + (c1 * (c1.X * d.Y)) + (c2 * (c2.X * d.Z));
        m.R1 = (c0 * (c0.Y * d.X)) + (c1 * (c1.Y * d.Y)) + (c2 * (c2.Y * d.Z));
        m.R2 = (c0 * (c0.Z * d.X)) + (c1 * (c1.Z * d.Y)) + (c2 * (c2.Z * d.Z));
        return m;
    }

    /// <summary>The rotation q (of unit length) as a matrix.</summary>
    public static Mat3 Rotation(Quaternion q)
    {
        float xx = q.X * q.X;
        float yy = q.Y * q.Y;
        float zz = q.Z * q.Z;
        float xy = q.X * q.Y;
        float xz = q.X * q.Z;
        float yz = q.Y * q.Z;
        float wx = q.W * q.X;
        float wy = q.W * q.Y;
        float wz = q.W * q.Z;
        Mat3 m;
        m.R0 = new Vector3(1f - (2f * (yy + zz)), 2f * (xy - wz), 2f * (xz + wy));
        m.R1 = new Vector3(2f * (xy + wz), 1f - (2f * (xx + zz)), 2f * (yz - wx));
        m.R2 = new Vector3(2f * (xz - wy), 2f * (yz + wx), 1f - (2f * (xx + yy)));
        return m;
    }

    public static Mat3 operator *(in Mat3 a, float s) => new() { R0 = a.R0 * s, R1 = a.R1 * s, R2 = a.R2 * s };

    public static Mat3 operator +(in Mat3 a, in Mat3 b) => new() { R0 = a.R0 + b.R0, R1 = a.R1 + b.R1, R2 = a.R2 + b.R2 };

    /// <summary>The matrix whose columns are the three vectors.</summary>
    public static Mat3 FromColumns(Vector3 c0, Vector3 c1, Vector3 c2) =>
        new() { R0 = new Vector3(c0.X, c1.X, c2.X), R1 = new Vector3(c0.Y, c1.Y, c2.Y), R2 = new Vector3(c0.Z, c1.Z, c2.Z) };

    /// <summary>The inverse; zero when the matrix is (nearly) singular, so a degenerate row pushes nothing.</summary>
    public readonly Mat3 Inverse()
    {
        // The rows of the inverse's transpose are the cross products of the rows, over the determinant.
        Vector3 c0 = Vector3.Cross(R1, R2);
        Vector3 c1 = Vector3.Cross(R2, R0);
        Vector3 c2 = Vector3.Cross(R0, R1);
        float det = Vector3.Dot(R0, c0);
        if (MathF.Abs(det) < 1e-20f)
        {
            return default;
        }

        float inv = 1f / det;
        return FromColumns(c0 * inv, c1 * inv, c2 * inv);
    }
}
