/*
 * Places a ball in the world: setting the radius stores its absolute value and calls Changed, and
 * BuildShape fills a WorldShape, setting centre and radius before UpdateBounds reads them.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>A ball of <see cref="Radius"/>, scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Abs(value);
            Changed();
        }
    }

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        Basis(m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale);
        s.Kind = ShapeKind.Sphere;
        s.Center = Vector3.Transform(Center, m);
        s.AxisX = ax;
        s.AxisY = ay;
        s.AxisZ = az;
        // A ball stays round under uneven scale: radius 0.5 with scale (1, 3, 2) gives 1.5.
        s.Radius = radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        s.Half = new Vector3(s.Radius);
        s.P0 = s.Center;
        s.P1 = s.Center;
        s.UpdateBounds();
    }
}
