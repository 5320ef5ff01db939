namespace Engine.Serialization;

/// <summary>A class layout as the writer puts it in a file, with where each library id goes.</summary>
internal sealed record NrbfEncodedLayout(byte[] Bytes, (int Offset, string Library)[] LibraryIds);

/// <summary>One member of a class layout: its name and declared type.</summary>
public sealed record NrbfMember(string Name, NrbfType Type);

/// <summary>
/// The layout of a class as it is written: full type name, library (assembly) name, and members in order.
/// A class without a library is a system class (one of the core library's). A value-type class is written
/// inline wherever it appears, as the classic runtime writes structs; a reference class is written once and
/// referred to by id. Build it once and reuse it for every record of that class.
/// </summary>
/// <example><code>
/// var feature = new NrbfClass("Data.Features.FeatureData", "Game", isValueType: true)
///     .Add("Index", NrbfType.Int32).Add("Progress", NrbfType.Int32);
/// </code></example>
public sealed class NrbfClass
{
    private readonly List<NrbfMember> _members = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public NrbfClass(string name, string? libraryName, bool isValueType = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (libraryName is not null && libraryName.Length == 0)
        {
            throw new ArgumentException("a library name may not be empty (pass null for a system class)", nameof(libraryName));
        }

        Name = name;
        LibraryName = libraryName;
        IsValueType = isValueType;
    }

    public string Name { get; }

    /// <summary>The library the class lives in; null for a system class of the core library.</summary>
    public string? LibraryName { get; }

    public bool IsValueType { get; }

    /// <summary>The name and library, as the writer tells layouts of one class apart.</summary>
    internal string LayoutKey => _layoutKey ??= LibraryName is null ? Name : Name + "\n" + LibraryName;

    private string? _layoutKey;

    /// <summary>The members as an array, for the writer's checks.</summary>
    internal NrbfMember[] MemberArray => _memberArray ??= _members.ToArray();

    private NrbfMember[]? _memberArray;

    /// <summary>The layout's bytes, made by the writer on first use and dropped when a member is added.</summary>
    internal NrbfEncodedLayout? EncodedLayout { get; set; }

    public IReadOnlyList<NrbfMember> Members => _members;

    /// <summary>This class as a member type.</summary>
    public NrbfType Type => _type ??= NrbfType.ClassOf(this);

    private NrbfType? _type;

    /// <summary>Appends a member; names are unique within the class.</summary>
    public NrbfClass Add(string name, NrbfType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        if (!_index.TryAdd(name, _members.Count))
        {
            throw new ArgumentException($"{Name} already has a member '{name}'", nameof(name));
        }

        _members.Add(new NrbfMember(name, type));
        EncodedLayout = null;
        _memberArray = null;
        return this;
    }

    /// <summary>The position of a member, or -1.</summary>
    public int IndexOf(string name) => _index.TryGetValue(name, out int i) ? i : -1;

    /// <summary>A new record of this class with every member at its zero value.</summary>
    public NrbfRecord New() => new(this);

    public override string ToString() => LibraryName is null ? Name : $"{Name}, {LibraryName}";
}

/// <summary>
/// The values of one object of an <see cref="NrbfClass"/>, to be written. Members start at their zero value
/// (0, false, null; a nested value-type record zeroed). Values by member type: primitives as their .NET type
/// (int for Int32, float for Single...), strings, <see cref="NrbfRecord"/> for classes, T[] / string?[] /
/// object?[] / NrbfRecord?[] for arrays, any IList for a list, any IEnumerable of the element type for a set.
/// A reference value written twice (the same instance) is written once and referred to after.
/// </summary>
public sealed class NrbfRecord
{
    private readonly object?[] _values;

    public NrbfRecord(NrbfClass cls)
    {
        ArgumentNullException.ThrowIfNull(cls);
        Class = cls;
        _values = new object?[cls.Members.Count];
        for (int i = 0; i < _values.Length; i++)
        {
            _values[i] = ZeroValue(cls.Members[i].Type);
        }
    }

    public NrbfClass Class { get; }

    public object? this[string member]
    {
        get => _values[IndexOf(member)];
        set => _values[IndexOf(member)] = value;
    }

    internal object? this[int index] => _values[index];

    /// <summary>Sets a member and returns the record, for chained filling.</summary>
    public NrbfRecord Set(string member, object? value)
    {
        _values[IndexOf(member)] = value;
        return this;
    }

    internal static object? ZeroValue(NrbfType type) => type.Kind switch
    {
        NrbfTypeKind.Primitive => type.Primitive switch
        {
            NrbfPrimitive.Boolean => false,
            NrbfPrimitive.Byte => (byte)0,
            NrbfPrimitive.Char => '\0',
            NrbfPrimitive.Decimal => 0m,
            NrbfPrimitive.Double => 0d,
            NrbfPrimitive.Int16 => (short)0,
            NrbfPrimitive.Int32 => 0,
            NrbfPrimitive.Int64 => 0L,
            NrbfPrimitive.SByte => (sbyte)0,
            NrbfPrimitive.Single => 0f,
            NrbfPrimitive.TimeSpan => System.TimeSpan.Zero,
            NrbfPrimitive.DateTime => default(DateTime),
            NrbfPrimitive.UInt16 => (ushort)0,
            NrbfPrimitive.UInt32 => 0u,
            _ => 0ul,
        },
        NrbfTypeKind.Class when type.Class!.IsValueType => new NrbfRecord(type.Class),
        _ => null,
    };

    private int IndexOf(string member)
    {
        int i = Class.IndexOf(member);
        return i >= 0 ? i : throw new ArgumentException($"{Class.Name} has no member '{member}'", nameof(member));
    }
}
