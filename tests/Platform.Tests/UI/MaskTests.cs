/*
 * Checks how UI masks turn into stencil settings on the materials that graphics draw with, and how
 * masks and canvas groups shape a canvas's draw list. The tests build a small tree of panels with
 * helpers inherited from UITest, then read MaterialForRendering or GetPopMaterial and compare the
 * stencil integers through StencilOf. Tests that inspect the draw list first call
 * Canvas.ForceUpdateCanvases, so that the list reflects the tree just built. Two helper classes
 * stand ahead of the tests: a graphic that changes its own stencil comparison, and a modifier that
 * reads another graphic's material midway.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Draws only outside the masks around it, as a cut-out does.</summary>
public sealed class OutsideMaskImage : Image
{
    public override Material MaterialForRendering
    {
        get
        {
            // Copies before changing, because the base getter can return the same shared variant
            // on later reads, and setting the comparison on that one would affect whatever else
            // draws with it. The price is a new material on every read.
            var m = new Material(base.MaterialForRendering);
            m.SetInt(Stencil.CompProperty, (int)StencilCompare.NotEqual);
            return m;
        }
    }
}

/// <summary>A modifier that looks at another graphic's material on the way, changing nothing.</summary>
public sealed class PeekingModifier : Component, IMaterialModifier
{
    public Graphic? Other;

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        // The value is thrown away. The read matters because it starts a second material
        // evaluation while the first is still running.
        _ = Other?.MaterialForRendering;
        return baseMaterial;
    }
}

public sealed class MaskTests : UITest
{
    private sealed class WarningCount : ILogHandler
    {
        public int Count;

        /// <summary>
        /// Other log types add 0, so stray messages do not disturb the count.
        /// </summary>
        public void LogFormat(LogType type, object? context, string format, params object?[] args) => Count += type == LogType.Warning ? 1 : 0;

        public void LogException(Exception exception, object? context)
        {
        }
    }

    /// <summary>
    /// Casting the integers back to their enums lets one tuple comparison cover the whole stencil
    /// state.
    /// </summary>
    private static (int Ref, StencilCompare Comp, StencilOp Op, int Read, int Write, int ColorMask) StencilOf(Material m) =>
        (m.GetInt(Stencil.RefProperty), (StencilCompare)m.GetInt(Stencil.CompProperty), (StencilOp)m.GetInt(Stencil.OpProperty),
         m.GetInt(Stencil.ReadMaskProperty), m.GetInt(Stencil.WriteMaskProperty), m.GetInt(Stencil.ColorMaskProperty));

    [Fact]
    public void Nested_masks_each_write_one_stencil_bit_and_children_test_all_bits_above_them()
    {
        Canvas c = MakeCanvas();
        Image outer = Panel(c.Transform, "outer", new Vector2(400f, 400f));
        outer.SceneObject.AddComponent<Mask>();
        Image inner = Panel(outer.Transform, "inner", new Vector2(200f, 200f));
        inner.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        Image leaf = Panel(inner.Transform, "leaf", new Vector2(50f, 50f));
        Image plain = Panel(c.Transform, "plain", new Vector2(50f, 50f));

        Assert.Same(Material.DefaultUI, plain.MaterialForRendering);
        // The outer mask owns bit 1. Read mask 0 means it tests nothing, and it writes 1 wherever
        // it draws.
        Assert.Equal((1, StencilCompare.Always, StencilOp.Replace, 0, 1, 15), StencilOf(outer.MaterialForRendering));
        // The inner mask owns bit 2. It passes where the parent's bit is set (3 & 1 = 1) and
        // writes 1 | 2 = 3. Colour mask 0 hides its graphic while the stencil write still happens.
        Assert.Equal((3, StencilCompare.Equal, StencilOp.Replace, 1, 3, 0), StencilOf(inner.MaterialForRendering));
        // The leaf passes where both bits are set and, with write mask 0, leaves the stencil alone
        // for its siblings.
        Assert.Equal((3, StencilCompare.Equal, StencilOp.Keep, 3, 0, 15), StencilOf(leaf.MaterialForRendering));

        // The same variant every frame, not a new material.
        Assert.Same(leaf.MaterialForRendering, leaf.MaterialForRendering);

        leaf.Maskable = false;
        Assert.Same(Material.DefaultUI, leaf.MaterialForRendering);
    }

    [Fact]
    public void The_draw_list_closes_each_mask_after_its_children()
    {
        Canvas c = MakeCanvas();
        Image outer = Panel(c.Transform, "outer", new Vector2(400f, 400f));
        Mask mask = outer.SceneObject.AddComponent<Mask>();
        Panel(outer.Transform, "a", new Vector2(50f, 50f));
        Panel(outer.Transform, "b", new Vector2(50f, 50f));
        Panel(c.Transform, "after", new Vector2(50f, 50f));
        Canvas.ForceUpdateCanvases();

        string[] steps = c.DrawList.Select(d => (d.Kind == UIDrawKind.MaskPop ? "pop " : string.Empty) + d.Graphic.Name).ToArray();
        Assert.Equal(new[] { "outer", "a", "b", "pop outer", "after" }, steps);
        // Writing reference 0 through write mask 1 clears the mask's bit. Read mask 0 lets Equal
        // pass everywhere, and colour mask 0 keeps the pop invisible.
        Assert.Equal((0, StencilCompare.Equal, StencilOp.Replace, 0, 1, 0), StencilOf(mask.GetPopMaterial(outer.Material)));

        mask.Enabled = false;
        Canvas.ForceUpdateCanvases();
        Assert.DoesNotContain(c.DrawList, d => d.Kind == UIDrawKind.MaskPop);
    }

    [Fact]
    public void A_mask_nested_too_deep_warns_once_and_neither_writes_nor_clears_a_stencil_bit()
    {
        Canvas c = MakeCanvas();
        Transform parent = c.Transform;
        var masks = new List<Mask>();
        // The <= builds MaxDepth + 1 nested masks, so the last is one level too deep.
        for (int i = 0; i <= Mask.MaxDepth; i++)
        {
            Image level = Panel(parent, "level " + i, new Vector2(100f, 100f));
            masks.Add(level.SceneObject.AddComponent<Mask>());
            parent = level.Transform;
        }

        // The mask before this one holds the last bit that fits, 128. Its pop tests the seven
        // lower bits (127) and writes 127 through mask 255, so those stay set and 128 falls to
        // zero.
        Mask deepest = masks[^1];
        Material baseMaterial = deepest.Graphic!.Material;
        var warnings = new WarningCount();
        // Installed after the tree is built, so the count covers just the two GetModifiedMaterial
        // calls below.
        Log.Handler = warnings;
        Assert.Same(baseMaterial, deepest.GetModifiedMaterial(baseMaterial));
        Assert.Same(baseMaterial, deepest.GetModifiedMaterial(baseMaterial));
        Log.Handler = null;
        Assert.Equal(1, warnings.Count);
        (int _, StencilCompare _, StencilOp op, int _, int write, int colorMask) = StencilOf(deepest.GetPopMaterial(baseMaterial));
        Assert.True(op == StencilOp.Keep || write == 0, "the pop of a mask that wrote nothing must not write");
        Assert.Equal(0, colorMask);

        // The last mask that fits still clears its own bit, and only that one.
        Assert.Equal((127, StencilCompare.Equal, StencilOp.Replace, 127, 255, 0), StencilOf(masks[^2].GetPopMaterial(baseMaterial)));
    }

    [Fact]
    public void A_modifier_that_reads_another_graphics_material_does_not_cut_off_the_later_ones()
    {
        Canvas c = MakeCanvas();
        Image outer = Panel(c.Transform, "outer", new Vector2(400f, 400f));
        // Added before the Mask, so the nested read comes first and the mask's values below prove
        // that evaluation carried on afterwards.
        outer.SceneObject.AddComponent<PeekingModifier>().Other = Panel(c.Transform, "other", new Vector2(10f, 10f));
        outer.SceneObject.AddComponent<Mask>();
        Assert.Equal((1, StencilCompare.Always, StencilOp.Replace, 0, 1, 15), StencilOf(outer.MaterialForRendering));
    }

    [Fact]
    public void A_cut_out_keeps_the_stencil_reference_of_its_mask_and_draws_where_it_differs()
    {
        Canvas c = MakeCanvas();
        Image hole = Panel(c.Transform, "hole", new Vector2(100f, 100f));
        hole.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        OutsideMaskImage cover = Rect(hole.Transform, "cover", new Vector2(1000f, 1000f)).SceneObject.AddComponent<OutsideMaskImage>();
        Material m = cover.MaterialForRendering;
        // Passes where (stencil & 1) is not 1, which is outside the hole.
        Assert.Equal((1, StencilCompare.NotEqual, StencilOp.Keep, 1, 0, 15), StencilOf(m));
        Assert.NotSame(m, cover.MaterialForRendering);
    }

    [Fact]
    public void Canvas_groups_multiply_their_alpha_into_the_draw_list_and_rect_masks_clip_it()
    {
        Canvas c = MakeCanvas();
        UIRect faded = Rect(c.Transform, "faded", new Vector2(300f, 300f));
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UIRect half = Rect(faded.Transform, "half", new Vector2(300f, 300f));
        half.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        half.SceneObject.AddComponent<RectMask>();
        Panel(half.Transform, "leaf", new Vector2(50f, 50f));
        UIRect alone = Rect(half.Transform, "alone", new Vector2(10f, 10f));
        alone.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Panel(alone.Transform, "loud", new Vector2(5f, 5f));
        Canvas.ForceUpdateCanvases();

        UIDrawItem leaf = c.DrawList.Single(d => d.Graphic.Name == "leaf");
        // Both groups apply: 0.5 x 0.5 = 0.25.
        Near(0.25f, leaf.Alpha);
        Assert.True(leaf.Clipped);
        // The 300 x 300 mask is centred on (540, 960), so its corner lies at 540 - 150 = 390 and
        // 960 - 150 = 810.
        Near(new Rect(390f, 810f, 300f, 300f), leaf.Clip);
        Near(1f, c.DrawList.Single(d => d.Graphic.Name == "loud").Alpha);
    }
}
