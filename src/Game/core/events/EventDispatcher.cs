using Platform;

namespace Norva.Utilities;

/// <summary>A process-wide bus of events keyed by text ids; each listener gets the event's parameters, possibly none.</summary>
public static class EventDispatcher
{
    private static readonly Dictionary<string, Action<Dictionary<string, object>?>?> listeners = new(StringComparer.Ordinal);

    public static void RegisterListener(string eventID, Action<Dictionary<string, object>?> callback)
    {
        listeners.TryGetValue(eventID, out Action<Dictionary<string, object>?>? list);
        listeners[eventID] = list + callback;
    }

    /// <summary>Removes the last registration of <paramref name="callback"/>; the id stays known.</summary>
    public static void RemoveListener(string eventID, Action<Dictionary<string, object>?> callback)
    {
        if (listeners.TryGetValue(eventID, out Action<Dictionary<string, object>?>? list))
        {
            listeners[eventID] = list - callback;
        }
    }

    /// <summary>Calls the id's listeners in registration order, as they were when the post began.</summary>
    public static void PostEvent(string eventID, Dictionary<string, object>? param = null)
    {
        if (!listeners.TryGetValue(eventID, out Action<Dictionary<string, object>?>? list))
        {
            return;
        }

        if (list == null)
        {
            listeners.Remove(eventID);
            return;
        }

        try
        {
            list(param);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static void ClearAllListener() => listeners.Clear();

    internal static bool IsKnown(string eventID) => listeners.ContainsKey(eventID);
}
