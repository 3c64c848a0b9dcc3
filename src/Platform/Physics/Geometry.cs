/*
 * Answers how spheres, capsules and oriented boxes meet: closest points, overlaps, contact points
 * and ray hits. A WorldShape holds the fields of all kinds, and its bounds must be up to date
 * because Overlaps rejects on them first. Overlaps and Contacts put the lower ShapeKind first, so
 * each mixed pair is written once. Contacts clears and refills the caller's Manifold, with normals
 * from the first shape to the second. Capsules are reduced to sphere tests at chosen points of
 * their segment, while two boxes go through separating axes to either one edge contact or a
 * clipped face.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The numeric order matters: Overlaps and Contacts swap a pair whose first kind is larger, so
/// their switches expect sphere before capsule before box. Renumbering would send pairs into
/// branches that read the wrong fields.
/// </summary>
internal enum ShapeKind
{
    Sphere = 0,
    Capsule = 1,
    Box = 2,
}

/// <summary>A collider's shape placed in the world: an oriented box, a sphere or a capsule.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// The box tests use these axes as unit vectors at right angles to one another; a longer axis
    /// would scale the distances measured along it.
    /// </summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    /// <summary>
    /// Half lengths along AxisX, AxisY and AxisZ, read by the box tests.
    /// </summary>
    public Vector3 Half;
    public float Radius;
    /// <summary>
    /// P0 and P1 are the ends of a capsule's inner segment, so the solid reaches a further Radius
    /// beyond each.
    /// </summary>
    public Vector3 P0;
    public Vector3 P1;
    /// <summary>
    /// World-aligned bounds, valid only after UpdateBounds has run on the present values.
    /// </summary>
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>The radius of the largest sphere that fits at the centre: the step a sweep may take unchecked.</summary>
    public readonly float InnerRadius => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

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
            default:
                // Each axis adds its half length times the size of its world components. A box
                // with half sizes (2, 1, 1) turned 45 degrees about Z reaches 0.707 * 2 + 0.707 *
                // 1 = 2.12 along X.
                Vector3 e = (Vector3.Abs(AxisX) * Half.X) + (Vector3.Abs(AxisY) * Half.Y) + (Vector3.Abs(AxisZ) * Half.Z);
                Min = Center - e;
                Max = Center + e;
                break;
        }
    }

    /// <summary>
    /// The axes are plain world axes, not turned along the segment, and Half stays zero; the
    /// capsule tests work from P0, P1 and Radius.
    /// </summary>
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

/// <summary>Contact points found between two shapes; normals point from the first shape to the second.</summary>
internal sealed class Manifold
{
    /// <summary>
    /// Eight is enough for a clipped face: four corners, and at most one more for each of the four
    /// side planes. Pair sizes its stored contact arrays by it too.
    /// </summary>
    public const int Capacity = 8;
    public readonly Vector3[] Points = new Vector3[Capacity];
    public readonly Vector3[] Normals = new Vector3[Capacity];
    public readonly float[] Separations = new float[Capacity];
    public int Count;

    public void Clear() => Count = 0;

    public void Add(Vector3 point, Vector3 normal, float separation)
    {
        // Once the manifold is full, further points are dropped without notice, so the order of
        // adding decides which stay.
        if (Count < Capacity)
        {
            Points[Count] = point;
            Normals[Count] = normal;
            Separations[Count] = separation;
            Count++;
        }
    }

    public void Flip(int from)
    {
        for (int i = from; i < Count; i++)
        {
            Normals[i] = -Normals[i];
        }
    }

    /// <summary>Keeps at most four points that span the contact area, the deepest among them.</summary>
    public void Reduce()
    {
        // Four points or fewer are left as they are, in their order; above that the kept points
        // are rewritten from index 0, the deepest first.
        if (Count <= 4)
        {
            return;
        }

        int deepest = 0;
        for (int i = 1; i < Count; i++)
        {
            if (Separations[i] < Separations[deepest])
            {
                deepest = i;
            }
        }

        int far = deepest;
        // Starts below zero so that even a distance of 0 is taken and far is set by the loop.
        float best = -1f;
        for (int i = 0; i < Count; i++)
        {
            float d = Vector3.DistanceSquared(Points[i], Points[deepest]);
            if (d > best)
            {
                best = d;
                far = i;
            }
        }

        Vector3 n = Normals[deepest];
        Vector3 a = Points[deepest];
        Vector3 b = Points[far];
        int third = -1;
        int fourth = -1;
        float maxPos = 0f;
        float maxNeg = 0f;
        for (int i = 0; i < Count; i++)
        {
            // Twice the area of the triangle a, b, point, signed by the side of line ab on which
            // the point lies. With a = (0, 0), b = (1, 1) and n along +Z, point (0, 1) gives 1 and
            // may become third, while (1, 0) gives -1 and may become fourth. Points on the line
            // give 0 and are not chosen, so a row of points shrinks to its two ends.
            float area = Vector3.Dot(Vector3.Cross(b - a, Points[i] - a), n);
            if (area > maxPos)
            {
                maxPos = area;
                third = i;
            }
            else if (area < maxNeg)
            {
                maxNeg = area;
                fourth = i;
            }
        }

        Span<int> keep = stackalloc int[4];
        int k = 0;
        keep[k++] = deepest;
        if (far != deepest)
        {
            keep[k++] = far;
        }

        if (third >= 0)
        {
            keep[k++] = third;
        }

        if (fourth >= 0)
        {
            keep[k++] = fourth;
        }

        // The kept points are copied out first: writing straight into the arrays could overwrite
        // one still to be read, as when index 3 goes to slot 0 and index 0 is wanted next.
        Span<Vector3> p = stackalloc Vector3[4];
        Span<Vector3> nn = stackalloc Vector3[4];
        Span<float> s = stackalloc float[4];
        for (int i = 0; i < k; i++)
        {
            p[i] = Points[keep[i]];
            nn[i] = Normals[keep[i]];
            s[i] = Separations[keep[i]];
        }

        for (int i = 0; i < k; i++)
        {
            Points[i] = p[i];
            Normals[i] = nn[i];
            Separations[i] = s[i];
        }

        Count = k;
    }
}

/// <summary>Distances, overlaps, contacts and ray hits between the three shape kinds.</summary>
internal static class Geometry
{
    /// <summary>
    /// Measures p along the box's own axes and clamps each coordinate to the half size. A point
    /// inside is not changed by the clamping, so the result is the point itself, not the nearest
    /// surface point; SphereBox treats that case apart.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape b, Vector3 p)
    {
        Vector3 d = p - b.Center;
        float x = Math.Clamp(Vector3.Dot(d, b.AxisX), -b.Half.X, b.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, b.AxisY), -b.Half.Y, b.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, b.AxisZ), -b.Half.Z, b.Half.Z);
        return b.Center + (b.AxisX * x) + (b.AxisY * y) + (b.AxisZ * z);
    }

    public static float ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out Vector3 q)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // The projection of p on ab, as a fraction held to the segment. For a = (0, 0, 0), b = (4,
        // 0, 0) and p = (1, 3, 0) it is 4 / 16 = 0.25, so q = (1, 0, 0). A segment of almost no
        // length gives 0 and q = a, which avoids dividing by zero.
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        q = a + (ab * t);
        return t;
    }

    /// <summary>Closest points of two segments.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        // Segments of almost no length are handled as points, here and in the next two cases,
        // because the general formula divides by both squared lengths.
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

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
                // The nearest point on the first line to the second line, clamped to the first
                // segment. For parallel lines denom is near 0 and any s would serve, so the start
                // is taken and t follows from it.
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // If t leaves 0..1 it is clamped, and s must then be found again for that end.
                // Segments (0, 0, 0) to (4, 0, 0) and (1, 2, 0) to (1, 5, 0) give s = 0.25 and t =
                // -0.67; t becomes 0, s stays 4 / 16 = 0.25, and the points are (1, 0, 0) and (1,
                // 2, 0).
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
        // Each round drops the part beyond the worse sample and reuses the better one, so it needs
        // one new distance. Sixteen rounds narrow the range to about 0.00045 of the segment. It
        // stops early when both samples lie in the box, where the distance is 0 and cannot get
        // lower.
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

        // When both samples are in the box, so is their middle, as the box is convex; otherwise
        // the middle of the remaining range is the best guess.
        float t = f1 <= 0f && f2 <= 0f ? (x1 + x2) * 0.5f : (lo + hi) * 0.5f;

        // The ends may beat the interior when the minimum sits on them.
        float ft = DistToBox2(a + (ab * t), box);
        float fa = DistToBox2(a, box);
        float fb = DistToBox2(b, box);
        // Equal distances go to an end, a before b. For a capsule lying flat on a face this puts
        // the point at an end, and CapsuleBox then adds the other end as a second contact.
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

    private static float DistToBox2(Vector3 p, in WorldShape box) => Vector3.DistanceSquared(p, ClosestOnBox(box, p));

    // ---- Overlap tests (touching counts) ----
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // The strict comparison lets bounds that just touch go on to the exact test, in keeping
        // with touching as an overlap.
        if (a.Min.X > b.Max.X || b.Min.X > a.Max.X || a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y || a.Min.Z > b.Max.Z || b.Min.Z > a.Max.Z)
        {
            return false;
        }

        // The answer does not depend on the order, so swapping needs no correction here, unlike in
        // Contacts.
        if (a.Kind > b.Kind)
        {
            return Overlaps(b, a);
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
                return BoxBoxSeparation(a, b) <= 0f;
        }
    }

    /// <summary>The largest separation over the fifteen axes: positive means apart.</summary>
    public static float BoxBoxSeparation(in WorldShape a, in WorldShape b)
    {
        Vector3 d = b.Center - a.Center;
        // Only the six face axes feed this value; the nine edge axes can prove a gap but do not
        // raise it. The first positive separation found is returned at once, so a positive result
        // shows that the boxes are apart, not how far at most. Aligned boxes of half size 0.5 with
        // centres 1.2 apart along X return 1.2 - 0.5 - 0.5 = 0.2.
        float best = float.NegativeInfinity;
        for (int i = 0; i < 3; i++)
        {
            Vector3 l = a.Axis(i);
            float s = MathF.Abs(Vector3.Dot(d, l)) - a.HalfOf(i) - Project(b, l);
            if (s > 0f)
            {
                return s;
            }

            best = MathF.Max(best, s);
        }

        for (int j = 0; j < 3; j++)
        {
            Vector3 l = b.Axis(j);
            float s = MathF.Abs(Vector3.Dot(d, l)) - Project(a, l) - b.HalfOf(j);
            if (s > 0f)
            {
                return s;
            }

            best = MathF.Max(best, s);
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 l = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = l.Length();
                // Parallel edges have a cross product near zero that cannot be made a unit vector,
                // and they add no direction that the face axes lack.
                if (len < 1e-5f)
                {
                    continue;
                }

                l /= len;
                float s = MathF.Abs(Vector3.Dot(d, l)) - Project(a, l) - Project(b, l);
                if (s > 0f)
                {
                    return s;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Half the length of the box's shadow on l. It is a true distance only if l has unit length,
    /// which is why the edge axes are divided by their length first.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 l) =>
        (box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, l))) + (box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, l))) + (box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l)));

    // ---- Contacts ----

    /// <summary>Fills <paramref name="m"/> with the contacts of a and b closer than <paramref name="margin"/>.</summary>
    public static void Contacts(in WorldShape a, in WorldShape b, float margin, Manifold m)
    {
        m.Clear();
        // The swapped call fills m with normals from b to a, so they are all turned round
        // afterwards; points and separations are the same seen from either side.
        if (a.Kind > b.Kind)
        {
            Contacts(b, a, margin, m);
            m.Flip(0);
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

    private static void SpherePoint(Vector3 ca, float ra, Vector3 cb, float rb, float margin, Manifold m)
    {
        Vector3 d = cb - ca;
        float dist = d.Length();
        // Negative when the balls overlap. The contact lies midway between the two surfaces: with
        // both radii 1 and centres 1.5 apart, sep is -0.5 and the point is 1 - 0.25 = 0.75 from
        // ca. A gap up to margin still makes a contact, with a positive separation.
        float sep = dist - ra - rb;
        if (sep > margin)
        {
            return;
        }

        // Coinciding centres give no direction, so up is used instead of dividing by zero.
        Vector3 n = dist > 1e-6f ? d / dist : Vector3.UnitY;
        m.Add(ca + (n * (ra + (sep * 0.5f))), n, sep);
    }

    private static void SphereBox(Vector3 c, float r, in WorldShape box, float margin, Manifold m)
    {
        Vector3 d = c - box.Center;
        float lx = Vector3.Dot(d, box.AxisX);
        float ly = Vector3.Dot(d, box.AxisY);
        float lz = Vector3.Dot(d, box.AxisZ);
        // The centre needs its own case when inside, because ClosestOnBox would then return the
        // centre itself and leave no direction for a normal.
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

            Vector3 n = dist > 1e-6f ? toBox / dist : Vector3.UnitY;
            // Midway between the box's nearest point and the ball's surface; n points from the
            // ball to the box.
            m.Add(q - (n * (sep * 0.5f)), n, sep);
            return;
        }

        // Centre inside: leave through the nearest face.
        float dx = box.Half.X - MathF.Abs(lx);
        float dy = box.Half.Y - MathF.Abs(ly);
        float dz = box.Half.Z - MathF.Abs(lz);
        Vector3 outward;
        float depth;
        // The smallest distance to a face wins, and ties go to X, then Y.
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

        // To get clear, the ball must travel to the face and then its own radius further. With
        // half size 1, the centre at 0.7 along X and r = 0.5, depth is 0.3 and the separation
        // -0.8. The normal points inward, since it runs from the ball to the box.
        m.Add(c + (outward * depth), -outward, -(depth + r));
    }

    private static void CapsuleCapsule(in WorldShape a, in WorldShape b, float margin, Manifold m)
    {
        SegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vector3 c1, out Vector3 c2);
        SpherePoint(c1, a.Radius, c2, b.Radius, margin, m);

        // Lying side by side, the two ends give a steadier pair of contacts.
        Vector3 da = a.P1 - a.P0;
        Vector3 db = b.P1 - b.P0;
        float la = da.Length();
        float lb = db.Length();
        // True when the segments are within about 18 degrees of parallel (cosine 0.95), whichever
        // way each points. Comparing with la * lb saves dividing by the lengths, and the length
        // tests keep out capsules that are really balls.
        if (la > 1e-4f && lb > 1e-4f && MathF.Abs(Vector3.Dot(da, db)) > 0.95f * la * lb)
        {
            int before = m.Count;
            ClosestOnSegment(b.P0, b.P1, a.P0, out Vector3 q0);
            SpherePoint(a.P0, a.Radius, q0, b.Radius, margin, m);
            ClosestOnSegment(b.P0, b.P1, a.P1, out Vector3 q1);
            SpherePoint(a.P1, a.Radius, q1, b.Radius, margin, m);
            // Index 0 is the middle contact, as Contacts cleared the manifold beforehand. It stays
            // if neither end came within the margin, so crossing or barely overlapping capsules
            // keep their one point.
            if (m.Count > before && before > 0)
            {
                // The middle contact is redundant once the ends hold.
                RemoveAt(m, 0);
            }
        }
    }

    private static void CapsuleBox(in WorldShape cap, in WorldShape box, float margin, Manifold m)
    {
        SegmentBoxClosest(cap.P0, cap.P1, box, out Vector3 s, out _);
        SphereBox(s, cap.Radius, box, margin, m);
        // A segment shorter than 1e-4 is a ball, and testing its ends would only repeat the
        // contact.
        if (Vector3.DistanceSquared(cap.P0, cap.P1) < 1e-8f)
        {
            return;
        }

        int before = m.Count;
        // An end this close to the nearest point would give almost the same contact twice, so it
        // is skipped.
        float tol = MathF.Max(cap.Radius * 0.25f, 1e-3f);
        if (Vector3.DistanceSquared(s, cap.P0) > tol * tol)
        {
            SphereBox(cap.P0, cap.Radius, box, margin, m);
        }

        if (Vector3.DistanceSquared(s, cap.P1) > tol * tol)
        {
            SphereBox(cap.P1, cap.Radius, box, margin, m);
        }

        // The nearest point's contact, at index 0, goes only when both ends made one. With a
        // single end it is needed as the second support.
        if (before > 0 && m.Count - before == 2)
        {
            RemoveAt(m, 0);
        }
    }

    private static void RemoveAt(Manifold m, int index)
    {
        // Shifts the later entries down, so the order of the rest is kept.
        for (int i = index + 1; i < m.Count; i++)
        {
            m.Points[i - 1] = m.Points[i];
            m.Normals[i - 1] = m.Normals[i];
            m.Separations[i - 1] = m.Separations[i];
        }

        m.Count--;
    }

    private static void BoxBox(in WorldShape a, in WorldShape b, float margin, Manifold m)
    {
        // Separating axes from the relative rotation: a's three faces, b's three, and the nine edge pairs.
        Vector3 d = b.Center - a.Center;
        // r holds the products of a's axis i and b's axis j at i * 3 + j, so b's frame is
        // expressed in a's and the tests below need no further vectors; t is the centre offset in
        // a's frame.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> t = stackalloc float[3];
        Span<float> ah = stackalloc float[3];
        Span<float> bh = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = a.Axis(i);
            t[i] = Vector3.Dot(d, ai);
            ah[i] = a.HalfOf(i);
            bh[i] = b.HalfOf(i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, b.Axis(j));
                r[(i * 3) + j] = v;
                // The small addition makes the projected sizes a little larger, so rounding
                // between nearly parallel edges is less likely to show a gap that is not there.
                ar[(i * 3) + j] = MathF.Abs(v) + 1e-6f;
            }
        }

        float bestFace = float.NegativeInfinity;
        int faceIndex = -1;
        float faceSign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float rb = (bh[0] * ar[i * 3]) + (bh[1] * ar[(i * 3) + 1]) + (bh[2] * ar[(i * 3) + 2]);
            float s = MathF.Abs(t[i]) - ah[i] - rb;
            // A gap wider than margin along any axis ends the work with the manifold still empty.
            if (s > margin)
            {
                return;
            }

            // The largest separation is the shallowest overlap: of -0.3, -0.05 and -0.2 the second
            // wins. The sign is kept so that the normal will point from a to b.
            if (s > bestFace)
            {
                bestFace = s;
                faceIndex = i;
                faceSign = t[i] >= 0f ? 1f : -1f;
            }
        }

        for (int j = 0; j < 3; j++)
        {
            float ra = (ah[0] * ar[j]) + (ah[1] * ar[3 + j]) + (ah[2] * ar[6 + j]);
            // The centre offset along b's axis j, put together from a's frame through column j of
            // r.
            float dist = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            float s = MathF.Abs(dist) - ra - bh[j];
            if (s > margin)
            {
                return;
            }

            // A slight preference for the first box's faces keeps the choice steady between steps.
            if (s > bestFace + 1e-4f)
            {
                bestFace = s;
                faceIndex = 3 + j;
                faceSign = dist >= 0f ? 1f : -1f;
            }
        }

        float bestEdge = float.NegativeInfinity;
        int edgeA = -1;
        int edgeB = -1;
        float edgeSign = 1f;
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                // The squared length of the cross product of two unit axes, one minus the squared
                // cosine. Near 0 the edges are parallel and the pair is skipped, which also guards
                // the division below.
                float len2 = 1f - (r[(i * 3) + j] * r[(i * 3) + j]);
                if (len2 < 1e-6f)
                {
                    continue;
                }

                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                float ra = (ah[i1] * ar[(i2 * 3) + j]) + (ah[i2] * ar[(i1 * 3) + j]);
                float rb = (bh[j1] * ar[(i * 3) + j2]) + (bh[j2] * ar[(i * 3) + j1]);
                // The centre offset along the cross product of a's axis i and b's axis j, written
                // out in a's frame; its sign relies on a's axes being right-handed. The cross
                // product is not of unit length, so ra, rb and dist are all too small by the same
                // factor, and the square root puts that right.
                float dist = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                float s = (MathF.Abs(dist) - ra - rb) / MathF.Sqrt(len2);
                if (s > margin)
                {
                    return;
                }

                if (s > bestEdge)
                {
                    bestEdge = s;
                    edgeA = i;
                    edgeB = j;
                    edgeSign = dist >= 0f ? 1f : -1f;
                }
            }
        }

        // An edge must beat the best face clearly, since a face can give several points and an
        // edge gives one. With bestFace at -0.1 the tolerance is 0.005 + 0.005 = 0.01, so an edge
        // needs more than -0.09.
        float tolerance = 0.005f + (0.05f * MathF.Abs(bestFace));
        if (edgeA >= 0 && bestEdge > bestFace + tolerance)
        {
            Vector3 n = Vector3.Normalize(Vector3.Cross(a.Axis(edgeA), b.Axis(edgeB))) * edgeSign;
            EdgeContact(a, b, edgeA, edgeB, n, bestEdge, m);
            return;
        }

        if (faceIndex < 3)
        {
            Vector3 n = a.Axis(faceIndex) * faceSign;
            FaceContacts(a, faceIndex, n, b, n, margin, m);
        }
        else
        {
            Vector3 n = b.Axis(faceIndex - 3) * faceSign;
            // With b as the reference the clipping normal must point from b to a, hence -n, while
            // the manifold keeps n, from a to b.
            FaceContacts(b, faceIndex - 3, -n, a, n, margin, m);
        }

        m.Reduce();
    }

    private static void EdgeContact(in WorldShape a, in WorldShape b, int i, int j, Vector3 n, float sep, Manifold m)
    {
        Vector3 pa = a.Center;
        Vector3 pb = b.Center;
        // Moves each centre to the middle of the edge that faces the other box: along the two axes
        // other than the edge's own, a goes with n and b against it. The edge's axis is left out,
        // as the segments below run along it.
        for (int k = 0; k < 3; k++)
        {
            if (k != i)
            {
                Vector3 ax = a.Axis(k);
                pa += ax * (a.HalfOf(k) * (Vector3.Dot(ax, n) >= 0f ? 1f : -1f));
            }

            if (k != j)
            {
                Vector3 bx = b.Axis(k);
                pb += bx * (b.HalfOf(k) * (Vector3.Dot(bx, n) <= 0f ? 1f : -1f));
            }
        }

        Vector3 ea = a.Axis(i) * a.HalfOf(i);
        Vector3 eb = b.Axis(j) * b.HalfOf(j);
        SegmentSegment(pa - ea, pa + ea, pb - eb, pb + eb, out Vector3 c1, out Vector3 c2);
        m.Add((c1 + c2) * 0.5f, n, sep);
    }

    /// <summary>Clips the incident box's face against the reference face; <paramref name="refNormal"/> points from the reference toward the incident box.</summary>
    private static void FaceContacts(in WorldShape reference, int axis, Vector3 refNormal, in WorldShape incident, Vector3 manifoldNormal, float margin, Manifold m)
    {
        // The incident face is the one turned most against the reference normal.
        int incAxis = 0;
        float maxDot = -1f;
        float incSign = 1f;
        for (int j = 0; j < 3; j++)
        {
            float dj = Vector3.Dot(incident.Axis(j), refNormal);
            if (MathF.Abs(dj) > maxDot)
            {
                maxDot = MathF.Abs(dj);
                incAxis = j;
                // The incident face must look back at the reference, so an axis that runs along
                // refNormal gives its negative face.
                incSign = dj > 0f ? -1f : 1f;
            }
        }

        int u = (incAxis + 1) % 3;
        int v = (incAxis + 2) % 3;
        Vector3 ic = incident.Center + (incident.Axis(incAxis) * (incident.HalfOf(incAxis) * incSign));
        Vector3 iu = incident.Axis(u) * incident.HalfOf(u);
        Vector3 iv = incident.Axis(v) * incident.HalfOf(v);

        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> tmp = stackalloc Vector3[8];
        // The corners go round the face in order, which Clip needs because it takes neighbours in
        // the list as joined by an edge.
        poly[0] = ic + iu + iv;
        poly[1] = ic - iu + iv;
        poly[2] = ic - iu - iv;
        poly[3] = ic + iu - iv;
        int count = 4;

        int ru = (axis + 1) % 3;
        int rv = (axis + 2) % 3;
        Vector3 rc = reference.Center + (refNormal * reference.HalfOf(axis));
        Vector3 au = reference.Axis(ru);
        Vector3 av = reference.Axis(rv);
        float hu = reference.HalfOf(ru);
        float hv = reference.HalfOf(rv);

        // Cuts the face by the four side planes of the reference face, each lying hu or hv from
        // its centre. The two buffers swap roles at every cut, so after an even number the result
        // is back in poly.
        count = Clip(poly, count, tmp, au, Vector3.Dot(au, rc) + hu);
        count = Clip(tmp, count, poly, -au, -Vector3.Dot(au, rc) + hu);
        count = Clip(poly, count, tmp, av, Vector3.Dot(av, rc) + hv);
        count = Clip(tmp, count, poly, -av, -Vector3.Dot(av, rc) + hv);

        for (int i = 0; i < count; i++)
        {
            // Height of the corner above the reference face: negative is sunk in, and corners
            // higher than margin are left out. The contact is placed halfway between the corner
            // and the face.
            float sep = Vector3.Dot(poly[i] - rc, refNormal);
            if (sep <= margin)
            {
                m.Add(poly[i] - (refNormal * (sep * 0.5f)), manifoldNormal, sep);
            }
        }
    }

    // Sutherland-Hodgman against the half-space n.x <= offset.
    private static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 n, float offset)
    {
        int outCount = 0;
        // An earlier cut may have removed the whole polygon; reading input[count - 1] would then
        // fail.
        if (count == 0)
        {
            return 0;
        }

        // Starting from the last corner covers the edge that closes the polygon.
        Vector3 prev = input[count - 1];
        float prevD = Vector3.Dot(n, prev) - offset;
        for (int i = 0; i < count; i++)
        {
            Vector3 cur = input[i];
            float curD = Vector3.Dot(n, cur) - offset;
            if ((prevD <= 0f) != (curD <= 0f))
            {
                // The share of the way from prev to cur at which the edge meets the plane:
                // distances 1 and -3 give 1 / 4. One end is inside and the other strictly outside,
                // so the divisor is not 0. The crossing is written before cur to keep the corners
                // in order.
                float t = prevD / (prevD - curD);
                if (outCount < output.Length)
                {
                    output[outCount++] = prev + ((cur - prev) * t);
                }
            }

            if (curD <= 0f && outCount < output.Length)
            {
                output[outCount++] = cur;
            }

            prev = cur;
            prevD = curD;
        }

        return outCount;
    }

    // ---- Ray casts (a ray starting inside a shape does not hit it) ----
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        // The direction must have unit length, as RaySphere's formula assumes it and t is compared
        // with maxDistance. Read t and normal only when the result is true, because a miss can
        // leave other values in t.
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(s.Center, s.Radius, o, dir, maxDistance, out t, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(s, o, dir, maxDistance, out t, out normal);
            default:
                return RayBox(s, o, dir, maxDistance, out t, out normal);
        }
    }

    /// <summary>
    /// Takes one over the direction's components, so a caller testing many bounds divides only
    /// once. The ray passes through if the spans in which it lies between each pair of planes share
    /// a stretch that is not behind the origin and begins within maxDistance. Unlike the shape
    /// tests, it accepts a ray that starts inside.
    /// </summary>
    public static bool RayAabb(Vector3 min, Vector3 max, Vector3 o, Vector3 invDir, float maxDistance)
    {
        float t1 = (min.X - o.X) * invDir.X;
        float t2 = (max.X - o.X) * invDir.X;
        float tmin = MathF.Min(t1, t2);
        float tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * invDir.Y;
        t2 = (max.Y - o.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2));
        tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * invDir.Z;
        t2 = (max.Z - o.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2));
        tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxDistance;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        Vector3 m = o - c;
        float cc = m.LengthSquared() - (r * r);
        if (cc < 0f)
        {
            return false;
        }

        // Positive when the ray heads away from the centre; from outside the ball it cannot hit
        // then.
        float b = Vector3.Dot(m, dir);
        if (b > 0f)
        {
            return false;
        }

        float disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        // The nearer root. From (-3, 0, 0) along +X at a unit ball in the origin, cc = 8, b = -3
        // and disc = 1, so t = 3 - 1 = 2.
        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        normal = Vector3.Normalize(o + (dir * t) - c);
        return true;
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        Vector3 d = o - s.Center;
        float tmin = float.NegativeInfinity;
        float tmax = float.PositiveInfinity;
        int axisIn = -1;
        float signIn = 1f;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            Vector3 ax = s.Axis(i);
            float h = s.HalfOf(i);
            float po = Vector3.Dot(d, ax);
            float pd = Vector3.Dot(dir, ax);
            if (MathF.Abs(po) > h)
            {
                inside = false;
            }

            // Running along this pair of faces, the ray never crosses them: it misses if it starts
            // outside them, and otherwise the other axes decide.
            if (MathF.Abs(pd) < 1e-9f)
            {
                if (MathF.Abs(po) > h)
                {
                    return false;
                }

                continue;
            }

            float t1 = (-h - po) / pd;
            float t2 = (h - po) / pd;
            // The low face is met first, so the normal is against the axis, unless the swap shows
            // that the ray comes from the high side. With h = 1, po = -3 and pd = 1, t1 is 2, t2
            // is 4 and the sign stays -1.
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The ray is in the box only after its last entry and before its first exit, so the
            // latest entry gives both the distance and the face that was hit.
            if (t1 > tmin)
            {
                tmin = t1;
                axisIn = i;
                signIn = sign;
            }

            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                return false;
            }
        }

        // A box behind the origin has a negative tmin; axisIn stays -1 if no axis was crossed, as
        // with a zero direction.
        if (inside || tmin < 0f || tmin > maxDistance || axisIn < 0)
        {
            return false;
        }

        t = tmin;
        normal = s.Axis(axisIn) * signIn;
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        ClosestOnSegment(s.P0, s.P1, o, out Vector3 q);
        // Tested for the whole capsule first: a start between the ends can lie outside both end
        // balls, and the ray would otherwise hit one of them from within.
        if (Vector3.DistanceSquared(o, q) < s.Radius * s.Radius)
        {
            return false;
        }

        bool found = false;
        float best = maxDistance;
        if (RaySphere(s.P0, s.Radius, o, dir, best, out float ts, out Vector3 ns))
        {
            found = true;
            best = ts;
            normal = ns;
        }

        // Passing best as the limit means that the second ball counts only if it is no farther
        // than the first.
        if (RaySphere(s.P1, s.Radius, o, dir, best, out ts, out ns))
        {
            found = true;
            best = ts;
            normal = ns;
        }

        // The side: a ray against the infinite cylinder, kept where it lies between the caps.
        Vector3 axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            Vector3 u = axis / len;
            Vector3 m = o - s.P0;
            // Taking out the part along the axis turns the cylinder into a circle. The remaining
            // direction is shorter than 1 in general, so this quadratic keeps its a, unlike the
            // one in RaySphere.
            Vector3 dp = dir - (u * Vector3.Dot(dir, u));
            Vector3 mp = m - (u * Vector3.Dot(m, u));
            float a = dp.LengthSquared();
            float b = Vector3.Dot(mp, dp);
            float c = mp.LengthSquared() - (s.Radius * s.Radius);
            float disc = (b * b) - (a * c);
            // With a near 0 the ray runs along the axis and can only enter through an end ball.
            if (a > 1e-12f && disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                if (tc >= 0f && tc <= best)
                {
                    Vector3 p = o + (dir * tc);
                    float along = Vector3.Dot(p - s.P0, u);
                    // Outside this range the cylinder has no wall, and the end balls already gave
                    // the answer.
                    if (along >= 0f && along <= len)
                    {
                        found = true;
                        best = tc;
                        normal = Vector3.Normalize(p - (s.P0 + (u * along)));
                    }
                }
            }
        }

        t = best;
        return found;
    }
}
