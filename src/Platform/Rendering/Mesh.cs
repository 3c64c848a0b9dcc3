using System.Numerics;

namespace Platform.Rendering;

/// <summary>One generated primitive placed inside a mesh, tinted on top of the material's colour.</summary>
public readonly struct MeshPart
{
    public MeshPart(PrimitiveMesh shape, Vector3 position, Vector3 eulerAngles, Vector3 scale, Color? tint = null)
    {
        Shape = shape;
        Local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(eulerAngles)) * Matrix4x4.CreateTranslation(position);
        Tint = tint ?? Color.White;
    }

    public PrimitiveMesh Shape { get; }

    /// <summary>The part's placement in the mesh's space.</summary>
    public Matrix4x4 Local { get; }

    public Color Tint { get; }
}

/// <summary>
/// A shape renderers and colliders share: generated primitives placed as parts (a head, a body, a car), and/or
/// a triangle list of its own (vertices, normals, texture coordinates, three indices per triangle).
/// </summary>
public sealed class Mesh
{
    private readonly List<MeshPart> parts = new();

    // The arrays are the mesh's own: set them again after changing them, so that drawn copies know.
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private int[] triangles = Array.Empty<int>();

    public Mesh(string name) => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<MeshPart> Parts => parts;

    /// <summary>Changes with every edit of the parts or the triangle data.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            Version++;
        }
    }

    /// <summary>One normal per vertex; empty until set or recalculated.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? Array.Empty<Vector3>();
            Version++;
        }
    }

    /// <summary>One texture coordinate per vertex; empty when the mesh is not textured.</summary>
    public Vector2[] UV
    {
        get => uv;
        set
        {
            uv = value ?? Array.Empty<Vector2>();
            Version++;
        }
    }

    /// <summary>Three vertex indices per triangle, counter-clockwise seen from outside.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value ?? Array.Empty<int>();
            Version++;
        }
    }

    public int VertexCount => vertices.Length;

    /// <summary>Whether the mesh has a triangle list of its own (besides any parts).</summary>
    public bool HasTriangles => triangles.Length >= 3 && vertices.Length > 0;

    public static Mesh Of(string name, PrimitiveMesh shape) => new Mesh(name).Add(shape, Vector3.Zero, Vector3.Zero, Vector3.One);

    public Mesh Add(PrimitiveMesh shape, Vector3 position, Vector3 eulerAngles, Vector3 scale, Color? tint = null)
    {
        parts.Add(new MeshPart(shape, position, eulerAngles, scale, tint));
        Version++;
        return this;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length)
            {
                continue;
            }

            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        Normals = n;
    }

    /// <summary>
    /// Appends every triangle of the mesh in its own space: its triangle list, then each part's primitive
    /// placed where the part sits. Indices in <paramref name="indices"/> refer to <paramref name="points"/>.
    /// Triangles naming a vertex that does not exist are left out.
    /// </summary>
    public void GetTriangles(List<Vector3> points, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(indices);
        int first = points.Count;
        points.AddRange(vertices);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a < (uint)vertices.Length && (uint)b < (uint)vertices.Length && (uint)c < (uint)vertices.Length)
            {
                indices.Add(first + a);
                indices.Add(first + b);
                indices.Add(first + c);
            }
        }

        for (int p = 0; p < parts.Count; p++)
        {
            Mesh shape = PrimitiveGeometry.Shared(parts[p].Shape);
            Matrix4x4 m = parts[p].Local;
            first = points.Count;
            foreach (Vector3 v in shape.vertices)
            {
                points.Add(Vector3.Transform(v, m));
            }

            foreach (int k in shape.triangles)
            {
                indices.Add(first + k);
            }
        }
    }

    /// <summary>An independent copy of the parts and the triangle data.</summary>
    public Mesh Copy(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            triangles = (int[])triangles.Clone(),
        };
        m.parts.AddRange(parts);
        return m;
    }

    public override string ToString() => Name;
}
