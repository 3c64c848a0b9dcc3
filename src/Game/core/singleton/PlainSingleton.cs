using Platform;

namespace Norva.Lib;

/// <summary>A process-wide plain object, made on first use; <see cref="Dispose"/> lets the next use make a new one.</summary>
public abstract class Singleton<T> : IDisposable
    where T : Singleton<T>, new()
{
    private static T? __instance;

    protected Singleton()
    {
        Initialize();
        Log.Info("[Singleton][" + typeof(T).Name + "] Initialized");
    }

    public static T Instance => __instance ??= new T();

    public static bool Initialized => __instance != null;

    /// <summary>Ends the registered instance; an object that is not the registered one has nothing to end.</summary>
    public virtual void Dispose()
    {
        if (!ReferenceEquals(__instance, this))
        {
            return;
        }

        OnDispose();
        __instance = null;
    }

    protected virtual void Initialize()
    {
    }

    public virtual void Preload()
    {
    }

    protected virtual void OnDispose()
    {
    }
}
