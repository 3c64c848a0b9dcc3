namespace Platform;

/// <summary>Calls of callbacks and listener lists where a failing callback is logged and never reaches the caller.</summary>
public static class Callbacks
{
    public static void Call(Action? callback, object? context = null)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, context);
        }
    }

    public static void Call<T>(Action<T>? callback, T arg, object? context = null)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback(arg);
        }
        catch (Exception e)
        {
            Log.Exception(e, context);
        }
    }

    /// <summary>Calls each listener in turn: one that fails is logged, and those after it are still called.</summary>
    public static void CallEach(Action? listeners, object? context = null)
    {
        if (listeners == null)
        {
            return;
        }

        foreach (Delegate d in listeners.GetInvocationList())
        {
            Call((Action)d, context);
        }
    }

    /// <summary>Calls each listener in turn with <paramref name="arg"/>: one that fails is logged, and those after it are still called.</summary>
    public static void CallEach<T>(Action<T>? listeners, T arg, object? context = null)
    {
        if (listeners == null)
        {
            return;
        }

        foreach (Delegate d in listeners.GetInvocationList())
        {
            Call((Action<T>)d, arg, context);
        }
    }
}
