using System.Numerics;
using Platform.UI;

namespace Platform.Rendering;

/// <summary>
/// Draws a sprite in the world as a tinted quad in its object's x-y plane: the sprite's pixel size over its
/// pixels per unit, placed by its pivot, unlit and see-through where the sprite is.
/// </summary>
public class SpriteRenderer : Renderer
{
    private static readonly List<SpriteRenderer> Live = new();

    static SpriteRenderer() => Runtime.AfterReset += Live.Clear;

    /// <summary>The sprite renderers that are enabled on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<SpriteRenderer> ActiveRenderers => Live;

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's colours; its alpha fades the whole sprite.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The quad in the object's own space, in world units; empty without a sprite.</summary>
    public Rect LocalRect
    {
        get
        {
            Sprite? s = Sprite;
            if (s == null)
            {
                return default;
            }

            float ppu = s.PixelsPerUnit;
            Vector2 min = -s.Pivot / ppu;
            return new Rect(min, s.Rect.Size / ppu);
        }
    }

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);
}
