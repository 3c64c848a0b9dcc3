/*
 * Turns a local box into a world shape, taking unit axes and scales from the object's matrix; a
 * size change goes through Changed so the shape's parameters count as new.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Changed();
        }
    }

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        Basis(m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale);
        s.Kind = ShapeKind.Box;
        s.Center = Vector3.Transform(Center, m);
        s.AxisX = ax;
        s.AxisY = ay;
        s.AxisZ = az;
        // Size -4 at scale 3 gives half-size 6.
        s.Half = Vector3.Abs(size) * scale * 0.5f;
        // The largest half-size, not the distance to a corner.
        s.Radius = MathF.Max(s.Half.X, MathF.Max(s.Half.Y, s.Half.Z));
        s.P0 = s.Center;
        s.P1 = s.Center;
        s.UpdateBounds();
    }
}
