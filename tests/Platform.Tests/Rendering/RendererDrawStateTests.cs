/*
 * Checks two things that drawing reads from renderers: the colour and texture from GetDrawState,
 * and the parallel spans from GetActive. Both must stay right while materials are edited or
 * replaced and while renderers are switched off, on or destroyed.
 */
using Platform.Rendering;
using Platform.Tests.Core;
using Platform.UI;

namespace Platform.Tests.RenderingTests;

public sealed class RendererDrawStateTests : WorldTest
{
    [Fact]
    public void The_drawn_colour_and_texture_follow_every_change_of_the_material_and_of_the_shared_one()
    {
        MeshRenderer r = new SceneObject("box").AddComponent<MeshRenderer>();
        r.GetDrawState(out Color color, out Texture2D? texture);
        Assert.Equal(Color.White, color);
        Assert.Null(texture);

        r.Color = Color.Red;
        r.GetDrawState(out color, out _);
        Assert.Equal(Color.Red, color);

        var t = new Texture2D(2, 2);
        r.Material.MainTexture = t;
        r.GetDrawState(out _, out texture);
        Assert.Same(t, texture);

        // The new shared material replaces the renderer's own edited one, so the texture set above
        // goes with it and reads as null.
        var other = new Material(MeshRenderer.StandardShader) { Color = Color.Blue };
        r.SharedMaterial = other;
        r.GetDrawState(out color, out texture);
        Assert.Equal(Color.Blue, color);
        Assert.Null(texture);
    }

    [Fact]
    public void Active_renderers_and_their_transforms_stay_side_by_side_as_renderers_come_and_go()
    {
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++)
        {
            renderers.Add(new SceneObject("r" + i).AddComponent<MeshRenderer>());
        }

        // r4 and r0 leave for good while r1 leaves and comes back, so r1, r2, r3 and r5 remain.
        // The names are sorted before comparing because the order of the spans is not part of the
        // rule.
        renderers[1].Enabled = false;
        renderers[4].SceneObject.SetActive(false);
        Objects.DestroyImmediate(renderers[0].SceneObject);
        renderers[1].Enabled = true;

        MeshRenderer.GetActive(out ReadOnlySpan<MeshRenderer> active, out ReadOnlySpan<Transform> transforms);

        Assert.Equal(4, active.Length);
        Assert.Equal(active.Length, transforms.Length);
        for (int i = 0; i < active.Length; i++)
        {
            Assert.Same(active[i].Transform, transforms[i]);
        }

        Assert.Equal(new[] { "r1", "r2", "r3", "r5" }, active.ToArray().Select(r => r.SceneObject.Name).Order());
    }
}
