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
    }
}
