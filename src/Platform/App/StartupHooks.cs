using System.Reflection;

namespace Platform;

/// <summary>Marks a static method without parameters to run once when the app starts, before the first scene loads.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class BeforeSceneLoadAttribute : Attribute
{
}

/// <summary>Runs the start-up hooks of the given assemblies; the host calls this before it loads the first scene.</summary>
public static class StartupHooks
{
    private static readonly HashSet<MethodInfo> Ran = new();

    /// <summary>
    /// Runs every <see cref="BeforeSceneLoadAttribute"/> method of <paramref name="assemblies"/> that has not run yet in
    /// this process, ordered by type and method name. A hook that throws is logged; the others still run.
    /// </summary>
    public static int Run(params Assembly[] assemblies)
    {
        var hooks = new List<MethodInfo>();
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in SafeTypes(assembly))
            {
                foreach (MethodInfo m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.IsDefined(typeof(BeforeSceneLoadAttribute), false))
                    {
                        if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                        {
                            throw new InvalidOperationException("A start-up hook takes no parameters: " + type.FullName + "." + m.Name);
                        }

                        hooks.Add(m);
                    }
                }
            }
        }

        hooks.Sort((a, b) =>
        {
            int byType = string.CompareOrdinal(a.DeclaringType!.FullName, b.DeclaringType!.FullName);
            return byType != 0 ? byType : string.CompareOrdinal(a.Name, b.Name);
        });

        int ran = 0;
        foreach (MethodInfo m in hooks)
        {
            if (!Ran.Add(m))
            {
                continue;
            }

            ran++;
            try
            {
                m.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e);
            }
        }

        return ran;
    }

    private static Type[] SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}
