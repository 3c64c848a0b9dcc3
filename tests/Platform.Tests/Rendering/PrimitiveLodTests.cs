/*
 * Checks that round shapes are built with fewer vertices the smaller they appear on screen.
 * LevelFor turns a shape and a screen radius into a level, where 0 is the finest and Levels - 1
 * the coarsest, and PrimitiveGeometry.Build makes the mesh for that level. Boxes and planes stay
 * at level 0.
 */
using Platform.Rendering;
using Platform.Tests.Core;

namespace Platform.Tests.RenderingTests;

public sealed class PrimitiveLodTests : WorldTest
{
    [Theory]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cone)]
    public void Round_shapes_get_fewer_vertices_at_each_coarser_level_and_a_few_dozen_at_the_coarsest(PrimitiveMesh kind)
    {
        // Starting at the largest int lets level 0 pass the comparison; after the loop this holds
        // the vertex count of the coarsest level.
        int previous = int.MaxValue;
        for (int level = 0; level < PrimitiveLod.Levels; level++)
        {
            int vertices = PrimitiveGeometry.Build(kind, level).VertexCount;
            Assert.True(vertices < previous, $"{kind} level {level} has {vertices} vertices, no fewer than the level before");
            previous = vertices;
        }

        Assert.InRange(previous, 12, 60);
        Assert.Equal(PrimitiveGeometry.Build(kind).VertexCount, PrimitiveGeometry.Build(kind, 0).VertexCount);
    }

    [Fact]
    public void A_sphere_bullet_far_away_takes_the_coarsest_mesh_and_a_large_sphere_the_finest()
    {
        Assert.Equal(425, PrimitiveGeometry.Build(PrimitiveMesh.Sphere, 0).VertexCount);
        Assert.Equal(PrimitiveLod.Levels - 1, PrimitiveLod.LevelFor(PrimitiveMesh.Sphere, 4f));
        Assert.Equal(0, PrimitiveLod.LevelFor(PrimitiveMesh.Sphere, 200f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(1000f)]
    public void Boxes_and_planes_have_one_level_and_round_shapes_coarsen_as_they_shrink(float radius)
    {
        Assert.Equal(0, PrimitiveLod.LevelFor(PrimitiveMesh.Box, radius));
        Assert.Equal(0, PrimitiveLod.LevelFor(PrimitiveMesh.Plane, radius));
        // Doubling the radius may keep the level or lower it, never raise it; at radius 0 both
        // sides are the same call.
        Assert.True(PrimitiveLod.LevelFor(PrimitiveMesh.Sphere, radius) >= PrimitiveLod.LevelFor(PrimitiveMesh.Sphere, radius * 2f));
        Assert.Equal(PrimitiveGeometry.Build(PrimitiveMesh.Box).VertexCount, PrimitiveGeometry.Build(PrimitiveMesh.Box, PrimitiveLod.Levels - 1).VertexCount);
    }

    [Fact]
    public void A_screen_size_that_is_not_a_number_takes_the_coarsest_level_and_a_level_out_of_range_is_clamped()
    {
        // Ordered comparisons with NaN are false, so a size threshold could send it to either end;
        // the coarsest is required.
        Assert.Equal(PrimitiveLod.Levels - 1, PrimitiveLod.LevelFor(PrimitiveMesh.Sphere, float.NaN));
        Assert.Equal(PrimitiveLod.Detail(PrimitiveLod.Levels - 1), PrimitiveLod.Detail(99));
        Assert.Equal(PrimitiveLod.Detail(0), PrimitiveLod.Detail(-3));
    }
}
