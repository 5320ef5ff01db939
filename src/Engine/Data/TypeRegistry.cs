/*
 * Maps the type names found in authored data to .NET types and runs start-up hooks by reflection.
 * Register scans an assembly once and fills two tables, by full name and by short name, which
 * TryResolve then searches in that order. The tables and the set of assemblies are shared by all
 * callers and guarded by s_lock. RunLoadHooks works from a copy of the set, so hooks run outside
 * the lock.
 */
using System.Reflection;

namespace Engine.Data;

/// <summary>
/// The types authored data may name with "$type": components, data assets and data records of the
/// registered assemblies, by short name (when unique) or full name.
/// </summary>
public static class TypeRegistry
{
    private static readonly Lock s_lock = new();
    private static readonly HashSet<Assembly> s_assemblies = new();
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds a list per name because types in different namespaces may share one; TryResolve
    /// accepts a short name only when its list has one entry.
    /// </summary>
    private static readonly Dictionary<string, List<Type>> s_byShortName = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs before the first use of the class, so this assembly's own types can be named without
    /// anyone registering them.
    /// </summary>
    static TypeRegistry() => Register(typeof(TypeRegistry).Assembly);

    public static IReadOnlyCollection<Assembly> Assemblies
    {
        get
        {
            lock (s_lock)
            {
                // A copy, so a caller can loop over it while another call registers an assembly.
                return s_assemblies.ToArray();
            }
        }
    }

    public static void Register(Assembly assembly)
    {
        lock (s_lock)
        {
            // A second scan would add the types to the short-name lists again and make their names
            // ambiguous.
            if (!s_assemblies.Add(assembly))
            {
                return;
            }

            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                // When some types fail to load, the exception still carries the others, with null
                // in place of the failed ones. The rest of the assembly stays usable.
                types = ex.Types.Where(t => t is not null).ToArray()!;
            }

            foreach (var t in types)
            {
                if (!IsNameable(t))
                {
                    continue;
                }

                // If two assemblies hold the same full name, the one registered last is found. A
                // nested type's full name has the form "Outer+Inner" after its namespace, while
                // its short name is just "Inner".
                s_byFullName[t.FullName!] = t;
                if (!s_byShortName.TryGetValue(t.Name, out var list))
                {
                    s_byShortName[t.Name] = list = new List<Type>(1);
                }

                list.Add(t);
            }
        }
    }

    /// <summary>
    /// Open generic types are left out because a name in data cannot supply their type arguments.
    /// Abstract types do pass, so code that creates instances has to check for them.
    /// </summary>
    private static bool IsNameable(Type t)
        => !t.IsGenericTypeDefinition && t.FullName is not null
           && (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t) || t.IsDefined(typeof(DataRecordAttribute), true));

    /// <summary>Finds a type by short or full name; the message says why when it cannot.</summary>
    public static bool TryResolve(string name, out Type? type, out string problem)
    {
        lock (s_lock)
        {
            // The full name is tried first, so it works even when the short name is shared. With
            // A.Door and B.Door registered, "A.Door" resolves while "Door" is refused with both
            // names in the message.
            if (s_byFullName.TryGetValue(name, out type))
            {
                problem = string.Empty;
                return true;
            }

            if (s_byShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1)
                {
                    type = list[0];
                    problem = string.Empty;
                    return true;
                }

                type = null;
                problem = $"type name '{name}' is ambiguous; use one of: {string.Join(", ", list.Select(t => t.FullName))}";
                return false;
            }
        }

        type = null;
        problem = $"unknown type '{name}'";
        return false;
    }

    /// <summary>Runs every static method marked <see cref="RunOnLoadAttribute"/> for <paramref name="stage"/>, in assembly and name order.</summary>
    public static void RunLoadHooks(LoadStage stage)
    {
        // Sorting makes the order independent of when assemblies were registered. An assembly that
        // a hook registers is not visited in this run.
        foreach (var asm in Assemblies.OrderBy(a => a.FullName, StringComparer.Ordinal))
        {
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types.Where(t => t is not null).ToArray()!;
            }

            foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                // Includes private methods and only those the type itself declares. Methods of one
                // type run in the order reflection returns them, so their hooks must not depend on
                // one another.
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attr = m.GetCustomAttribute<RunOnLoadAttribute>();
                    if (attr is null || attr.Stage != stage)
                    {
                        continue;
                    }

                    if (m.GetParameters().Length != 0)
                    {
                        Log.Error($"{t.Name}.{m.Name} is marked to run on load but takes parameters.");
                        continue;
                    }

                    try
                    {
                        m.Invoke(null, null);
                    }
                    catch (TargetInvocationException ex)
                    {
                        // Invoke wraps what the hook threw, so the inner exception is logged. The
                        // loop then goes on, and one failing hook does not stop the others.
                        Log.Exception(ex.InnerException ?? ex, $"{t.Name}.{m.Name}");
                    }
                }
            }
        }
    }
}
