using System.Numerics;

namespace Platform.UI;

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
}

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
}

/// <summary>A picture made in code: a grid of 8-bit pixels, row 0 at the bottom.</summary>
public sealed class Texture2D
{
    private static Texture2D? white;
    private readonly Color32[] pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }

        Width = width;
        Height = height;
        Name = name;
        pixels = new Color32[width * height];
    }

    /// <summary>A shared 1 x 1 opaque white texture, what untextured graphics draw with.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (white == null)
            {
                white = new Texture2D(1, 1, "White");
                white.pixels[0] = new Color32(255, 255, 255, 255);
            }

            return white;
        }
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Pixel reads need readable textures; a texture made unreadable keeps only its drawn copy.</summary>
    public bool IsReadable { get; set; } = true;

    /// <summary>Changes with every <see cref="Apply"/>, so the drawn copy knows when to upload again.</summary>
    public int Version { get; private set; }

    public Vector2 TexelSize => new(1f / Width, 1f / Height);

    /// <summary>The pixels, row by row from the bottom; writes show after <see cref="Apply"/>.</summary>
    public Span<Color32> Pixels => pixels;

    public Color32 GetPixel32(int x, int y) => pixels[Index(x, y)];

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color)
    {
        if (x >= 0 && y >= 0 && x < Width && y < Height)
        {
            pixels[y * Width + x] = color;
        }
    }

    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length)
        {
            throw new ArgumentException("Pixel count does not match the texture size.", nameof(source));
        }

        source.CopyTo(pixels);
    }

    public void Fill(Color color) => Array.Fill(pixels, (Color32)color);

    /// <summary>Commits pixel writes to the drawn copy.</summary>
    public void Apply() => Version++;

    /// <summary>The colour at texture coordinates (u, v), blended between the four nearest pixel centres.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f;
        float y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        Color c00 = Fetch(x0, y0), c10 = Fetch(x0 + 1, y0), c01 = Fetch(x0, y0 + 1), c11 = Fetch(x0 + 1, y0 + 1);
        Color bottom = Mix(c00, c10, fx);
        Color top = Mix(c01, c11, fx);
        return Mix(bottom, top, fy);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    private Color Fetch(int x, int y)
    {
        if (WrapMode == TextureWrapMode.Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }

        return pixels[Index(x, y)];
    }

    private int Index(int x, int y) => Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1);

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
