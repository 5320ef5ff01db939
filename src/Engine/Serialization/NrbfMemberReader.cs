using System.Formats.Nrbf;

namespace Engine.Serialization;

/// <summary>
/// Reads members of a decoded class record (from <see cref="NrbfReader.Decode"/>) straight into .NET values, for
/// a caller that fills its own objects without the <see cref="NrbfObject"/> tree in between. The rules are those
/// of <see cref="NrbfObject"/>'s getters: a member the record lacks gives the zero value (0, false, null), and a
/// member holding another type throws <see cref="NrbfFormatException"/> naming the class and member.
/// </summary>
public static class NrbfMemberReader
{
    public static int ReadInt32(this ClassRecord record, string name) => Primitive<int>(record, name);

    public static long ReadInt64(this ClassRecord record, string name) => Primitive<long>(record, name);

    public static bool ReadBoolean(this ClassRecord record, string name) => Primitive<bool>(record, name);

    public static string? ReadString(this ClassRecord record, string name)
        => Raw(record, name) switch
        {
            null => null,
            string s => s,
            var other => throw WrongType(record, name, typeof(string), other),
        };

    /// <summary>A nested class record (inline or referred to), or null.</summary>
    public static ClassRecord? ReadClass(this ClassRecord record, string name)
        => Raw(record, name) switch
        {
            null => null,
            ClassRecord c => c,
            var other => throw WrongType(record, name, typeof(ClassRecord), other),
        };

    /// <summary>
    /// The items of a list member in the classic List`1 layout (the first _size of _items), or null when the
    /// member is missing or null. Each item is a record or null.
    /// </summary>
    public static ArraySegment<SerializationRecord?>? ReadListItems(this ClassRecord record, string name)
    {
        var list = record.ReadClass(name);
        if (list is null)
        {
            return null;
        }

        if (!list.TypeName.FullName.StartsWith("System.Collections.Generic.List`1", StringComparison.Ordinal))
        {
            throw new NrbfFormatException($"{record.TypeName.FullName}.{name} is a {list.TypeName.FullName}, not a list");
        }

        int size = list.ReadInt32("_size");
        SerializationRecord?[] items = Raw(list, "_items") switch
        {
            null => [],
            SZArrayRecord<SerializationRecord> a => a.GetArray(),
            SZArrayRecord<ClassRecord> c => c.GetArray(),
            var other => throw WrongType(record, name, typeof(SerializationRecord[]), other),
        };
        if (size < 0 || size > items.Length)
        {
            throw new NrbfFormatException($"{record.TypeName.FullName}.{name} claims {size} items in an array of {items.Length}");
        }

        return new ArraySegment<SerializationRecord?>(items, 0, size);
    }

    /// <summary>A set member in the classic HashSet`1 layout, or null when missing or null.</summary>
    public static HashSet<string>? ReadStringSet(this ClassRecord record, string name)
    {
        var elements = SetElements(record, name, out bool present);
        if (!present)
        {
            return null;
        }

        var set = new HashSet<string>();
        switch (elements)
        {
            case null:
                break;
            case SZArrayRecord<string> strings:
                foreach (var s in strings.GetArray())
                {
                    set.Add(s ?? throw new NrbfFormatException($"{record.TypeName.FullName}.{name} holds a null element"));
                }

                break;
            default:
                throw WrongType(record, name, typeof(string[]), elements);
        }

        return set;
    }

    /// <summary>A set of ints in the classic HashSet`1 layout, or null when missing or null.</summary>
    public static HashSet<int>? ReadInt32Set(this ClassRecord record, string name)
    {
        var elements = SetElements(record, name, out bool present);
        if (!present)
        {
            return null;
        }

        return elements switch
        {
            null => new HashSet<int>(),
            SZArrayRecord<int> ints => new HashSet<int>(ints.GetArray()!),
            _ => throw WrongType(record, name, typeof(int[]), elements),
        };
    }

    private static object? SetElements(ClassRecord record, string name, out bool present)
    {
        var set = record.ReadClass(name);
        present = set is not null;
        if (set is null)
        {
            return null;
        }

        if (!set.TypeName.FullName.StartsWith("System.Collections.Generic.HashSet`1", StringComparison.Ordinal))
        {
            throw new NrbfFormatException($"{record.TypeName.FullName}.{name} is a {set.TypeName.FullName}, not a hash set");
        }

        return Raw(set, "Elements");
    }

    private static T Primitive<T>(ClassRecord record, string name)
        where T : struct
        => Raw(record, name) switch
        {
            null when !record.HasMember(name) => default,
            T t => t,
            var other => throw WrongType(record, name, typeof(T), other),
        };

    /// <summary>A member's value: a primitive, a string, a record, or null (also when there is no such member).</summary>
    private static object? Raw(ClassRecord record, string name)
    {
        if (!record.HasMember(name))
        {
            return null;
        }

        return record.GetRawValue(name) switch
        {
            PrimitiveTypeRecord p => p.Value,
            var v => v,
        };
    }

    private static NrbfFormatException WrongType(ClassRecord record, string name, Type expected, object? actual)
        => new($"{record.TypeName.FullName}.{name} holds {actual switch
        {
            null => "null",
            SerializationRecord r => "a " + r.RecordType + " record",
            _ => "a " + actual.GetType().Name,
        }}, expected {expected.Name}");
}
