namespace Platform.UI;

/// <summary>How a stencil test compares; the numbers are the ones materials store in "_StencilComp".</summary>
public enum StencilCompare
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}

/// <summary>What a passing stencil test writes; the numbers materials store in "_StencilOp".</summary>
public enum StencilOp
{
    Keep = 0,
    Zero = 1,
    Replace = 2,
    IncrementSaturate = 3,
    DecrementSaturate = 4,
    Invert = 5,
    IncrementWrap = 6,
    DecrementWrap = 7,
}

/// <summary>A named drawing program and the properties (with defaults) that its materials carry.</summary>
public sealed class Shader
{
    public const string UIDefaultName = "UI/Default";

    /// <summary>The interface shader with a bright band swept across the graphic at "_ShineLocation" (0 to 1).</summary>
    public const string UIShineName = "UI/Shine";

    public const string ShineLocationProperty = "_ShineLocation";

    /// <summary>The band's width as a share of the graphic's diagonal.</summary>
    public const string ShineWidthProperty = "_ShineWidth";

    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);

    private readonly Dictionary<string, float> floatDefaults = new(StringComparer.Ordinal);
    private readonly HashSet<string> properties = new(StringComparer.Ordinal);

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The interface shader: main texture, tint, stencil and colour-mask settings.</summary>
    public static Shader UIDefault => Find(UIDefaultName)!;

    public static Shader UIShine => Find(UIShineName)!;

    /// <summary>A registered shader by name; the interface shader is always known. Null for unknown names.</summary>
    public static Shader? Find(string name)
    {
        if (Registry.TryGetValue(name, out Shader? s))
        {
            return s;
        }

        if (name is UIDefaultName or UIShineName)
        {
            s = new Shader(name);
            s.Declare("_MainTex");
            s.Declare("_Color");
            s.Declare(Stencil.CompProperty, (float)StencilCompare.Always);
            s.Declare(Stencil.RefProperty, 0f);
            s.Declare(Stencil.OpProperty, (float)StencilOp.Keep);
            s.Declare(Stencil.WriteMaskProperty, 255f);
            s.Declare(Stencil.ReadMaskProperty, 255f);
            s.Declare(Stencil.ColorMaskProperty, 15f);
            if (name == UIShineName)
            {
                s.Declare(ShineLocationProperty, 0f);
                s.Declare(ShineWidthProperty, 0.15f);
            }

            Registry[name] = s;
            return s;
        }

        return null;
    }

    /// <summary>Makes a shader known by name with the named float properties and their defaults.</summary>
    public static Shader Register(string name, params (string Property, float Default)[] floats)
    {
        if (!Registry.TryGetValue(name, out Shader? s))
        {
            s = new Shader(name);
            s.Declare("_MainTex");
            s.Declare("_Color");
            Registry[name] = s;
        }

        foreach ((string p, float d) in floats)
        {
            s.Declare(p, d);
        }

        return s;
    }

    public bool HasProperty(string name) => properties.Contains(name);

    internal bool TryGetDefault(string name, out float value) => floatDefaults.TryGetValue(name, out value);

    private void Declare(string property, float? defaultValue = null)
    {
        properties.Add(property);
        if (defaultValue.HasValue)
        {
            floatDefaults[property] = defaultValue.Value;
        }
    }

    public override string ToString() => Name;
}

/// <summary>Property names of the stencil and colour-mask settings the interface shader reads.</summary>
public static class Stencil
{
    public const string RefProperty = "_Stencil";
    public const string CompProperty = "_StencilComp";
    public const string OpProperty = "_StencilOp";
    public const string ReadMaskProperty = "_StencilReadMask";
    public const string WriteMaskProperty = "_StencilWriteMask";
    public const string ColorMaskProperty = "_ColorMask";
}

/// <summary>
/// A shader with values for its properties: named floats, colours and textures, and keywords. Copies made with
/// the copy constructor are independent, so one graphic may change its own copy.
/// </summary>
public class Material
{
    private static Material? defaultUI;
    private static Material? defaultUISplitAlpha;

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private Shader shader;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>The material every graphic draws with unless it has its own.</summary>
    public static Material DefaultUI => defaultUI ??= new Material(Shader.UIDefault) { Name = "Default UI Material" };

    /// <summary>The interface material for sprites whose alpha comes from a separate texture.</summary>
    public static Material DefaultUISplitAlpha => defaultUISplitAlpha ??= new Material(Shader.UIDefault) { Name = "Default UI Material (split alpha)" };

    public string Name { get; set; }

    public Shader Shader
    {
        get => shader;
        set
        {
            shader = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>Changes with every property write, for renderers that cache.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public IReadOnlyCollection<string> ShaderKeywords => keywords;

    public bool HasProperty(string name) =>
        shader.HasProperty(name) || floats.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public float GetFloat(string name)
    {
        if (floats.TryGetValue(name, out float v))
        {
            return v;
        }

        return shader.TryGetDefault(name, out v) ? v : 0f;
    }

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => colors.TryGetValue(name, out Color c) ? c : Color.White;

    public void SetTexture(string name, Texture2D? value)
    {
        textures[name] = value;
        Version++;
    }

    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out Texture2D? t) ? t : null;

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword))
        {
            Version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
        {
            Version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Takes over every property value and keyword of <paramref name="other"/>; the shader stays.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
        {
            return;
        }

        floats.Clear();
        colors.Clear();
        textures.Clear();
        keywords.Clear();
        foreach (KeyValuePair<string, float> kv in other.floats)
        {
            floats[kv.Key] = kv.Value;
        }

        foreach (KeyValuePair<string, Color> kv in other.colors)
        {
            colors[kv.Key] = kv.Value;
        }

        foreach (KeyValuePair<string, Texture2D?> kv in other.textures)
        {
            textures[kv.Key] = kv.Value;
        }

        foreach (string k in other.keywords)
        {
            keywords.Add(k);
        }

        Version++;
    }

    public override string ToString() => Name;
}
