namespace Platform.Rendering;

/// <summary>What draws an object in the world: meshes and sprites, ordered among see-through ones by sorting order.</summary>
public abstract class Renderer : Component
{
    /// <summary>Higher draws later among see-through objects.</summary>
    public int SortingOrder { get; set; }
}
