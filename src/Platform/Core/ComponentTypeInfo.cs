/*
 * Works out by reflection, once per component class, its start order and which of the per-frame
 * methods it overrides, and caches the answer for later calls of Of.
 */
using System.Reflection;

namespace Platform;

/// <summary>Per-class facts the loop needs: start order and which per-frame calls the class overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        // A class without the attribute gets order 0; with inherit set, a subclass takes over the
        // order declared on its base.
        Order = type.GetCustomAttribute<StartOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
    }

    public int Order { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasPhysicsStep { get; }

    public static ComponentTypeInfo Of(Type type)
    {
        if (!Cache.TryGetValue(type, out ComponentTypeInfo? info))
        {
            info = new ComponentTypeInfo(type);
            Cache[type] = info;
        }

        return info;
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup returns the most derived version, so an override in an intermediate base
        // class counts as well. Only a class that leaves the method to Component gets false.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
