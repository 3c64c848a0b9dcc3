using System.Numerics;

namespace Platform;

/// <summary>
/// A named recipe for an object graph, what the editor's template objects are here. Each instantiation builds a
/// fresh graph out of sight, then places it in the scene and runs its lifecycle.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;

    // Built on the first read and never placed, so it stays out of every scene and none of its lifecycle runs.
    private SceneObject? prototype;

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

    /// <summary>
    /// A component of the root as the recipe builds it, for reading its settings without making a copy, as one reads a
    /// template in the editor. Callers must not change it.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        if (prototype == null)
        {
            Scene staging = Runtime.BeginBuild("(reading " + Name + ")");
            try
            {
                prototype = build();
            }
            finally
            {
                Runtime.EndBuild(staging);
            }
        }

        return prototype.GetComponent<T>();
    }

    internal SceneObject Build() => build();

    public override string ToString() => Name;
}
