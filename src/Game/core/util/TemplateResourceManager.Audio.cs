/*
 * Adds audio clips to the cached resources, using the same keys, lookup and reset as the sprites
 * and texts.
 */
using Platform;
using Platform.Audio;

namespace Norva.Prototype;

public static partial class TemplateResourceManager
{
    private static readonly Dictionary<string, AudioClip?> Clips = new();

    public static AudioClip? GetAudioClip(string resourceName, string? folderName = null) =>
        Cached(Clips, GetKey(folderName, resourceName));

    static partial void ClearMoreCaches() => Clips.Clear();
}
