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
