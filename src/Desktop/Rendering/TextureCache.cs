using Platform;
using Raylib_cs;
using GameTexture = Platform.UI.Texture2D;
using RayColor = Raylib_cs.Color;
using RayTexture = Raylib_cs.Texture2D;

namespace Desktop.Rendering;

/// <summary>The drawn copies of the game's textures, uploaded on first use and again after each change.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<GameTexture, (RayTexture Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(GameTexture Main, GameTexture Alpha), (GameTexture Composed, int MainVersion, int AlphaVersion)> split = new();

    /// <summary>
    /// A texture stored without alpha drawn with the alpha of a second one: the colours of <paramref name="main"/>,
    /// its alpha times the red channel of <paramref name="alpha"/> at the same place. Composed once per change.
    /// </summary>
    public RayTexture Get(GameTexture main, GameTexture alpha)
    {
        if (!split.TryGetValue((main, alpha), out var e) || e.MainVersion != main.Version || e.AlphaVersion != alpha.Version)
        {
            // As fine as the finer of the two, so a small colour texture keeps the edges of a larger alpha.
            int w = Math.Max(main.Width, alpha.Width), h = Math.Max(main.Height, alpha.Height);
            GameTexture composed = e.Composed ?? new GameTexture(w, h, main.Name + " + " + alpha.Name);
            if (composed.Width != w || composed.Height != h)
            {
                composed = new GameTexture(w, h, composed.Name);
            }

            Compose(main, alpha, composed);
            split[(main, alpha)] = (composed, main.Version, alpha.Version);
            e.Composed = composed;
        }

        return Get(e.Composed);
    }

    private static void Compose(GameTexture main, GameTexture alpha, GameTexture into)
    {
        into.FilterMode = main.FilterMode;
        into.WrapMode = main.WrapMode;
        Span<Color32> dst = into.Pixels;
        bool point = main.FilterMode == Platform.UI.FilterMode.Point;
        for (int y = 0; y < into.Height; y++)
        {
            for (int x = 0; x < into.Width; x++)
            {
                float u = (x + 0.5f) / into.Width, v = (y + 0.5f) / into.Height;
                Color32 c = point
                    ? main.GetPixel32((int)(u * main.Width), (int)(v * main.Height))
                    : main.GetPixelBilinear(u, v);
                float a = alpha.GetPixelBilinear(u, v).r;
                c.a = (byte)Math.Clamp(MathF.Round(c.a * a), 0f, 255f);
                dst[(y * into.Width) + x] = c;
            }
        }

        into.Apply();
    }

    public unsafe RayTexture Get(GameTexture t)
    {
        if (textures.TryGetValue(t, out (RayTexture Gpu, int Version) e) && e.Version == t.Version)
        {
            return e.Gpu;
        }

        if (e.Gpu.Id != 0 && e.Gpu.Width == t.Width && e.Gpu.Height == t.Height)
        {
            Raylib.UpdateTexture(e.Gpu, (ReadOnlySpan<Color32>)t.Pixels);
            textures[t] = (e.Gpu, t.Version);
            return e.Gpu;
        }

        Image img = Raylib.GenImageColor(t.Width, t.Height, RayColor.Blank);
        try
        {
            // Rows go up from the bottom; so do texture coordinates, so nothing is flipped.
            fixed (Color32* src = t.Pixels)
            {
                Buffer.MemoryCopy(src, img.Data, (long)t.Width * t.Height * 4, (long)t.Width * t.Height * 4);
            }

            RayTexture gpu = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(gpu, t.FilterMode == Platform.UI.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, t.WrapMode == Platform.UI.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            textures[t] = (gpu, t.Version);
            return gpu;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        foreach ((RayTexture gpu, int _) in textures.Values)
        {
            Raylib.UnloadTexture(gpu);
        }

        textures.Clear();
        split.Clear();
    }
}
