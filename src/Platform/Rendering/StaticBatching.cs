using System.Numerics;
using Platform.UI;

namespace Platform.Rendering;

/// <summary>
/// Static batching: renderers combined under a root are merged, per colour and texture, into meshes in the
/// root's space that draw in one call each with the root's placement; they must not move relative to the root
/// afterwards. A member that is disabled, destroyed or given another colour or texture drops out of its batch
/// (which is merged again without it) and draws on its own.
/// </summary>
public static class StaticBatching
{
    /// <summary>The most vertices one merged mesh holds: what one draw can index.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private static readonly Dictionary<MeshRenderer, SceneObject?> Combined = new();
    private static readonly List<StaticBatch> All = new();
    private static readonly List<MeshRenderer> Scratch = new();
    private static readonly List<MeshRenderer> Merging = new();

    static StaticBatching() => Runtime.AfterReset += Clear;

    public static int CombinedCount => Combined.Count;

    /// <summary>The merged batches, in the order they were made.</summary>
    public static IReadOnlyList<StaticBatch> Batches => All;

    /// <summary>Combines every renderer at and below <paramref name="root"/>.</summary>
    public static void Combine(SceneObject root)
    {
        if (root.IsAlive())
        {
            Add(root, root);
            Merge(root);
        }
    }

    /// <summary>Combines the renderers at and below each of <paramref name="gameObjects"/>, under <paramref name="root"/>.</summary>
    public static void Combine(SceneObject[] gameObjects, SceneObject? root)
    {
        foreach (SceneObject o in gameObjects)
        {
            if (o.IsAlive())
            {
                Add(o, root);
            }
        }

        Merge(root);
    }

    public static bool IsCombined(MeshRenderer renderer) => Combined.ContainsKey(renderer);

    /// <summary>The root a renderer was combined under; null when it was combined without one or not at all.</summary>
    public static SceneObject? RootOf(MeshRenderer renderer) => Combined.TryGetValue(renderer, out SceneObject? r) ? r : null;

    /// <summary>
    /// For the renderer, each frame, for every merged renderer it would draw: true when its batches take it
    /// (it draws with them, not on its own); false when it no longer matches them and must draw by itself.
    /// </summary>
    public static bool Offer(MeshRenderer renderer, Color color, Texture2D? texture)
    {
        if (renderer.StaticPieces is not { } pieces)
        {
            return false;
        }

        List<StaticBatch.PieceRef> refs = pieces.Refs;
        for (int i = 0; i < refs.Count; i++)
        {
            StaticBatch.PieceRef p = refs[i];
            if (!ReferenceEquals(p.Batch.Texture, texture) || p.Batch.Color != color * p.Tint)
            {
                return false;
            }
        }

        for (int i = 0; i < refs.Count; i++)
        {
            refs[i].Batch.Mark(refs[i].Piece);
        }

        return true;
    }

    /// <summary>
    /// After the frame's renderers were offered: fills <paramref name="ready"/> with the batches that have
    /// something to draw, each merged again only when what was offered changed; forgets batches whose members
    /// are all destroyed.
    /// </summary>
    public static void Prepare(List<StaticBatch> ready)
    {
        ready.Clear();
        for (int i = All.Count - 1; i >= 0; i--)
        {
            StaticBatch b = All[i];
            if (b.Prepare())
            {
                ready.Add(b);
            }
            else if (b.AllDestroyed())
            {
                b.Detach();
                All.RemoveAt(i);
            }
        }

        ready.Reverse();
    }

    private static void Add(SceneObject under, SceneObject? root)
    {
        under.GetComponentsInChildren(Scratch, includeInactive: true);
        foreach (MeshRenderer r in Scratch)
        {
            bool fresh = !Combined.ContainsKey(r);
            Combined[r] = root;
            if (fresh)
            {
                Merging.Add(r);
            }
        }

        Scratch.Clear();
    }

    // Groups the pieces of the renderers just combined by colour and texture, into meshes of at most MaxVertices.
    private static void Merge(SceneObject? root)
    {
        Matrix4x4 toRoot = Matrix4x4.Identity;
        if (root.IsAlive() && !Matrix4x4.Invert(root!.Transform.LocalToWorldMatrix, out toRoot))
        {
            Merging.Clear();
            return;
        }

        var open = new Dictionary<(Color, Texture2D?), StaticBatch>();
        foreach (MeshRenderer r in Merging)
        {
            // Swapped meshes and see-through ones stay on their own: one changes, the other needs sorting.
            Color color = r.Color;
            if (r is SkinnedMeshRenderer || color.a < 1f || r.IsStaticallyBatched)
            {
                continue;
            }

            Texture2D? texture = (r.SharedMaterial ?? MeshRenderer.DefaultMaterial).MainTexture;
            Matrix4x4 world = r.Transform.LocalToWorldMatrix * toRoot;
            Mesh? mesh = r.DrawnMesh;
            if (mesh == null)
            {
                AddPiece(open, root, r, color, Color.White, texture, world, PrimitiveGeometry.Shared(r.Mesh));
                continue;
            }

            if (mesh.HasTriangles)
            {
                AddPiece(open, root, r, color, Color.White, texture, world, mesh);
            }

            for (int p = 0; p < mesh.Parts.Count; p++)
            {
                MeshPart part = mesh.Parts[p];
                AddPiece(open, root, r, color, part.Tint, texture, part.Local * world, PrimitiveGeometry.Shared(part.Shape));
            }
        }

        Merging.Clear();
    }

    private static void AddPiece(Dictionary<(Color, Texture2D?), StaticBatch> open, SceneObject? root, MeshRenderer r, Color color, Color tint, Texture2D? texture, Matrix4x4 toRoot, Mesh source)
    {
        int vertices = source.VertexCount;
        if (vertices == 0 || vertices > MaxVertices)
        {
            return;
        }

        Color c = color * tint;
        if (!open.TryGetValue((c, texture), out StaticBatch? batch) || batch.VertexTotal + vertices > MaxVertices)
        {
            batch = new StaticBatch(root, c, texture);
            open[(c, texture)] = batch;
            All.Add(batch);
        }

        int piece = batch.AddPiece(r, toRoot, source);
        r.StaticPieces ??= new StaticPieceList();
        r.StaticPieces.Refs.Add(new StaticBatch.PieceRef(batch, piece, tint));
    }

    private static void Clear()
    {
        foreach (StaticBatch b in All)
        {
            b.Detach();
        }

        All.Clear();
        Combined.Clear();
        Merging.Clear();
    }
}

// A renderer's pieces in merged batches.
public partial class MeshRenderer
{
    // Null for the usual renderer, so the check costs one field read a frame.
    internal StaticPieceList? StaticPieces { get; set; }

    /// <summary>Whether the renderer was merged into static batches (it may still draw alone after changing).</summary>
    public bool IsStaticallyBatched => StaticPieces != null;
}

/// <summary>The pieces of one renderer; a copy of the renderer is not part of any batch.</summary>
internal sealed class StaticPieceList : ICopyOnInstantiate
{
    public List<StaticBatch.PieceRef> Refs { get; } = new();

    public object CopyForInstance() => null!;
}

/// <summary>
/// One merged mesh of static renderers of one colour and texture, in the space of the root they were combined
/// under (the world when there was none).
/// </summary>
public sealed class StaticBatch
{
    private readonly List<Piece> pieces = new();
    private bool[] offered = Array.Empty<bool>();
    private bool[] merged = Array.Empty<bool>();
    private bool anyOffered;
    private bool everMerged;

    internal StaticBatch(SceneObject? root, Color color, Texture2D? texture)
    {
        Root = root;
        Color = color;
        Texture = texture;
        Mesh = new Mesh("Static batch");
    }

    /// <summary>The object whose placement the merged mesh follows; null for a batch in world space.</summary>
    public SceneObject? Root { get; }

    public Color Color { get; }

    public Texture2D? Texture { get; }

    /// <summary>The pieces merged at the last <see cref="StaticBatching.Prepare"/>; its version changes when merged again.</summary>
    public Mesh Mesh { get; }

    /// <summary>How many renderer pieces (a primitive, a triangle list or a mesh part) the batch holds.</summary>
    public int PieceCount => pieces.Count;

    /// <summary>Where the merged mesh is drawn: the root's placement, or none.</summary>
    public Matrix4x4 LocalToWorld => Root.IsAlive() ? Root!.Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    internal int VertexTotal { get; private set; }

    internal int AddPiece(MeshRenderer owner, Matrix4x4 toRoot, Mesh source)
    {
        pieces.Add(new Piece(owner, toRoot, source));
        VertexTotal += source.VertexCount;
        Array.Resize(ref offered, pieces.Count);
        Array.Resize(ref merged, pieces.Count);
        return pieces.Count - 1;
    }

    internal void Mark(int piece)
    {
        offered[piece] = true;
        anyOffered = true;
    }

    /// <summary>Merges again when the pieces offered since the last call differ from those merged; false when none was offered.</summary>
    internal bool Prepare()
    {
        bool any = anyOffered;
        anyOffered = false;
        bool same = everMerged && offered.AsSpan().SequenceEqual(merged);
        if (!same)
        {
            offered.AsSpan().CopyTo(merged);
            everMerged = true;
            Rebuild();
        }

        Array.Clear(offered);
        return any;
    }

    internal bool AllDestroyed()
    {
        foreach (Piece p in pieces)
        {
            if (!p.Owner.Destroyed)
            {
                return false;
            }
        }

        return true;
    }

    internal void Detach()
    {
        foreach (Piece p in pieces)
        {
            p.Owner.StaticPieces = null;
        }
    }

    private void Rebuild()
    {
        int vertexCount = 0, indexCount = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (merged[i])
            {
                vertexCount += pieces[i].Source.VertexCount;
                indexCount += pieces[i].Source.Triangles.Length / 3 * 3;
            }
        }

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var triangles = new List<int>(indexCount);
        int at = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (merged[i])
            {
                at = pieces[i].AppendTo(vertices, normals, uvs, triangles, at);
            }
        }

        Mesh.Vertices = vertices;
        Mesh.Normals = normals;
        Mesh.UV = uvs;
        Mesh.Triangles = triangles.ToArray();
    }

    /// <summary>Where a renderer's piece sits in a batch, and the tint it was merged with.</summary>
    internal readonly record struct PieceRef(StaticBatch Batch, int Piece, Color Tint);

    private readonly record struct Piece(MeshRenderer Owner, Matrix4x4 ToRoot, Mesh Source)
    {
        // Into the root's space: points by the placement, normals by its inverse transpose (the cofactors, with the
        // determinant's sign), and a mirrored piece's triangles turned round so they still face outward.
        public int AppendTo(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, List<int> triangles, int at)
        {
            Vector3[] v = Source.Vertices;
            Vector3[] n = Source.Normals.Length == v.Length ? Source.Normals : SmoothNormals(Source);
            Vector2[] uv = Source.UV;
            Matrix4x4 m = ToRoot;
            var x = new Vector3(m.M11, m.M12, m.M13);
            var y = new Vector3(m.M21, m.M22, m.M23);
            var z = new Vector3(m.M31, m.M32, m.M33);
            Vector3 cx = Vector3.Cross(y, z), cy = Vector3.Cross(z, x), cz = Vector3.Cross(x, y);
            float det = Vector3.Dot(x, cx);
            float sign = det < 0f ? -1f : 1f;
            for (int i = 0; i < v.Length; i++)
            {
                vertices[at + i] = Vector3.Transform(v[i], m);
                Vector3 t = (cx * n[i].X + cy * n[i].Y + cz * n[i].Z) * sign;
                normals[at + i] = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitY;
                uvs[at + i] = i < uv.Length ? uv[i] : Vector2.Zero;
            }

            int[] tri = Source.Triangles;
            for (int t = 0; t + 2 < tri.Length; t += 3)
            {
                int a = tri[t], b = tri[t + 1], c = tri[t + 2];
                if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length)
                {
                    continue;
                }

                triangles.Add(at + a);
                triangles.Add(at + (det < 0f ? c : b));
                triangles.Add(at + (det < 0f ? b : c));
            }

            return at + v.Length;
        }

        private static Vector3[] SmoothNormals(Mesh mesh)
        {
            Mesh copy = mesh.Copy();
            copy.RecalculateNormals();
            return copy.Normals;
        }
    }
}
