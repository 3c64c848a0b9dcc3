/*
 * Adds at most one contact between a ball and an oriented box, its normal pointing from the ball
 * toward the box and its separation negative when they overlap.
 */
using System.Numerics;

namespace Platform.Physics;

// Ball against box.
internal static partial class Geometry
{
    private static void SphereBox(Vector3 c, float r, in WorldShape box, float margin, Manifold m)
    {
        Vector3 d = c - box.Center;
        float lx = Vector3.Dot(d, box.AxisX);
        float ly = Vector3.Dot(d, box.AxisY);
        float lz = Vector3.Dot(d, box.AxisZ);
        bool inside = MathF.Abs(lx) <= box.Half.X && MathF.Abs(ly) <= box.Half.Y && MathF.Abs(lz) <= box.Half.Z;
        if (!inside)
        {
            Vector3 q = ClosestOnBox(box, c);
            Vector3 toBox = q - c;
            float dist = toBox.Length();
            float sep = dist - r;
            if (sep > margin)
            {
                return;
            }

            // Too short a vector has no usable direction, so a centre practically on the surface
            // gets a fixed one.
            Vector3 n = dist > 1e-6f ? toBox / dist : Vector3.UnitY;
            // The point is midway between the two surfaces: radius 1 at distance 0.8 gives sep
            // -0.2 and a point 0.9 from the centre.
            m.Add(q - (n * (sep * 0.5f)), n, sep);
            return;
        }

        // Centre inside: leave through the nearest face.
        float dx = box.Half.X - MathF.Abs(lx);
        float dy = box.Half.Y - MathF.Abs(ly);
        float dz = box.Half.Z - MathF.Abs(lz);
        Vector3 outward;
        float depth;
        if (dx <= dy && dx <= dz)
        {
            outward = box.AxisX * (lx >= 0f ? 1f : -1f);
            depth = dx;
        }
        else if (dy <= dz)
        {
            outward = box.AxisY * (ly >= 0f ? 1f : -1f);
            depth = dy;
        }
        else
        {
            outward = box.AxisZ * (lz >= 0f ? 1f : -1f);
            depth = dz;
        }

        // The centre must travel depth to the face and the ball r more: half size 1, lx 0.75 and r
        // 0.5 give -0.75.
        m.Add(c + (outward * depth), -outward, -(depth + r));
    }
}
