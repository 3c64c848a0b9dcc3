using Platform;

namespace Tavik.TimerSystem;

/// <summary>One scheduled action of a <see cref="Timer"/>.</summary>
public sealed class TimerElement : ICopyOnInstantiate
{
    public float delay;
    public Action? action;
    public bool repeatable;

    /// <summary>Firings left of a counted repeat; 0 means no count.</summary>
    public int repeatTime;

    /// <summary>Time since it was scheduled or last fired.</summary>
    public float currentTime;

    // Bumped whenever the element is scheduled again, so a pass can tell a re-armed element from a finished one.
    internal int arming;

    object ICopyOnInstantiate.CopyForInstance() =>
        new TimerElement { delay = delay, action = action, repeatable = repeatable, repeatTime = repeatTime, currentTime = currentTime };

    public float Progress()
    {
        if (delay <= 0f)
        {
            return currentTime > 0f ? 1f : 0f;
        }

        float p = currentTime / delay;
        return p < 0f ? 0f : p > 1f ? 1f : p;
    }
}

/// <summary>
/// A table of delayed and repeating actions keyed by tag, advanced by its owner with the clock of its choice.
/// Scheduling under a tag already in use replaces that action.
/// </summary>
public sealed class Timer : ICopyOnInstantiate
{
    private readonly Dictionary<string, TimerElement> dicTimer = new(StringComparer.Ordinal);
    private List<KeyValuePair<string, TimerElement>> snapshot = new();
    private bool updating;

    public bool isRunning => dicTimer.Count > 0;

    public int Count => dicTimer.Count;

    public TimerElement After(float delay, Action? action, bool repeatable = false, string? tag = null)
    {
        var element = new TimerElement { delay = delay, action = action, repeatable = repeatable };
        Put(tag, element);
        return element;
    }

    /// <summary>Fires <paramref name="repeatTime"/> times, a full delay apart (once when 0 or less).</summary>
    public TimerElement After(float delay, Action? action, int repeatTime, string? tag = null)
    {
        var element = new TimerElement { delay = delay, action = action, repeatable = repeatTime > 0, repeatTime = repeatTime };
        Put(tag, element);
        return element;
    }

    /// <summary>Schedules an element the caller keeps and reuses, once, under a fixed tag: no allocation per use.</summary>
    internal void Rearm(string tag, TimerElement element, float delay, Action action)
    {
        element.delay = delay;
        element.action = action;
        element.repeatable = false;
        element.repeatTime = 0;
        Put(tag, element);
    }

    public void Update(float dt)
    {
        List<KeyValuePair<string, TimerElement>> pass = snapshot;
        if (updating)
        {
            // An action advancing its own timer gets a snapshot of its own.
            pass = new List<KeyValuePair<string, TimerElement>>(dicTimer.Count);
        }

        foreach (KeyValuePair<string, TimerElement> pair in dicTimer)
        {
            pass.Add(pair);
        }

        bool outer = !updating;
        updating = true;
        try
        {
            for (int i = 0; i < pass.Count; i++)
            {
                Step(pass[i].Key, pass[i].Value, dt);
            }
        }
        finally
        {
            pass.Clear();
            if (outer)
            {
                updating = false;
            }
        }
    }

    public void Clear() => dicTimer.Clear();

    public void RemoveTag(string tag)
    {
        if (tag != null && dicTimer.Remove(tag, out TimerElement? element))
        {
            element.currentTime = 0f;
        }
    }

    public bool HasTag(string tag) => tag != null && dicTimer.ContainsKey(tag);

    object ICopyOnInstantiate.CopyForInstance() => new Timer();

    private void Put(string? tag, TimerElement element)
    {
        element.currentTime = 0f;
        element.arming++;
        dicTimer[string.IsNullOrEmpty(tag) ? Guid.NewGuid().ToString() : tag] = element;
    }

    private void Step(string tag, TimerElement element, float dt)
    {
        element.currentTime += dt;
        if (!(element.currentTime > element.delay))
        {
            return;
        }

        int arming = element.arming;
        try
        {
            element.action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        if (element.arming != arming)
        {
            // The action scheduled this element again; it starts over.
            return;
        }

        if (element.repeatable && element.repeatTime <= 0)
        {
            element.currentTime = 0f;
            return;
        }

        if (element.repeatable && --element.repeatTime > 0)
        {
            element.currentTime = 0f;
            return;
        }

        element.repeatable = false;

        // Only this element goes: one that took its tag while the action ran stays scheduled.
        if (dicTimer.TryGetValue(tag, out TimerElement? standing) && ReferenceEquals(standing, element))
        {
            dicTimer.Remove(tag);
        }
    }
}
