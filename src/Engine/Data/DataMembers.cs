using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine.Data;

/// <summary>
/// One designer-set field of a type. Its value is read, written and copied through delegates compiled for the field
/// once it is much in use (each kind of access on its own); reflection until then, so that the many fields reached
/// only a few times, at start-up, cost no compiling.
/// </summary>
public sealed class DataMember
{
    /// <summary>Uses through reflection before an accessor of the field is compiled (compiling one costs about 20 µs and its JIT).</summary>
    private const int UsesBeforeCompiling = 32;

    private Func<object, object?>? _get;
    private Action<object, object?>? _set;
    private Action<object, object>? _copy;
    private int _uses;

    internal DataMember(FieldInfo field)
    {
        Field = field;
        Name = field.Name;
        Type = field.FieldType;
        IsPlain = DataMembers.IsPlain(Type);
        IsRecord = DataMembers.IsRecord(Type);
    }

    public string Name { get; }

    public Type Type { get; }

    public FieldInfo Field { get; }

    /// <summary>Whether the field's values are plain (<see cref="DataMembers.IsPlain"/>): copied without boxing.</summary>
    internal bool IsPlain { get; }

    /// <summary>Whether the field holds a data record (<see cref="DataMembers.IsRecord"/>).</summary>
    internal bool IsRecord { get; }

    public object? GetValue(object target)
    {
        var get = _get ??= Warm() ? MemberAccessors.Getter(Field) : null;
        return get is null ? Field.GetValue(target) : get(target);
    }

    public void SetValue(object target, object? value)
    {
        var set = _set ??= Warm() ? MemberAccessors.Setter(Field) : null;
        if (set is null)
        {
            Field.SetValue(target, value);
        }
        else
        {
            set(target, value);
        }
    }

    /// <summary>Sets this field of <paramref name="destination"/> to its value in <paramref name="source"/> (same type); plain fields only.</summary>
    internal void CopyPlain(object source, object destination)
    {
        var copy = _copy ??= Warm() ? MemberAccessors.Copier(Field) : null;
        if (copy is null)
        {
            Field.SetValue(destination, Field.GetValue(source));
        }
        else
        {
            copy(source, destination);
        }
    }

    /// <summary>Counts a use through reflection; whether the field is in use enough to be worth compiling.</summary>
    private bool Warm() => _uses >= UsesBeforeCompiling || ++_uses >= UsesBeforeCompiling;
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
    private static readonly ConcurrentDictionary<Type, bool> s_isPlain = new();
    private static readonly ConcurrentDictionary<Type, bool> s_hasEmptyConstructor = new();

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

    /// <summary>
    /// Whether a copy of a value of this type is the value itself: numbers, text, vectors, colours, masks, enums and
    /// assets (shared, never copied). Remembered per type.
    /// </summary>
    public static bool IsPlain(Type t) => s_isPlain.GetOrAdd(t, static t =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
        || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(LayerMask) || typeof(IAsset).IsAssignableFrom(t));

    /// <summary>Whether the type is a data record (<see cref="DataRecordAttribute"/>), remembered per type.</summary>
    public static bool IsRecord(Type t) => s_isRecord.GetOrAdd(t, static t => t.IsDefined(typeof(DataRecordAttribute), true));

    /// <summary>Whether the type has a constructor that takes nothing, remembered per type.</summary>
    public static bool HasEmptyConstructor(Type t) => s_hasEmptyConstructor.GetOrAdd(t, static t => t.GetConstructor(Type.EmptyTypes) is not null);

    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>Whether values of this type are references to objects of a hierarchy (remapped when cloning).</summary>
    public static bool IsHierarchyReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);
}
