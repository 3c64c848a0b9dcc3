namespace Platform;

/// <summary>A loaded scene: its root objects in order. Objects kept across loads sit in a scene of their own.</summary>
public sealed class Scene
{
    internal Scene(string name, bool isLive)
    {
        Name = name;
        IsLive = isLive;
    }

    public string Name { get; }

    /// <summary>False for the staging area where templates and scenes are built before they go live.</summary>
    internal bool IsLive { get; set; }

    public bool IsLoaded => IsLive;

    internal List<SceneObject> Roots { get; } = new();

    public int RootCount => Roots.Count;

    public void GetRootObjects(List<SceneObject> result)
    {
        result.Clear();
        result.AddRange(Roots);
    }

    public List<SceneObject> GetRootObjects() => new(Roots);

    public override string ToString() => Name;
}
