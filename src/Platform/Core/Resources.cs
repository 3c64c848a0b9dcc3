/*
 * Keeps named resources in a static table, either as finished objects or as factories that run on
 * first load. Register puts a path into one of the two dictionaries and takes it out of the other;
 * Load looks among the finished objects first and moves a factory's result there. TextAsset is a
 * value holding text or bytes, and derives the missing form when it is first read.
 */
namespace Platform;

/// <summary>A text resource (language table, records in JSON).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public string Text
    {
        // Decoded once as UTF-8 and then kept; without bytes the result is an empty string.
        get => text ??= System.Text.Encoding.UTF8.GetString(bytes ?? Array.Empty<byte>());
        private init => text = value;
    }

    public byte[] Bytes
    {
        // Hands out the stored array itself, so a caller's write shows in later reads of Bytes.
        get => bytes ??= System.Text.Encoding.UTF8.GetBytes(text ?? string.Empty);
        private init => bytes = value;
    }

    private string? text;
    private byte[]? bytes;

    public override string ToString() => Name;
}

/// <summary>Named built-in resources: templates, text assets, data assets, clips, sprites.</summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Assets = new();
    private static readonly Dictionary<string, Func<object?>> Factories = new();

    public static void Register(string path, object asset)
    {
        Factories.Remove(path);
        Assets[path] = asset;
    }

    /// <summary>Registers a resource made on its first load.</summary>
    public static void Register(string path, Func<object?> factory)
    {
        Assets.Remove(path);
        Factories[path] = factory;
    }

    public static bool Exists(string path) => Assets.ContainsKey(path) || Factories.ContainsKey(path);

    public static object? Load(string path)
    {
        if (Assets.TryGetValue(path, out object? asset))
        {
            return asset;
        }

        if (Factories.TryGetValue(path, out Func<object?>? factory))
        {
            // Taken out before the call, so a factory that loads its own path gets null instead of
            // recursing, and one that returns null is not run again unless registered anew.
            Factories.Remove(path);
            object? made = factory();
            if (made != null)
            {
                Assets[path] = made;
            }

            return made;
        }

        return null;
    }

    /// <summary>The resource at <paramref name="path"/> when it is a <typeparamref name="T"/>; null otherwise.</summary>
    public static T? Load<T>(string path)
        where T : class => Load(path) as T;

    public static void Unregister(string path)
    {
        Assets.Remove(path);
        Factories.Remove(path);
    }

    internal static void Clear()
    {
        Assets.Clear();
        Factories.Clear();
    }
}
