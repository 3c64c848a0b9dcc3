using Platform;

namespace Norva.Utilities;

/// <summary>The scene's holder of an editor-made data asset for <see cref="GameResources{T}"/>.</summary>
public class GameResourcesContainer : Component
{
    public DataAsset? resources;
}

/// <summary>A singleton over an editor-made data asset: the one held by the scene's resource container.</summary>
public abstract class GameResources<T> : DataAsset
    where T : DataAsset
{
    private static T? instance;

    static GameResources() => Runtime.AfterReset += () => instance = null;

    /// <summary>The first container's asset taken as a <typeparamref name="T"/>; kept once found.</summary>
    public static T? Instance
    {
        get
        {
            if (instance == null)
            {
                GameResourcesContainer? container = Objects.FindFirst<GameResourcesContainer>(includeInactive: true);
                instance = container?.resources as T;
            }

            return instance;
        }
    }
}
