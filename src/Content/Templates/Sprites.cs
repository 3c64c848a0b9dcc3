/*
 * Draws the interface's pictures pixel by pixel. The first read of a property builds its texture,
 * wraps it in a sprite and keeps it in a static field, so later reads share that sprite. Pixels
 * are all white and alpha alone carries the shape, which lets a tint set the colour.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Content.Templates;

/// <summary>The interface pictures the run draws, generated once: the crosshair ring, a rounded panel, a disc.</summary>
public static class Sprites
{
    private static Sprite? crosshair;
    private static Sprite? panel;
    private static Sprite? disc;

    /// <summary>A ring with four ticks and a centre dot, white, to be tinted.</summary>
    public static Sprite Crosshair => crosshair ??= Sprite.Create(Ring(128), 100f, default, "Crosshair");

    /// <summary>White with rounded corners, sliced so it stretches to any panel.</summary>
    public static Sprite Panel => panel ??= Sprite.Create(Rounded(64, 20f), 100f, new Vector4(22f, 22f, 22f, 22f), "Panel");

    public static Sprite Disc => disc ??= Sprite.Create(Round(96), 100f, default, "Disc");

    private static Texture2D Ring(int size)
    {
        var t = new Texture2D(size, size, "Crosshair");
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c;
                float dy = y + 0.5f - c;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Full within 2.5 pixels of the ring's radius and gone at 3.5, which softens both
                // edges. At size 128 the radius is 64 * 0.62 = 39.68.
                float ring = MathUtil.Clamp01(3.5f - MathF.Abs(d - (c * 0.62f)));
                bool onAxis = MathF.Abs(dx) < 2.5f || MathF.Abs(dy) < 2.5f;
                float tick = onAxis && d > c * 0.72f && d < c * 0.97f ? 1f : 0f;
                float dot = MathUtil.Clamp01(5f - d);
                float a = MathF.Max(ring, MathF.Max(tick, dot));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// The radius must stay within the 22-pixel borders Panel slices at, or the curved corners
    /// would stretch.
    /// </summary>
    private static Texture2D Rounded(int size, float radius)
    {
        var t = new Texture2D(size, size, "Panel");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // How far the pixel lies outside the inner square, zero within it. For 64 and 20 a
                // corner pixel gives 19.5 on both axes, so d is 27.6 and alpha 0; mid-edge d is
                // 19.5 and alpha 1.
                float dx = MathF.Max(0f, MathF.Max(radius - (x + 0.5f), x + 0.5f - (size - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - (y + 0.5f), y + 0.5f - (size - radius)));
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, MathUtil.Clamp01(radius - d + 0.5f)));
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D Round(int size)
    {
        var t = new Texture2D(size, size, "Disc");
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, MathUtil.Clamp01(r - d)));
            }
        }

        t.Apply();
        return t;
    }
}
