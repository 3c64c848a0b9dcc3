namespace Platform.Rendering;

/// <summary>A directional light shining along its object's forward; the first enabled one lights the scene.</summary>
public class Light : Component
{
    private static readonly List<Light> Live = new();

    /// <summary>The light in use, or null (the renderer then uses a default sun).</summary>
    public static Light? Sun => Live.Count > 0 ? Live[0] : null;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);
}
