using System.Numerics;

namespace Platform.Physics;

/// <summary>A 3x3 matrix by rows, for inertia.</summary>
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
}
