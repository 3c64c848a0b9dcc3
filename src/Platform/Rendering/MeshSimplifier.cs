using System.Numerics;

namespace Platform.Rendering;

/// <summary>Reduces a mesh to a share of its triangles by merging the vertices that share a cell of the finest grid that allows it.</summary>
public sealed class MeshSimplifier
{
    // Cells along the mesh's longest side at the finest; coarse, but the shape and its extent are kept.
    private const int MaxResolution = 4096;

    private readonly List<Vector3> points = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> source = new();
    private readonly Dictionary<(int, int, int), int> cells = new();
    private readonly HashSet<(int, int, int)> faces = new();
    private Vector3[] outVertices = Array.Empty<Vector3>();
    private Vector2[] outUV = Array.Empty<Vector2>();
    private int[] outTriangles = Array.Empty<int>();
    private string name = "Mesh";
    private bool textured;

    /// <summary>The triangles of the mesh as handed over.</summary>
    public int SourceTriangleCount => source.Count / 3;

    /// <summary>The triangles after the last simplification.</summary>
    public int TriangleCount => outTriangles.Length / 3;

    /// <summary>Takes the triangles to work on: the mesh's own list and its primitive parts.</summary>
    public void Initialize(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        name = mesh.Name;
        points.Clear();
        uvs.Clear();
        source.Clear();
        mesh.GetTriangles(points, source);
        textured = mesh.UV.Length == mesh.VertexCount && mesh.VertexCount > 0;
        for (int i = 0; i < points.Count; i++)
        {
            uvs.Add(i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero);
        }

        outVertices = points.ToArray();
        outUV = uvs.ToArray();
        outTriangles = source.ToArray();
    }

    /// <summary>Keeps at most <paramref name="quality"/> (0 to 1) of the triangles; 1 or more keeps them all, 0 or less none.</summary>
    public void SimplifyMesh(float quality)
    {
        int total = source.Count / 3;
        if (float.IsNaN(quality) || quality <= 0f || total == 0)
        {
            Clear();
            return;
        }

        if (quality >= 1f)
        {
            outVertices = points.ToArray();
            outUV = uvs.ToArray();
            outTriangles = source.ToArray();
            return;
        }

        int target = (int)MathF.Floor(total * quality);

        // More cells keep more triangles, near enough: the finest grid within the target wins.
        int lo = 1, hi = MaxResolution, best = 0;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Cluster(mid, write: false) <= target)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        if (best == 0)
        {
            Clear();
            return;
        }

        Cluster(best, write: true);
    }

    /// <summary>The simplified mesh, a new one with smooth normals.</summary>
    public Mesh ToMesh()
    {
        var m = new Mesh(name)
        {
            Vertices = (Vector3[])outVertices.Clone(),
            UV = textured ? (Vector2[])outUV.Clone() : Array.Empty<Vector2>(),
            Triangles = (int[])outTriangles.Clone(),
        };
        m.RecalculateNormals();
        return m;
    }

    // The triangles left when every vertex moves to the mean of its grid cell; stored when asked.
    private int Cluster(int resolution, bool write)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < points.Count; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }

        Vector3 size = max - min;
        float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float cell = extent <= 0f ? 1f : extent / resolution;
        cells.Clear();
        var map = new int[points.Count];
        var sums = write ? new List<Vector3>() : null;
        var counts = write ? new List<int>() : null;
        var firstUV = write ? new List<Vector2>() : null;
        for (int i = 0; i < points.Count; i++)
        {
            Vector3 p = (points[i] - min) / cell;
            (int, int, int) key = ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), (int)MathF.Floor(p.Z));
            if (!cells.TryGetValue(key, out int id))
            {
                id = cells.Count;
                cells[key] = id;
                sums?.Add(Vector3.Zero);
                counts?.Add(0);
                firstUV?.Add(uvs[i]);
            }

            map[i] = id;
            if (write)
            {
                sums![id] += points[i];
                counts![id]++;
            }
        }

        faces.Clear();
        var kept = write ? new List<int>() : null;
        for (int t = 0; t + 2 < source.Count; t += 3)
        {
            int a = map[source[t]], b = map[source[t + 1]], c = map[source[t + 2]];
            if (a == b || b == c || a == c)
            {
                continue;
            }

            // The same face twice (same corners, same turn) is kept once.
            (int, int, int) face = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (faces.Add(face) && kept != null)
            {
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
        }

        if (write)
        {
            outVertices = new Vector3[sums!.Count];
            for (int i = 0; i < outVertices.Length; i++)
            {
                outVertices[i] = sums[i] / counts![i];
            }

            outUV = firstUV!.ToArray();
            outTriangles = kept!.ToArray();
        }

        return faces.Count;
    }

    private void Clear()
    {
        outVertices = Array.Empty<Vector3>();
        outUV = Array.Empty<Vector2>();
        outTriangles = Array.Empty<int>();
    }
}
