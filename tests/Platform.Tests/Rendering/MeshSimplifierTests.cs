/*
 * Simplifies built-in shapes and checks the triangle count, indices and extent of the result.
 * Initialize loads the source mesh once, SimplifyMesh then applies a quality, and ToMesh reads out
 * what is left, so one simplifier can be run at several qualities in turn.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tests.Core;

namespace Platform.Tests.RenderingTests;

public sealed class MeshSimplifierTests : WorldTest
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    [InlineData(0.05f)]
    public void A_sphere_keeps_no_more_than_its_share_of_triangles_and_its_extent(float quality)
    {
        Mesh sphere = PrimitiveGeometry.Build(PrimitiveMesh.Sphere);
        int before = sphere.Triangles.Length / 3;
        var s = new MeshSimplifier();
        s.Initialize(sphere);
        s.SimplifyMesh(quality);
        Mesh m = s.ToMesh();

        int after = m.Triangles.Length / 3;
        // The cast rounds the share down, so going over by a single triangle fails; the next check
        // stops it from removing more than three quarters of that share.
        Assert.InRange(after, 1, (int)(before * quality));
        Assert.True(after >= before * quality * 0.25f, $"{after} of {before} is far below the share");
        Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.UV.Length);
        // The sphere's radius is 0.5, so no kept vertex may move outside it.
        Assert.All(m.Vertices, v => Assert.True(v.Length() <= 0.5f + 1e-4f));
        float top = m.Vertices.Max(v => v.Y);
        Assert.True(top > 0.3f, "the shape keeps its height");
    }

    [Fact]
    public void Full_quality_keeps_every_triangle_and_none_keeps_nothing()
    {
        var car = new Mesh("car").Add(PrimitiveMesh.Box, Vector3.Zero, Vector3.Zero, new Vector3(2f, 1f, 4f));
        var s = new MeshSimplifier();
        s.Initialize(car);
        Assert.Equal(12, s.SourceTriangleCount);
        s.SimplifyMesh(1f);
        Assert.Equal(12, s.ToMesh().Triangles.Length / 3);
        s.SimplifyMesh(0f);
        Assert.Empty(s.ToMesh().Triangles);
        s.SimplifyMesh(float.NaN);
        Assert.Equal(0, s.TriangleCount);
    }
}
