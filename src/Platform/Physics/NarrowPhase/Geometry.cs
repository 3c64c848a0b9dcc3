/*
 * Answers distance, overlap and contact questions for spheres, capsules and boxes in world space,
 * and hands pairs with a mesh to that mesh. Overlaps and Contacts order the pair by Kind, so each
 * mixed pair needs code for one order only. Capsules are reduced to their nearest segment point,
 * after which the sphere tests apply. Contacts go into the caller's Manifold, with normals from
 * the first shape to the second.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>Distances, overlaps, contacts and ray hits between the shape kinds; meshes answer through their own queries.</summary>
internal static partial class Geometry
{
    /// <summary>
    /// Measures p along the box's axes and clamps to the half sizes. A point inside the box is its
    /// own answer, so its distance comes out as 0. The axes must be unit length and at right
    /// angles.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape b, Vector3 p)
    {
        Vector3 d = p - b.Center;
        float x = Math.Clamp(Vector3.Dot(d, b.AxisX), -b.Half.X, b.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, b.AxisY), -b.Half.Y, b.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, b.AxisZ), -b.Half.Z, b.Half.Z);
        return b.Center + (b.AxisX * x) + (b.AxisY * y) + (b.AxisZ * z);
    }

    /// <summary>
    /// Returns the fraction t along ab, from 0 to 1, with the point itself in q. A segment too
    /// short to divide by gives t = 0 and q = a.
    /// </summary>
    public static float ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out Vector3 q)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        q = a + (ab * t);
        return t;
    }

    /// <summary>Closest points of two segments.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Finds the fractions s and t along the two segments that bring the points c1 + 0 and c2
        // closest, starting from the infinite lines and then clamping. For (0,0,0)-(2,0,0) against
        // (3,1,0)-(3,3,0), s is 1.5 clamped to 1, t is -0.5 and becomes 0, and s solved again
        // stays 1, giving (2,0,0) and (3,1,0).
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        // The first segment is a point, so only t is left to solve; e is known to be large enough
        // to divide by here.
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // Parallel segments have no single nearest pair, and denom near 0 would blow up
                // the division, so s starts at the first segment's start and t follows from it.
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // Once t is clamped, the old s belongs to a point off the second segment, so s is
                // solved again for the end that t was moved to.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>The point of segment ab nearest to the box (a convex function along the segment, so a golden-section search finds it).</summary>
    public static float SegmentBoxClosest(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        const float Golden = 0.618034f;
        float lo = 0f;
        float hi = 1f;
        Vector3 ab = b - a;
        float x1 = hi - (Golden * (hi - lo));
        float x2 = lo + (Golden * (hi - lo));
        float f1 = DistToBox2(a + (ab * x1), box);
        float f2 = DistToBox2(a + (ab * x2), box);
        // Each round keeps 0.618 of the range and reuses one of the two samples, so it costs one
        // new distance. Sixteen rounds narrow t to about 0.0005 of the segment. Two zeros mean
        // both samples are in the box and nothing nearer can be found.
        for (int i = 0; i < 16 && (f1 > 0f || f2 > 0f); i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (Golden * (hi - lo));
                f1 = DistToBox2(a + (ab * x1), box);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (Golden * (hi - lo));
                f2 = DistToBox2(a + (ab * x2), box);
            }
        }

        // The box is convex, so halfway between two samples inside it is also inside.
        float t = f1 <= 0f && f2 <= 0f ? (x1 + x2) * 0.5f : (lo + hi) * 0.5f;

        // The ends may beat the interior when the minimum sits on them.
        float ft = DistToBox2(a + (ab * t), box);
        float fa = DistToBox2(a, box);
        float fb = DistToBox2(b, box);
        // Ties go to the ends, and to a before b. A segment wholly inside the box therefore gives
        // t = 0, not its middle.
        if (fa <= ft && fa <= fb)
        {
            t = 0f;
        }
        else if (fb <= ft)
        {
            t = 1f;
        }

        onSegment = a + (ab * t);
        onBox = ClosestOnBox(box, onSegment);
        return t;
    }

    /// <summary>
    /// Squared distance, 0 for a point in or on the box; the search only compares values, so no
    /// root is needed.
    /// </summary>
    private static float DistToBox2(Vector3 p, in WorldShape box) => Vector3.DistanceSquared(p, ClosestOnBox(box, p));

    // ---- Overlap tests (touching counts) ----
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // A cheap reject on the world bounds, so Min and Max must be current for both shapes.
        if (a.Min.X > b.Max.X || b.Min.X > a.Max.X || a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y || a.Min.Z > b.Max.Z || b.Min.Z > a.Max.Z)
        {
            return false;
        }

        // The cases below cover only pairs in ascending Kind and rely on the order Sphere,
        // Capsule, Box, Mesh. The swapped call cannot swap again.
        if (a.Kind > b.Kind)
        {
            return Overlaps(b, a);
        }

        if (b.Kind == ShapeKind.Mesh)
        {
            // Two meshes never meet.
            return a.Kind != ShapeKind.Mesh && b.Mesh!.Overlaps(b, a);
        }

        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere:
                        float r = a.Radius + b.Radius;
                        return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
                    case ShapeKind.Capsule:
                        ClosestOnSegment(b.P0, b.P1, a.Center, out Vector3 q);
                        float rc = a.Radius + b.Radius;
                        return Vector3.DistanceSquared(a.Center, q) <= rc * rc;
                    default:
                        // The box's nearest point equals the centre when the centre is inside, so
                        // distance 0 passes for any radius.
                        return Vector3.DistanceSquared(a.Center, ClosestOnBox(b, a.Center)) <= a.Radius * a.Radius;
                }

            case ShapeKind.Capsule:
                if (b.Kind == ShapeKind.Capsule)
                {
                    SegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vector3 c1, out Vector3 c2);
                    float r = a.Radius + b.Radius;
                    return Vector3.DistanceSquared(c1, c2) <= r * r;
                }

                SegmentBoxClosest(a.P0, a.P1, b, out Vector3 s, out Vector3 onBox);
                return Vector3.DistanceSquared(s, onBox) <= a.Radius * a.Radius;

            default:
                return BoxBoxGap(a, b, firstGap: true) <= 0f;
        }
    }

    /// <summary>
    /// Half the box's extent along l. With world-aligned axes, Half (1, 2, 3) and l = (0.6, 0.8,
    /// 0), it is 0.6 + 1.6 = 2.2. The result scales with l, so l must be unit length to give a
    /// distance.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 l) =>
        (box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, l))) + (box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, l))) + (box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l)));


    // ---- Contacts ----
    /// <summary>Fills <paramref name="m"/> with the contacts of a and b closer than <paramref name="margin"/>.</summary>
    public static void Contacts(in WorldShape a, in WorldShape b, float margin, Manifold m)
    {
        m.Clear();
        if (a.Kind > b.Kind)
        {
            // The inner call sees the shapes swapped, so its normals run from b to a and are
            // turned round afterwards.
            Contacts(b, a, margin, m);
            m.Flip(0);
            return;
        }

        if (b.Kind == ShapeKind.Mesh)
        {
            if (a.Kind != ShapeKind.Mesh)
            {
                // The mesh already gives normals from the other shape to itself, which is a to b
                // here, so no flip follows.
                b.Mesh!.Contacts(b, a, margin, m);
            }

            return;
        }

        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere:
                        SpherePoint(a.Center, a.Radius, b.Center, b.Radius, margin, m);
                        break;
                    case ShapeKind.Capsule:
                        ClosestOnSegment(b.P0, b.P1, a.Center, out Vector3 q);
                        SpherePoint(a.Center, a.Radius, q, b.Radius, margin, m);
                        break;
                    default:
                        SphereBox(a.Center, a.Radius, b, margin, m);
                        break;
                }

                break;

            case ShapeKind.Capsule:
                if (b.Kind == ShapeKind.Capsule)
                {
                    CapsuleCapsule(a, b, margin, m);
                }
                else
                {
                    CapsuleBox(a, b, margin, m);
                }

                break;

            default:
                BoxBox(a, b, margin, m);
                break;
        }
    }

    /// <summary>
    /// Adds at most one contact between two balls. Separation is the gap between surfaces, negative
    /// when they sink in, and gaps up to margin are still recorded.
    /// </summary>
    private static void SpherePoint(Vector3 ca, float ra, Vector3 cb, float rb, float margin, Manifold m)
    {
        Vector3 d = cb - ca;
        float dist = d.Length();
        float sep = dist - ra - rb;
        if (sep > margin)
        {
            return;
        }

        // Centres that coincide have no direction, so up is used instead of dividing by almost 0.
        Vector3 n = dist > 1e-6f ? d / dist : Vector3.UnitY;
        // The point lies midway between the two surfaces. Radii 1 and 0.5 with centres 1.4 apart
        // give sep -0.1 and a point 0.95 from ca.
        m.Add(ca + (n * (ra + (sep * 0.5f))), n, sep);
    }

    /// <summary>
    /// Closes the hole while keeping the order, in the three arrays together. The index must be
    /// below Count, since Count drops in any case.
    /// </summary>
    private static void RemoveAt(Manifold m, int index)
    {
        for (int i = index + 1; i < m.Count; i++)
        {
            m.Points[i - 1] = m.Points[i];
            m.Normals[i - 1] = m.Normals[i];
            m.Separations[i - 1] = m.Separations[i];
        }

        m.Count--;
    }
}
