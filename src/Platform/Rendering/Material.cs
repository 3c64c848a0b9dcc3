namespace Platform.Rendering;

/// <summary>A picture for a material's texture property: a size and, when generated, its pixels.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, Color32[]? pixels = null)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = pixels;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the bottom, or null when the picture is not held here.</summary>
    public Color32[]? Pixels { get; }

    public override string ToString() => Name;
}

/// <summary>
/// How a renderer colours its mesh: a main colour and named colour, float and texture properties.
/// Renderers share a material until one asks for its own copy.
/// </summary>
public sealed class Material
{
    /// <summary>The property name of the main colour.</summary>
    public const string MainColorProperty = "_Color";

    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private Color color = Color.White;

    public Material(string name = "Material")
    {
        Name = name;
    }

    /// <summary>A copy of every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        color = source.color;
        foreach (KeyValuePair<string, Color> kv in source.colors)
        {
            colors[kv.Key] = kv.Value;
        }

        foreach (KeyValuePair<string, float> kv in source.floats)
        {
            floats[kv.Key] = kv.Value;
        }

        foreach (KeyValuePair<string, Texture?> kv in source.textures)
        {
            textures[kv.Key] = kv.Value;
        }
    }

    public string Name { get; set; }

    /// <summary>The main colour (the "_Color" property).</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Version++;
        }
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The renderer this material was copied for, if any.</summary>
    internal MeshRenderer? Owner { get; set; }

    /// <summary>Grows with every change, for whoever caches what the material looks like.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the material has a property of this name, of any kind.</summary>
    public bool HasProperty(string name) => HasColor(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public bool HasColor(string name) => name == MainColorProperty || colors.ContainsKey(name);

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public bool HasTexture(string name) => textures.ContainsKey(name);

    /// <summary>The colour property, or clear black when there is none.</summary>
    public Color GetColor(string name) =>
        name == MainColorProperty ? color : colors.TryGetValue(name, out Color c) ? c : Color.Clear;

    /// <summary>Sets a colour property, adding it when missing.</summary>
    public void SetColor(string name, Color value)
    {
        if (name == MainColorProperty)
        {
            Color = value;
            return;
        }

        colors[name] = value;
        Version++;
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out float f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out Texture? t) ? t : null;

    public void SetTexture(string name, Texture? value)
    {
        textures[name] = value;
        Version++;
    }

    /// <summary>Copies every property of <paramref name="other"/> onto this material.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        color = other.color;
        foreach (KeyValuePair<string, Color> kv in other.colors)
        {
            colors[kv.Key] = kv.Value;
        }

        foreach (KeyValuePair<string, float> kv in other.floats)
        {
            floats[kv.Key] = kv.Value;
        }

        foreach (KeyValuePair<string, Texture?> kv in other.textures)
        {
            textures[kv.Key] = kv.Value;
        }

        Version++;
    }

    public override string ToString() => Name;
}
