/*
 * Finds by reflection which contact calls a component's class declares for itself and keeps the
 * answer as one bit per ContactKind, so that after the first query for a type Has needs only a
 * dictionary lookup.
 */
using System.Reflection;

namespace Platform.Physics;

internal enum ContactKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}

/// <summary>Which contact calls a component class overrides, so the rest are never called.</summary>
internal static class ContactMethods
{
    private static readonly Dictionary<Type, int> Cache = new();

    public static bool Has(Component c, ContactKind kind) => (Flags(c.GetType()) & (1 << (int)kind)) != 0;

    private static int Flags(Type t)
    {
        if (Cache.TryGetValue(t, out int flags))
        {
            return flags;
        }

        flags = 0;
        // Each kind's bit is 1 shifted by its enum value: a class with only OnTriggerEnter and
        // OnCollisionEnter gets 1 + 8 = 9.
        flags |= Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider)) ? 1 << (int)ContactKind.TriggerEnter : 0;
        flags |= Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider)) ? 1 << (int)ContactKind.TriggerStay : 0;
        flags |= Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider)) ? 1 << (int)ContactKind.TriggerExit : 0;
        flags |= Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision)) ? 1 << (int)ContactKind.CollisionEnter : 0;
        flags |= Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision)) ? 1 << (int)ContactKind.CollisionExit : 0;
        Cache[t] = flags;
        return flags;
    }

    private static bool Overrides(Type t, string name, Type arg)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { arg });
        // The declaring type is Component only when no class below it declares the method.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
