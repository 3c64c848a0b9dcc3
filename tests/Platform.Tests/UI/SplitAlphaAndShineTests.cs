/*
 * Checks which material an image draws with when its sprite carries a separate alpha texture, and
 * which properties the shine shader gives its materials. The tests read images and materials
 * directly, without running a frame.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class SplitAlphaAndShineTests : UITest
{
    [Fact]
    public void A_sprite_with_a_separate_alpha_texture_draws_with_the_split_alpha_material_and_hands_over_its_alpha()
    {
        Canvas canvas = MakeCanvas();
        Image image = Panel(canvas.Transform, "Icon", new Vector2(64f, 64f));
        var alpha = new Texture2D(4, 4, "icon_alpha");
        var plain = Sprite.Create(new Texture2D(4, 4, "plain"));
        var split = Sprite.Create(new Texture2D(4, 4, "icon_rgb"));
        split.AlphaTexture = alpha;

        image.Sprite = split;
        Assert.Same(Material.DefaultUISplitAlpha, image.Material);
        // No frame runs here, so the pending material update is made by hand; it is what hands the
        // sprite's alpha to the image.
        image.UpdateMaterialIfDirty();
        Assert.Same(alpha, image.AlphaTexture);

        // The sprite without one takes the alpha away again; a material of the image's own always wins.
        image.Sprite = plain;
        image.UpdateMaterialIfDirty();
        Assert.Null(image.AlphaTexture);
        Assert.Same(Material.DefaultUI, image.Material);
        var own = new Material(Shader.UIDefault);
        image.Material = own;
        // The split sprite would pick the split alpha material again if the image had none of its
        // own.
        image.Sprite = split;
        Assert.Same(own, image.Material);
    }

    [Fact]
    public void The_shine_shader_knows_its_location_and_width_and_a_copy_keeps_the_location_written()
    {
        Shader shine = Shader.Find("UI/Shine")!;
        Assert.Same(Shader.UIShine, shine);
        var mat = new Material(shine);
        Assert.True(mat.HasProperty("_ShineLocation"));
        Assert.Equal(0f, mat.GetFloat("_ShineLocation"));
        Assert.Equal(0.15f, mat.GetFloat("_ShineWidth"));

        mat.SetFloat("_ShineLocation", 0.4f);
        // 0.4 differs from the shader's default of 0, so a copy that took the defaults would fail.
        Assert.Equal(0.4f, new Material(mat).GetFloat("_ShineLocation"));
        Assert.False(Material.DefaultUI.HasProperty("_ShineLocation"));
    }
}
