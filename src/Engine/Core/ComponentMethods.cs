using System.Reflection;

namespace Engine;

/// <summary>Finds the methods that data names on a component by their name: animation events and persistent calls.</summary>
internal static class ComponentMethods
{
    /// <summary>
    /// An instance method returning nothing, declared on <paramref name="type"/> or a base below Component: one taking
    /// nothing when <paramref name="allowNone"/> (preferred), else the first taking one parameter that
    /// <paramref name="takes"/> accepts.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, bool allowNone, Func<Type, bool> takes)
    {
        MethodInfo? withParameter = null;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void))
                {
                    continue;
                }

                var p = m.GetParameters();
                if (allowNone && p.Length == 0)
                {
                    return m;
                }

                if (withParameter is null && p.Length == 1 && !p[0].ParameterType.IsByRef && takes(p[0].ParameterType))
                {
                    withParameter = m;
                }
            }
        }

        return withParameter;
    }
}
