using System.Reflection;
using Platform;

namespace Norva.Utilities;

/// <summary>Copying a component's own state into another, and cloning objects component by component.</summary>
public static class ComponentExtensions
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Copies the properties and fields declared by the exact type of <paramref name="other"/> into
    /// <paramref name="component"/>; none when the two are of different types.
    /// </summary>
    public static T? GetCopyOf<T>(this Component component, T other)
        where T : Component
    {
        if (component == null || other == null)
        {
            return null;
        }

        Type type = component.GetType();
        if (type != other.GetType())
        {
            return null;
        }

        foreach (PropertyInfo p in type.GetProperties(Declared))
        {
            if (!p.CanWrite || !p.CanRead || p.GetIndexParameters().Length > 0)
            {
                continue;
            }

            try
            {
                p.SetValue(component, p.GetValue(other));
            }
            catch (Exception)
            {
                // A property that cannot take the value is skipped, as the editor's copy does.
            }
        }

        foreach (FieldInfo f in type.GetFields(Declared))
        {
            if (f.IsInitOnly || f.IsLiteral)
            {
                continue;
            }

            f.SetValue(component, f.GetValue(other));
        }

        return (T)component;
    }

    /// <summary>Adds a component of the exact type of <paramref name="toAdd"/> and copies it in.</summary>
    public static T? AddComponent<T>(this SceneObject obj, T? toAdd)
        where T : Component
    {
        if (obj == null || toAdd == null)
        {
            return null;
        }

        Component added = obj.AddComponent(toAdd.GetType());
        return added.GetCopyOf(toAdd);
    }

    /// <summary>A new object with a copy of each component of <paramref name="sources"/> whose type is not listed.</summary>
    public static SceneObject Clone(this SceneObject sources, string objectName, List<Type>? listToIgnore = null)
    {
        var clone = new SceneObject(objectName);
        if (sources == null)
        {
            return clone;
        }

        var components = new List<Component>();
        sources.GetComponents(components);
        foreach (Component c in components)
        {
            if (listToIgnore != null && listToIgnore.Contains(c.GetType()))
            {
                continue;
            }

            clone.AddComponent(c);
        }

        return clone;
    }
}
