using System.Collections;
using System.Reflection;

namespace Platform;

// Calls of a component's own methods by name, as editor-wired events and designers use them.
public abstract partial class Component
{
    private const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<(Type, string), MethodInfo?> Calls = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> RoutineMethods = new();

    // The nearest parameterless declaration, private ones of base classes included: a press routine kept
    // private in a base button is still found when a derived button starts it by name.
    private MethodInfo? MethodByName(string methodName, bool routine)
    {
        Dictionary<(Type, string), MethodInfo?> cache = routine ? RoutineMethods : Calls;
        (Type, string) key = (GetType(), methodName);
        if (cache.TryGetValue(key, out MethodInfo? found))
        {
            return found;
        }

        for (Type? t = GetType(); t != null && found == null; t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(methodName, DeclaredInstance, Type.EmptyTypes);
            if (m != null && !m.IsGenericMethodDefinition
                && (routine ? typeof(IEnumerator).IsAssignableFrom(m.ReturnType) : m.ReturnType == typeof(void)))
            {
                found = m;
            }
        }

        cache[key] = found;
        return found;
    }

    private Action? ActionByName(string methodName, bool complain)
    {
        MethodInfo? m = methodName == null ? null : MethodByName(methodName, routine: false);
        if (m == null)
        {
            if (complain)
            {
                Log.Error("Method '" + methodName + "' not found on " + GetType().Name);
            }

            return null;
        }

        return (Action)Delegate.CreateDelegate(typeof(Action), this, m);
    }

    /// <summary>Calls the named method after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        Action? a = ActionByName(methodName, complain: true);
        if (a != null)
        {
            Invoke(a, delay);
        }
    }

    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        Action? a = ActionByName(methodName, complain: true);
        if (a != null)
        {
            InvokeRepeating(a, delay, rate);
        }
    }

    public void CancelInvoke(string methodName)
    {
        Action? a = ActionByName(methodName, complain: false);
        if (a != null)
        {
            CancelInvoke(a);
        }
    }

    public bool IsInvoking(string methodName)
    {
        Action? a = ActionByName(methodName, complain: false);
        return a != null && IsInvoking(a);
    }

    /// <summary>Starts the named routine method; it can later be stopped by the same name.</summary>
    public Routine? StartRoutine(string methodName)
    {
        MethodInfo? m = methodName == null ? null : MethodByName(methodName, routine: true);
        if (m == null)
        {
            Log.Error("Routine '" + methodName + "' not found on " + GetType().Name);
            return null;
        }

        Routine? r = m.Invoke(this, null) is IEnumerator body ? StartRoutine(body) : null;
        if (r != null)
        {
            r.Name = methodName;
        }

        return r;
    }

    /// <summary>Stops every routine of this component that was started by <paramref name="methodName"/>.</summary>
    public void StopRoutine(string methodName)
    {
        if (Routines == null)
        {
            return;
        }

        for (int i = Routines.Count - 1; i >= 0; i--)
        {
            if (i < Routines.Count && Routines[i].Name == methodName)
            {
                StopRoutine(Routines[i]);
            }
        }
    }
}
