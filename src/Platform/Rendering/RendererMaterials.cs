namespace Platform.Rendering;

// Materials and shared meshes of a renderer.
public partial class MeshRenderer
{
    private static readonly Material Default = new("Default");

    private Material? shared;

    /// <summary>The material as shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set => shared = value;
    }

    /// <summary>
    /// This renderer's own material: on first use a copy of the shared one is made for it, so changes
    /// touch only this object. (A copied object makes its own copy again on first use.)
    /// </summary>
    public Material Material
    {
        get
        {
            if (shared == null || shared.Owner != this)
            {
                Material source = shared ?? Default;
                shared = new Material(source) { Name = source.Name + " (Instance)", Owner = this };
            }

            return shared;
        }

        set
        {
            shared = value;
            if (value != null && value.Owner == null)
            {
                value.Owner = this;
            }
        }
    }

    /// <summary>Whether this renderer already has its own copy of the material.</summary>
    public bool HasOwnMaterial => shared != null && shared.Owner == this;

    /// <summary>The main colour of the material; setting it gives the renderer its own copy first.</summary>
    public Color Color
    {
        get => (shared ?? Default).Color;
        set => Material.Color = value;
    }

    /// <summary>A mesh of several primitives, drawn in place of <see cref="Mesh"/> when set.</summary>
    public Mesh? SharedMesh { get; set; }
}

/// <summary>A renderer whose mesh and material are swapped at run time (a character's head and body slots).</summary>
public class SkinnedMeshRenderer : MeshRenderer
{
}
