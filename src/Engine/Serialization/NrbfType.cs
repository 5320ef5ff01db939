namespace Engine.Serialization;

/// <summary>The primitive kinds of the binary format, with their wire codes.</summary>
public enum NrbfPrimitive : byte
{
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
}

/// <summary>The binary type of a member, as written in a class record's member type list.</summary>
internal enum BinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

internal enum RecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
}

/// <summary>
/// The declared type of a member: a primitive, a string, any object, a class described by an
/// <see cref="NrbfClass"/>, a single-dimension array, or one of the standard collections (a generic list or a
/// hash set) written in the classic runtime's layout.
/// </summary>
public sealed class NrbfType
{
    /// <summary>The core library name the classic runtime writes for its own types.</summary>
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>The library of the classic runtime's hash set.</summary>
    public const string SetLibrary = "System.Core, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private NrbfType(NrbfTypeKind kind, NrbfPrimitive primitive = 0, NrbfClass? cls = null, NrbfType? element = null)
    {
        Kind = kind;
        Primitive = primitive;
        Class = cls;
        Element = element;
    }

    public static NrbfType Boolean { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.Boolean);

    public static NrbfType Byte { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.Byte);

    public static NrbfType Char { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.Char);

    public static NrbfType Decimal { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.Decimal);

    public static NrbfType Double { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.Double);

    public static NrbfType Int16 { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.Int16);

    public static NrbfType Int32 { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.Int32);

    public static NrbfType Int64 { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.Int64);

    public static NrbfType SByte { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.SByte);

    public static NrbfType Single { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.Single);

    public static NrbfType TimeSpan { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.TimeSpan);

    public static NrbfType DateTime { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.DateTime);

    public static NrbfType UInt16 { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.UInt16);

    public static NrbfType UInt32 { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.UInt32);

    public static NrbfType UInt64 { get; } = new(NrbfTypeKind.Primitive, NrbfPrimitive.UInt64);

    public static NrbfType String { get; } = new(NrbfTypeKind.String);

    /// <summary>A member declared as object: the value's own kind decides how it is written.</summary>
    public static NrbfType Object { get; } = new(NrbfTypeKind.Object);

    public static NrbfType StringArray { get; } = new(NrbfTypeKind.Array, element: String);

    public static NrbfType ObjectArray { get; } = new(NrbfTypeKind.Array, element: Object);

    public NrbfTypeKind Kind { get; }

    public NrbfPrimitive Primitive { get; }

    /// <summary>The class of a <see cref="NrbfTypeKind.Class"/> member.</summary>
    public NrbfClass? Class { get; }

    /// <summary>The element type of an array, list or set.</summary>
    public NrbfType? Element { get; }

    public static NrbfType Of(NrbfPrimitive primitive) => primitive switch
    {
        NrbfPrimitive.Boolean => Boolean,
        NrbfPrimitive.Byte => Byte,
        NrbfPrimitive.Char => Char,
        NrbfPrimitive.Decimal => Decimal,
        NrbfPrimitive.Double => Double,
        NrbfPrimitive.Int16 => Int16,
        NrbfPrimitive.Int32 => Int32,
        NrbfPrimitive.Int64 => Int64,
        NrbfPrimitive.SByte => SByte,
        NrbfPrimitive.Single => Single,
        NrbfPrimitive.TimeSpan => TimeSpan,
        NrbfPrimitive.DateTime => DateTime,
        NrbfPrimitive.UInt16 => UInt16,
        NrbfPrimitive.UInt32 => UInt32,
        NrbfPrimitive.UInt64 => UInt64,
        _ => throw new ArgumentOutOfRangeException(nameof(primitive), primitive, "not a primitive kind"),
    };

    /// <summary>A record of <paramref name="cls"/> (a system class when it has no library).</summary>
    public static NrbfType ClassOf(NrbfClass cls) => new(NrbfTypeKind.Class, cls: cls);

    /// <summary>A single-dimension array (value: a T[] of primitives, string?[], object?[] or NrbfRecord?[]).</summary>
    public static NrbfType ArrayOf(NrbfType element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return element == String ? StringArray : element == Object ? ObjectArray : new NrbfType(NrbfTypeKind.Array, element: element);
    }

    /// <summary>A generic list (value: any IList), written as the classic runtime's List`1 with _items, _size, _version.</summary>
    public static NrbfType ListOf(NrbfType element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return new NrbfType(NrbfTypeKind.List, element: element);
    }

    /// <summary>A hash set of strings or primitives (value: any IEnumerable of them), in the classic layout.</summary>
    public static NrbfType HashSetOf(NrbfType element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.Kind is not (NrbfTypeKind.Primitive or NrbfTypeKind.String))
        {
            throw new ArgumentException("a hash set holds strings or primitives", nameof(element));
        }

        return new NrbfType(NrbfTypeKind.HashSet, element: element);
    }

    private string? _typeName;
    private string? _qualifiedName;

    /// <summary>The full type name (namespace and name, generic arguments assembly-qualified).</summary>
    public string TypeName => _typeName ??= Kind switch
    {
        NrbfTypeKind.Primitive => "System." + Primitive,
        NrbfTypeKind.String => "System.String",
        NrbfTypeKind.Object => "System.Object",
        NrbfTypeKind.Class => Class!.Name,
        NrbfTypeKind.Array => Element!.TypeName + "[]",
        NrbfTypeKind.List => $"System.Collections.Generic.List`1[[{Element!.QualifiedName}]]",
        _ => $"System.Collections.Generic.HashSet`1[[{Element!.QualifiedName}]]",
    };

    /// <summary>The library (assembly) the type lives in; null for the core library.</summary>
    public string? LibraryName => Kind switch
    {
        NrbfTypeKind.Class => Class!.LibraryName,
        NrbfTypeKind.Array => Element!.LibraryName,
        NrbfTypeKind.HashSet => SetLibrary,
        _ => null,
    };

    /// <summary>The type name followed by its library, as generic arguments are written.</summary>
    public string QualifiedName => _qualifiedName ??= $"{TypeName}, {LibraryName ?? CoreLibrary}";

    /// <summary>True for records written inline wherever they appear (value types): never shared, never null.</summary>
    internal bool IsInline => Kind == NrbfTypeKind.Class && Class!.IsValueType;

    internal BinaryType Binary => Kind switch
    {
        NrbfTypeKind.Primitive => BinaryType.Primitive,
        NrbfTypeKind.String => BinaryType.String,
        NrbfTypeKind.Object => BinaryType.Object,
        NrbfTypeKind.Array => Element!.Kind switch
        {
            NrbfTypeKind.Primitive => BinaryType.PrimitiveArray,
            NrbfTypeKind.String => BinaryType.StringArray,
            NrbfTypeKind.Object => BinaryType.ObjectArray,
            _ => LibraryName is null ? BinaryType.SystemClass : BinaryType.Class,
        },
        _ => LibraryName is null ? BinaryType.SystemClass : BinaryType.Class,
    };

    public override string ToString() => TypeName;
}

public enum NrbfTypeKind
{
    Primitive,
    String,
    Object,
    Class,
    Array,
    List,
    HashSet,
}
