/*
 * Writes a field by name through reflection, whatever its access level, and returns the target so
 * that the call can end an expression.
 */
using System.Reflection;

namespace Game.Tests.core;

/// <summary>Sets a component's designer-set field, as a scene file would.</summary>
internal static class Designer
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        // Reflection does not return a base type's private fields from a derived type, hence the
        // walk upwards.
        for (var t = target.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (f is not null)
            {
                f.SetValue(target, value);
                return target;
            }
        }

        throw new ArgumentException($"{target.GetType().Name} has no field {field}", nameof(field));
    }
}
