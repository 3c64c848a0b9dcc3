using System.Reflection;

namespace Platform.Animation;

/// <summary>
/// A call made when a state's clip passes a point of its length: a method by name on the components of the
/// animator's object (with no parameter, or the event's string, float or integer parameter, or the event
/// itself), or a callback.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float normalizedTime, string? functionName, Action<Animator>? callback)
    {
        NormalizedTime = normalizedTime;
        FunctionName = functionName;
        Callback = callback;
    }

    /// <summary>Where in the clip the call is made: 0 its start, 1 its end.</summary>
    public float NormalizedTime { get; }

    public string? FunctionName { get; }

    public Action<Animator>? Callback { get; }

    public string StringParameter { get; internal set; } = string.Empty;

    public float FloatParameter { get; internal set; }

    public int IntParameter { get; internal set; }

    /// <summary>The state whose clip holds the event.</summary>
    public AnimatorState? State { get; internal set; }

    public override string ToString() => (FunctionName ?? "(callback)") + " at " + NormalizedTime;
}

/// <summary>An animator's resolved receivers per event; a copied animator starts with none of its own.</summary>
internal sealed class EventReceiverCache : ICopyOnInstantiate
{
    private readonly Dictionary<AnimationEvent, EventReceivers> byEvent = new(ReferenceEqualityComparer.Instance);

    public EventReceivers For(AnimationEvent e)
    {
        if (!byEvent.TryGetValue(e, out EventReceivers? r))
        {
            r = new EventReceivers();
            byEvent[e] = r;
        }

        return r;
    }

    public object CopyForInstance() => new EventReceiverCache();
}

/// <summary>The methods an event's name reaches on one object, resolved once and kept while the components stay.</summary>
internal sealed class EventReceivers
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly List<Action<AnimationEvent>> calls = new();
    private readonly List<Component> owners = new();

    private SceneObject? resolvedOn;

    public int ComponentCount { get; private set; } = -1;

    public bool IsStale(SceneObject o)
    {
        if (o != resolvedOn || o.Components.Count != ComponentCount)
        {
            return true;
        }

        for (int i = 0; i < owners.Count; i++)
        {
            if (owners[i].Destroyed)
            {
                return true;
            }
        }

        return false;
    }

    public int Count => calls.Count;

    public void Resolve(SceneObject o, string name)
    {
        calls.Clear();
        owners.Clear();
        resolvedOn = o;
        ComponentCount = o.Components.Count;
        List<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.Destroyed)
            {
                continue;
            }

            Action<AnimationEvent>? call = Bind(c, name);
            if (call != null)
            {
                calls.Add(call);
                owners.Add(c);
            }
        }
    }

    public void Invoke(AnimationEvent e)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            try
            {
                calls[i](e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, owners[i]);
            }
        }
    }

    // The nearest declaration wins, private ones of base classes included, as a method found by name would.
    // Only the game's own scripts receive: the engine's components (the animator itself) are never called.
    private static Action<AnimationEvent>? Bind(Component c, string name)
    {
        for (Type? t = c.GetType(); t != null && t.Assembly != typeof(Component).Assembly; t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(AnyInstance))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    var a = (Action)Delegate.CreateDelegate(typeof(Action), c, m);
                    return _ => a();
                }

                if (ps.Length != 1)
                {
                    continue;
                }

                Type p = ps[0].ParameterType;
                if (p == typeof(string))
                {
                    var a = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), c, m);
                    return e => a(e.StringParameter);
                }

                if (p == typeof(float))
                {
                    var a = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), c, m);
                    return e => a(e.FloatParameter);
                }

                if (p == typeof(int))
                {
                    var a = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), c, m);
                    return e => a(e.IntParameter);
                }

                if (p == typeof(AnimationEvent))
                {
                    return (Action<AnimationEvent>)Delegate.CreateDelegate(typeof(Action<AnimationEvent>), c, m);
                }
            }
        }

        return null;
    }
}
