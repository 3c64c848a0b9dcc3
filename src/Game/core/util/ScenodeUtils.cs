using Platform;

namespace Norva.Utilities;

/// <summary>Searches of the active scene that include inactive objects.</summary>
public static class ScenodeUtils
{
    /// <summary>Every T under each root of the active scene, inactive ones included, in root order.</summary>
    public static List<T> FindObjectsOfTypeAll<T>()
        where T : class
    {
        var result = new List<T>();
        var roots = new List<SceneObject>();
        Scenes.ActiveScene.GetRootObjects(roots);
        var found = new List<T>();
        foreach (SceneObject root in roots)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
            result.AddRange(found);
        }

        if (result.Count == 0)
        {
            Log.Info("Don't have " + typeof(T).FullName + " object at scene");
        }

        return result;
    }

    public static T? FindObjectOfType<T>()
        where T : class
    {
        List<T> all = FindObjectsOfTypeAll<T>();
        return all.Count > 0 ? all[0] : null;
    }
}
