using System.Numerics;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// A triangle mesh as a collider, for static and kinematic objects (the ground, a road, a car's body): rays hit
/// the front of its triangles, and balls, capsules and boxes touch either side. Two meshes never meet.
/// </summary>
public sealed class MeshCollider : Collider
{
    private readonly MeshShape shape = new();
    private Mesh? sharedMesh;
    private int builtVersion = -1;

    /// <summary>The mesh whose triangles (its own and those of its parts) make the shape.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            Changed();
        }
    }

    internal override bool ShapeStale => (sharedMesh?.Version ?? -1) != builtVersion;

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        Basis(m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale);

        // The frame's turn, made exactly square; the scale (and any shear) stays in the baked triangles.
        ay = Vector3.Normalize(ay - (ax * Vector3.Dot(ax, ay)));
        Vector3 z = Vector3.Cross(ax, ay);
        az = Vector3.Dot(z, az) >= 0f ? z : -z;
        Vector3 origin = m.Translation;
        shape.Update(sharedMesh, m, origin, ax, ay, az, scale);
        builtVersion = sharedMesh?.Version ?? -1;
        s.Kind = ShapeKind.Mesh;
        s.Mesh = shape;
        s.Center = origin;
        s.AxisX = ax;
        s.AxisY = ay;
        s.AxisZ = az;
        s.P0 = origin;
        s.P1 = origin;
        s.Half = (shape.LocalMax - shape.LocalMin) * 0.5f;
        s.Radius = Vector3.Max(Vector3.Abs(shape.LocalMin), Vector3.Abs(shape.LocalMax)).Length();
        s.UpdateBounds();
    }
}
