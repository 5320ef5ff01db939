using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine.Data;

/// <summary>One designer-set field of a type.</summary>
public sealed class DataMember
{
    internal DataMember(FieldInfo field)
    {
        Field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public string Name { get; }

    public Type Type { get; }

    public FieldInfo Field { get; }

    public object? GetValue(object target) => Field.GetValue(target);

    public void SetValue(object target, object? value) => Field.SetValue(target, value);
}

/// <summary>
/// The designer-set fields of a type: fields marked <see cref="SerializedAttribute"/> and public instance fields,
/// of every class up the hierarchy, whose types authored data can hold.
/// </summary>
public static class DataMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<DataMember>> s_cache = new();
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, DataMember>> s_byName = new();
    private static readonly ConcurrentDictionary<Type, bool> s_isRecord = new();

    public static IReadOnlyList<DataMember> Of(Type type) => s_cache.GetOrAdd(type, Build);

    public static DataMember? Find(Type type, string name)
    {
        var map = s_byName.GetOrAdd(type, t => Of(t).ToDictionary(m => m.Name, StringComparer.Ordinal));
        return map.TryGetValue(name, out var m) ? m : null;
    }

    private static IReadOnlyList<DataMember> Build(Type type)
    {
        var list = new List<DataMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }

                bool marked = f.IsDefined(typeof(SerializedAttribute));
                if (!marked && !f.IsPublic)
                {
                    continue;
                }

                if (!IsDataType(f.FieldType))
                {
                    if (marked)
                    {
                        throw new InvalidOperationException($"{t.Name}.{f.Name} is marked [Serialized] but authored data cannot hold a {f.FieldType.Name}.");
                    }

                    continue;
                }

                if (seen.Add(f.Name))
                {
                    list.Add(new DataMember(f));
                }
            }
        }

        // Base-class fields first, as they appear in the code.
        list.Reverse();
        return list;
    }

    /// <summary>Whether authored data can hold a value of this type.</summary>
    public static bool IsDataType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string))
        {
            return t != typeof(IntPtr) && t != typeof(UIntPtr);
        }

        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
            || t == typeof(Color) || t == typeof(LayerMask))
        {
            return true;
        }

        if (typeof(SceneObject) == t || typeof(Component).IsAssignableFrom(t) || typeof(IAsset).IsAssignableFrom(t)
            || (typeof(PersistentEvent).IsAssignableFrom(t) && !t.ContainsGenericParameters))
        {
            return true;
        }

        if (t.IsArray)
        {
            var e = t.GetElementType()!;
            return t.GetArrayRank() == 1 && !e.IsArray && !IsList(e) && IsDataType(e);
        }

        if (IsList(t))
        {
            var e = t.GetGenericArguments()[0];
            return !e.IsArray && !IsList(e) && IsDataType(e);
        }

        return IsRecord(t);
    }

    /// <summary>Whether the type is a data record (<see cref="DataRecordAttribute"/>), remembered per type.</summary>
    public static bool IsRecord(Type t) => s_isRecord.GetOrAdd(t, static t => t.IsDefined(typeof(DataRecordAttribute), true));

    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>Whether values of this type are references to objects of a hierarchy (remapped when cloning).</summary>
    public static bool IsHierarchyReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);
}
