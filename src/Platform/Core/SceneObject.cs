/*
 * Keeps one node of the object tree: its components, its own active flag, and the cached activity
 * and scene that depend on where it sits. Construction puts it straight into the root list of
 * Runtime.PlacementScene, and the internal hierarchy methods later move it between that list and a
 * parent's Children. Changes to activity, components and parentage are stored first and then
 * reported to Runtime. Component lookups skip destroyed entries and, unless inactive objects are
 * asked for, test ActiveCached instead of climbing through the parents.
 */
namespace Platform;

/// <summary>An object of a scene: a name, tag, layer, placement, activity and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private string tag = "Untagged";

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
        Scene = Runtime.PlacementScene;
        Scene.Roots.Add(this);
        // A new object is a root, so its own flag and the scene's liveness decide alone. Built in
        // staging, it has ActiveSelf true but ActiveInHierarchy false.
        ActiveCached = activeSelf && Scene.IsLive;
    }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        // Null falls back to the default, so the tag is never null.
        set => tag = value ?? "Untagged";
    }

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object is in; the staging area while it is being built.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The template this object was instantiated from, when it is the root of such a copy.</summary>
    public Template? SourceTemplate { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => ActiveCached;

    /// <summary>
    /// Within this class only the constructor writes it; SetActive changes activeSelf and leaves
    /// the rest to Runtime.RefreshActivation.
    /// </summary>
    internal bool ActiveCached { get; set; }

    internal bool Destroyed { get; set; }

    internal bool DestroyQueued { get; set; }

    internal List<Component> Components => components;

    internal List<SceneObject> RootList => Scene.Roots;

    public bool CompareTag(string other) => tag == other;

    public void SetActive(bool value)
    {
        if (Destroyed || activeSelf == value)
        {
            return;
        }

        // Stored before the refresh, because Runtime receives just the object and must find the
        // new value on it.
        activeSelf = value;
        Runtime.RefreshActivation(this);
    }

    /// <summary>
    /// Skips the checks and the refresh of SetActive, so ActiveCached keeps its old value until
    /// something refreshes it.
    /// </summary>
    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Abstract types pass the assignability test but can't be instantiated. The generic
        // overload gets the same guarantee from its new() constraint.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException("Not a concrete component type: " + type.FullName, nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        // Both AddComponent overloads create the instance first, so the component's constructor
        // has already run when this throws.
        if (Destroyed)
        {
            throw new InvalidOperationException("Adding a component to a destroyed object: " + Name);
        }

        // Bound and listed before Runtime hears of it, so code run from ComponentAdded can already
        // find the component through its owner.
        c.Bind(this);
        components.Add(c);
        Runtime.ComponentAdded(c);
    }

    public T? GetComponent<T>()
        where T : class
    {
        // Components are held in the order they were added, so the earliest match wins. T may be
        // an interface, since the constraint only asks for a reference type.
        foreach (Component c in components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
        {
            if (type.IsInstanceOfType(c) && !c.Destroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The null-forgiving mark hides that component is null whenever the method returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> result)
        where T : class
    {
        result.Clear();
        AppendComponents(result);
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        AppendComponents(list);
        return list.ToArray();
    }

    private void AppendComponents<T>(List<T> result)
        where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.Destroyed)
            {
                result.Add(t);
            }
        }
    }

    /// <summary>This object's component, else the first in its descendants (pre-order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its whole branch, even before its own components
        // are looked at.
        if (!includeInactive && !ActiveCached)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        // With children A and B, where A has a child A1, the order is this object, A, A1, B; a
        // match in A1 therefore beats one in B.
        List<Transform> kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            T? found = kids[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false)
        where T : class
    {
        result.Clear();
        CollectInChildren(result, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, because the recursion shares one list; the public callers supply
    /// an empty one.
    /// </summary>
    internal void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveCached)
        {
            return;
        }

        AppendComponents(result);
        List<Transform> kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            kids[i].SceneObject.CollectInChildren(result, includeInactive);
        }
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            // Skips only this object and keeps climbing, unlike the child search, which gives up
            // the branch.
            if (!includeInactive && !o.ActiveCached)
            {
                continue;
            }

            T? found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInParent<T>(List<T> result, bool includeInactive = false)
        where T : class
    {
        result.Clear();
        // Results run from this object outwards, so the nearest ancestor's components come first.
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveCached)
            {
                t.SceneObject.AppendComponents(result);
            }
        }
    }

    // Hierarchy bookkeeping used by Transform.SetParent.
    internal void DetachFromHierarchy()
    {
        // An object is listed either in its parent's Children or in its scene's Roots. Parent
        // tells which, so this has to run before Parent is changed.
        if (Transform.Parent != null)
        {
            Transform.Parent.Children.Remove(Transform);
        }
        else
        {
            Scene.Roots.Remove(this);
        }
    }

    /// <summary>
    /// Appends to the current Scene's roots and removes nothing, so the object must be detached and
    /// Scene must be right beforehand.
    /// </summary>
    internal void AttachAsRoot()
    {
        Scene.Roots.Add(this);
    }

    internal void AdoptScene(SceneObject parent) => SetSceneRecursive(parent.Scene);

    /// <summary>
    /// Rewrites the Scene reference through the whole subtree but touches no root list; callers
    /// keep those in step.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        List<Transform> kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            kids[i].SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Moves a root object to another scene's root list.</summary>
    internal void MoveRootTo(Scene scene)
    {
        // A child isn't in a root list and shares the scene of its parent, so it can't be moved
        // alone.
        if (Transform.Parent != null)
        {
            return;
        }

        // Removal comes first because Scene still names the old scene here; after the recursive
        // call it would name the new one.
        Scene.Roots.Remove(this);
        SetSceneRecursive(scene);
        scene.Roots.Add(this);
    }

    /// <summary>
    /// A new parent can change the effective activity even though activeSelf stays the same.
    /// </summary>
    internal void Runtime_ParentChanged() => Runtime.RefreshActivation(this);

    internal void Runtime_NotifyHierarchyChanged() => Runtime.HierarchyVersion++;

    public override string ToString() => Name;
}

/// <summary>Liveness tests that also accept null references.</summary>
public static class ObjectLiveness
{
    /// <summary>
    /// As extension methods these can be called on a null reference, which gives false instead of
    /// throwing.
    /// </summary>
    public static bool IsAlive(this SceneObject? o) => o != null && !o.Destroyed;

    public static bool IsAlive(this Component? c) => c != null && !c.Destroyed;

    /// <summary>
    /// A transform has no destroyed flag of its own here; it counts as alive as long as its object
    /// does.
    /// </summary>
    public static bool IsAlive(this Transform? t) => t != null && !t.SceneObject.Destroyed;
}
