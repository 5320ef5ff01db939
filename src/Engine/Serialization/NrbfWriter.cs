using System.Collections;
using System.Globalization;
using System.Text;

namespace Engine.Serialization;

/// <summary>
/// Writes an object graph in the .NET Remoting Binary Format (MS-NRBF), the format of the classic runtime's
/// binary serializer, from records described by <see cref="NrbfClass"/> layouts. The layout follows the
/// classic writer: the root first, value-type records and strings inline, other objects (records, arrays,
/// lists, sets) as a member reference and then written in the order they were met; a class layout written
/// once is repeated by id; libraries are written just before the first record that needs them.
/// </summary>
/// <example><code>
/// var point = new NrbfClass("Demo.Point", "Demo").Add("X", NrbfType.Int32).Add("Name", NrbfType.String);
/// using var file = File.Create(path);
/// NrbfWriter.Write(file, point.New().Set("X", 42).Set("Name", "abc"));
/// </code></example>
public sealed class NrbfWriter
{
    private const int RootId = 1;

    private readonly BinaryWriter _out;
    private readonly Dictionary<object, int> _objectIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _libraryIds = new(StringComparer.Ordinal);
    private readonly Dictionary<NrbfClass, int> _classIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<(IReadOnlyList<NrbfMember> Members, int Id)>> _layouts = new(StringComparer.Ordinal);
    private readonly Queue<(object Value, NrbfType Type, int Id)> _pending = new();
    private readonly Dictionary<string, object> _sharedEmptyArrays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NrbfRecord> _comparers = new(StringComparer.Ordinal);
    private int _nextId = RootId;

    private NrbfWriter(Stream stream) => _out = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);

    /// <summary>Writes <paramref name="root"/> and everything it reaches. The root must be a reference class.</summary>
    public static void Write(Stream stream, NrbfRecord root)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(root);
        if (root.Class.IsValueType)
        {
            throw new ArgumentException($"the root {root.Class.Name} must be a reference class, not a value type", nameof(root));
        }

        var writer = new NrbfWriter(stream);
        try
        {
            writer.WriteGraph(root);
        }
        catch (InvalidCastException ex)
        {
            throw new NrbfFormatException($"a value does not fit its declared member type: {ex.Message}", ex);
        }
        catch (EncoderFallbackException ex)
        {
            throw new NrbfFormatException($"a string is not valid text (a lone surrogate?): {ex.Message}", ex);
        }
        finally
        {
            writer._out.Dispose();
        }
    }

    /// <summary>The bytes of <paramref name="root"/>'s graph.</summary>
    public static byte[] ToBytes(NrbfRecord root)
    {
        using var ms = new MemoryStream();
        Write(ms, root);
        return ms.ToArray();
    }

    private void WriteGraph(NrbfRecord root)
    {
        _out.Write((byte)RecordType.SerializedStreamHeader);
        _out.Write(RootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);

        int rootId = NewId();
        _objectIds[root] = rootId;
        WriteObject(root, root.Class.Type, rootId);
        while (_pending.TryDequeue(out var next))
        {
            WriteObject(next.Value, next.Type, next.Id);
        }

        _out.Write((byte)RecordType.MessageEnd);
        _out.Flush();
    }

    private int NewId() => _nextId++;

    // ---- objects (records written at the top level after their first reference) ----

    private void WriteObject(object value, NrbfType type, int id)
    {
        switch (type.Kind)
        {
            case NrbfTypeKind.Class:
                WriteClass(id, (NrbfRecord)value);
                break;
            case NrbfTypeKind.Array:
                WriteArray(id, (IList)value, type.Element!);
                break;
            case NrbfTypeKind.List:
                WriteClass(id, ListRecord((IList)value, type));
                break;
            case NrbfTypeKind.HashSet:
                WriteClass(id, SetRecord((IEnumerable)value, type));
                break;
            case NrbfTypeKind.Object:
                WriteObject(value, TypeOfObject(value), id);
                break;
            default:
                throw new NrbfFormatException($"a {type} cannot be written as an object");
        }
    }

    private void WriteClass(int id, NrbfRecord record)
    {
        var cls = record.Class;
        int libraryId = 0;
        if (!_classIds.TryGetValue(cls, out int metadataId))
        {
            metadataId = LayoutId(cls, id, out libraryId);
            _classIds[cls] = metadataId == 0 ? id : metadataId;
        }

        if (metadataId != 0)
        {
            _out.Write((byte)RecordType.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            _out.Write((byte)(cls.LibraryName is null ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes));
            _out.Write(id);
            _out.Write(cls.Name);
            _out.Write(cls.Members.Count);
            foreach (var m in cls.Members)
            {
                _out.Write(m.Name);
            }

            foreach (var m in cls.Members)
            {
                _out.Write((byte)m.Type.Binary);
            }

            foreach (var m in cls.Members)
            {
                WriteAdditionalInfo(m.Type);
            }

            if (cls.LibraryName is not null)
            {
                _out.Write(libraryId);
            }
        }

        for (int i = 0; i < cls.Members.Count; i++)
        {
            var m = cls.Members[i];
            try
            {
                WriteMember(record[i], m.Type);
            }
            catch (InvalidCastException)
            {
                throw new NrbfFormatException($"{cls.Name}.{m.Name} is declared {m.Type} but holds a {record[i]?.GetType().Name}");
            }
        }
    }

    /// <summary>
    /// The id of an earlier record with the same class name, library and members, or 0 when this is the
    /// first (which then writes its libraries and becomes the layout for later ones).
    /// </summary>
    private int LayoutId(NrbfClass cls, int id, out int libraryId)
    {
        libraryId = cls.LibraryName is null ? 0 : LibraryId(cls.LibraryName);
        foreach (var m in cls.Members)
        {
            if (m.Type.Binary == BinaryType.Class)
            {
                LibraryId(m.Type.LibraryName!);
            }
        }

        string key = cls.LibraryName is null ? cls.Name : cls.Name + "\n" + cls.LibraryName;
        if (!_layouts.TryGetValue(key, out var seen))
        {
            seen = new List<(IReadOnlyList<NrbfMember>, int)>();
            _layouts[key] = seen;
        }

        foreach (var (members, layoutId) in seen)
        {
            if (SameLayout(members, cls.Members))
            {
                return layoutId;
            }
        }

        seen.Add((cls.Members, id));
        return 0;
    }

    private static bool SameLayout(IReadOnlyList<NrbfMember> a, IReadOnlyList<NrbfMember> b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (a.Count != b.Count)
        {
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].Name != b[i].Name || a[i].Type.Binary != b[i].Type.Binary || a[i].Type.TypeName != b[i].Type.TypeName)
            {
                return false;
            }
        }

        return true;
    }

    private void WriteAdditionalInfo(NrbfType type)
    {
        switch (type.Binary)
        {
            case BinaryType.Primitive:
                _out.Write((byte)type.Primitive);
                break;
            case BinaryType.PrimitiveArray:
                _out.Write((byte)type.Element!.Primitive);
                break;
            case BinaryType.SystemClass:
                _out.Write(type.TypeName);
                break;
            case BinaryType.Class:
                _out.Write(type.TypeName);
                _out.Write(LibraryId(type.LibraryName!));
                break;
        }
    }

    private int LibraryId(string name)
    {
        if (!_libraryIds.TryGetValue(name, out int id))
        {
            id = NewId();
            _libraryIds[name] = id;
            _out.Write((byte)RecordType.BinaryLibrary);
            _out.Write(id);
            _out.Write(name);
        }

        return id;
    }

    // ---- member values ----

    private void WriteMember(object? value, NrbfType type)
    {
        if (type.Kind == NrbfTypeKind.Primitive)
        {
            WritePrimitive(value ?? throw new NrbfFormatException($"a {type} member cannot be null"), type.Primitive);
            return;
        }

        if (value is null)
        {
            if (type.IsInline)
            {
                throw new NrbfFormatException($"a value-type {type} member cannot be null");
            }

            _out.Write((byte)RecordType.ObjectNull);
            return;
        }

        switch (type.Kind)
        {
            case NrbfTypeKind.String:
                WriteString((string)value);
                break;
            case NrbfTypeKind.Object:
                WriteObjectMember(value);
                break;
            case NrbfTypeKind.Class:
                // A reference member may hold a derived class or an implementation of a declared interface;
                // a value-type member holds exactly its own type.
                var record = (NrbfRecord)value;
                if (type.IsInline)
                {
                    if (record.Class.Name != type.Class!.Name)
                    {
                        throw new NrbfFormatException($"a {type} member holds a {record.Class.Name}");
                    }

                    WriteClass(NewId(), record);
                }
                else
                {
                    WriteReference(record, type);
                }

                break;
            case NrbfTypeKind.List:
                WriteReference((IList)value, type);
                break;
            case NrbfTypeKind.HashSet:
                WriteReference((IEnumerable)value, type);
                break;
            default:
                CheckArray(value, type.Element!);
                WriteReference(value, type);
                break;
        }
    }

    private static void CheckArray(object value, NrbfType element)
    {
        bool fits = element.Kind switch
        {
            NrbfTypeKind.Primitive => value is Array a && a.Rank == 1 && PrimitiveOf(a.GetType().GetElementType()!) == element.Primitive,
            NrbfTypeKind.String => value is string?[],
            _ => value is IList and not Array { Rank: > 1 },
        };
        if (!fits)
        {
            throw new NrbfFormatException($"a {element}[] member holds a {value.GetType().Name}");
        }
    }

    private void WriteObjectMember(object value)
    {
        switch (value)
        {
            case string s:
                WriteString(s);
                break;
            case NrbfRecord { Class.IsValueType: true } r:
                WriteClass(NewId(), r);
                break;
            default:
                var type = TypeOfObject(value);
                if (type.Kind == NrbfTypeKind.Primitive)
                {
                    _out.Write((byte)RecordType.MemberPrimitiveTyped);
                    _out.Write((byte)type.Primitive);
                    WritePrimitive(value, type.Primitive);
                }
                else
                {
                    WriteReference(value, type);
                }

                break;
        }
    }

    private void WriteReference(object value, NrbfType type)
    {
        if (!_objectIds.TryGetValue(value, out int id))
        {
            id = NewId();
            _objectIds[value] = id;
            _pending.Enqueue((value, type, id));
        }

        _out.Write((byte)RecordType.MemberReference);
        _out.Write(id);
    }

    private void WriteString(string s)
    {
        if (_objectIds.TryGetValue(s, out int id))
        {
            _out.Write((byte)RecordType.MemberReference);
            _out.Write(id);
            return;
        }

        id = NewId();
        _objectIds[s] = id;
        _out.Write((byte)RecordType.BinaryObjectString);
        _out.Write(id);
        _out.Write(s);
    }

    private void WritePrimitive(object value, NrbfPrimitive kind)
    {
        switch (kind)
        {
            case NrbfPrimitive.Boolean: _out.Write((bool)value); break;
            case NrbfPrimitive.Byte: _out.Write((byte)value); break;
            case NrbfPrimitive.Char:
                char c = (char)value;
                if (char.IsSurrogate(c))
                {
                    throw new NrbfFormatException("a lone surrogate char cannot be written");
                }

                _out.Write(c);
                break;
            case NrbfPrimitive.Decimal: _out.Write(((decimal)value).ToString(CultureInfo.InvariantCulture)); break;
            case NrbfPrimitive.Double: _out.Write((double)value); break;
            case NrbfPrimitive.Int16: _out.Write((short)value); break;
            case NrbfPrimitive.Int32: _out.Write((int)value); break;
            case NrbfPrimitive.Int64: _out.Write((long)value); break;
            case NrbfPrimitive.SByte: _out.Write((sbyte)value); break;
            case NrbfPrimitive.Single: _out.Write((float)value); break;
            case NrbfPrimitive.TimeSpan: _out.Write(((TimeSpan)value).Ticks); break;
            case NrbfPrimitive.DateTime:
                var dt = (DateTime)value;
                _out.Write(dt.Ticks | ((long)dt.Kind << 62));
                break;
            case NrbfPrimitive.UInt16: _out.Write((ushort)value); break;
            case NrbfPrimitive.UInt32: _out.Write((uint)value); break;
            case NrbfPrimitive.UInt64: _out.Write((ulong)value); break;
        }
    }

    /// <summary>The declared type of a value met under an object member.</summary>
    private static NrbfType TypeOfObject(object value) => value switch
    {
        string => NrbfType.String,
        bool => NrbfType.Boolean,
        byte => NrbfType.Byte,
        char => NrbfType.Char,
        decimal => NrbfType.Decimal,
        double => NrbfType.Double,
        short => NrbfType.Int16,
        int => NrbfType.Int32,
        long => NrbfType.Int64,
        sbyte => NrbfType.SByte,
        float => NrbfType.Single,
        TimeSpan => NrbfType.TimeSpan,
        DateTime => NrbfType.DateTime,
        ushort => NrbfType.UInt16,
        uint => NrbfType.UInt32,
        ulong => NrbfType.UInt64,
        NrbfRecord r => r.Class.Type,
        string?[] => NrbfType.StringArray,
        object?[] => NrbfType.ObjectArray,
        Array a when PrimitiveOf(a.GetType().GetElementType()!) is { } p => NrbfType.ArrayOf(NrbfType.Of(p)),
        _ => throw new NrbfFormatException($"a {value.GetType().Name} cannot be written under an object member (give the member a declared type)"),
    };

    private static Array NewArray(NrbfType element, int length) => element.Kind switch
    {
        NrbfTypeKind.Primitive => Array.CreateInstance(ClrType(element.Primitive), length),
        NrbfTypeKind.String => new string?[length],
        _ => new object?[length],
    };

    internal static Type ClrType(NrbfPrimitive p) => p switch
    {
        NrbfPrimitive.Boolean => typeof(bool),
        NrbfPrimitive.Byte => typeof(byte),
        NrbfPrimitive.Char => typeof(char),
        NrbfPrimitive.Decimal => typeof(decimal),
        NrbfPrimitive.Double => typeof(double),
        NrbfPrimitive.Int16 => typeof(short),
        NrbfPrimitive.Int32 => typeof(int),
        NrbfPrimitive.Int64 => typeof(long),
        NrbfPrimitive.SByte => typeof(sbyte),
        NrbfPrimitive.Single => typeof(float),
        NrbfPrimitive.TimeSpan => typeof(TimeSpan),
        NrbfPrimitive.DateTime => typeof(DateTime),
        NrbfPrimitive.UInt16 => typeof(ushort),
        NrbfPrimitive.UInt32 => typeof(uint),
        _ => typeof(ulong),
    };

    private static NrbfPrimitive? PrimitiveOf(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Boolean => NrbfPrimitive.Boolean,
        TypeCode.Byte => NrbfPrimitive.Byte,
        TypeCode.Char => NrbfPrimitive.Char,
        TypeCode.Decimal => NrbfPrimitive.Decimal,
        TypeCode.Double => NrbfPrimitive.Double,
        TypeCode.Int16 => NrbfPrimitive.Int16,
        TypeCode.Int32 => NrbfPrimitive.Int32,
        TypeCode.Int64 => NrbfPrimitive.Int64,
        TypeCode.SByte => NrbfPrimitive.SByte,
        TypeCode.Single => NrbfPrimitive.Single,
        TypeCode.DateTime => NrbfPrimitive.DateTime,
        TypeCode.UInt16 => NrbfPrimitive.UInt16,
        TypeCode.UInt32 => NrbfPrimitive.UInt32,
        TypeCode.UInt64 => NrbfPrimitive.UInt64,
        _ => t == typeof(TimeSpan) ? NrbfPrimitive.TimeSpan : null,
    };

    // ---- arrays ----

    private void WriteArray(int id, IList items, NrbfType element)
    {
        int length = items.Count;
        switch (element.Kind)
        {
            case NrbfTypeKind.Primitive:
                _out.Write((byte)RecordType.ArraySinglePrimitive);
                _out.Write(id);
                _out.Write(length);
                _out.Write((byte)element.Primitive);
                if (items is byte[] bytes)
                {
                    _out.Write(bytes);
                }
                else
                {
                    foreach (object? v in items)
                    {
                        WritePrimitive(v ?? throw new NrbfFormatException("a primitive array holds a null"), element.Primitive);
                    }
                }

                return;
            case NrbfTypeKind.String:
                _out.Write((byte)RecordType.ArraySingleString);
                _out.Write(id);
                _out.Write(length);
                break;
            case NrbfTypeKind.Object:
                _out.Write((byte)RecordType.ArraySingleObject);
                _out.Write(id);
                _out.Write(length);
                break;
            default:
                if (element.Binary == BinaryType.Class)
                {
                    LibraryId(element.LibraryName!);
                }

                _out.Write((byte)RecordType.BinaryArray);
                _out.Write(id);
                _out.Write((byte)0); // single-dimension, zero-based
                _out.Write(1);
                _out.Write(length);
                _out.Write((byte)element.Binary);
                WriteAdditionalInfo(element);
                break;
        }

        int nulls = 0;
        foreach (object? v in items)
        {
            if (v is null && !element.IsInline)
            {
                nulls++;
                continue;
            }

            WriteNulls(ref nulls);
            WriteMember(v, element);
        }

        WriteNulls(ref nulls);
    }

    private void WriteNulls(ref int count)
    {
        if (count == 1)
        {
            _out.Write((byte)RecordType.ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            _out.Write((byte)RecordType.ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else if (count >= 256)
        {
            _out.Write((byte)RecordType.ObjectNullMultiple);
            _out.Write(count);
        }

        count = 0;
    }

    // ---- the classic runtime's collections ----

    private NrbfRecord ListRecord(IList items, NrbfType type)
    {
        var element = type.Element!;
        var cls = CollectionClass(type, "", () => new NrbfClass(type.TypeName, null)
            .Add("_items", NrbfType.ArrayOf(element))
            .Add("_size", NrbfType.Int32)
            .Add("_version", NrbfType.Int32));

        int count = items.Count;
        Array array;
        if (count == 0)
        {
            // An empty list shares the runtime's one empty array of its element type.
            if (!_sharedEmptyArrays.TryGetValue(element.QualifiedName, out var shared))
            {
                shared = NewArray(element, 0);
                _sharedEmptyArrays[element.QualifiedName] = shared;
            }

            array = (Array)shared;
        }
        else
        {
            int capacity = 4;
            while (capacity < count)
            {
                capacity *= 2;
            }

            array = NewArray(element, capacity);
            for (int i = 0; i < count; i++)
            {
                array.SetValue(items[i], i);
            }

            if (element.IsInline)
            {
                for (int i = count; i < capacity; i++)
                {
                    array.SetValue(new NrbfRecord(element.Class!), i);
                }
            }
        }

        return cls.New().Set("_items", array).Set("_size", count).Set("_version", count);
    }

    private NrbfRecord SetRecord(IEnumerable items, NrbfType type)
    {
        var element = type.Element!;
        var list = new List<object?>();
        foreach (object? v in items)
        {
            list.Add(v ?? throw new NrbfFormatException($"a {type} holds a null"));
        }

        // A set that never held anything has no buckets and writes no elements.
        bool empty = list.Count == 0;
        var comparerType = new NrbfClass($"System.Collections.Generic.IEqualityComparer`1[[{element.QualifiedName}]]", null).Type;
        var cls = CollectionClass(type, empty ? "empty" : "", () =>
        {
            var c = new NrbfClass(type.TypeName, NrbfType.SetLibrary)
                .Add("Version", NrbfType.Int32)
                .Add("Comparer", comparerType)
                .Add("Capacity", NrbfType.Int32);
            return empty ? c : c.Add("Elements", NrbfType.ArrayOf(element));
        });

        // The classic runtime's default comparer is one shared object per element type.
        if (!_comparers.TryGetValue(element.QualifiedName, out var comparer))
        {
            comparer = new NrbfClass($"System.Collections.Generic.GenericEqualityComparer`1[[{element.QualifiedName}]]", null).New();
            _comparers[element.QualifiedName] = comparer;
        }

        var record = cls.New().Set("Version", list.Count).Set("Comparer", comparer).Set("Capacity", list.Count == 0 ? 0 : SetCapacity(list.Count));
        if (list.Count > 0)
        {
            var elements = NewArray(element, list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                elements.SetValue(list[i], i);
            }

            record.Set("Elements", elements);
        }

        return record;
    }

    private readonly Dictionary<string, NrbfClass> _collectionClasses = new(StringComparer.Ordinal);

    private NrbfClass CollectionClass(NrbfType type, string variant, Func<NrbfClass> make)
    {
        string key = type.QualifiedName + variant;
        if (!_collectionClasses.TryGetValue(key, out var cls))
        {
            cls = make();
            _collectionClasses[key] = cls;
        }

        return cls;
    }

    private static readonly int[] s_primes =
    [
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
        17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
        187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
        1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
    ];

    /// <summary>The bucket count of a classic hash set filled by adding <paramref name="count"/> items.</summary>
    internal static int SetCapacity(int count)
    {
        int size = GetPrime(0);
        while (size < count)
        {
            size = GetPrime(2 * size);
        }

        return size;
    }

    private static int GetPrime(int min)
    {
        foreach (int p in s_primes)
        {
            if (p >= min)
            {
                return p;
            }
        }

        for (int i = min | 1; i < int.MaxValue; i += 2)
        {
            if (IsPrime(i) && (i - 1) % 101 != 0)
            {
                return i;
            }
        }

        return min;
    }

    private static bool IsPrime(int n)
    {
        if ((n & 1) == 0)
        {
            return n == 2;
        }

        for (int d = 3; (long)d * d <= n; d += 2)
        {
            if (n % d == 0)
            {
                return false;
            }
        }

        return true;
    }
}
