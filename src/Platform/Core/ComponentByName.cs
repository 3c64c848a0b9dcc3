using System.Collections;
using System.Reflection;

namespace Platform;

// Calls of a component's own methods by name, as editor-wired events and designers use them.
public abstract partial class Component
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private Action? ActionByName(string methodName)
    {
        MethodInfo? m = GetType().GetMethod(methodName, AnyInstance, Type.EmptyTypes);
        if (m == null || m.ReturnType != typeof(void))
        {
            Log.Error("Method '" + methodName + "' not found on " + GetType().Name);
            return null;
        }

        return (Action)Delegate.CreateDelegate(typeof(Action), this, m);
    }

    /// <summary>Calls the named method after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        Action? a = ActionByName(methodName);
        if (a != null)
        {
            Invoke(a, delay);
        }
    }

    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        Action? a = ActionByName(methodName);
        if (a != null)
        {
            InvokeRepeating(a, delay, rate);
        }
    }

    public void CancelInvoke(string methodName)
    {
        MethodInfo? m = GetType().GetMethod(methodName, AnyInstance, Type.EmptyTypes);
        if (m != null && m.ReturnType == typeof(void))
        {
            CancelInvoke((Action)Delegate.CreateDelegate(typeof(Action), this, m));
        }
    }

    public bool IsInvoking(string methodName)
    {
        MethodInfo? m = GetType().GetMethod(methodName, AnyInstance, Type.EmptyTypes);
        return m != null && m.ReturnType == typeof(void) && IsInvoking((Action)Delegate.CreateDelegate(typeof(Action), this, m));
    }

    /// <summary>Starts the named routine method; it can later be stopped by the same name.</summary>
    public Routine? StartRoutine(string methodName)
    {
        MethodInfo? m = GetType().GetMethod(methodName, AnyInstance, Type.EmptyTypes);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error("Routine '" + methodName + "' not found on " + GetType().Name);
            return null;
        }

        Routine? r = StartRoutine((IEnumerator)m.Invoke(this, null)!);
        if (r != null)
        {
            r.Name = methodName;
        }

        return r;
    }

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
