/*
 * Serialises an object graph into one binary message, which is assembled in memory and reaches the
 * stream only when it is complete. Both Write overloads meet in WriteGraph, which rents a writer,
 * gives the root id 1, writes it, and then drains a queue of objects that have so far only been
 * referenced. Record graphs are walked member by member, while shapes push .NET values through the
 * public WriteInt32-style methods, checked by a cursor against the class layout. Ids, known
 * layouts, libraries and the queue belong to a single write, so they are cleared before the
 * thread's spare writer is used again.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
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
    /// <summary>
    /// The header names this id as the root before the root is written, so the first id handed out
    /// in a write has to go to the root. _nextId therefore starts here.
    /// </summary>
    private const int RootId = 1;

    /// <summary>Buffers larger than this are not kept for the next write.</summary>
    private const int MaxKeptBuffer = 1 << 20;

    /// <summary>
    /// One idle writer per thread, kept for its grown buffer and tables. It is null while that
    /// writer is in use.
    /// </summary>
    [ThreadStatic]
    private static NrbfWriter? t_spare;

    // Objects the classic runtime shares, one per element type: the empty array of every empty list, the default
    // comparer of every set, and the collection layouts.
    private static readonly ConcurrentDictionary<string, object> s_sharedEmptyArrays = new(StringComparer.Ordinal);
    /// <summary>
    /// Sharing one comparer object per element type lets _objectIds recognise it, so a stream with
    /// many sets of one type holds a single comparer record.
    /// </summary>
    private static readonly ConcurrentDictionary<string, NrbfRecord> s_comparers = new(StringComparer.Ordinal);
    /// <summary>
    /// Layouts of lists and of non-empty sets, keyed by the collection's qualified name.
    /// </summary>
    private static readonly ConcurrentDictionary<string, NrbfClass> s_collectionClasses = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from s_collectionClasses because an empty set has the same key as a filled one
    /// but one member fewer.
    /// </summary>
    private static readonly ConcurrentDictionary<string, NrbfClass> s_emptySetClasses = new(StringComparer.Ordinal);

    /// <summary>
    /// Holds the whole message until WriteRest copies it out, so a write that fails midway puts
    /// nothing into the caller's stream, and library ids can be patched in afterwards.
    /// </summary>
    private readonly NrbfBuffer _out = new();
    /// <summary>
    /// Objects and strings that already have an id. Looking here before writing is what keeps
    /// shared objects single and lets cycles end.
    /// </summary>
    private readonly IdentityMap _objectIds = new();
    /// <summary>
    /// Library name to the id of its BinaryLibrary record; an entry means that the record is
    /// already in the buffer.
    /// </summary>
    private readonly Dictionary<string, int> _libraryIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Shortcut from a class object to the id of the record that carries its layout, so LayoutId
    /// runs once per class object in a write.
    /// </summary>
    private readonly IdentityMap _classIds = new();
    /// <summary>
    /// Layouts written so far, with the id of the record that spelled each one out. Several can
    /// share a key, for instance an empty and a filled set of the same type.
    /// </summary>
    private readonly Dictionary<string, List<(IReadOnlyList<NrbfMember> Members, int Id)>> _layouts = new(StringComparer.Ordinal);
    /// <summary>
    /// Emptied lists from earlier writes, reused by LayoutId in place of new allocations.
    /// </summary>
    private readonly Stack<List<(IReadOnlyList<NrbfMember> Members, int Id)>> _spareLayoutLists = new();
    /// <summary>
    /// First in, first out: the order of first reference is the order of the records in the output.
    /// </summary>
    private readonly Queue<Pending> _pending = new();
    /// <summary>
    /// One counter serves objects, strings, inline value-type records and libraries, so ids never
    /// collide within a message.
    /// </summary>
    private int _nextId = RootId;

    // The class whose members a shape is writing, and the next member's position.
    private NrbfClass? _shapeClass;
    private NrbfMember[]? _shapeMembers;
    /// <summary>
    /// Counts the members the running shape has written; Next moves it on, and RunShape compares it
    /// with the member count at the end.
    /// </summary>
    private int _cursor;

    private NrbfWriter()
    {
    }

    /// <summary>Writes <paramref name="root"/> and everything it reaches. The root must be a reference class.</summary>
    public static void Write(Stream stream, NrbfRecord root)
    {
        // Checked here because root.Class is read on the next line, before WriteGraph could check
        // anything.
        ArgumentNullException.ThrowIfNull(root);
        WriteGraph(stream, root.Class, root, root, static (w, r, id) => w.WriteObject(r, r.Class.Type, id));
    }

    /// <summary>
    /// Writes <paramref name="root"/> through its <paramref name="shape"/>: the members come straight from the
    /// .NET object, with no record built in between, into a buffer kept for the next write. The bytes are the
    /// same as for the equal <see cref="NrbfRecord"/> graph.
    /// </summary>
    public static void Write<T>(Stream stream, NrbfShape<T> shape, T root)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(root);
        // The state travels as a tuple so that the lambda can be static and no closure is
        // allocated per write.
        WriteGraph(stream, shape.Class, root, (shape, root), static (w, s, id) =>
        {
            w.WriteClassHeader(id, s.shape.Class);
            w.RunShape(s.shape, s.root);
        });
    }

    private static void WriteGraph<TState>(Stream stream, NrbfClass rootClass, object root, TState state, Action<NrbfWriter, TState, int> writeRoot)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // A value type has no identity to refer to and is written inline inside its owner, so it
        // cannot stand at the top of the graph.
        if (rootClass.IsValueType)
        {
            throw new ArgumentException($"the root {rootClass.Name} must be a reference class, not a value type", nameof(root));
        }

        var writer = Rent();
        try
        {
            writer.WriteHeader();
            int rootId = writer.NewId();
            // The root is registered before its members are written, so a member pointing back at
            // it becomes a reference to id 1 and not a second copy.
            writer._objectIds.Set(root, rootId);
            writeRoot(writer, state, rootId);
            writer.WriteRest(stream);
        }
        catch (InvalidCastException ex)
        {
            // Catches failed casts outside a record's members, such as a wrong element in a queued
            // array. WriteClass has already turned those inside a record into an error naming the
            // member.
            throw new NrbfFormatException($"a value does not fit its declared member type: {ex.Message}", ex);
        }
        catch (EncoderFallbackException ex)
        {
            throw new NrbfFormatException($"a string is not valid text (a lone surrogate?): {ex.Message}", ex);
        }
        finally
        {
            Return(writer);
        }
    }

    /// <summary>The bytes of <paramref name="root"/>'s graph.</summary>
    public static byte[] ToBytes(NrbfRecord root)
    {
        using var ms = new MemoryStream();
        Write(ms, root);
        return ms.ToArray();
    }

    /// <summary>
    /// Hands out the thread's spare writer or a new one, cleared either way.
    /// </summary>
    private static NrbfWriter Rent()
    {
        var writer = t_spare ?? new NrbfWriter();
        // Taking the spare out of the field means that a write started on this thread from inside
        // a shape gets a writer of its own and cannot disturb this one.
        t_spare = null;
        writer.Clear();
        return writer;
    }

    private static void Return(NrbfWriter writer)
    {
        // A writer whose buffer grew beyond 1,048,576 bytes is dropped whole, so one huge graph
        // does not pin that memory to the thread.
        if (writer._out.Capacity <= MaxKeptBuffer)
        {
            // Clearing now, and not only at the next Rent, releases the references to the caller's
            // objects while the writer sits idle.
            writer.Clear();
            t_spare = writer;
        }
    }

    private void Clear()
    {
        _out.Clear();
        _objectIds.Clear();
        _libraryIds.Clear();
        _classIds.Clear();
        // Each list is emptied before it goes to the spares, because LayoutId pops one and takes
        // it to hold no layouts.
        foreach (var list in _layouts.Values)
        {
            list.Clear();
            _spareLayoutLists.Push(list);
        }

        _layouts.Clear();
        _pending.Clear();
        _nextId = RootId;
        _shapeClass = null;
        _shapeMembers = null;
        _cursor = 0;
    }

    /// <summary>
    /// Root id, header id -1, then format version 1.0, in the fixed order the format expects.
    /// </summary>
    private void WriteHeader()
    {
        _out.Write((byte)RecordType.SerializedStreamHeader);
        _out.Write(RootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
    }

    /// <summary>Everything the root referred to, in the order it was met, the end, and out to the stream.</summary>
    private void WriteRest(Stream stream)
    {
        // Writing an object may queue more, so the loop runs until nothing new turns up. Going
        // through a queue and not recursion means that a long chain of references does not deepen
        // the stack.
        while (_pending.TryDequeue(out var next))
        {
            // Values that came through a shape carry their own writer; the rest are written
            // according to the type they were first referenced with.
            if (next.Writer is { } typed)
            {
                typed.Write(this, next.Value, next.Id);
            }
            else
            {
                WriteObject(next.Value, next.Type, next.Id);
            }
        }

        // The end marker must follow the last queued record. Only after it is the stream touched,
        // in a single write.
        _out.Write((byte)RecordType.MessageEnd);
        stream.Write(_out.Written);
    }

    private int NewId() => _nextId++;

    // ---- objects (records written at the top level after their first reference) ----

    private void WriteObject(object value, NrbfType type, int id)
    {
        // Expects the id to have been announced already by a reference or by the header. Lists and
        // sets are first turned into records of the classic layout and then take the same path as
        // any class.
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

    /// <summary>
    /// Writes the header and then the values in the order the class declares them. Values carry no
    /// names, so this order has to match the layout exactly.
    /// </summary>
    private void WriteClass(int id, NrbfRecord record)
    {
        var cls = record.Class;
        WriteClassHeader(id, cls);
        for (int i = 0; i < cls.Members.Count; i++)
        {
            var m = cls.Members[i];
            try
            {
                WriteMember(record[i], m.Type);
            }
            catch (InvalidCastException)
            {
                // Names the member at fault. A failure in a nested value-type record is reported
                // by the inner call, and the resulting NrbfFormatException passes through the
                // outer one unchanged.
                throw new NrbfFormatException($"{cls.Name}.{m.Name} is declared {m.Type} but holds a {record[i]?.GetType().Name}");
            }
        }
    }

    /// <summary>A class record up to its values: the full layout the first time, a reference to it after.</summary>
    private void WriteClassHeader(int id, NrbfClass cls)
    {
        // For example, the first record of a class has id 1: LayoutId returns 0, the class is
        // remembered under 1 and the full layout follows. A later record with id 5 finds 1 and is
        // written as ClassWithId 5, 1.
        if (!_classIds.TryGetValue(cls, out int metadataId))
        {
            // This has to come before any byte of the record itself, because LayoutId may write
            // BinaryLibrary records into the same buffer.
            metadataId = LayoutId(cls, id);
            _classIds.Set(cls, metadataId == 0 ? id : metadataId);
        }

        // Zero can mean "no earlier layout" because real ids start at 1.
        if (metadataId != 0)
        {
            _out.Write((byte)RecordType.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
            return;
        }

        // The layout's bytes are the same in every file but for library ids, so they are encoded once per class
        // and the ids filled in.
        _out.Write((byte)(cls.LibraryName is null ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes));
        _out.Write(id);
        var layout = cls.EncodedLayout ??= EncodeLayout(cls);
        // The stored offsets count from the start of the layout bytes, so the position in the
        // message is added when patching.
        int start = _out.Length;
        _out.Write(layout.Bytes);
        foreach (var (offset, library) in layout.LibraryIds)
        {
            // The lookup cannot miss: LayoutId registered the libraries of the class and its
            // members before the header was begun.
            _out.PatchInt32(start + offset, _libraryIds[library]);
        }
    }

    /// <summary>A class's layout as written after its id: name, members, their types, libraries (ids left 0).</summary>
    private static NrbfEncodedLayout EncodeLayout(NrbfClass cls)
    {
        // The format groups the layout by column, hence three passes: all names, all type bytes,
        // then all extra type information. For X (Int32) and Name (String) that is two names, two
        // type bytes and one primitive code for X, followed by the class's library id if it has
        // one.
        var buffer = new NrbfBuffer();
        var libraries = new List<(int, string)>();
        buffer.Write(cls.Name);
        buffer.Write(cls.Members.Count);
        for (int i = 0; i < cls.Members.Count; i++)
        {
            buffer.Write(cls.Members[i].Name);
        }

        for (int i = 0; i < cls.Members.Count; i++)
        {
            buffer.Write((byte)cls.Members[i].Type.Binary);
        }

        for (int i = 0; i < cls.Members.Count; i++)
        {
            var type = cls.Members[i].Type;
            if (WriteAdditionalInfo(buffer, type) is var at and >= 0)
            {
                libraries.Add((at, type.LibraryName!));
            }
        }

        if (cls.LibraryName is not null)
        {
            // The offset is taken before the placeholder is written, so it points at the first of
            // its four bytes.
            libraries.Add((buffer.Length, cls.LibraryName));
            buffer.Write(0);
        }

        return new NrbfEncodedLayout(buffer.Written.ToArray(), libraries.ToArray());
    }

    /// <summary>
    /// The id of an earlier record with the same class name, library and members, or 0 when this is the
    /// first (which then writes its libraries and becomes the layout for later ones).
    /// </summary>
    private int LayoutId(NrbfClass cls, int id)
    {
        if (cls.LibraryName is not null)
        {
            // Called for its side effect: at first use it writes the library record, which must
            // come before the class record that names its id.
            LibraryId(cls.LibraryName);
        }

        // Members declared as library classes name their library in the layout, so those records
        // have to be out as well.
        var declared = cls.MemberArray;
        for (int i = 0; i < declared.Length; i++)
        {
            var m = declared[i];
            if (m.Type.Binary == BinaryType.Class)
            {
                LibraryId(m.Type.LibraryName!);
            }
        }

        // The key only narrows the search; SameLayout decides whether a candidate really matches.
        string key = cls.LayoutKey;
        if (!_layouts.TryGetValue(key, out var seen))
        {
            // Almost every name has one layout; the list is kept for the next write.
            seen = _spareLayoutLists.Count > 0 ? _spareLayoutLists.Pop() : new List<(IReadOnlyList<NrbfMember>, int)>(1);
            _layouts[key] = seen;
        }

        foreach (var (members, layoutId) in seen)
        {
            if (SameLayout(members, cls.Members))
            {
                return layoutId;
            }
        }

        // Recording the id before the layout is written binds the caller: after a 0 it must write
        // the full layout under this very id, or later ClassWithId records would point at nothing.
        seen.Add((cls.Members, id));
        return 0;
    }

    /// <summary>
    /// Two separately built class objects can describe one layout, so members are compared in order
    /// by name, kind and type name. An empty and a filled set differ in member count (3 and 4), so
    /// each gets a layout of its own.
    /// </summary>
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

    /// <summary>
    /// The extra type information of a member or array element; for a class of a library, a placeholder for the
    /// library's id, whose position is returned (else -1).
    /// </summary>
    private static int WriteAdditionalInfo(NrbfBuffer buffer, NrbfType type)
    {
        // Kinds without a case here are fully described by their type byte, so they add nothing
        // and yield -1.
        switch (type.Binary)
        {
            case BinaryType.Primitive:
                buffer.Write((byte)type.Primitive);
                break;
            case BinaryType.PrimitiveArray:
                buffer.Write((byte)type.Element!.Primitive);
                break;
            case BinaryType.SystemClass:
                buffer.Write(type.TypeName);
                break;
            case BinaryType.Class:
                buffer.Write(type.TypeName);
                // Remembered before the zero is written, so that the caller can overwrite exactly
                // those four bytes with the real id.
                int at = buffer.Length;
                buffer.Write(0);
                return at;
        }

        return -1;
    }

    /// <summary>
    /// Writes a BinaryLibrary record as a side effect the first time a name is seen, so a first use
    /// must fall between records, never inside one. Later calls are plain lookups.
    /// </summary>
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
        // Primitive members are bare values with no record byte in front, which leaves no way to
        // express null.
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

            // A null reference takes up its member's place with a record of its own; leaving it
            // out would shift every later value.
            _out.Write((byte)RecordType.ObjectNull);
            return;
        }

        switch (type.Kind)
        {
            case NrbfTypeKind.String:
                EmitString((string)value);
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

                    // Inline records take an id but are not entered in _objectIds, so one record
                    // held by two value-type members is written twice, as copies.
                    WriteClass(NewId(), record);
                }
                else
                {
                    WriteReference(record, type);
                }

                break;
            case NrbfTypeKind.List:
                // The cast checks the value while WriteClass can still name the member; the list
                // itself is written later from the queue.
                WriteReference((IList)value, type);
                break;
            case NrbfTypeKind.HashSet:
                WriteReference((IEnumerable)value, type);
                break;
            default:
                // Checked at the reference and not when the array is dequeued, so the error arises
                // next to the member that holds it.
                CheckArray(value, type.Element!);
                WriteReference(value, type);
                break;
        }
    }

    /// <summary>
    /// Primitive arrays must match exactly: an Int32 element takes int[], but not uint[] or
    /// List&lt;int&gt;. Other element kinds accept any IList except a multidimensional array, and
    /// their items are checked one by one as they are written.
    /// </summary>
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
        // The declared type says nothing about the value, so the value decides: strings and
        // value-type records go inline, boxed primitives carry their type, and the rest become
        // references.
        switch (value)
        {
            case string s:
                EmitString(s);
                break;
            case NrbfRecord { Class.IsValueType: true } r:
                WriteClass(NewId(), r);
                break;
            default:
                var type = TypeOfObject(value);
                if (type.Kind == NrbfTypeKind.Primitive)
                {
                    // The type code precedes the value because a reader cannot learn it from a
                    // member declared as object.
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

    /// <summary>
    /// The first meeting assigns the id and queues the object; later ones write only the reference.
    /// The type kept is that of the first meeting, even if another member declares the object
    /// differently.
    /// </summary>
    private void WriteReference(object value, NrbfType type)
    {
        if (!_objectIds.TryGetValue(value, out int id))
        {
            id = NewId();
            // Registered at the reference, not when the object is written, so a cycle met in
            // between finds the id and queues nothing twice.
            _objectIds.Set(value, id);
            _pending.Enqueue(new Pending(value, type, id, null));
        }

        _out.Write((byte)RecordType.MemberReference);
        _out.Write(id);
    }

    private void EmitString(string s)
    {
        // Gives the map's own slot for the string. It must be filled before anything else is added
        // to the map, which holds here because NewId touches only the counter.
        ref int id = ref _objectIds.GetOrAdd(s, out bool seen);
        if (seen)
        {
            _out.Write((byte)RecordType.MemberReference);
            _out.Write(id);
            return;
        }

        id = NewId();
        // A string is written in full where it is first met and not queued, so references to
        // strings point backwards, whereas those to other objects may point forwards.
        _out.Write((byte)RecordType.BinaryObjectString);
        _out.Write(id);
        _out.Write(s);
    }

    /// <summary>
    /// The casts unbox, so the boxed type must be exact: a boxed short under an Int32 member throws
    /// InvalidCastException and is not widened.
    /// </summary>
    private void WritePrimitive(object value, NrbfPrimitive kind)
    {
        switch (kind)
        {
            case NrbfPrimitive.Boolean: _out.Write((bool)value); break;
            case NrbfPrimitive.Byte: _out.Write((byte)value); break;
            case NrbfPrimitive.Char:
                char c = (char)value;
                // Half of a surrogate pair is not a character by itself and has no valid encoding,
                // so it is refused here with a clear message.
                if (char.IsSurrogate(c))
                {
                    throw new NrbfFormatException("a lone surrogate char cannot be written");
                }

                _out.Write(c);
                break;
            // Decimals are stored as text. The invariant culture keeps the decimal point a dot
            // whatever the machine's settings.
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
                // Ticks stay below 2^62, which leaves the top two bits free for the kind:
                // Unspecified adds 0, Utc (1) sets bit 62, and Local (2) sets the sign bit, making
                // the number negative.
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

    /// <summary>
    /// Element types that are neither primitives nor strings are held as object arrays, whose
    /// unfilled slots stay null.
    /// </summary>
    private static Array NewArray(NrbfType element, int length) => element.Kind switch
    {
        NrbfTypeKind.Primitive => Array.CreateInstance(ClrType(element.Primitive), length),
        NrbfTypeKind.String => new string?[length],
        _ => new object?[length],
    };

    /// <summary>
    /// The last arm catches whatever is left, so a primitive added to the enum needs its own arm
    /// above or it is taken for ulong.
    /// </summary>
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

    /// <summary>
    /// TimeSpan has no TypeCode and is compared by type. GetTypeCode reports an enum as its
    /// underlying type, so an enum type counts as that primitive. Null means not a primitive.
    /// </summary>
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
        // Written up front as the element count, so the loops below must account for exactly this
        // many items, nulls included.
        int length = items.Count;
        switch (element.Kind)
        {
            case NrbfTypeKind.Primitive:
                _out.Write((byte)RecordType.ArraySinglePrimitive);
                _out.Write(id);
                _out.Write(length);
                _out.Write((byte)element.Primitive);
                // Byte arrays are copied as one block, which avoids boxing each element.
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
                WriteBinaryArrayHeader(id, length, element);
                break;
        }

        // Adjacent nulls are merged into one record: "a", null, null, null, "b" becomes a string,
        // one null record counting 3, and a string.
        int nulls = 0;
        foreach (object? v in items)
        {
            // A null in an array of value types is not counted but passed on to WriteMember, which
            // rejects it.
            if (v is null && !element.IsInline)
            {
                nulls++;
                continue;
            }

            WriteNulls(ref nulls);
            WriteMember(v, element);
        }

        // Flushes nulls at the end, which are common: a list of 5 strings has an array of 8 slots,
        // so 3 nulls remain here.
        WriteNulls(ref nulls);
    }

    /// <summary>
    /// Takes the shortest form: one null is a single byte, 2 to 255 take a byte count, and 256 or
    /// more a four-byte count. Zero writes nothing. The count is reset so that the caller can start
    /// the next run.
    /// </summary>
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
        var cls = ListClass(type);
        int count = items.Count;
        Array array;
        // Using the shared object means that all empty lists of one element type in a graph refer
        // to the same array record.
        if (count == 0)
        {
            array = (Array)SharedEmptyArray(element);
        }
        else
        {
            // The array has the length of a grown list, not of its content: 5 items give 8 slots,
            // while _size still says 5.
            int capacity = ListCapacity(count);
            array = NewArray(element, capacity);
            for (int i = 0; i < count; i++)
            {
                array.SetValue(items[i], i);
            }

            // Value-type slots cannot be null, so the unused ones are filled with records that
            // have no member set.
            if (element.IsInline)
            {
                for (int i = count; i < capacity; i++)
                {
                    array.SetValue(new NrbfRecord(element.Class!), i);
                }
            }
        }

        // Each Add in a classic list raises its version by one, so a list filled item by item has
        // a version equal to its count.
        return cls.New().Set("_items", array).Set("_size", count).Set("_version", count);
    }

    private NrbfRecord SetRecord(IEnumerable items, NrbfType type)
    {
        var element = type.Element!;
        // Copied first because the count is needed before anything else: it picks the layout and
        // gives the version and capacity.
        var list = new List<object?>();
        foreach (object? v in items)
        {
            list.Add(v ?? throw new NrbfFormatException($"a {type} holds a null"));
        }

        var record = SetClass(type, list.Count == 0).New()
            .Set("Version", list.Count)
            .Set("Comparer", SharedComparer(element))
            .Set("Capacity", list.Count == 0 ? 0 : SetCapacity(list.Count));
        // The member exists only in the layout for filled sets. Its array has exactly as many
        // slots as there are items, unlike a list's, which is padded to capacity.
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

    /// <summary>The capacity a classic list reaches when its items are added one by one: 4, 8, 16...</summary>
    private static int ListCapacity(int count)
    {
        // Gives 4 for a count of 0 too, so callers handle an empty list before asking. Counts 1 to
        // 4 give 4, and 5 gives 8.
        int capacity = 4;
        while (capacity < count)
        {
            capacity *= 2;
        }

        return capacity;
    }

    /// <summary>The classic list layout: _items, _size, _version.</summary>
    internal static NrbfClass ListClass(NrbfType listType)
        => s_collectionClasses.GetOrAdd(listType.QualifiedName, static (_, t) => new NrbfClass(t.TypeName, null)
            .Add("_items", NrbfType.ArrayOf(t.Element!))
            .Add("_size", NrbfType.Int32)
            .Add("_version", NrbfType.Int32), listType);

    /// <summary>The classic set layout; a set that never held anything has no buckets and no elements.</summary>
    private static NrbfClass SetClass(NrbfType setType, bool empty)
        => (empty ? s_emptySetClasses : s_collectionClasses).GetOrAdd(setType.QualifiedName, static (_, arg) =>
        {
            // SetRecord sets these members by name, but WriteSetRecord writes them by position, so
            // a change in order or number here must be repeated there.
            var (t, none) = arg;
            var c = new NrbfClass(t.TypeName, NrbfType.SetLibrary)
                .Add("Version", NrbfType.Int32)
                .Add("Comparer", new NrbfClass($"System.Collections.Generic.IEqualityComparer`1[[{t.Element!.QualifiedName}]]", null).Type)
                .Add("Capacity", NrbfType.Int32);
            return none ? c : c.Add("Elements", NrbfType.ArrayOf(t.Element!));
        }, (setType, empty));

    /// <summary>The runtime's one empty array of an element type, which every empty list shares.</summary>
    private static object SharedEmptyArray(NrbfType element)
        => s_sharedEmptyArrays.GetOrAdd(element.QualifiedName, static (_, e) => NewArray(e, 0), element);

    /// <summary>The classic runtime's default comparer: one shared object per element type.</summary>
    private static NrbfRecord SharedComparer(NrbfType element)
        => s_comparers.GetOrAdd(element.QualifiedName, static (_, e) => new NrbfClass($"System.Collections.Generic.GenericEqualityComparer`1[[{e.QualifiedName}]]", null).New(), element);

    // ---- members written straight from .NET values by a shape ----

    /// <summary>The next member of the class a shape is writing; null when it is not of <paramref name="kind"/>.</summary>
    private NrbfType? Next(NrbfTypeKind kind)
    {
        // Outside a shape there is no member to write to. RunShape puts the null back when the
        // outermost shape ends.
        var members = _shapeMembers ?? throw new InvalidOperationException("members are written only inside a shape");
        if (_cursor >= members.Length)
        {
            throw new NrbfFormatException($"the shape of {_shapeClass!.Name} writes more than its {members.Length} members");
        }

        // The cursor moves on even when the kind does not match, which is why Misfit looks one
        // position back.
        var type = members[_cursor++].Type;
        return type.Kind == kind ? type : null;
    }

    /// <summary>
    /// Valid only after Next has returned, since it describes the member that the cursor has just
    /// passed.
    /// </summary>
    private NrbfFormatException Misfit(string what)
    {
        var member = _shapeClass!.Members[_cursor - 1];
        return new NrbfFormatException($"the shape of {_shapeClass.Name} writes {what} into {member.Name}, declared {member.Type}");
    }

    /// <summary>
    /// Runs before the value is written; a bare primitive has no type byte of its own, so a
    /// mismatch would otherwise go unnoticed in the output.
    /// </summary>
    private void NextPrimitive(NrbfPrimitive primitive)
    {
        if (Next(NrbfTypeKind.Primitive) is not { } type || type.Primitive != primitive)
        {
            throw Misfit("a " + primitive);
        }
    }

    /// <summary>
    /// A shape calls one such method per member, in the order the class declares them; the member's
    /// name is never passed, only checked by position and type.
    /// </summary>
    public void WriteInt32(int value)
    {
        NextPrimitive(NrbfPrimitive.Int32);
        _out.Write(value);
    }

    public void WriteInt64(long value)
    {
        NextPrimitive(NrbfPrimitive.Int64);
        _out.Write(value);
    }

    public void WriteBoolean(bool value)
    {
        NextPrimitive(NrbfPrimitive.Boolean);
        _out.Write(value);
    }

    public void WriteString(string? value)
    {
        // The member is consumed and checked before the null test, so a null string still counts
        // as written.
        if (Next(NrbfTypeKind.String) is null)
        {
            throw Misfit("a string");
        }

        if (value is null)
        {
            _out.Write((byte)RecordType.ObjectNull);
        }
        else
        {
            EmitString(value);
        }
    }

    /// <summary>A value-type member, written inline through its own shape.</summary>
    public void WriteStruct<TS>(NrbfShape<TS> shape, TS value)
    {
        ArgumentNullException.ThrowIfNull(shape);
        // Compares class names and not class objects, so a shape built on a separate but equally
        // named class is accepted.
        if (Next(NrbfTypeKind.Class) is not { IsInline: true } type || type.Class!.Name != shape.Class.Name)
        {
            throw Misfit("a " + shape.Class.Name);
        }

        EmitStruct(shape, value);
    }

    /// <summary>A list of value-type records in the classic list layout, or null.</summary>
    public void WriteList<TS>(NrbfShape<TS> shape, List<TS>? list)
    {
        ArgumentNullException.ThrowIfNull(shape);
        // Only value-type elements are accepted, because ListWriter writes the items inline and
        // pads the array with default values.
        if (Next(NrbfTypeKind.List) is not { } type || !shape.Class.IsValueType || type.Element!.Class?.Name != shape.Class.Name)
        {
            throw Misfit("a list of " + shape.Class.Name);
        }

        WriteTypedReference(list, type, shape.ListWriter);
    }

    /// <summary>A set of strings in the classic set layout, or null.</summary>
    public void WriteSet(HashSet<string>? set) => WriteTypedReference(set, NextSet(NrbfTypeKind.String), s_stringSets);

    /// <summary>A set of ints in the classic set layout, or null.</summary>
    public void WriteSet(HashSet<int>? set) => WriteTypedReference(set, NextSet(NrbfTypeKind.Primitive), s_intSets);

    /// <summary>
    /// Runs as an argument of WriteTypedReference, so the member is checked and consumed even when
    /// the set itself is null. Among primitives only Int32 has a set writer.
    /// </summary>
    private NrbfType NextSet(NrbfTypeKind element)
    {
        if (Next(NrbfTypeKind.HashSet) is not { } type || type.Element!.Kind != element
            || (element == NrbfTypeKind.Primitive && type.Element.Primitive != NrbfPrimitive.Int32))
        {
            throw Misfit(element == NrbfTypeKind.String ? "a set of strings" : "a set of ints");
        }

        return type;
    }

    /// <summary>
    /// The shape counterpart of WriteReference: it uses the same id map, but the queued entry
    /// carries the writer that knows the .NET type.
    /// </summary>
    private void WriteTypedReference(object? value, NrbfType type, IPendingWrite writer)
    {
        if (value is null)
        {
            _out.Write((byte)RecordType.ObjectNull);
            return;
        }

        ref int id = ref _objectIds.GetOrAdd(value, out bool seen);
        if (!seen)
        {
            // The slot is filled before anything else can be added to the map, as in EmitString.
            id = NewId();
            _pending.Enqueue(new Pending(value, type, id, writer));
        }

        _out.Write((byte)RecordType.MemberReference);
        _out.Write(id);
    }

    /// <summary>A record of its own (an array of a collection's items): a new id, written later.</summary>
    private void WriteNewReference(object value, NrbfType type, IPendingWrite writer)
    {
        // Not entered in _objectIds: the value passed is the collection itself, already registered
        // there under its own id. The items array needs a second one, for example list 2 and array
        // 3.
        int id = NewId();
        _pending.Enqueue(new Pending(value, type, id, writer));
        _out.Write((byte)RecordType.MemberReference);
        _out.Write(id);
    }

    /// <summary>
    /// Each call writes a full copy under a fresh id; value types are never shared by reference.
    /// </summary>
    private void EmitStruct<TS>(NrbfShape<TS> shape, TS value)
    {
        WriteClassHeader(NewId(), shape.Class);
        RunShape(shape, value);
    }

    private void RunShape<TS>(NrbfShape<TS> shape, TS value)
    {
        // A shape can write a nested struct, which comes back here, so the outer position is saved
        // and put back afterwards. An exception skips the restoring, but it ends the whole write
        // and Clear resets the fields.
        var (outerClass, outerMembers, outerCursor) = (_shapeClass, _shapeMembers, _cursor);
        _shapeClass = shape.Class;
        _shapeMembers = shape.Class.MemberArray;
        _cursor = 0;
        shape.Write(this, value);
        // Catches a shape that stops early; Next catches one that writes too much. Together they
        // ensure that the number of values matches the layout.
        if (_cursor != _shapeMembers.Length)
        {
            throw new NrbfFormatException($"the shape of {shape.Class.Name} wrote {_cursor} of its {_shapeMembers.Length} members");
        }

        (_shapeClass, _shapeMembers, _cursor) = (outerClass, outerMembers, outerCursor);
    }

    private void WriteBinaryArrayHeader(int id, int length, NrbfType element)
    {
        // Puts out the library record, if it is new, before the first byte of the array record;
        // doing so later would split the array record in two.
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
        if (WriteAdditionalInfo(_out, element) is var at and >= 0)
        {
            // By now the library is known, so this call only looks up the id and writes nothing.
            _out.PatchInt32(at, LibraryId(element.LibraryName!));
        }
    }

    /// <summary>Writes a record that was referred to earlier, when its turn comes.</summary>
    internal interface IPendingWrite
    {
        /// <summary>
        /// An implementation must write a complete record that begins with this id, since
        /// references to it are already in the buffer.
        /// </summary>
        void Write(NrbfWriter writer, object value, int id);
    }

    /// <summary>
    /// An object that has an id but is not written yet. A null Writer means that WriteObject goes
    /// by Type.
    /// </summary>
    private readonly record struct Pending(object Value, NrbfType Type, int Id, IPendingWrite? Writer);

    /// <summary>A list of value-type records: the list record, then its items array.</summary>
    internal sealed class ListWriter<TS>(NrbfShape<TS> shape) : IPendingWrite
    {
        /// <summary>
        /// Built once per writer object and used for every list written through it.
        /// </summary>
        private readonly NrbfType _listType = NrbfType.ListOf(shape.Class.Type);
        private readonly NrbfType _arrayType = NrbfType.ArrayOf(shape.Class.Type);
        private readonly ItemsWriter _items = new(shape);

        public void Write(NrbfWriter writer, object value, int id)
        {
            var list = (List<TS>)value;
            writer.WriteClassHeader(id, ListClass(_listType));
            int count = list.Count;
            if (count == 0)
            {
                // The same shared object that ListRecord uses, queued without a special writer, so
                // WriteArray puts it out with length 0.
                writer.WriteReference(SharedEmptyArray(_listType.Element!), _arrayType);
            }
            else
            {
                // The list stands in for its array and is read again when its turn comes, so it
                // must not change during the write: the count below is written now, the items
                // later.
                writer.WriteNewReference(list, _arrayType, _items);
            }

            // Two separate members that happen to be equal: first _size, then _version.
            writer._out.Write(count);
            writer._out.Write(count);
        }

        private sealed class ItemsWriter(NrbfShape<TS> shape) : IPendingWrite
        {
            public void Write(NrbfWriter writer, object value, int id)
            {
                // A view of the list's own storage, without a copy; the list must not grow or
                // shrink while the loop runs.
                var items = CollectionsMarshal.AsSpan((List<TS>)value);
                int capacity = ListCapacity(items.Length);
                writer.WriteBinaryArrayHeader(id, capacity, shape.Class.Type);
                foreach (var item in items)
                {
                    writer.EmitStruct(shape, item);
                }

                for (int i = items.Length; i < capacity; i++)
                {
                    // Pads up to capacity, as ListRecord does: 5 items are followed by 3 defaults.
                    // A shape must therefore cope with a default value, whose strings and lists
                    // are null.
                    writer.EmitStruct(shape, default!);
                }
            }
        }
    }

    /// <summary>A set: the set record, the shared comparer, then the elements array.</summary>
    private sealed class SetWriter<TE>(NrbfType element, Action<NrbfWriter, HashSet<TE>, int> writeElements) : IPendingWrite
    {
        private readonly NrbfType _type = NrbfType.HashSetOf(element);
        private readonly NrbfType _arrayType = NrbfType.ArrayOf(element);
        private readonly ElementsWriter _elements = new(writeElements);

        public void Write(NrbfWriter writer, object value, int id)
            => writer.WriteSetRecord(id, _type, _arrayType, ((HashSet<TE>)value).Count, value, _elements);

        private sealed class ElementsWriter(Action<NrbfWriter, HashSet<TE>, int> write) : IPendingWrite
        {
            public void Write(NrbfWriter writer, object value, int id) => write(writer, (HashSet<TE>)value, id);
        }
    }

    /// <summary>
    /// The elements array holds exactly the set's items with no padding. HashSet&lt;string&gt;
    /// allows a null entry, but it is refused here, as in SetRecord.
    /// </summary>
    private static readonly SetWriter<string> s_stringSets = new(NrbfType.String, static (writer, set, id) =>
    {
        writer._out.Write((byte)RecordType.ArraySingleString);
        writer._out.Write(id);
        writer._out.Write(set.Count);
        foreach (var s in set)
        {
            writer.EmitString(s ?? throw new NrbfFormatException("a set of strings holds a null"));
        }
    });

    /// <summary>
    /// Integers follow the header as bare values, since the single type code covers the whole
    /// array.
    /// </summary>
    private static readonly SetWriter<int> s_intSets = new(NrbfType.Int32, static (writer, set, id) =>
    {
        writer._out.Write((byte)RecordType.ArraySinglePrimitive);
        writer._out.Write(id);
        writer._out.Write(set.Count);
        writer._out.Write((byte)NrbfPrimitive.Int32);
        foreach (int v in set)
        {
            writer._out.Write(v);
        }
    });

    /// <summary>
    /// Writes by position what SetRecord sets by name: version, comparer, capacity and, for a
    /// filled set, elements. The comparer is queued before the elements, so on first use its record
    /// also comes first.
    /// </summary>
    private void WriteSetRecord(int id, NrbfType setType, NrbfType arrayType, int count, object set, IPendingWrite elements)
    {
        var cls = SetClass(setType, count == 0);
        WriteClassHeader(id, cls);
        _out.Write(count);
        WriteReference(SharedComparer(setType.Element!), cls.Members[1].Type);
        _out.Write(count == 0 ? 0 : SetCapacity(count));
        if (count > 0)
        {
            WriteNewReference(set, arrayType, elements);
        }
    }

    /// <summary>
    /// Must stay in ascending order, because GetPrime takes the first entry that is large enough.
    /// </summary>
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
        // Starts at 3 and moves to the first suitable prime from twice the size. For 10 items that
        // is 3, then 7 (from 6), then 17 (from 14), so the capacity is 17.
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

        // Reached only for a minimum above the last table entry. Setting the low bit starts at an
        // odd number, and steps of 2 skip the even ones.
        for (int i = min | 1; i < int.MaxValue; i += 2)
        {
            // Being prime is not enough: a candidate one above a multiple of 101 is passed over,
            // which affects the resulting capacity.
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

        // Trial division by odd numbers up to the square root. The cast to long matters near
        // int.MaxValue, where d reaches 46341 and its square no longer fits an int.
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
