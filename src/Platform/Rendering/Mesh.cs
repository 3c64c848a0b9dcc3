using System.Numerics;

namespace Platform.Rendering;

/// <summary>One generated primitive placed inside a mesh, tinted on top of the material's colour.</summary>
public readonly struct MeshPart
{
    public MeshPart(PrimitiveMesh shape, Vector3 position, Vector3 eulerAngles, Vector3 scale, Color? tint = null)
    {
        Shape = shape;
        Local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(eulerAngles)) * Matrix4x4.CreateTranslation(position);
        Tint = tint ?? Color.White;
    }

    public PrimitiveMesh Shape { get; }

    /// <summary>The part's placement in the mesh's space.</summary>
    public Matrix4x4 Local { get; }

    public Color Tint { get; }
}

/// <summary>A shape made of generated primitives: a head, a body, a car. Renderers may share one.</summary>
public sealed class Mesh
{
    private readonly List<MeshPart> parts = new();

    public Mesh(string name) => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<MeshPart> Parts => parts;

    public int Version { get; private set; }

    public static Mesh Of(string name, PrimitiveMesh shape) => new Mesh(name).Add(shape, Vector3.Zero, Vector3.Zero, Vector3.One);

    public Mesh Add(PrimitiveMesh shape, Vector3 position, Vector3 eulerAngles, Vector3 scale, Color? tint = null)
    {
        parts.Add(new MeshPart(shape, position, eulerAngles, scale, tint));
        Version++;
        return this;
    }

    public override string ToString() => Name;
}
