/*
 * Checks the merging of renderers under one root into shared meshes, grouped by colour. Combine
 * records the members; after that, a simulated frame offers the active renderers with their
 * current colour and texture, and Prepare fills the list of batches to draw, merging a mesh again
 * when its set of members has changed. A renderer that is not batched or is refused goes to the
 * alone list, so the tests can tell the two ways of drawing apart.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Tests.Core;
using Platform.UI;

namespace Platform.Tests.RenderingTests;

public sealed class StaticBatchingTests : WorldTest
{
    private static MeshRenderer Box(string name, Transform? parent, Vector3 position, Color color, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.Transform.SetParent(parent, false);
        }

        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Box;
        // No shared material is set, so renderers that merge here are matched by equal colour, not
        // by using one material object.
        r.Color = color;
        return r;
    }

    // What the window does each frame: offer every renderer it would draw, then prepare the batches.
    private static List<StaticBatch> Frame(out List<MeshRenderer> alone)
    {
        alone = new List<MeshRenderer>();
        foreach (MeshRenderer r in MeshRenderer.ActiveRenderers)
        {
            r.GetDrawState(out Color color, out Texture2D? texture);
            // Offer is asked just for batched members; a refusal, for example after a colour
            // change, leaves the renderer to be drawn by itself.
            if (!r.IsStaticallyBatched || !StaticBatching.Offer(r, color, texture))
            {
                alone.Add(r);
            }
        }

        var ready = new List<StaticBatch>();
        StaticBatching.Prepare(ready);
        return ready;
    }

    [Fact]
    public void Renderers_of_one_colour_under_a_root_merge_into_one_mesh_in_the_roots_space()
    {
        var root = new SceneObject("city");
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        MeshRenderer a = Box("a", root.Transform, new Vector3(-2f, 0f, 0f), Color.Red);
        MeshRenderer b = Box("b", root.Transform, new Vector3(2f, 0f, 0f), Color.Red);
        MeshRenderer c = Box("c", root.Transform, new Vector3(0f, 3f, 0f), Color.Blue);

        StaticBatching.Combine(root);
        List<StaticBatch> ready = Frame(out List<MeshRenderer> alone);

        Assert.Empty(alone);
        Assert.Equal(2, ready.Count);
        StaticBatch red = ready.Single(x => x.Color == Color.Red);
        Assert.Same(root, red.Root);
        Assert.Equal(2 * 12 * 3, red.Mesh.Triangles.Length);
        // A box centred at x = -2 reaches -2.5 in the root's space; the root's own offset of 10
        // must not be in the vertices, because LocalToWorld carries it.
        Assert.Equal(-2.5f, red.Mesh.Vertices.Min(v => v.X), 4);
        Assert.Equal(2.5f, red.Mesh.Vertices.Max(v => v.X), 4);
        Assert.Equal(12 * 3, ready.Single(x => x.Color == Color.Blue).Mesh.Triangles.Length);
        Assert.True(a.IsStaticallyBatched && b.IsStaticallyBatched && c.IsStaticallyBatched);

        // Drawn where the root is now: the batch follows its root.
        root.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.Equal(20f, red.LocalToWorld.Translation.X);
    }

    [Fact]
    public void A_disabled_member_drops_out_and_comes_back_and_the_mesh_is_merged_again_only_then()
    {
        var root = new SceneObject("city");
        MeshRenderer a = Box("a", root.Transform, Vector3.Zero, Color.Green);
        Box("b", root.Transform, new Vector3(3f, 0f, 0f), Color.Green);
        StaticBatching.Combine(root);
        StaticBatch batch = Frame(out _).Single();
        int version = batch.Mesh.Version;

        // An unchanged frame must leave the version alone, which shows the mesh was not merged
        // again.
        Frame(out _);
        Assert.Equal(version, batch.Mesh.Version);

        // An inactive renderer is missing from ActiveRenderers and so is not offered, and the same
        // batch object shrinks to one box of 36 indices.
        a.SceneObject.SetActive(false);
        Frame(out _);
        Assert.Equal(12 * 3, batch.Mesh.Triangles.Length);

        a.SceneObject.SetActive(true);
        Frame(out _);
        Assert.Equal(2 * 12 * 3, batch.Mesh.Triangles.Length);

        Objects.DestroyImmediate(root);
        Assert.Empty(Frame(out _));
        // Read after another frame has run, so the list need not empty at the moment the root is
        // destroyed.
        Assert.Empty(StaticBatching.Batches);
    }

    [Fact]
    public void A_member_given_another_colour_draws_on_its_own_and_its_batch_goes_on_without_it()
    {
        var root = new SceneObject("city");
        MeshRenderer a = Box("a", root.Transform, Vector3.Zero, Color.Green);
        MeshRenderer b = Box("b", root.Transform, new Vector3(3f, 0f, 0f), Color.Green);
        StaticBatching.Combine(root);
        StaticBatch batch = Frame(out _).Single();

        // The colour no longer matches the one its batch was combined with, so Offer refuses this
        // member and the batch is merged again with b by itself.
        a.Color = Color.White;
        List<StaticBatch> ready = Frame(out List<MeshRenderer> alone);

        Assert.Equal(new[] { a }, alone);
        Assert.Same(batch, ready.Single());
        Assert.Equal(12 * 3, batch.Mesh.Triangles.Length);
        Assert.True(b.IsStaticallyBatched);
    }

    [Fact]
    public void See_through_and_swapped_renderers_are_recorded_as_combined_but_draw_on_their_own()
    {
        var root = new SceneObject("city");
        MeshRenderer glass = Box("glass", root.Transform, Vector3.Zero, new Color(1f, 1f, 1f, 0.5f));
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform, false);
        SkinnedMeshRenderer skinned = body.AddComponent<SkinnedMeshRenderer>();

        StaticBatching.Combine(root);

        // IsCombined and IsStaticallyBatched differ: both renderers were taken in by Combine, but
        // the half-transparent one and the skinned one get no batch, so Frame does not even offer
        // them.
        Assert.True(StaticBatching.IsCombined(glass));
        Assert.True(StaticBatching.IsCombined(skinned));
        Assert.False(glass.IsStaticallyBatched);
        Assert.False(skinned.IsStaticallyBatched);
        Assert.Empty(Frame(out List<MeshRenderer> alone));
        Assert.Equal(2, alone.Count);
    }

    [Fact]
    public void A_mirrored_member_is_merged_with_its_triangles_still_facing_outward()
    {
        var root = new SceneObject("city");
        // A negative scale on one axis reverses the winding, so the merge has to undo that in the
        // index order to keep the faces outward.
        Box("mirrored", root.Transform, new Vector3(1f, 0f, 0f), Color.Red, new Vector3(-1f, 2f, 1f));
        StaticBatching.Combine(root);
        Mesh m = Frame(out _).Single().Mesh;

        var centre = new Vector3(1f, 0f, 0f);
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            Vector3 p0 = m.Vertices[m.Triangles[t]], p1 = m.Vertices[m.Triangles[t + 1]], p2 = m.Vertices[m.Triangles[t + 2]];
            Vector3 face = Vector3.Cross(p1 - p0, p2 - p0);
            // The box is convex, so a line from its centre to the middle of a triangle points
            // outward and can be compared with the winding.
            Vector3 outward = (p0 + p1 + p2) / 3f - centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(m.Normals[m.Triangles[t]], Vector3.Normalize(face)) > 0.99f, $"normal of triangle {t / 3} points inward");
        }
    }

    [Fact]
    public void Parts_of_a_mesh_merge_by_their_tinted_colour()
    {
        var root = new SceneObject("car");
        var mesh = new Mesh("car").Add(PrimitiveMesh.Box, Vector3.Zero, Vector3.Zero, Vector3.One)
            .Add(PrimitiveMesh.Box, Vector3.UnitY, Vector3.Zero, Vector3.One, new Color(0.5f, 0.5f, 0.5f));
        MeshRenderer r = root.AddComponent<MeshRenderer>();
        r.SharedMesh = mesh;
        r.Color = Color.White;

        StaticBatching.Combine(root);
        List<StaticBatch> ready = Frame(out List<MeshRenderer> alone);

        Assert.Empty(alone);
        // One renderer gives two batches: white times the part's tint is grey for the second box,
        // while the first has no tint and stays white.
        Assert.Equal(new[] { Color.White, new Color(0.5f, 0.5f, 0.5f) }, ready.Select(b => b.Color));
    }

    [Fact]
    public void More_vertices_than_one_draw_can_index_go_to_a_second_batch()
    {
        var root = new SceneObject("field");
        int perSphere = PrimitiveGeometry.Build(PrimitiveMesh.Sphere).VertexCount;
        // Integer division plus one gives the smallest count that exceeds the limit: with 425
        // vertices a sphere, a limit of 1000 would give 2 + 1 = 3 spheres, or 1275 vertices.
        int count = StaticBatching.MaxVertices / perSphere + 1;
        for (int i = 0; i < count; i++)
        {
            MeshRenderer r = Box("s" + i, root.Transform, new Vector3(i, 0f, 0f), Color.Red);
            r.Mesh = PrimitiveMesh.Sphere;
        }

        StaticBatching.Combine(root);
        List<StaticBatch> ready = Frame(out _);

        Assert.Equal(2, ready.Count);
        Assert.All(ready, b => Assert.True(b.Mesh.VertexCount <= StaticBatching.MaxVertices));
        // Equal sums show that no sphere was dropped or merged twice at the split.
        Assert.Equal(count * perSphere, ready.Sum(b => b.Mesh.VertexCount));
    }

    [Fact]
    public void A_copy_of_a_merged_renderer_is_not_part_of_the_batch()
    {
        var root = new SceneObject("city");
        MeshRenderer a = Box("a", root.Transform, Vector3.Zero, Color.Green);
        StaticBatching.Combine(root);

        SceneObject copy = Objects.Instantiate(a.SceneObject);

        // The merged mesh holds no box for the copy, so the copy must not carry over the batched
        // state.
        Assert.False(copy.GetComponent<MeshRenderer>()!.IsStaticallyBatched);
        Assert.True(a.IsStaticallyBatched);
    }
}
