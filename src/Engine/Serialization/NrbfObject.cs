namespace Engine.Serialization;

/// <summary>
/// One class record read from a file: its type and library names and its members by name. Member values are
/// null, a primitive (int, long, bool, float...), a string, another <see cref="NrbfObject"/>, or an array
/// (T[] for primitives, string?[] for strings, object?[] for anything else). The typed getters give a member's
/// zero value when the member is missing and throw <see cref="NrbfFormatException"/> when it holds another type.
/// </summary>
public sealed class NrbfObject
{
    private readonly NrbfLayout _layout;
    private readonly object?[] _values;

    internal NrbfObject(NrbfLayout layout)
    {
        _layout = layout;
        _values = new object?[layout.Names.Length];
    }

    /// <summary>The full type name as written (namespace and name, generic arguments included).</summary>
    public string TypeName => _layout.TypeName;

    /// <summary>The library (assembly) name as written; null for the core library's types.</summary>
    public string? LibraryName => _layout.LibraryName;

    /// <summary>Member names in file order.</summary>
    public IReadOnlyList<string> MemberNames => _layout.Names;

    public bool HasMember(string name) => _layout.Index.ContainsKey(name);

    /// <summary>The raw value of a member, or null when there is none.</summary>
    public object? this[string name] => TryGet(name, out var v) ? v : null;

    internal void Set(int index, object? value) => _values[index] = value;

    private bool TryGet(string name, out object? value)
    {
        if (_layout.Index.TryGetValue(name, out int i))
        {
            value = _values[i];
            return true;
        }

        value = null;
        return false;
    }

    public bool GetBoolean(string name) => Get<bool>(name);

    public byte GetByte(string name) => Get<byte>(name);

    public short GetInt16(string name) => Get<short>(name);

    public int GetInt32(string name) => Get<int>(name);

    public long GetInt64(string name) => Get<long>(name);

    public float GetSingle(string name) => Get<float>(name);

    public double GetDouble(string name) => Get<double>(name);

    public string? GetString(string name) => GetRef<string>(name);

    /// <summary>A nested record, or null.</summary>
    public NrbfObject? GetObject(string name) => GetRef<NrbfObject>(name);

    /// <summary>A primitive member of any kind, or its zero value.</summary>
    public T Get<T>(string name) where T : struct
    {
        if (!TryGet(name, out var v))
        {
            return default;
        }

        return v is T t ? t : throw WrongType(name, typeof(T), v);
    }

    /// <summary>An array member: T[] for primitives, string?[] or object?[]; null when missing or null.</summary>
    public T[]? GetArray<T>(string name) => GetRef<T[]>(name);

    /// <summary>
    /// A generic list member (the classic List`1 layout): its first _size items, each converted to
    /// <typeparamref name="T"/> (a primitive, string, or NrbfObject). Null when missing or null.
    /// </summary>
    public List<T?>? GetList<T>(string name)
    {
        var list = GetObject(name);
        if (list is null)
        {
            return null;
        }

        if (!list.TypeName.StartsWith("System.Collections.Generic.List`1", StringComparison.Ordinal))
        {
            throw new NrbfFormatException($"{TypeName}.{name} is a {list.TypeName}, not a list");
        }

        int size = list.GetInt32("_size");
        var items = list["_items"] as Array;
        int length = items?.Length ?? 0;
        if (size < 0 || size > length)
        {
            throw new NrbfFormatException($"{TypeName}.{name} claims {size} items in an array of {length}");
        }

        var result = new List<T?>(size);
        for (int i = 0; i < size; i++)
        {
            result.Add(Convert<T>(items!.GetValue(i), name));
        }

        return result;
    }

    /// <summary>A hash set member (the classic HashSet`1 layout) as a set; null when missing or null.</summary>
    public HashSet<T>? GetHashSet<T>(string name)
    {
        var set = GetObject(name);
        if (set is null)
        {
            return null;
        }

        if (!set.TypeName.StartsWith("System.Collections.Generic.HashSet`1", StringComparison.Ordinal))
        {
            throw new NrbfFormatException($"{TypeName}.{name} is a {set.TypeName}, not a hash set");
        }

        var result = new HashSet<T>();
        if (set["Elements"] is Array elements)
        {
            foreach (object? e in elements)
            {
                result.Add(Convert<T>(e, name) ?? throw new NrbfFormatException($"{TypeName}.{name} holds a null element"));
            }
        }
        else if (set.HasMember("Elements") && set["Elements"] is not null)
        {
            throw WrongType(name, typeof(T[]), set["Elements"]);
        }

        return result;
    }

    public override string ToString() => $"{TypeName} ({_values.Length} members)";

    private T? GetRef<T>(string name) where T : class
    {
        if (!TryGet(name, out var v) || v is null)
        {
            return null;
        }

        return v as T ?? throw WrongType(name, typeof(T), v);
    }

    private T? Convert<T>(object? value, string name) => value switch
    {
        null => default,
        T t => t,
        _ => throw WrongType(name, typeof(T), value),
    };

    private NrbfFormatException WrongType(string name, Type expected, object? actual)
        => new($"{TypeName}.{name} holds {Describe(actual)}, expected {expected.Name}");

    private static string Describe(object? v) => v switch
    {
        null => "null",
        NrbfObject o => "a " + o.TypeName,
        _ => "a " + v.GetType().Name,
    };
}

/// <summary>The type and member names shared by every record of one class layout in a file.</summary>
internal sealed class NrbfLayout
{
    public NrbfLayout(string typeName, string? libraryName, string[] names)
    {
        TypeName = typeName;
        LibraryName = libraryName;
        Names = names;
        Index = new Dictionary<string, int>(names.Length, StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
        {
            Index.TryAdd(names[i], i);
        }
    }

    public string TypeName { get; }

    public string? LibraryName { get; }

    public string[] Names { get; }

    public Dictionary<string, int> Index { get; }
}
