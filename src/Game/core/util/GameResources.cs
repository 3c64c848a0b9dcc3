using Platform;

namespace Norva.Utilities;

/// <summary>A singleton over an editor-made data asset: the one held by the scene's resource container.</summary>
public abstract class GameResources<T> : DataAsset
    where T : DataAsset
{
    private static T? instance;

    static GameResources() => Runtime.AfterReset += () => instance = null;

    /// <summary>The first resource container's asset taken as a <typeparamref name="T"/>; kept once found.</summary>
    public static T? Instance
    {
        get
        {
            if (instance == null)
            {
                ResourceContainer? container = Objects.FindFirst<ResourceContainer>(includeInactive: true);
                instance = container?.GetResource() as T;
            }

            return instance;
        }
    }
}
