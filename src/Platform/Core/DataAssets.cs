/*
 * Keeps one static list of the loaded data assets and finds them by type, in the order they were
 * registered. Register adds an asset and then calls its OnLoaded hook; Unregister takes it out
 * again. An asset holds no loaded flag of its own: IsLoaded searches the same list.
 */
namespace Platform;

/// <summary>An editor-made data record (tuning, definitions). Loaded ones are listed by type in a stable order.</summary>
public abstract class DataAsset
{
    public string Name { get; set; } = string.Empty;

    public bool IsLoaded => DataAssets.Contains(this);

    /// <summary>Called when the asset becomes loaded.</summary>
    protected internal virtual void OnLoaded()
    {
    }

    public override string ToString() => Name;
}

public static class DataAssets
{
    private static readonly List<DataAsset> Loaded = new();

    public static void Register(DataAsset asset)
    {
        // Registering an asset twice neither lists it twice nor repeats OnLoaded.
        if (Loaded.Contains(asset))
        {
            return;
        }

        // Added before the hook runs, so IsLoaded is already true inside OnLoaded, and a hook that
        // registers its own asset again returns early.
        Loaded.Add(asset);
        try
        {
            asset.OnLoaded();
        }
        catch (Exception e)
        {
            // A hook that throws is logged and the asset stays registered.
            Log.Exception(e);
        }
    }

    public static void Unregister(DataAsset asset) => Loaded.Remove(asset);

    public static bool Contains(DataAsset asset) => Loaded.Contains(asset);

    public static T? FindFirst<T>()
        where T : class
    {
        // T may be a base class or an interface; the earliest registered match wins.
        foreach (DataAsset a in Loaded)
        {
            if (a is T t)
            {
                return t;
            }
        }

        return null;
    }

    public static void FindAll<T>(List<T> result)
        where T : class
    {
        result.Clear();
        foreach (DataAsset a in Loaded)
        {
            if (a is T t)
            {
                result.Add(t);
            }
        }
    }

    public static List<T> FindAll<T>()
        where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    internal static void Clear() => Loaded.Clear();
}
