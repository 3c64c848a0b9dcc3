using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A part of a texture drawn by interface images: its rectangle in pixels, a pivot, the pixels per world unit,
/// the border widths of nine-slicing (left, bottom, right, top) and any transparent padding trimmed away.
/// A sprite packed into an atlas may exist before its texture: it gets the texture when the atlas is registered.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string? atlasName)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0f ? 100f : pixelsPerUnit;
        Border = border;
        AtlasName = atlasName;
    }

    public string Name { get; set; }

    /// <summary>The texture; null while the atlas that holds the sprite has not been registered.</summary>
    public Texture2D? Texture { get; internal set; }

    /// <summary>The sprite's own rectangle in texture pixels.</summary>
    public Rect Rect { get; }

    /// <summary>The part of the texture actually stored (the rectangle without trimmed padding).</summary>
    public Rect TextureRect => new(Rect.X + Padding.X, Rect.Y + Padding.Y, Rect.Width - Padding.X - Padding.Z, Rect.Height - Padding.Y - Padding.W);

    /// <summary>The pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Transparent margins trimmed from the stored pixels: left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    /// <summary>A separate alpha texture, for textures stored without alpha.</summary>
    public Texture2D? AlphaTexture { get; set; }

    /// <summary>The atlas this sprite waits for, when it was made packed.</summary>
    public string? AtlasName { get; }

    public bool HasBorder => Border.LengthSquared() > 0f;

    /// <summary>The smallest size that keeps the borders whole: the sum of the borders per axis.</summary>
    public Vector2 MinSize => new(Border.X + Border.Z, Border.Y + Border.W);

    /// <summary>Texture coordinates of the stored rectangle: uMin, vMin, uMax, vMax.</summary>
    public Vector4 OuterUV
    {
        get
        {
            if (Texture == null)
            {
                return new Vector4(0f, 0f, 1f, 1f);
            }

            Rect r = TextureRect;
            return new Vector4(r.XMin / Texture.Width, r.YMin / Texture.Height, r.XMax / Texture.Width, r.YMax / Texture.Height);
        }
    }

    /// <summary>Texture coordinates inside the borders: uMin, vMin, uMax, vMax.</summary>
    public Vector4 InnerUV
    {
        get
        {
            if (Texture == null)
            {
                return new Vector4(0f, 0f, 1f, 1f);
            }

            Rect r = Rect;
            float w = Texture.Width, h = Texture.Height;
            return new Vector4(
                (r.XMin + Math.Max(Border.X, Padding.X)) / w,
                (r.YMin + Math.Max(Border.Y, Padding.Y)) / h,
                (r.XMax - Math.Max(Border.Z, Padding.Z)) / w,
                (r.YMax - Math.Max(Border.W, Padding.W)) / h);
        }
    }

    /// <summary>A sprite over <paramref name="rect"/> of a texture; <paramref name="pivot"/> is normalized (0.5, 0.5 = centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(name ?? texture.Name, texture, rect, pivot * rect.Size, pixelsPerUnit, border, null);
    }

    /// <summary>A sprite over a whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null) =>
        Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name);

    /// <summary>A sprite packed into the atlas <paramref name="atlasName"/>; its texture arrives with the atlas.</summary>
    public static Sprite CreatePacked(string name, string atlasName, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        var s = new Sprite(name, null, rect, pivot * rect.Size, pixelsPerUnit, border, atlasName);
        SpriteAtlasManager.Track(s);
        return s;
    }

    public override string ToString() => Name;
}

/// <summary>A texture that serves the sprites packed into it.</summary>
public sealed class SpriteAtlas
{
    public SpriteAtlas(string name, Texture2D texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    public bool CanBindTo(Sprite? sprite) => sprite != null && sprite.AtlasName == Name;
}

/// <summary>Registers atlases as they become available, hands their texture to waiting sprites and tells listeners.</summary>
public static class SpriteAtlasManager
{
    private static readonly List<Sprite> Waiting = new();
    private static readonly Dictionary<string, SpriteAtlas> Registered = new(StringComparer.Ordinal);

    // Listeners are class-wide hooks installed once per process, so a reset keeps them.
    static SpriteAtlasManager() => Runtime.AfterReset += () =>
    {
        Waiting.Clear();
        Registered.Clear();
    };

    /// <summary>Raised after an atlas was registered and its sprites got their texture.</summary>
    public static event Action<SpriteAtlas>? AtlasRegistered;

    public static void Register(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        Registered[atlas.Name] = atlas;
        for (int i = Waiting.Count - 1; i >= 0; i--)
        {
            if (atlas.CanBindTo(Waiting[i]))
            {
                Waiting[i].Texture = atlas.Texture;
                Waiting.RemoveAt(i);
            }
        }

        try
        {
            AtlasRegistered?.Invoke(atlas);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal static void Track(Sprite sprite)
    {
        if (sprite.AtlasName != null && Registered.TryGetValue(sprite.AtlasName, out SpriteAtlas? atlas))
        {
            sprite.Texture = atlas.Texture;
            return;
        }

        Waiting.Add(sprite);
    }
}
