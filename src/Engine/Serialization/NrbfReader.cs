using System.Formats.Nrbf;

namespace Engine.Serialization;

/// <summary>Limits that a file read from outside must stay within.</summary>
public sealed record NrbfReadLimits
{
    public static NrbfReadLimits Default { get; } = new();

    /// <summary>At most this many records (objects, strings, arrays, libraries) in the file.</summary>
    public int MaxRecords { get; init; } = 200_000;

    /// <summary>At most this deep a nesting of objects inside objects.</summary>
    public int MaxDepth { get; init; } = 64;

    /// <summary>At most this many elements in one array.</summary>
    public int MaxArrayLength { get; init; } = 1_000_000;

    /// <summary>
    /// Records and array elements together may come to this many for each byte of input (plus
    /// <see cref="ItemAllowance"/>): a run of nulls costs a few bytes in the file but a slot per element once read.
    /// </summary>
    public int MaxItemsPerByte { get; init; } = 16;

    /// <summary>Records and array elements any input may hold, however small.</summary>
    public int ItemAllowance { get; init; } = 4096;

    /// <summary>The most records and array elements together, whatever the size of the input.</summary>
    public long MaxItems { get; init; } = 4_000_000;

    /// <summary>The records and array elements an input of <paramref name="bytes"/> bytes may hold.</summary>
    public long ItemBudget(long bytes) => Math.Min(MaxItems, ItemAllowance + (MaxItemsPerByte * bytes));
}

/// <summary>
/// Reads a binary object graph (MS-NRBF) without instantiating any type it names: the payload is decoded by
/// System.Formats.Nrbf's decoder and mapped into a tree of <see cref="NrbfObject"/> records read by member name.
/// Anything wrong with the input (too large, truncated, damaged, too deep, not a class at the root) ends in an
/// <see cref="NrbfFormatException"/>; no other exception escapes for bad data.
/// </summary>
public static class NrbfReader
{
    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> bytes from <paramref name="stream"/> and maps the root record.
    /// Shared references map to the same <see cref="NrbfObject"/>; cycles are kept as cycles.
    /// </summary>
    public static NrbfObject Read(Stream stream, long maxBytes, NrbfReadLimits? limits = null)
    {
        limits ??= NrbfReadLimits.Default;
        var rootClass = Decode(stream, maxBytes, limits);
        try
        {
            return (NrbfObject)new Mapper(limits).Map(rootClass, 0)!;
        }
        catch (NrbfFormatException)
        {
            throw;
        }
        catch (Exception ex) when (ex is not (OutOfMemoryException or StackOverflowException or ThreadAbortException))
        {
            throw new NrbfFormatException($"the object graph cannot be read: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> bytes, decodes them with System.Formats.Nrbf's decoder and checks
    /// them against <paramref name="limits"/>, for a caller that reads the records itself: the root class record.
    /// Anything wrong ends in <see cref="NrbfFormatException"/>.
    /// </summary>
    public static ClassRecord Decode(Stream stream, long maxBytes, NrbfReadLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        limits ??= NrbfReadLimits.Default;
        // A stream that knows its length is decoded where it is; any other is read into memory first, up to the cap.
        Stream input = stream.CanSeek ? stream : ReadCapped(stream, maxBytes);
        long inputBytes = input.Length - input.Position;
        if (inputBytes > maxBytes)
        {
            throw new NrbfFormatException($"the data is {inputBytes} bytes, more than the limit of {maxBytes}");
        }

        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            root = NrbfDecoder.Decode(input, out records, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception ex) when (ex is not (OutOfMemoryException or StackOverflowException or ThreadAbortException))
        {
            throw new NrbfFormatException($"not a valid binary object graph: {ex.Message}", ex);
        }

        CheckBudget(records, inputBytes, limits);
        return root as ClassRecord ?? throw new NrbfFormatException($"the root is a {root.RecordType} record, not a class");
    }

    /// <summary>
    /// Refuses a decoded graph whose records and array elements come to more than the input's size allows, before
    /// anything is expanded: every array is counted at its declared length.
    /// </summary>
    public static void CheckBudget(IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records, long inputBytes, NrbfReadLimits limits)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(limits);
        if (records.Count > limits.MaxRecords)
        {
            throw new NrbfFormatException($"the file holds {records.Count} records, more than the limit of {limits.MaxRecords}");
        }

        long budget = limits.ItemBudget(inputBytes);
        long items = records.Count;
        foreach (var record in records.Values)
        {
            if (record is ArrayRecord array)
            {
                long length = 1;
                foreach (int n in array.Lengths)
                {
                    length *= n;
                    if (length > limits.MaxArrayLength)
                    {
                        throw new NrbfFormatException($"an array of {length} or more elements is longer than the limit of {limits.MaxArrayLength}");
                    }
                }

                items += length;
            }

            if (items > budget)
            {
                throw new NrbfFormatException($"the file's records and array elements come to more than {budget}, the most {inputBytes} bytes may hold");
            }
        }
    }

    /// <summary>Reads a file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static NrbfObject ReadFile(string path, long maxBytes, NrbfReadLimits? limits = null)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Read(file, maxBytes, limits);
    }

    private static MemoryStream ReadCapped(Stream stream, long maxBytes)
    {
        var ms = new MemoryStream();
        var chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            long total = 0;
            int n;
            while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - total))) > 0)
            {
                total += n;
                if (total > maxBytes)
                {
                    throw new NrbfFormatException($"the data is more than the limit of {maxBytes} bytes");
                }

                ms.Write(chunk, 0, n);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
        }

        ms.Position = 0;
        return ms;
    }

    private sealed class Mapper(NrbfReadLimits limits)
    {
        private readonly Dictionary<SerializationRecordId, object?> _mapped = new();
        private readonly Dictionary<System.Reflection.Metadata.TypeName, List<NrbfLayout>> _layouts = new(ReferenceEqualityComparer.Instance);

        public object? Map(SerializationRecord? record, int depth)
        {
            if (record is null)
            {
                return null;
            }

            if (depth > limits.MaxDepth)
            {
                throw new NrbfFormatException($"objects are nested more than {limits.MaxDepth} deep");
            }

            switch (record)
            {
                case PrimitiveTypeRecord p:
                    return p.Value;
                case ClassRecord c:
                    if (_mapped.TryGetValue(c.Id, out var done))
                    {
                        return done;
                    }

                    var layout = LayoutOf(c);
                    var obj = new NrbfObject(layout);
                    _mapped[c.Id] = obj;
                    var names = layout.Names;
                    for (int i = 0; i < names.Length; i++)
                    {
                        object? raw = c.GetRawValue(names[i]);
                        obj.Set(i, raw is SerializationRecord r ? Map(r, depth + 1) : raw);
                    }

                    return obj;
                case ArrayRecord a:
                    if (_mapped.TryGetValue(a.Id, out var doneArray))
                    {
                        return doneArray;
                    }

                    var array = MapArray(a, depth);
                    _mapped[a.Id] = array;
                    return array;
                default:
                    throw new NrbfFormatException($"a {record.RecordType} record cannot be read here");
            }
        }

        private NrbfLayout LayoutOf(ClassRecord c)
        {
            var names = c.MemberNames;
            if (!_layouts.TryGetValue(c.TypeName, out var candidates))
            {
                candidates = new List<NrbfLayout>(1);
                _layouts[c.TypeName] = candidates;
            }

            foreach (var known in candidates)
            {
                if (names.SequenceEqual(known.Names, StringComparer.Ordinal))
                {
                    return known;
                }
            }

            var lib = c.TypeName.AssemblyName?.FullName;
            var layout = new NrbfLayout(c.TypeName.FullName, lib is null || IsCoreLibrary(lib) ? null : lib, names.Distinct(StringComparer.Ordinal).ToArray());
            candidates.Add(layout);
            return layout;
        }

        private Array MapArray(ArrayRecord a, int depth)
        {
            if (a.Rank != 1)
            {
                throw new NrbfFormatException($"a {a.Rank}-dimensional array is not supported");
            }

            if (a.Lengths[0] > limits.MaxArrayLength)
            {
                throw new NrbfFormatException($"an array of {a.Lengths[0]} elements is longer than the limit of {limits.MaxArrayLength}");
            }

            switch (a)
            {
                case SZArrayRecord<SerializationRecord> records:
                    return MapRecords(records.GetArray(), depth);
                case SZArrayRecord<ClassRecord> classes:
                    return MapRecords(classes.GetArray(), depth);
                case SZArrayRecord<string> s: return s.GetArray();
                case SZArrayRecord<bool> v: return v.GetArray();
                case SZArrayRecord<byte> v: return v.GetArray();
                case SZArrayRecord<sbyte> v: return v.GetArray();
                case SZArrayRecord<char> v: return v.GetArray();
                case SZArrayRecord<short> v: return v.GetArray();
                case SZArrayRecord<ushort> v: return v.GetArray();
                case SZArrayRecord<int> v: return v.GetArray();
                case SZArrayRecord<uint> v: return v.GetArray();
                case SZArrayRecord<long> v: return v.GetArray();
                case SZArrayRecord<ulong> v: return v.GetArray();
                case SZArrayRecord<float> v: return v.GetArray();
                case SZArrayRecord<double> v: return v.GetArray();
                case SZArrayRecord<decimal> v: return v.GetArray();
                case SZArrayRecord<TimeSpan> v: return v.GetArray();
                case SZArrayRecord<DateTime> v: return v.GetArray();
                default:
                    return MapRecords((SerializationRecord?[])a.GetArray(typeof(SerializationRecord[])), depth);
            }
        }

        private object?[] MapRecords(SerializationRecord?[] items, int depth)
        {
            var result = new object?[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                result[i] = Map(items[i], depth + 1);
            }

            return result;
        }

        private static bool IsCoreLibrary(string name)
            => name.StartsWith("mscorlib,", StringComparison.Ordinal) || name == "mscorlib";
    }
}
