/*
 * Checks the mesh data that drawing relies on: primitive geometry, a mesh's combined triangle
 * list, its version number, and which mesh a renderer ends up with. Geometry is judged by
 * computing cross products and bounds from the vertex and index arrays, not by comparing with
 * stored shapes. The renderer test walks through the choice between a renderer's own mesh and the
 * one on the filter beside it.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tests.Core;

namespace Platform.Tests.RenderingTests;

public sealed class MeshTests : WorldTest
{
    /// <summary>
    /// A count of 0 means the exact number is not checked for that shape; the facing and size
    /// checks still run.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Box, 12)]
    [InlineData(PrimitiveMesh.Plane, 2)]
    [InlineData(PrimitiveMesh.Sphere, 0)]
    [InlineData(PrimitiveMesh.Cylinder, 0)]
    [InlineData(PrimitiveMesh.Capsule, 0)]
    [InlineData(PrimitiveMesh.Cone, 0)]
    public void Primitive_triangles_face_outward_and_stay_inside_their_unit_size(PrimitiveMesh kind, int expectedTriangles)
    {
        Mesh m = PrimitiveGeometry.Build(kind);
        if (expectedTriangles > 0)
        {
            Assert.Equal(expectedTriangles * 3, m.Triangles.Length);
        }

        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.UV.Length);
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Triangles[t]], b = m.Vertices[m.Triangles[t + 1]], c = m.Vertices[m.Triangles[t + 2]];
            // The cross product follows the winding order, so a swapped pair of indices flips it
            // against the summed vertex normals. Zero is accepted, which lets a triangle with no
            // area pass.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 normal = m.Normals[m.Triangles[t]] + m.Normals[m.Triangles[t + 1]] + m.Normals[m.Triangles[t + 2]];
            Assert.True(Vector3.Dot(face, normal) >= 0f, $"triangle {t / 3} of {kind} faces inward");
        }

        // Half extents differ by shape: a plane is 10 by 10 and flat, a cylinder or capsule is 2
        // high and 1 wide, and the rest fit a unit cube.
        Vector3 half = kind switch
        {
            PrimitiveMesh.Plane => new Vector3(5f, 0f, 5f),
            PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
            _ => new Vector3(0.5f),
        };
        Assert.All(m.Vertices, v => Assert.True(Vector3.Abs(v).X <= half.X + 1e-4f && Vector3.Abs(v).Y <= half.Y + 1e-4f && Vector3.Abs(v).Z <= half.Z + 1e-4f, $"{v} outside {kind}"));
    }

    [Fact]
    public void A_meshs_triangles_include_its_own_list_and_every_part_where_it_sits()
    {
        var mesh = new Mesh("car")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(9f, 9f, 9f) },
            Triangles = new[] { 0, 1, 2, 0, 1, 7 },
        };
        mesh.Add(PrimitiveMesh.Box, new Vector3(0f, 0f, 10f), Vector3.Zero, new Vector3(2f, 2f, 2f));

        var points = new List<Vector3>();
        var indices = new List<int>();
        mesh.GetTriangles(points, indices);

        // The triangle naming a missing vertex is left out; the box adds its twelve.
        Assert.Equal((1 + 12) * 3, indices.Count);
        Assert.Equal(new[] { 0, 1, 2 }, indices.Take(3));
        IEnumerable<Vector3> box = indices.Skip(3).Select(i => points[i]);
        // A box of size 2 centred at z = 10 spans 9 to 11, which shows the part's scale and offset
        // were applied.
        Assert.All(box, p => Assert.InRange(p.Z, 9f - 1e-4f, 11f + 1e-4f));
        Assert.Contains(box, p => Vector3.Distance(p, new Vector3(1f, 1f, 11f)) < 1e-4f);
    }

    [Fact]
    public void Editing_the_triangle_data_changes_the_version_and_a_copy_is_independent()
    {
        var mesh = new Mesh("m") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Triangles = new[] { 0, 2, 1 } };
        int v = mesh.Version;
        mesh.RecalculateNormals();
        Assert.NotEqual(v, mesh.Version);
        // Winding 0, 2, 1 gives Z cross X, which is +Y.
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);

        Mesh copy = mesh.Copy();
        copy.Vertices[0] = Vector3.One;
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
    }

    [Fact]
    public void A_renderer_draws_its_own_mesh_else_its_filters_and_a_filters_own_mesh_is_a_copy()
    {
        var shared = Mesh.Of("wheel", PrimitiveMesh.Cylinder);
        var o = new SceneObject("car");
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        Assert.Null(r.DrawnMesh);

        MeshFilter f = o.AddComponent<MeshFilter>();
        f.SharedMesh = shared;
        Assert.Same(shared, r.DrawnMesh);

        // Reading Mesh makes the copy and puts it in SharedMesh, so later reads return that same
        // copy and the renderer draws it.
        Mesh own = f.Mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, f.SharedMesh);
        Assert.Same(own, f.Mesh);
        Assert.Same(own, r.DrawnMesh);

        var body = Mesh.Of("body", PrimitiveMesh.Box);
        r.SharedMesh = body;
        Assert.Same(body, r.DrawnMesh);

        // A filter added before the renderer is found too.
        var p = new SceneObject("prop");
        p.AddComponent<MeshFilter>().SharedMesh = shared;
        Assert.Same(shared, p.AddComponent<MeshRenderer>().DrawnMesh);
    }
}
