/*
 * Turns a radius, full length and axis choice into a world segment P0 to P1 with a ball radius
 * around it. Setters normalise their input and report through Changed; BuildShape then applies the
 * object's scale.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>A capsule: a segment along local axis <see cref="Direction"/> (0 X, 1 Y, 2 Z) swept by a ball.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Abs(value);
            Changed();
        }
    }

    /// <summary>Full length, caps included.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = MathF.Abs(value);
            Changed();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // Out-of-range values snap to the nearest axis, so 5 becomes 2 (Z).
            direction = Math.Clamp(value, 0, 2);
            Changed();
        }
    }

    internal override void BuildShape(in Matrix4x4 m, ref WorldShape s)
    {
        Basis(m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale);
        s.Kind = ShapeKind.Capsule;
        s.Center = Vector3.Transform(Center, m);
        s.AxisX = ax;
        s.AxisY = ay;
        s.AxisZ = az;
        Vector3 u = direction == 0 ? ax : direction == 1 ? ay : az;
        float along = direction == 0 ? scale.X : direction == 1 ? scale.Y : scale.Z;
        // The ball stays round under uneven scale by using the larger of the two crosswise scales.
        float across = direction == 0 ? MathF.Max(scale.Y, scale.Z) : direction == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        s.Radius = radius * across;
        // Length never drops below the two caps: radius 0.5 with height 2 leaves a segment half of
        // 0.5, while height 0.6 leaves 0, a plain ball.
        float half = MathF.Max(height * along * 0.5f, s.Radius);
        float seg = half - s.Radius;
        s.P0 = s.Center - (u * seg);
        s.P1 = s.Center + (u * seg);
        // Y holds the half-length whatever the direction, so Half does not follow AxisX, AxisY and
        // AxisZ here.
        s.Half = new Vector3(s.Radius, half, s.Radius);
        s.UpdateBounds();
    }
}
