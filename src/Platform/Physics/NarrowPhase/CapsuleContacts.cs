/*
 * Builds the contacts for a capsule by treating it as a segment with a radius. Each method first
 * adds one contact at the segment's nearest point, then tries the capsule's two ends, and may drop
 * the first. Both expect an empty manifold, as Contacts leaves it, because the contact they drop
 * is the one at index 0.
 */
using System.Numerics;

namespace Platform.Physics;

// Capsule against capsule and against box.
internal static partial class Geometry
{
    private static void CapsuleCapsule(in WorldShape a, in WorldShape b, float margin, Manifold m)
    {
        SegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vector3 c1, out Vector3 c2);
        SpherePoint(c1, a.Radius, c2, b.Radius, margin, m);

        // Lying side by side, the two ends give a steadier pair of contacts.
        Vector3 da = a.P1 - a.P0;
        Vector3 db = b.P1 - b.P0;
        float la = da.Length();
        float lb = db.Length();
        // Above 0.95 the axes lie within about 18 degrees of each other; Abs also accepts capsules
        // that point opposite ways.
        if (la > 1e-4f && lb > 1e-4f && MathF.Abs(Vector3.Dot(da, db)) > 0.95f * la * lb)
        {
            int before = m.Count;
            ClosestOnSegment(b.P0, b.P1, a.P0, out Vector3 q0);
            SpherePoint(a.P0, a.Radius, q0, b.Radius, margin, m);
            ClosestOnSegment(b.P0, b.P1, a.P1, out Vector3 q1);
            SpherePoint(a.P1, a.Radius, q1, b.Radius, margin, m);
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
        if (Vector3.DistanceSquared(cap.P0, cap.P1) < 1e-8f)
        {
            return;
        }

        int before = m.Count;
        float tol = MathF.Max(cap.Radius * 0.25f, 1e-3f);
        // An end this close to s would repeat its contact. With radius 0.4 the end must lie more
        // than 0.1 away.
        if (Vector3.DistanceSquared(s, cap.P0) > tol * tol)
        {
            SphereBox(cap.P0, cap.Radius, box, margin, m);
        }

        if (Vector3.DistanceSquared(s, cap.P1) > tol * tol)
        {
            SphereBox(cap.P1, cap.Radius, box, margin, m);
        }

        // If only one end was added, the first contact stays as the second support.
        if (before > 0 && m.Count - before == 2)
        {
            RemoveAt(m, 0);
        }
    }
}
