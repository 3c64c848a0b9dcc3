/*
 * Checks ChangeAlpha on a world sprite, then the renderer's local rectangle and its place in the
 * shared ActiveRenderers list, all without running a frame.
 */
using System.Numerics;
using Norva.Lib.Helper;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.util;

public sealed class VantorHelperSpriteTests : GameTest
{
    [Fact]
    public void Changing_a_world_sprites_alpha_keeps_its_colour_and_answers_the_renderer()
    {
        SpriteRenderer r = new SceneObject("marker").AddComponent<SpriteRenderer>();
        // At 100 pixels per unit, 50 by 20 pixels become 0.5 by 0.2 units.
        r.Sprite = Sprite.Create(new Texture2D(50, 20), 100f);
        r.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        Assert.Same(r, r.ChangeAlpha(0.25f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), r.Color);
        // An extension method can be called on null; this one passes the null back instead of
        // throwing.
        Assert.Null(((SpriteRenderer)null!).ChangeAlpha(0.5f));

        // The sprite is half a unit by a fifth, centred on its object, and drawn while enabled.
        Assert.Equal(new Rect(-0.25f, -0.1f, 0.5f, 0.2f), r.LocalRect);
        Assert.Contains(r, SpriteRenderer.ActiveRenderers);
        // Disabling takes the renderer off the list at once.
        r.Enabled = false;
        Assert.DoesNotContain(r, SpriteRenderer.ActiveRenderers);
    }
}
