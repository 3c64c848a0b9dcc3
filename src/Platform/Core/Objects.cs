/*
 * Creates, copies, finds and destroys scene objects on top of Runtime, which owns the scenes and
 * the destroy queue. Creation from a template and copying of a live object both build inside a
 * temporary staging scene and then go through Place, which moves the result to its real scene,
 * applies parent and pose and only then refreshes activation. Copying fills a map from originals
 * to copies, and CloneFields uses it to redirect component fields. Searches walk the active scene
 * before the kept one, parents before children.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Platform;

/// <summary>Making, finding and destroying scene objects.</summary>
public static class Objects
{
    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        InstantiateCore(template, parent, null, null);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(template, parent, position, rotation);

    public static T? Instantiate<T>(Template template, Transform? parent = null)
        where T : class => Instantiate(template, parent).GetComponent<T>();

    /// <summary>
    /// Builds the template in a staging scene, checks what it returned, and leaves scene, parent,
    /// pose and activation to Place.
    /// </summary>
    private static SceneObject InstantiateCore(Template template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        Scene staging = Runtime.BeginBuild("(building " + template.Name + ")");
        SceneObject root;
        try
        {
            root = template.Build();
        }
        finally
        {
            // In a finally block, so a template that throws still ends its build.
            Runtime.EndBuild(staging);
        }

        // Place treats the returned object as the top of the new tree, so one that already sits
        // under a parent is refused.
        if (root.Transform.Parent != null)
        {
            throw new InvalidOperationException("A template must return the root of what it built: " + template.Name);
        }

        // The object starts active only if both it and its template say so. This is settled before
        // Place refreshes activation.
        root.SetActiveSelfRaw(root.ActiveSelf && template.ActiveSelf);
        root.SourceTemplate = template;
        // Taken before Place applies the caller's parent and pose, so the template remembers the
        // pose it was built with.
        template.RememberRootPose(root.Transform);
        return Place(staging, root, parent, position, rotation);
    }

    /// <summary>A deep copy of an existing object and its children, references inside the copy remapped.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        CloneCore(original, parent, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        CloneCore(original, parent, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        // The whole owning object is copied, children included, not just the component; the
        // counterpart is then picked by its position in the component list.
        SceneObject copy = CloneCore(original.SceneObject, parent, null, null);
        int index = original.SceneObject.Components.IndexOf(original);
        return (T)copy.Components[Math.Max(0, index)];
    }

    /// <summary>
    /// Copies in two passes: CloneTree makes the whole tree and fills the map, then Remap redirects
    /// the fields. One pass wouldn't do, since a field may point to a child that has not been
    /// copied yet.
    /// </summary>
    private static SceneObject CloneCore(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        Scene staging = Runtime.BeginBuild("(copying " + original.Name + ")");
        SceneObject root;
        try
        {
            // Compares by reference, so a component class that overrides Equals can't make two
            // different originals share an entry.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            root = CloneTree(original, null, map);
            foreach (object copy in map.Values)
            {
                // The map also holds copied scene objects and transforms, which have no fields to
                // remap here.
                if (copy is Component c)
                {
                    CloneFields.Remap(c, map);
                }
            }
        }
        finally
        {
            Runtime.EndBuild(staging);
        }

        // The copy keeps the original's template, so a copy of a copy still leads back to the same
        // one.
        root.SourceTemplate = original.SourceTemplate;
        return Place(staging, root, parent, position, rotation);
    }

    /// <summary>
    /// Copies one object, then its children recursively, recording the object, its transform and
    /// its components in the map as it goes.
    /// </summary>
    private static SceneObject CloneTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (parent != null)
        {
            dst.Transform.SetParent(parent.Transform, false);
        }

        foreach (Component c in src.Components)
        {
            // A destroyed component gets neither a copy nor a map entry, so a field that refers to
            // it keeps pointing at the original.
            if (c.Destroyed)
            {
                continue;
            }

            Component copy = c.CloneShallow();
            // Has to come before Bind: it clears the owner, which Bind then sets to the new
            // object.
            copy.ResetForClone();
            copy.Bind(dst);
            dst.Components.Add(copy);
            // Announced once the copy is bound and listed, but before its fields are remapped;
            // until then they still point into the original tree.
            Runtime.ComponentAdded(copy);
            map[c] = copy;
        }

        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            CloneTree(src.Transform.GetChild(i).SceneObject, dst, map);
        }

        return dst;
    }

    /// <summary>
    /// Moves a finished tree out of staging. The order matters: scene, parent, position and
    /// rotation are settled before activation is refreshed, so the refresh works on the object in
    /// its final place.
    /// </summary>
    private static SceneObject Place(Scene staging, SceneObject root, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // A parent decides the scene; without one the object goes to the runtime's placement
        // scene.
        Scene target = parent?.SceneObject.Scene ?? Runtime.PlacementScene;
        List<SceneObject> moved = Runtime.RentObjectList();
        Runtime.MoveStagedRootsTo(staging, target, moved);
        if (parent != null)
        {
            root.Transform.SetParentCore(parent, false, false);
        }

        // Set after parenting, so the requested pose is applied with the final parent in place. A
        // null position or rotation leaves that part as built.
        if (position.HasValue)
        {
            root.Transform.Position = position.Value;
        }

        if (rotation.HasValue)
        {
            root.Transform.Rotation = rotation.Value;
        }

        // Removing and reinserting puts the root first exactly once, ahead of anything else that
        // was moved out of the staging scene.
        moved.Remove(root);
        moved.Insert(0, root);
        Runtime.RefreshActivation(moved);
        // The list is rented, so it must not be used after this point.
        Runtime.ReturnObjectList(moved);
        return root;
    }

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(SceneObject? o, float delay = 0f)
    {
        // Objects that fail the check are ignored without an error, so callers needn't test first.
        if (o.IsAlive())
        {
            Runtime.QueueDestroy(o!, delay);
        }
    }

    /// <summary>
    /// Queues only the component; its scene object stays.
    /// </summary>
    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c.IsAlive())
        {
            Runtime.QueueDestroy(c!, delay);
        }
    }

    /// <summary>Destroys at once, with the disable and destruction calls made before this returns.</summary>
    public static void DestroyImmediate(SceneObject? o)
    {
        if (o.IsAlive())
        {
            Runtime.DestroyImmediate(o!);
        }
    }

    public static void DestroyImmediate(Component? c)
    {
        if (c.IsAlive())
        {
            Runtime.DestroyImmediate(c!);
        }
    }

    /// <summary>Keeps the object's root (and so the object) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject o) => Runtime.KeepAcrossLoads(o);

    /// <summary>
    /// Keeps the whole owning object, not the component alone, and throws if the component is not
    /// attached.
    /// </summary>
    public static void KeepAcrossLoads(Component c) => Runtime.KeepAcrossLoads(c.SceneObject);

    /// <summary>
    /// The first component of type <typeparamref name="T"/> under the active scene's roots, in hierarchy order;
    /// objects kept across loads are not searched.
    /// </summary>
    public static T? FindFirstInActiveScene<T>(bool includeInactive = false)
        where T : class => FindIn<T>(Runtime.ActiveScene, includeInactive);

    /// <summary>Every component of type <typeparamref name="T"/> under the active scene's roots, in hierarchy order, into <paramref name="result"/> (cleared first).</summary>
    public static void FindAllInActiveScene<T>(List<T> result, bool includeInactive = false)
        where T : class
    {
        result.Clear();
        CollectIn(Runtime.ActiveScene, result, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes (the active one, then the kept one), hierarchy order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        T? found = FindIn<T>(Runtime.ActiveScene, includeInactive);
        // The kept scene is searched only when the active one has no match.
        return found ?? FindIn<T>(Runtime.KeptScene, includeInactive);
    }

    private static T? FindIn<T>(Scene scene, bool includeInactive)
        where T : class
    {
        List<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            T? c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public static void FindAll<T>(List<T> result, bool includeInactive = false)
        where T : class
    {
        // Cleared once here because CollectIn only appends; matches from the active scene
        // therefore come before those from the kept one.
        result.Clear();
        CollectIn(Runtime.ActiveScene, result, includeInactive);
        CollectIn(Runtime.KeptScene, result, includeInactive);
    }

    private static void CollectIn<T>(Scene scene, List<T> result, bool includeInactive)
        where T : class
    {
        List<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].CollectInChildren(result, includeInactive);
        }
    }

    public static List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>The first active object with this name.</summary>
    public static SceneObject? FindByName(string name) =>
        FindByName(Runtime.ActiveScene, name) ?? FindByName(Runtime.KeptScene, name);

    private static SceneObject? FindByName(Scene scene, string name)
    {
        foreach (SceneObject root in scene.Roots)
        {
            SceneObject? found = FindByName(root, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        // An inactive object ends the search of its whole subtree, as nothing below it can be
        // active in the hierarchy.
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        // Depth first: a match deep under the first child is found before the second child itself.
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            SceneObject? found = FindByName(o.Transform.GetChild(i).SceneObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every object with the tag, active ones only.</summary>
    public static List<SceneObject> FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (SceneObject root in Runtime.ActiveScene.Roots)
        {
            CollectTagged(root, tag, list);
        }

        foreach (SceneObject root in Runtime.KeptScene.Roots)
        {
            CollectTagged(root, tag, list);
        }

        return list;
    }

    /// <summary>
    /// Appends matches parent first, then children in order, and skips inactive subtrees entirely.
    /// </summary>
    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        if (o.CompareTag(tag))
        {
            into.Add(o);
        }

        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            CollectTagged(o.Transform.GetChild(i).SceneObject, tag, into);
        }
    }
}

/// <summary>Lets a field value decide how it is copied when its owner is instantiated from a live object.</summary>
public interface ICopyOnInstantiate
{
    /// <summary>
    /// Called for values in component fields and for items of the arrays and lists copied there.
    /// Whatever it returns goes into the copy, so returning the same instance shares it with the
    /// original.
    /// </summary>
    object CopyForInstance();
}

/// <summary>Field remapping for copies of live objects: references into the copied tree point at the copies.</summary>
internal static class CloneFields
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>
    /// Expects a shallow copy, whose fields still hold the original's values, and a map that
    /// already covers the whole copied tree.
    /// </summary>
    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(copy.GetType()))
        {
            object? value = f.GetValue(copy);
            if (value == null)
            {
                continue;
            }

            object? replaced = Translate(value, map, f.FieldType);
            // Translate returns the same reference when nothing changed, which saves writing the
            // field.
            if (!ReferenceEquals(replaced, value))
            {
                f.SetValue(copy, replaced);
            }
        }
    }

    private static object? Translate(object value, Dictionary<object, object> map, Type declared)
    {
        if (value is SceneObject or Transform or Component)
        {
            // References within the copied tree go to the copies; those to objects outside it have
            // no map entry and stay as they are. Tested before ICopyOnInstantiate, so a component
            // that implements the interface is still mapped, not copied again.
            return map.TryGetValue(value, out object? mapped) ? mapped : value;
        }

        if (value is ICopyOnInstantiate copyable)
        {
            return copyable.CopyForInstance();
        }

        if (value is Array array && array.Rank == 1)
        {
            Type? element = array.GetType().GetElementType();
            // Primitives and strings hold no references to remap, so a flat clone is enough; it
            // still gives the copy an array of its own.
            if (element == null || element.IsPrimitive || element == typeof(string))
            {
                return array.Clone();
            }

            var copy = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                object? item = array.GetValue(i);
                // Items are translated recursively, so an array of lists of components is remapped
                // at both levels. Nulls stay null.
                copy.SetValue(item == null ? null : Translate(item, map, element), i);
            }

            return copy;
        }

        Type t = value.GetType();
        // Matches List<T> itself, not classes derived from it. The new list keeps order and nulls,
        // and later additions to it don't reach the original's list.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            Type element = t.GetGenericArguments()[0];
            foreach (object? item in (IList)value)
            {
                list.Add(item == null ? null : Translate(item, map, element));
            }

            return list;
        }

        // Other values pass through unchanged, so a dictionary or a plain class instance is shared
        // between original and copy.
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (Cache.TryGetValue(type, out FieldInfo[]? fields))
        {
            return fields;
        }

        var list = new List<FieldInfo>();
        // Walks up the base classes because reflection on a derived type leaves out private fields
        // of its bases. Stopping at Component keeps the owner and lifecycle fields out of the
        // remapping.
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A readonly field is included only if its type is a class, arrays and lists among
                // them, as it may hold something to remap.
                if (!f.IsInitOnly || f.FieldType.IsClass)
                {
                    list.Add(f);
                }
            }
        }

        fields = list.ToArray();
        Cache[type] = fields;
        return fields;
    }
}
