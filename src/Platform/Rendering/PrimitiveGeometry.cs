/*
 * Generates the vertices, normals, texture coordinates and triangle indices of the primitive
 * shapes in code. Build asks PrimitiveLod for the segment and ring counts, hands a fresh Builder
 * to one shape method that appends to its lists, then turns the triangles outward and copies the
 * lists into a new Mesh. The round shapes are put together from three pieces: SphereBand for
 * curved ends, Tube for sides and Cap for flat ends. Shared keeps one finest-level mesh per
 * primitive, which static batching reads as source geometry.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>Builds the primitive shapes at their unit sizes (see <see cref="PrimitiveMesh"/>), the round ones at several levels of detail.</summary>
public static class PrimitiveGeometry
{
    /// <summary>
    /// Indexed by the enum's numeric value, so the values must run from 0 without gaps. Slots fill
    /// on first request, and later callers get the same instance, so a change to one of these
    /// meshes would reach all its users.
    /// </summary>
    private static readonly Mesh?[] SharedMeshes = new Mesh?[Enum.GetValues<PrimitiveMesh>().Length];

    /// <summary>A new triangle mesh of the primitive at its unit size and finest detail, with normals and texture coordinates.</summary>
    public static Mesh Build(PrimitiveMesh mesh) => Build(mesh, 0);

    /// <summary>
    /// A new triangle mesh of the primitive at a level of detail (<see cref="PrimitiveLod"/>; 0 is the finest).
    /// Boxes and planes are the same at every level.
    /// </summary>
    public static Mesh Build(PrimitiveMesh mesh, int level)
    {
        (int segments, int rings) = PrimitiveLod.Detail(level);
        var g = new Builder(segments);
        switch (mesh)
        {
            case PrimitiveMesh.Box:
                Box(g);
                break;
            case PrimitiveMesh.Sphere:
                SphereBand(g, 0.5f, 0f, -MathF.PI / 2, MathF.PI / 2, rings, 0f, 1f);
                break;
            case PrimitiveMesh.Cylinder:
                Tube(g, 0.5f, 0.5f, -1f, 1f, capBottom: true, capTop: true);
                break;
            case PrimitiveMesh.Capsule:
                // The rings are split between two hemispheres: 16 rings give 8 per cap, 4 give 2.
                // The floor of 1 keeps SphereBand from dividing by zero rings.
                Capsule(g, Math.Max(1, rings / 2));
                break;
            case PrimitiveMesh.Cone:
                Cone(g);
                break;
            case PrimitiveMesh.Plane:
                Plane(g, 10f);
                break;
            default:
                Box(g);
                break;
        }

        // Has to come after the shape is complete and before the indices are copied out, because
        // the shape methods emit triangles in mixed winding.
        g.OrientOutward();
        return new Mesh(level == 0 ? mesh.ToString() : mesh + " (detail " + level + ")")
        {
            Vertices = g.Positions.ToArray(),
            Normals = g.Normals.ToArray(),
            UV = g.Uvs.ToArray(),
            Triangles = g.Indices.ToArray(),
        };
    }

    /// <summary>One mesh per primitive for reading only (triangle queries of meshes made of parts).</summary>
    internal static Mesh Shared(PrimitiveMesh kind)
    {
        // A negative value becomes a huge uint, so one comparison rejects both ends of the range.
        // Unknown kinds fall back to the box, as in Build's default case.
        int i = (uint)kind < (uint)SharedMeshes.Length ? (int)kind : (int)PrimitiveMesh.Box;
        return SharedMeshes[i] ??= Build((PrimitiveMesh)i);
    }

    /// <summary>
    /// Each face gets four vertices of its own, 24 in all, because a corner needs a different
    /// normal and texture coordinate on each of the three faces meeting there.
    /// </summary>
    private static void Box(Builder g)
    {
        Span<Vector3> normals = stackalloc Vector3[]
        {
            Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
        };
        foreach (Vector3 n in normals)
        {
            // Two axes spanning the face.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // Unit length, since n and u are perpendicular unit axes; that is why the Y faces take
            // X as u, as Y crossed with Y would be zero. For n = +X, u is Y and v is Z, so the
            // first corner is (0.5, -0.5, -0.5).
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            int a = g.AddVertex(c - (u * 0.5f) - (v * 0.5f), n, new Vector2(0, 0));
            int b = g.AddVertex(c + (u * 0.5f) - (v * 0.5f), n, new Vector2(1, 0));
            int d = g.AddVertex(c + (u * 0.5f) + (v * 0.5f), n, new Vector2(1, 1));
            int e = g.AddVertex(c - (u * 0.5f) + (v * 0.5f), n, new Vector2(0, 1));
            g.AddQuad(a, b, d, e);
        }
    }

    private static void Plane(Builder g, float size)
    {
        float h = size * 0.5f;
        int a = g.AddVertex(new Vector3(-h, 0, -h), Vector3.UnitY, new Vector2(0, 0));
        int b = g.AddVertex(new Vector3(h, 0, -h), Vector3.UnitY, new Vector2(1, 0));
        int c = g.AddVertex(new Vector3(h, 0, h), Vector3.UnitY, new Vector2(1, 1));
        int d = g.AddVertex(new Vector3(-h, 0, h), Vector3.UnitY, new Vector2(0, 1));
        // In this order the corners wind towards -Y; OrientOutward flips both triangles because
        // the normals point to +Y.
        g.AddQuad(a, b, c, d);
    }

    /// <summary>Latitude rings from <paramref name="fromLat"/> to <paramref name="toLat"/> (radians, -pi/2 south pole).</summary>
    private static void SphereBand(Builder g, float radius, float yOffset, float fromLat, float toLat, int rings, float vFrom, float vTo)
    {
        int segments = g.Segments;
        // The builder may already hold vertices, as when a capsule adds its upper cap, so indices
        // are offset from here.
        int start = g.Positions.Count;
        for (int ring = 0; ring <= rings; ring++)
        {
            float t = (float)ring / rings;
            float lat = fromLat + ((toLat - fromLat) * t);
            float y = MathF.Sin(lat);
            float rr = MathF.Cos(lat);
            // The last column repeats the first one's position but with u = 1, so the texture does
            // not run backwards across the seam. The finest sphere has 17 rows of 25 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float lon = (float)s / segments * MathF.Tau;
                var n = new Vector3(rr * MathF.Cos(lon), y, rr * MathF.Sin(lon));
                if (n.LengthSquared() < 1e-8f)
                {
                    n = new Vector3(0, MathF.Sign(y), 0);
                }

                g.AddVertex((n * radius) + new Vector3(0, yOffset, 0), n, new Vector2((float)s / segments, vFrom + ((vTo - vFrom) * t)));
            }
        }

        int row = segments + 1;
        for (int ring = 0; ring < rings; ring++)
        {
            for (int s = 0; s < segments; s++)
            {
                // Here a and b lie on the lower ring, d and c above them. At the south pole a and
                // b coincide, at the north pole c and d do, so one half of the quad collapses
                // there.
                int a = start + (ring * row) + s;
                int b = a + 1;
                int c = a + row + 1;
                int d = a + row;
                // The small tolerance absorbs float rounding of the latitudes. A capsule's cap
                // touches one pole, so its ring at the equator keeps both halves.
                bool southPole = ring == 0 && fromLat <= -MathF.PI / 2 + 1e-4f;
                bool northPole = ring == rings - 1 && toLat >= MathF.PI / 2 - 1e-4f;

                // Skip the zero-area halves of the quads that touch a pole.
                if (!southPole)
                {
                    g.AddTriangle(a, b, c);
                }

                if (!northPole)
                {
                    g.AddTriangle(a, c, d);
                }
            }
        }
    }

    /// <summary>
    /// The three pieces have separate vertices, but their rings at y -0.5 and 0.5 coincide and
    /// carry the same horizontal normals, so no gap or crease shows. The v ranges of the caps
    /// continue the 0.25 to 0.75 that Tube uses.
    /// </summary>
    private static void Capsule(Builder g, int halfRings)
    {
        const float radius = 0.5f;
        const float half = 0.5f; // centre of each cap; total height 2
        SphereBand(g, radius, -half, -MathF.PI / 2, 0f, halfRings, 0f, 0.25f);
        Tube(g, radius, radius, -half, half, capBottom: false, capTop: false);
        SphereBand(g, radius, half, 0f, MathF.PI / 2, halfRings, 0.75f, 1f);
    }

    private static void Cone(Builder g) => Tube(g, 0.5f, 0f, -0.5f, 0.5f, capBottom: true, capTop: false);

    /// <summary>Side of a (possibly tapering) tube along Y, with optional flat caps.</summary>
    private static void Tube(Builder g, float bottomRadius, float topRadius, float y0, float y1, bool capBottom, bool capTop)
    {
        // Divides the taper below, so y1 must differ from y0. For the cone the slope is 0.5 / 1 =
        // 0.5, and the normal (1, 0.5, 0) is perpendicular to the side's direction (-0.5, 1, 0).
        float height = y1 - y0;

        // Side normals lean with the taper so a cone shades smoothly.
        float slope = (bottomRadius - topRadius) / height;
        int segments = g.Segments;
        int start = g.Positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float lon = (float)s / segments * MathF.Tau;
            float cx = MathF.Cos(lon), cz = MathF.Sin(lon);
            var n = new Vector3(cx, slope, cz);
            // Vertices go in as bottom and top pairs; the index arithmetic below relies on bottoms
            // at even offsets and tops at odd ones.
            g.AddVertex(new Vector3(cx * bottomRadius, y0, cz * bottomRadius), n, new Vector2((float)s / segments, 0.25f));
            g.AddVertex(new Vector3(cx * topRadius, y1, cz * topRadius), n, new Vector2((float)s / segments, 0.75f));
        }

        for (int s = 0; s < segments; s++)
        {
            int a = start + (s * 2), b = a + 1, c = a + 3, d = a + 2;
            // With a zero top radius, b and c meet at the tip and one triangle is enough. The tip
            // is still stored once per column, so each copy keeps the normal of its own side.
            if (topRadius > 0f)
            {
                g.AddQuad(a, b, c, d);
            }
            else
            {
                g.AddTriangle(a, b, d);
            }
        }

        if (capBottom)
        {
            Cap(g, bottomRadius, y0, -Vector3.UnitY);
        }

        if (capTop)
        {
            Cap(g, topRadius, y1, Vector3.UnitY);
        }
    }

    /// <summary>
    /// A fan around a centre vertex. The rim is added anew rather than taken from the tube, since
    /// the flat normal differs from the side's; its texture coordinates trace a circle inside the
    /// unit square.
    /// </summary>
    private static void Cap(Builder g, float radius, float y, Vector3 normal)
    {
        int segments = g.Segments;
        int centre = g.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = g.Positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float lon = (float)s / segments * MathF.Tau;
            float cx = MathF.Cos(lon), cz = MathF.Sin(lon);
            g.AddVertex(new Vector3(cx * radius, y, cz * radius), normal, new Vector2(0.5f + (cx * 0.5f), 0.5f + (cz * 0.5f)));
        }

        for (int s = 0; s < segments; s++)
        {
            // This order faces -Y for both caps, so OrientOutward turns the top one round.
            g.AddTriangle(centre, first + s, first + s + 1);
        }
    }

    /// <summary>Vertex data of one primitive while it is built.</summary>
    private sealed class Builder
    {
        public readonly int Segments;
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        public Builder(int segments) => Segments = segments;

        /// <summary>
        /// Appends to the three vertex lists together, which keeps them parallel, and returns the
        /// index for use in triangles. The normal may have any length except zero, which cannot be
        /// normalized.
        /// </summary>
        public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            Positions.Add(position);
            Normals.Add(Vector3.Normalize(normal));
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        public void AddTriangle(int a, int b, int c)
        {
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        /// <summary>
        /// The corners must follow the perimeter, in either direction: the quad is split along a to
        /// c, and a crossed order would make the halves overlap.
        /// </summary>
        public void AddQuad(int a, int b, int c, int d)
        {
            AddTriangle(a, b, c);
            AddTriangle(a, c, d);
        }

        // Every triangle runs counter-clockwise (right-hand rule) around its outward normal: the window picks
        // the face to cull from that one convention, so the shape builders need not care about vertex order.
        public void OrientOutward()
        {
            for (int i = 0; i < Indices.Count; i += 3)
            {
                int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
                Vector3 face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
                Vector3 outward = Normals[a] + Normals[b] + Normals[c];
                // Only the sign matters, so neither vector is normalized. Swapping two corners
                // reverses the winding; a zero-area triangle gives 0 and is left alone.
                if (Vector3.Dot(face, outward) < 0f)
                {
                    Indices[i + 1] = c;
                    Indices[i + 2] = b;
                }
            }
        }
    }
}
