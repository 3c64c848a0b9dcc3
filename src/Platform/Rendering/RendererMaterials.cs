using Platform.UI;

namespace Platform.Rendering;

// Materials and shared meshes of a renderer. The material type is the one the interface draws with too.
public partial class MeshRenderer
{
    /// <summary>The shader of mesh materials: a main colour ("_Color") and texture ("_MainTex"), lit by the sun.</summary>
    public const string StandardShaderName = "Standard";

    private static Material? standard;

    private Material? shared;
    private Material? own;
    private long ownFor = -1;
    private MeshFilter? filter;

    /// <summary>The material every renderer without one draws with: plain white.</summary>
    public static Material DefaultMaterial => standard ??= new Material(StandardShader) { Name = "Default" };

    public static Shader StandardShader => Shader.Find(StandardShaderName) ?? Shader.Register(StandardShaderName);

    /// <summary>The material as shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set => shared = value;
    }

    /// <summary>
    /// This renderer's own material: on first use a copy of the shared one is made for it, so changes
    /// touch only this object. A copy of the object makes its own copy again on first use.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!HasOwnMaterial)
            {
                Material source = shared ?? DefaultMaterial;
                own = new Material(source) { Name = source.Name + " (Instance)" };
                ownFor = Sequence;
                shared = own;
            }

            return own!;
        }

        set
        {
            shared = value;
            own = value;
            ownFor = Sequence;
        }
    }

    /// <summary>Whether this renderer already has its own copy of the material.</summary>
    public bool HasOwnMaterial => own != null && shared == own && ownFor == Sequence;

    /// <summary>The main colour of the material; setting it gives the renderer its own copy first.</summary>
    public Color Color
    {
        get => (shared ?? DefaultMaterial).Color;
        set => Material.Color = value;
    }

    /// <summary>A mesh of several primitives, drawn in place of <see cref="Mesh"/> when set.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>The mesh drawn: <see cref="SharedMesh"/>, else the mesh of the object's mesh filter, else none (the primitive).</summary>
    public Mesh? DrawnMesh => SharedMesh ?? (filter != null && !filter.Destroyed ? filter.SharedMesh : null);

    internal MeshFilter? Filter
    {
        get => filter;
        set => filter = value;
    }
}

/// <summary>A renderer whose mesh and material are swapped at run time (a character's head and body slots).</summary>
public class SkinnedMeshRenderer : MeshRenderer
{
}
