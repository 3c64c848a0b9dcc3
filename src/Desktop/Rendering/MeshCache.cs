using Platform.Rendering;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Desktop.Rendering;

/// <summary>One uploaded mesh per primitive, made on first use and shared by every renderer.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly float[] radii = new float[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly bool[] loaded = new bool[Enum.GetValues<PrimitiveMesh>().Length];

    /// <summary>The mesh and the radius of its bounding sphere about the local origin.</summary>
    public ref readonly Mesh Get(PrimitiveMesh kind, out float boundingRadius)
    {
        int i = (int)kind;
        if ((uint)i >= (uint)meshes.Length)
        {
            i = (int)PrimitiveMesh.Box;
        }

        if (!loaded[i])
        {
            Geometry g = PrimitiveGeometry.Build((PrimitiveMesh)i);
            meshes[i] = Upload(g);
            radii[i] = g.BoundingRadius;
            loaded[i] = true;
        }

        boundingRadius = radii[i];
        return ref meshes[i];
    }

    private static unsafe Mesh Upload(Geometry g)
    {
        var mesh = new Mesh(g.Positions.Count, g.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int v = 0; v < g.Positions.Count; v++)
        {
            mesh.Vertices[(v * 3) + 0] = g.Positions[v].X;
            mesh.Vertices[(v * 3) + 1] = g.Positions[v].Y;
            mesh.Vertices[(v * 3) + 2] = g.Positions[v].Z;
            mesh.Normals[(v * 3) + 0] = g.Normals[v].X;
            mesh.Normals[(v * 3) + 1] = g.Normals[v].Y;
            mesh.Normals[(v * 3) + 2] = g.Normals[v].Z;
            mesh.TexCoords[(v * 2) + 0] = g.Uvs[v].X;
            mesh.TexCoords[(v * 2) + 1] = g.Uvs[v].Y;
        }

        for (int i = 0; i < g.Indices.Count; i++)
        {
            mesh.Indices[i] = g.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            if (loaded[i])
            {
                Raylib.UnloadMesh(meshes[i]);
                loaded[i] = false;
            }
        }
    }
}
