namespace Platform;

/// <summary>
/// The listener lists behind a designer-wired event: persistent listeners (the ones wired in the editor,
/// here added by the scene's builder) and listeners added at run time. Invoking walks a cached snapshot,
/// so listeners may add or remove listeners while it runs; the snapshot is rebuilt only after a change.
/// </summary>
public abstract class SceneEventBase<TListener> : ICopyOnInstantiate
    where TListener : Delegate
{
    private readonly List<TListener> persistent = new();
    private readonly List<TListener> runtime = new();
    private TListener[]? snapshot;

    public int PersistentListenerCount => persistent.Count;

    /// <summary>A copy of a live object gets its own list: the wired listeners, none of those added at run time.</summary>
    public object CopyForInstance()
    {
        var copy = (SceneEventBase<TListener>)Activator.CreateInstance(GetType())!;
        copy.persistent.AddRange(persistent);
        return copy;
    }

    public int ListenerCount => runtime.Count;

    /// <summary>Adds a listener wired by the scene; it survives <see cref="RemoveAllListeners"/>.</summary>
    public void AddPersistent(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        persistent.Add(listener);
        snapshot = null;
    }

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        runtime.Add(listener);
        snapshot = null;
    }

    /// <summary>Removes every run-time registration of <paramref name="listener"/>; persistent ones stay.</summary>
    public void RemoveListener(TListener listener)
    {
        if (listener == null)
        {
            return;
        }

        for (int i = runtime.Count - 1; i >= 0; i--)
        {
            if (runtime[i].Equals(listener))
            {
                runtime.RemoveAt(i);
                snapshot = null;
            }
        }
    }

    /// <summary>Removes the listeners added at run time; persistent ones stay.</summary>
    public void RemoveAllListeners()
    {
        if (runtime.Count > 0)
        {
            runtime.Clear();
            snapshot = null;
        }
    }

    /// <summary>Persistent listeners first, then run-time ones, as they were when this was called.</summary>
    protected TListener[] Snapshot()
    {
        if (snapshot == null)
        {
            int count = persistent.Count + runtime.Count;
            var all = count == 0 ? Array.Empty<TListener>() : new TListener[count];
            persistent.CopyTo(all, 0);
            runtime.CopyTo(all, persistent.Count);
            snapshot = all;
        }

        return snapshot;
    }
}

/// <summary>A designer-wired event without arguments.</summary>
public class SceneEvent : SceneEventBase<Action>
{
    public void Invoke()
    {
        Action[] listeners = Snapshot();
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>A designer-wired event with one argument.</summary>
public class SceneEvent<T1> : SceneEventBase<Action<T1>>
{
    public void Invoke(T1 arg1)
    {
        Action<T1>[] listeners = Snapshot();
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](arg1);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>A designer-wired event with two arguments.</summary>
public class SceneEvent<T1, T2> : SceneEventBase<Action<T1, T2>>
{
    public void Invoke(T1 arg1, T2 arg2)
    {
        Action<T1, T2>[] listeners = Snapshot();
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](arg1, arg2);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>A designer-wired event with three arguments.</summary>
public class SceneEvent<T1, T2, T3> : SceneEventBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        Action<T1, T2, T3>[] listeners = Snapshot();
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](arg1, arg2, arg3);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
