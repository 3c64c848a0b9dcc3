/*
 * Works out nearest points and ray hits for one triangle at a time, from its corners alone and
 * with no stored state. SegmentClosest looks for a crossing with the help of Inside, then falls
 * back on ClosestPoint for the segment's ends and Edge for the triangle's sides, keeping the
 * smallest squared distance. Raycast stands apart and depends on winding: it accepts only rays
 * running against cross(b - a, c - a).
 */
using System.Numerics;

namespace Platform.Physics;

// Distances and ray hits of single triangles, the pieces the mesh queries are made of.
internal static class Triangles
{
    /// <summary>The point of triangle abc nearest to p.</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Sorts p into a corner, side or face region by the signs of dot products, so only the
        // region found pays for a division.
        Vector3 ab = b - a;
        Vector3 ac = c - a;
        Vector3 ap = p - a;
        float d1 = Vector3.Dot(ab, ap);
        float d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp);
        float d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        // At or below zero, p lies on the outer side of ab. With a = (0,0,0), b = (4,0,0), c =
        // (0,4,0) and p = (1,-2,0): d1 = 4, d3 = -12, vc = -128, so the fraction is 4 / 16 and the
        // answer (1,0,0).
        float vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp);
        float d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        float vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        float va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        // Over the face, va, vb and vc are the corners' weights before scaling; dividing by their
        // sum makes them add to 1.
        float denom = 1f / (va + vb + vc);
        return a + (ab * (vb * denom)) + (ac * (vc * denom));
    }

    /// <summary>Closest points of segment pq and triangle abc; the squared distance between them.</summary>
    public static float SegmentClosest(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSegment, out Vector3 onTriangle)
    {
        // Crossing the triangle: the segment touches it where it passes through.
        Vector3 n = Vector3.Cross(b - a, c - a);
        // Both heights carry the length of n, which cancels in the ratio: 2 and -6 cross at 2 / 8
        // of the way. A triangle without area gives two zeros and skips the crossing.
        float dp = Vector3.Dot(p - a, n);
        float dq = Vector3.Dot(q - a, n);
        if ((dp <= 0f) != (dq <= 0f) && dp != dq)
        {
            Vector3 x = p + ((q - p) * (dp / (dp - dq)));
            if (Inside(x, a, b, c, n))
            {
                onSegment = x;
                onTriangle = x;
                return 0f;
            }
        }

        // With no crossing, the least distance involves an end of the segment or a side of the
        // triangle, so these five candidates are enough.
        onSegment = p;
        onTriangle = ClosestPoint(p, a, b, c);
        float best = Vector3.DistanceSquared(onSegment, onTriangle);
        Vector3 t = ClosestPoint(q, a, b, c);
        float d = Vector3.DistanceSquared(q, t);
        if (d < best)
        {
            best = d;
            onSegment = q;
            onTriangle = t;
        }

        Edge(p, q, a, b, ref best, ref onSegment, ref onTriangle);
        Edge(p, q, b, c, ref best, ref onSegment, ref onTriangle);
        Edge(p, q, c, a, ref best, ref onSegment, ref onTriangle);
        return best;
    }

    private static void Edge(Vector3 p, Vector3 q, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSegment, ref Vector3 onTriangle)
    {
        Geometry.SegmentSegment(p, q, e0, e1, out Vector3 c1, out Vector3 c2);
        float d = Vector3.DistanceSquared(c1, c2);
        if (d < best)
        {
            best = d;
            onSegment = c1;
            onTriangle = c2;
        }
    }

    /// <summary>Whether x, on the plane of abc with normal n (any length), lies inside the triangle.</summary>
    public static bool Inside(Vector3 x, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        // Each product is a corner weight times the squared length of n, hence the scaled
        // tolerance, which keeps points on a shared side from slipping between triangles. n must
        // follow the winding of a, b, c.
        const float Tolerance = -1e-6f;
        float scale = n.LengthSquared();
        return Vector3.Dot(Vector3.Cross(b - a, x - a), n) >= Tolerance * scale
            && Vector3.Dot(Vector3.Cross(c - b, x - b), n) >= Tolerance * scale
            && Vector3.Dot(Vector3.Cross(a - c, x - c), n) >= Tolerance * scale;
    }

    /// <summary>A ray meeting the front face (counter-clockwise seen from outside) of abc within <paramref name="max"/>.</summary>
    public static bool Raycast(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float max, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        Vector3 e1 = b - a;
        Vector3 e2 = c - a;
        Vector3 n = Vector3.Cross(e1, e2);
        float facing = Vector3.Dot(d, n);
        if (facing >= -1e-12f)
        {
            return false;
        }

        Vector3 pv = Vector3.Cross(d, e2);
        // Equals -facing, so the test above has already made it positive and the division is
        // sound.
        float det = Vector3.Dot(e1, pv);
        float inv = 1f / det;
        Vector3 tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        Vector3 qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        // Measured in lengths of d, as max is. A hit out of range leaves its value in t, so read t
        // only on true.
        t = Vector3.Dot(e2, qv) * inv;
        if (t < 0f || t > max)
        {
            return false;
        }

        normal = Vector3.Normalize(n);
        return true;
    }
}
