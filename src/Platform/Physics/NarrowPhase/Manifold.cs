/*
 * Holds contacts in three parallel arrays of fixed size, where index i describes one contact and
 * only entries below Count are valid. Geometry clears and fills it, and turns the normals when it
 * has swapped the shapes. Reduce thins the set through PickFour, which works on plain spans so
 * that MeshShape can use it on its own larger buffers.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>Contact points found between two shapes; normals point from the first shape to the second.</summary>
internal sealed class Manifold
{
    public const int Capacity = 8;
    public readonly Vector3[] Points = new Vector3[Capacity];
    public readonly Vector3[] Normals = new Vector3[Capacity];
    public readonly float[] Separations = new float[Capacity];
    public int Count;

    public void Clear() => Count = 0;

    public void Add(Vector3 point, Vector3 normal, float separation)
    {
        // Once full, further contacts are dropped without notice, whatever their depth.
        if (Count < Capacity)
        {
            Points[Count] = point;
            Normals[Count] = normal;
            Separations[Count] = separation;
            Count++;
        }
    }

    /// <summary>
    /// Swapping the shapes reverses only the direction; points and separations hold for either
    /// order.
    /// </summary>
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
        if (Count <= 4)
        {
            return;
        }

        Span<int> keep = stackalloc int[4];
        int k = PickFour(Points, Normals, Separations, Count, keep);
        Span<Vector3> p = stackalloc Vector3[4];
        Span<Vector3> nn = stackalloc Vector3[4];
        Span<float> s = stackalloc float[4];
        // The picks are not in ascending order, so they are copied out first. Writing pick 3
        // straight into slot 0 would destroy contact 0 before it was read.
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

    /// <summary>Four points of many that span their area: the deepest, the farthest from it, and the widest on either side.</summary>
    public static int PickFour(ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector3> normals, ReadOnlySpan<float> separations, int count, Span<int> keep)
    {
        // Needs count of at least 1 and room for four in keep; returns how many were picked. For
        // square corners (0,0,0), (1,0,0), (1,0,1), (0,0,1) with normal +Y and equal depth, the
        // picks are 0, 2, 1, 3.
        int deepest = 0;
        for (int i = 1; i < count; i++)
        {
            if (separations[i] < separations[deepest])
            {
                deepest = i;
            }
        }

        int far = deepest;
        float best = -1f;
        for (int i = 0; i < count; i++)
        {
            float d = Vector3.DistanceSquared(points[i], points[deepest]);
            if (d > best)
            {
                best = d;
                far = i;
            }
        }

        Vector3 n = normals[deepest];
        Vector3 a = points[deepest];
        Vector3 b = points[far];
        int third = -1;
        int fourth = -1;
        float maxPos = 0f;
        float maxNeg = 0f;
        for (int i = 0; i < count; i++)
        {
            // The sign tells the side of the line from a to b, the size how far off it. The two
            // points on the line give 0, so they are not picked twice, and points all on one line
            // leave third and fourth at -1.
            float area = Vector3.Dot(Vector3.Cross(b - a, points[i] - a), n);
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

        return k;
    }
}
