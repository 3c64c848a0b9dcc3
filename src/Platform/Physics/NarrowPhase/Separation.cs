using System.Numerics;

namespace Platform.Physics;

// How far apart two shapes are, never more than the true distance: the step a sweep may safely take.
internal static partial class Geometry
{
    /// <summary>A lower bound of the gap between a and b when apart (exact for balls and capsules); 0 or less when they overlap.</summary>
    public static float Separation(in WorldShape a, in WorldShape b)
    {
        if (a.Kind > b.Kind)
        {
            return Separation(b, a);
        }

        if (b.Kind == ShapeKind.Mesh)
        {
            return a.Kind == ShapeKind.Mesh ? float.PositiveInfinity : b.Mesh!.Separation(b, a);
        }

        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere:
                        return Vector3.Distance(a.Center, b.Center) - a.Radius - b.Radius;
                    case ShapeKind.Capsule:
                        ClosestOnSegment(b.P0, b.P1, a.Center, out Vector3 q);
                        return Vector3.Distance(a.Center, q) - a.Radius - b.Radius;
                    default:
                        return Vector3.Distance(a.Center, ClosestOnBox(b, a.Center)) - a.Radius;
                }

            case ShapeKind.Capsule:
                if (b.Kind == ShapeKind.Capsule)
                {
                    SegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vector3 c1, out Vector3 c2);
                    return Vector3.Distance(c1, c2) - a.Radius - b.Radius;
                }

                SegmentBoxClosest(a.P0, a.P1, b, out Vector3 s, out Vector3 onBox);
                return Vector3.Distance(s, onBox) - a.Radius;

            default:
                return BoxBoxGap(a, b);
        }
    }

    /// <summary>The shape moved by <paramref name="d"/>.</summary>
    public static WorldShape Translated(in WorldShape s, Vector3 d)
    {
        WorldShape t = s;
        t.Center += d;
        t.P0 += d;
        t.P1 += d;
        t.Min += d;
        t.Max += d;
        return t;
    }

    // The widest gap over the fifteen axes: a separating axis never shows more than the true distance. With
    // firstGap any positive one is enough, for a caller that only asks whether the boxes are apart.
    private static float BoxBoxGap(in WorldShape a, in WorldShape b, bool firstGap = false)
    {
        Vector3 d = b.Center - a.Center;
        float best = float.NegativeInfinity;
        for (int i = 0; i < 3; i++)
        {
            Vector3 l = a.Axis(i);
            if (Widen(ref best, MathF.Abs(Vector3.Dot(d, l)) - a.HalfOf(i) - Project(b, l), firstGap))
            {
                return best;
            }

            l = b.Axis(i);
            if (Widen(ref best, MathF.Abs(Vector3.Dot(d, l)) - Project(a, l) - b.HalfOf(i), firstGap))
            {
                return best;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 l = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = l.Length();
                if (len < 1e-5f)
                {
                    continue;
                }

                l /= len;
                if (Widen(ref best, MathF.Abs(Vector3.Dot(d, l)) - Project(a, l) - Project(b, l), firstGap))
                {
                    return best;
                }
            }
        }

        return best;
    }

    // Keeps the widest gap; true when the caller may stop at a gap found.
    private static bool Widen(ref float best, float gap, bool firstGap)
    {
        best = MathF.Max(best, gap);
        return firstGap && gap > 0f;
    }
}
