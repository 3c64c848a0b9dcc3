/*
 * Finds where a ray first enters a shape, choosing the test by the shape's kind and giving the
 * distance and outward normal. The direction must have unit length, because RaySphere leaves its
 * squared length out of the quadratic, and RayCapsule relies on RaySphere for its ends. RayAabb is
 * a separate yes-or-no test against an axis-aligned box. The out values count only when a test
 * returns true.
 */
using System.Numerics;

namespace Platform.Physics;

// Ray casts (a ray starting inside a shape does not hit it; a mesh is hit on the front of its triangles only).
internal static partial class Geometry
{
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(s.Center, s.Radius, o, dir, maxDistance, out t, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(s, o, dir, maxDistance, out t, out normal);
            // A shape of this kind must have its Mesh set before it is cast against.
            case ShapeKind.Mesh:
                return s.Mesh!.Raycast(s, o, dir, maxDistance, out t, out normal);
            default:
                return RayBox(s, o, dir, maxDistance, out t, out normal);
        }
    }

    /// <summary>
    /// Intersects the spans of t in which the ray is between each pair of planes; invDir holds 1 /
    /// direction per component. On X, planes at 2 and 4 with the origin at 0 and invDir 0.5 give
    /// the span 1 to 2.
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
        // The clamp to 0 rejects a box wholly behind the origin yet accepts one the origin is in,
        // unlike the shape tests.
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxDistance;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        Vector3 m = o - c;
        // Negative inside the ball, zero on its surface; a start on the surface heading inward
        // still hits, at t = 0.
        float cc = m.LengthSquared() - (r * r);
        if (cc < 0f)
        {
            return false;
        }

        float b = Vector3.Dot(m, dir);
        if (b > 0f)
        {
            return false;
        }

        // Head on from 5 away at radius 3: cc = 16, b = -5, disc = 9, so t = 5 - 3 = 2. Below zero
        // the line misses the ball.
        float disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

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
        // Stays true unless some axis puts the origin strictly beyond its half size, so a start
        // exactly on the surface counts as inside.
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

            // Parallel to this pair of faces: either a miss outright, or no limit on t, and the
            // division is avoided.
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
            // Entry is assumed through the negative face and flipped when the ray runs the other
            // way. With h = 1, po = 5, pd = -1 the times are 6 and 4; swapped, the ray enters at 4
            // through the positive face.
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The latest entry over the axes is where the ray really gets in, so its face gives
            // the normal.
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
        if (Vector3.DistanceSquared(o, q) < s.Radius * s.Radius)
        {
            return false;
        }

        // Each test gets the best distance so far as its limit, so a later hit replaces an earlier
        // one only if no farther. Whole balls can stand for the caps: their buried halves lie
        // behind the side or the other cap.
        bool found = false;
        float best = maxDistance;
        if (RaySphere(s.P0, s.Radius, o, dir, best, out float ts, out Vector3 ns))
        {
            found = true;
            best = ts;
            normal = ns;
        }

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
            // Dropping the parts along the axis leaves a ray against a circle. As dp is no longer
            // of unit length, its square a stays in the quadratic.
            Vector3 dp = dir - (u * Vector3.Dot(dir, u));
            Vector3 mp = m - (u * Vector3.Dot(m, u));
            float a = dp.LengthSquared();
            float b = Vector3.Dot(mp, dp);
            float c = mp.LengthSquared() - (s.Radius * s.Radius);
            float disc = (b * b) - (a * c);
            // A ray along the axis has a near zero and can only meet the caps.
            if (a > 1e-12f && disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                if (tc >= 0f && tc <= best)
                {
                    Vector3 p = o + (dir * tc);
                    float along = Vector3.Dot(p - s.P0, u);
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
