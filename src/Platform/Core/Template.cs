using System.Numerics;

namespace Platform;

/// <summary>
/// A named recipe for an object graph, what the editor's template objects are here. Each instantiation builds a
/// fresh graph out of sight, then places it in the scene and runs its lifecycle.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Copies start as active as the template is.</summary>
    public bool ActiveSelf { get; private set; } = true;

    public void SetActive(bool value) => ActiveSelf = value;

    /// <summary>The root's local scale as the recipe builds it; known once a copy has been made.</summary>
    public Vector3 LocalScale { get; private set; } = Vector3.One;

    /// <summary>The root's local rotation as the recipe builds it; known once a copy has been made.</summary>
    public Quaternion LocalRotation { get; private set; } = Quaternion.Identity;

    internal void RememberRootPose(Transform root)
    {
        LocalScale = root.LocalScale;
        LocalRotation = root.LocalRotation;
    }

    internal SceneObject Build() => build();

    public override string ToString() => Name;
}
