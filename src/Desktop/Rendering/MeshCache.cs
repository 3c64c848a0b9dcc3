/*
 * Turns primitive shapes and game meshes into GPU meshes the first time they are asked for, and
 * names them by their index in one list. A caller gets an index from one of the two Slot methods,
 * then passes it to Get for the mesh and to Radius for culling. Game meshes carry a version that
 * is compared on each Slot call, so a changed mesh is uploaded again under its old index. Dispose
 * unloads what the list still holds and resets both lookups.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Raylib_cs;
using GameMesh = Platform.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// Uploaded meshes, each made on first use: one per primitive and level of detail, shared by every renderer,
/// and one per triangle mesh of the game, uploaded again when that mesh changes. Draws refer to them by slot.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    // The GPU index buffer is 16-bit.
    private const int MaxVertices = ushort.MaxValue + 1;

    private readonly List<Entry> entries = new();
    private static readonly int Kinds = Enum.GetValues<PrimitiveMesh>().Length;

    private readonly int[] primitiveSlots = new int[Kinds * PrimitiveLod.Levels];
    /// <summary>
    /// Keyed by reference, so two meshes with equal contents keep separate slots and versions.
    /// </summary>
    private readonly Dictionary<GameMesh, int> meshSlots = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Meshes already warned about, so an oversized mesh is logged once and not on each frame that
    /// asks for it.
    /// </summary>
    private readonly HashSet<GameMesh> refused = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Zero is a valid slot, so -1 marks a primitive that is not built yet.
    /// </summary>
    public MeshCache() => Array.Fill(primitiveSlots, -1);

    /// <summary>The slot of a primitive's mesh at a level of detail.</summary>
    public int Slot(PrimitiveMesh kind, int level = 0)
    {
        // The unsigned comparison also catches negative values; a kind outside the enum is drawn
        // as a box.
        int k = (uint)kind < (uint)Kinds ? (int)kind : (int)PrimitiveMesh.Box;
        int l = PrimitiveLod.HasLevels((PrimitiveMesh)k) ? Math.Clamp(level, 0, PrimitiveLod.Levels - 1) : 0;
        // Levels of one kind lie side by side: if there were three levels, kind 2 at level 1 would
        // be index 7.
        int i = (k * PrimitiveLod.Levels) + l;
        if (primitiveSlots[i] < 0)
        {
            primitiveSlots[i] = Add(PrimitiveGeometry.Build((PrimitiveMesh)k, l));
        }

        return primitiveSlots[i];
    }

    /// <summary>The slot of a triangle mesh, uploaded again after it changed; -1 when it cannot be drawn.</summary>
    public int Slot(GameMesh mesh)
    {
        if (meshSlots.TryGetValue(mesh, out int slot))
        {
            Entry e = entries[slot];
            if (e.Version == mesh.Version)
            {
                return slot;
            }

            // The entry is overwritten on both paths below, so the old GPU mesh has to be released
            // first.
            Raylib.UnloadMesh(e.Gpu);
            if (!CanUpload(mesh))
            {
                // The emptied entry stays in the list, because removing it would shift the slots
                // after it.
                entries[slot] = default;
                meshSlots.Remove(mesh);
                return -1;
            }

            entries[slot] = Upload(mesh);
            return slot;
        }

        if (!CanUpload(mesh))
        {
            return -1;
        }

        slot = Add(mesh);
        meshSlots[mesh] = slot;
        return slot;
    }

    /// <summary>
    /// The reference points into the list's own storage, so don't hold it across a Slot call, which
    /// may grow the list.
    /// </summary>
    public ref readonly Mesh Get(int slot) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries)[slot].Gpu;

    /// <summary>The radius of the mesh's bounding sphere about its local origin.</summary>
    public float Radius(int slot) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries)[slot].Radius;

    private bool CanUpload(GameMesh mesh)
    {
        if (!mesh.HasTriangles)
        {
            return false;
        }

        if (mesh.VertexCount > MaxVertices)
        {
            if (refused.Add(mesh))
            {
                Log.Warning($"The mesh '{mesh.Name}' has {mesh.VertexCount} vertices, more than a draw can take; it is not drawn.");
            }

            return false;
        }

        return true;
    }

    private int Add(GameMesh mesh)
    {
        entries.Add(Upload(mesh));
        return entries.Count - 1;
    }

    /// <summary>
    /// Copies a mesh into raylib's unmanaged arrays, measures its radius and sends it to the GPU.
    /// </summary>
    private static unsafe Entry Upload(GameMesh g)
    {
        Vector3[] positions = g.Vertices;
        // Stored normals count only when there is one per vertex.
        Vector3[] normals = g.Normals.Length == positions.Length ? g.Normals : SmoothNormals(g);
        Vector2[] uvs = g.UV;
        int[] triangles = g.Triangles;
        // Triangles are counted before they are copied, since the index array is allocated for the
        // exact number. Incomplete or out-of-range triples are left out: 7 indices give at most 2
        // triangles.
        int valid = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            if (InRange(triangles, t, positions.Length))
            {
                valid++;
            }
        }

        var mesh = new Mesh(positions.Length, valid);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // Kept squared through the loop, so a single root at the end is enough.
        float r2 = 0f;
        for (int v = 0; v < positions.Length; v++)
        {
            mesh.Vertices[(v * 3) + 0] = positions[v].X;
            mesh.Vertices[(v * 3) + 1] = positions[v].Y;
            mesh.Vertices[(v * 3) + 2] = positions[v].Z;
            mesh.Normals[(v * 3) + 0] = normals[v].X;
            mesh.Normals[(v * 3) + 1] = normals[v].Y;
            mesh.Normals[(v * 3) + 2] = normals[v].Z;
            Vector2 uv = v < uvs.Length ? uvs[v] : Vector2.Zero;
            mesh.TexCoords[(v * 2) + 0] = uv.X;
            mesh.TexCoords[(v * 2) + 1] = uv.Y;
            r2 = MathF.Max(r2, positions[v].LengthSquared());
        }

        int k = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            if (InRange(triangles, t, positions.Length))
            {
                // A mesh that passed CanUpload has no index above 65535, so the cast keeps its
                // value.
                mesh.Indices[k++] = (ushort)triangles[t];
                mesh.Indices[k++] = (ushort)triangles[t + 1];
                mesh.Indices[k++] = (ushort)triangles[t + 2];
            }
        }

        // UploadMesh writes the buffer ids into the struct, so the entry must copy it afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return new Entry { Gpu = mesh, Radius = MathF.Sqrt(r2), Version = g.Version };
    }

    /// <summary>
    /// Casting to unsigned turns a negative index into a huge one, so one comparison checks both
    /// ends.
    /// </summary>
    private static bool InRange(int[] triangles, int t, int count) =>
        (uint)triangles[t] < (uint)count && (uint)triangles[t + 1] < (uint)count && (uint)triangles[t + 2] < (uint)count;

    /// <summary>
    /// Works on a copy, which leaves the game's own normals as they were.
    /// </summary>
    private static Vector3[] SmoothNormals(GameMesh g)
    {
        GameMesh copy = g.Copy();
        copy.RecalculateNormals();
        return copy.Normals;
    }

    public void Dispose()
    {
        foreach (Entry e in entries)
        {
            // Entries emptied by Slot have no vertices and nothing to unload.
            if (e.Gpu.VertexCount > 0)
            {
                Raylib.UnloadMesh(e.Gpu);
            }
        }

        entries.Clear();
        meshSlots.Clear();
        Array.Fill(primitiveSlots, -1);
    }

    private struct Entry
    {
        public Mesh Gpu;
        public float Radius;
        public int Version;
    }
}
