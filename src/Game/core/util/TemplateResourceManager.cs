/*
 * Loads sprites and texts through the engine's resource loader and keeps each answer in a static
 * dictionary per asset kind. Requests first build a folder/name key, and only a key not yet stored
 * reaches the loader. The static constructor hooks the runtime's reset, which empties the
 * dictionaries so that later requests load again.
 */
using Platform;
using Platform.UI;

namespace Norva.Prototype;

/// <summary>Built-in resources by folder and name, each loaded once; a missing one is remembered as missing.</summary>
public static partial class TemplateResourceManager
{
    private static readonly Dictionary<string, Sprite[]?> Sprites = new();
    private static readonly Dictionary<string, TextAsset?> Texts = new();

    static TemplateResourceManager() => Runtime.AfterReset += ClearCaches;

    public static string GetKey(string? folderName, string resourceName) =>
        string.IsNullOrEmpty(folderName) ? resourceName : folderName + "/" + resourceName;

    /// <summary>The sprite at <paramref name="index"/> of the resource's sprites; none for a missing resource or an index outside them.</summary>
    public static Sprite? GetSprite(string resourceName, int index, string? folderName = null)
    {
        string key = GetKey(folderName, resourceName);
        if (!Sprites.TryGetValue(key, out Sprite[]? sprites))
        {
            // The untyped load may give an array or one sprite; a lone sprite becomes an array of
            // one, so only index 0 answers for it.
            sprites = Resources.Load(key) switch
            {
                Sprite[] all => all,
                Sprite one => new[] { one },
                _ => null,
            };
            Sprites[key] = sprites;
        }

        return sprites != null && index >= 0 && index < sprites.Length ? sprites[index] : null;
    }

    public static TextAsset? GetTextAsset(string resourceName, string? folderName = null) =>
        Cached(Texts, GetKey(folderName, resourceName));

    private static T? Cached<T>(Dictionary<string, T?> cache, string key)
        where T : class
    {
        // The test is for the key, not the value, so a stored null is a hit and ends the search.
        if (!cache.TryGetValue(key, out T? asset))
        {
            asset = Resources.Load<T>(key);
            cache[key] = asset;
        }

        return asset;
    }

    private static void ClearCaches()
    {
        Sprites.Clear();
        Texts.Clear();
        ClearMoreCaches();
    }

    static partial void ClearMoreCaches();
}
