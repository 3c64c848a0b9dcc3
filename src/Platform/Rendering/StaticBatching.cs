namespace Platform.Rendering;

/// <summary>
/// Static batching: renderers combined under a root are drawn as one batch and must not move afterwards.
/// Headless this records which renderers were combined and under which root.
/// </summary>
public static class StaticBatching
{
    private static readonly Dictionary<MeshRenderer, SceneObject?> Combined = new();
    private static readonly List<MeshRenderer> Scratch = new();

    static StaticBatching() => Runtime.AfterReset += Combined.Clear;

    public static int CombinedCount => Combined.Count;

    /// <summary>Combines every renderer at and below <paramref name="root"/>.</summary>
    public static void Combine(SceneObject root)
    {
        if (root.IsAlive())
        {
            Add(root, root);
        }
    }

    /// <summary>Combines the renderers at and below each of <paramref name="gameObjects"/>, under <paramref name="root"/>.</summary>
    public static void Combine(SceneObject[] gameObjects, SceneObject? root)
    {
        foreach (SceneObject o in gameObjects)
        {
            if (o.IsAlive())
            {
                Add(o, root);
            }
        }
    }

    public static bool IsCombined(MeshRenderer renderer) => Combined.ContainsKey(renderer);

    /// <summary>The root a renderer was combined under; null when it was combined without one or not at all.</summary>
    public static SceneObject? RootOf(MeshRenderer renderer) => Combined.TryGetValue(renderer, out SceneObject? r) ? r : null;

    private static void Add(SceneObject under, SceneObject? root)
    {
        under.GetComponentsInChildren(Scratch, includeInactive: true);
        foreach (MeshRenderer r in Scratch)
        {
            Combined[r] = root;
        }

        Scratch.Clear();
    }
}
