/*
 * Holds one placed shape of any kind in a single struct, with Kind telling which fields matter.
 * Capsule and Sphere fill the fields and then call UpdateBounds; code that sets the fields itself
 * must do likewise, or Min and Max go stale.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The order matters: Separation swaps its arguments so that the lower kind comes first, and relies
/// on Mesh being the highest.
/// </summary>
internal enum ShapeKind
{
    Sphere = 0,
    Capsule = 1,
    Box = 2,
    Mesh = 3,
}

/// <summary>A collider's shape placed in the world: an oriented box, a sphere, a capsule or a triangle mesh.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public float Radius;
    /// <summary>
    /// Ends of a capsule's core segment, Radius short of its tips; a sphere has both at its centre.
    /// </summary>
    public Vector3 P0;
    public Vector3 P1;
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>For a mesh: its triangles, in the frame that Center and the axes place.</summary>
    public MeshShape? Mesh;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    public void UpdateBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                Min = Center - new Vector3(Radius);
                Max = Center + new Vector3(Radius);
                break;
            case ShapeKind.Capsule:
                Min = Vector3.Min(P0, P1) - new Vector3(Radius);
                Max = Vector3.Max(P0, P1) + new Vector3(Radius);
                break;
            // Without a mesh the old bounds stay as they were.
            case ShapeKind.Mesh:
                Mesh?.WorldBounds(ref this);
                break;
            default:
                // Sums each axis's reach along the world axes: half sizes of 1 turned 45 degrees
                // about Z reach about 1.41 in X and Y.
                Vector3 e = (Vector3.Abs(AxisX) * Half.X) + (Vector3.Abs(AxisY) * Half.Y) + (Vector3.Abs(AxisZ) * Half.Z);
                Min = Center - e;
                Max = Center + e;
                break;
        }
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = radius, AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ };
        s.UpdateBounds();
        return s;
    }

    public static WorldShape Sphere(Vector3 c, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = c, P0 = c, P1 = c, Radius = radius, AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ };
        s.UpdateBounds();
        return s;
    }
}
