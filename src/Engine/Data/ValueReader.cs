/*
 * Converts JSON values into typed field values and reports mismatches with the file, object and
 * field where they occur. Fill matches the properties of an object to the members DataMembers
 * finds and calls Read for each value; Read picks a reader by the member's type. ReadItems calls
 * Read again for elements and ReadRecord calls Fill again for nested fields, so data can nest. The
 * same ReadContext passes through all of these calls, and code that changes its Field puts it back
 * after a successful read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine.Data;

/// <summary>Where a value is being read, for messages, and how references in the file resolve.</summary>
internal sealed class ReadContext
{
    private string? _field;
    /// <summary>
    /// When not null, an item position waits here that has not yet been written into _field.
    /// </summary>
    private string? _itemOf;
    private int _item;

    /// <summary>
    /// Without resolvePath, "ref" values are refused; without isAmbiguous, paths are not tested for
    /// duplicates.
    /// </summary>
    public ReadContext(string file, Func<string, SceneObject?>? resolvePath, Func<string, bool>? isAmbiguous = null)
    {
        File = file;
        ResolvePath = resolvePath;
        IsAmbiguous = isAmbiguous;
    }

    public string File { get; }

    public string? ObjectPath { get; set; }

    /// <summary>The field being read ("speed", "points[2]", "move.speed"), for messages.</summary>
    public string? Field
    {
        get
        {
            // Writes out a waiting item on first use and keeps the text: after SetItem("points",
            // 2) this gives "points[2]". Nested arrays build on it, so an inner item becomes
            // "points[2][0]".
            if (_itemOf is not null)
            {
                _field = $"{_itemOf}[{_item}]";
                _itemOf = null;
            }

            return _field;
        }

        set
        {
            _field = value;
            // Drops a waiting item, which would otherwise overwrite the value just set on the next
            // read.
            _itemOf = null;
        }
    }

    /// <summary>The object whose values are being read; relative references start from it.</summary>
    public SceneObject? Holder { get; set; }

    public Func<string, SceneObject?>? ResolvePath { get; }

    public Func<string, bool>? IsAmbiguous { get; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw ctx.Fail(...)"
    /// inside expressions and the compiler sees that the path ends.
    /// </summary>
    public DataException Fail(string problem) => new(File, ObjectPath, Field, problem);

    /// <summary>Sets <see cref="Field"/> to item <paramref name="index"/> of <paramref name="field"/>, written out only when read.</summary>
    public void SetItem(string? field, int index)
    {
        // Null means that no item is waiting, so a missing field name is stored as an empty one,
        // and the item then reads as "[2]".
        _itemOf = field ?? string.Empty;
        _item = index;
    }
}

/// <summary>Reads JSON values into fields of the types <see cref="DataMembers.IsDataType"/> accepts.</summary>
internal static class ValueReader
{
    /// <summary>Fills the designer-set fields of <paramref name="target"/> from the properties of <paramref name="json"/>.</summary>
    public static void Fill(object target, JsonElement json, ReadContext ctx, Func<string, bool>? skip = null)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail($"expected an object of fields for {target.GetType().Name}, found {json.ValueKind}");
        }

        var type = target.GetType();
        foreach (var prop in json.EnumerateObject())
        {
            var name = JsonNames.Of(prop);
            // Names that start with "$", such as "$type", are instructions for the readers and not
            // fields; skip lets a caller hold back further names.
            if (name.StartsWith('$') || (skip is not null && skip(name)))
            {
                continue;
            }

            // "enabled" falls back to the member "_enabled" only when the type has no member of
            // the plain name.
            var member = DataMembers.Find(type, name)
                ?? (name == "enabled" ? DataMembers.Find(type, "_enabled") : null);
            var previousField = ctx.Field;
            // Nested fields add up: "speed" read inside "move" is reported as "move.speed". After
            // a failure the old value is not put back.
            ctx.Field = previousField is null ? name : $"{previousField}.{name}";
            if (member is null)
            {
                throw ctx.Fail($"{type.Name} has no designer-set field '{name}'");
            }

            // Only a record keeps the values already there.
            var current = member.IsRecord ? member.GetValue(target) : null;
            // The value is written back even if a record was filled in place, because a struct
            // record is boxed by GetValue and the changes are made to that copy.
            member.SetValue(target, Read(member.Type, prop.Value, ctx, current));
            ctx.Field = previousField;
        }
    }

    /// <summary>
    /// Returns a value ready to assign to a member of the given type, or fails through ctx. Only
    /// records make use of current; arrays and lists are replaced as a whole by what the JSON
    /// holds.
    /// </summary>
    public static object? Read(Type type, JsonElement e, ReadContext ctx, object? current = null)
    {
        // Tested before the null check, so PersistentCalls.Read also receives a JSON null and
        // decides about it.
        if (typeof(PersistentEvent).IsAssignableFrom(type))
        {
            return PersistentCalls.Read(type, e, ctx);
        }

        if (e.ValueKind == JsonValueKind.Null)
        {
            // Only a reference may be empty; text, lists, records and events always hold a value.
            if (!DataMembers.IsHierarchyReference(type) && !typeof(IAsset).IsAssignableFrom(type))
            {
                throw ctx.Fail($"null is not a {type.Name}");
            }

            return null;
        }

        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw ctx.Fail($"expected a string, found {e.ValueKind}");
        }

        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw ctx.Fail($"expected true or false, found {e.ValueKind}"),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(type, e, ctx);
        }

        // Bool is primitive too but has been dealt with above; primitives without a JSON reader,
        // such as nint, are refused at the end of ReadNumber.
        if (type.IsPrimitive)
        {
            return ReadNumber(type, e, ctx);
        }

        if (type == typeof(Vector2))
        {
            var f = Floats(e, ctx, 2, 2);
            return new Vector2(f[0], f[1]);
        }

        if (type == typeof(Vector3))
        {
            var f = Floats(e, ctx, 3, 3);
            return new Vector3(f[0], f[1], f[2]);
        }

        if (type == typeof(Vector4))
        {
            var f = Floats(e, ctx, 4, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Quaternion))
        {
            // Three numbers are Euler angles in degrees; four are x, y, z, w.
            var f = Floats(e, ctx, 3, 4);
            if (f.Length == 3)
            {
                return Quat.Euler(f[0], f[1], f[2]);
            }

            var q = new Quaternion(f[0], f[1], f[2], f[3]);
            float length = q.Length();
            // Written as "not greater" so that NaN fails as well. The second test catches finite
            // numbers whose squares overflow, such as 1e30, which give an infinite length.
            if (!(length > 1e-6f) || !float.IsFinite(length))
            {
                throw ctx.Fail("a rotation of four numbers must not be all zeros");
            }

            // Scales to unit length, so the file need not be exact: (0, 0, 0, 2) has length 2 and
            // becomes (0, 0, 0, 1).
            return q * (1f / length);
        }

        if (type == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                return Color.TryParseHex(e.GetString()!, out var c) ? c : throw ctx.Fail($"'{e.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
            }

            var f = Floats(e, ctx, 3, 4);
            // Alpha is 1 when only three numbers are given. The numbers are not limited to a range
            // here.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }

        if (type == typeof(LayerMask))
        {
            return ReadLayerMask(e, ctx);
        }

        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = ReadItems(elementType, e, ctx);
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        if (DataMembers.IsList(type))
        {
            var elementType = type.GetGenericArguments()[0];
            var items = ReadItems(elementType, e, ctx);
            // A new list of the member's own type is built, so items that the code had put into
            // the field are not kept.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
            {
                list.Add(item);
            }

            return list;
        }

        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadObjectReference(type, e, ctx);
        }

        if (typeof(IAsset).IsAssignableFrom(type))
        {
            return ReadAssetReference(type, e, ctx);
        }

        if (DataMembers.IsRecord(type))
        {
            return ReadRecord(type, e, ctx, current);
        }

        throw ctx.Fail($"authored data cannot hold a {type.Name}");
    }

    /// <summary>
    /// Shared by arrays and lists. Items may be null where the element type is a reference to an
    /// object or asset. No current value is passed on, so records in an array are made new.
    /// </summary>
    private static List<object?> ReadItems(Type elementType, JsonElement e, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Fail($"expected an array of {elementType.Name}, found {e.ValueKind}");
        }

        var items = new List<object?>(e.GetArrayLength());
        var field = ctx.Field;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Uses the name saved before the loop, since reading an item changes ctx.Field. Only
            // the index is stored, which avoids building a string for items that read without
            // error.
            ctx.SetItem(field, i);
            items.Add(Read(elementType, item, ctx));
            i++;
        }

        ctx.Field = field;
        return items;
    }

    /// <summary>
    /// Chooses the class, from "$type" or else from the field's own type, then fills an instance of
    /// it. Fields that the data leaves out keep the values from current or from the constructor.
    /// </summary>
    private static object ReadRecord(Type type, JsonElement e, ReadContext ctx, object? current)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Fail($"expected an object for {type.Name}, found {e.ValueKind}");
        }

        var concrete = type;
        if (e.TryGetProperty("$type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
            {
                throw ctx.Fail("\"$type\" must be a string");
            }

            if (!TypeRegistry.TryResolve(typeName.GetString()!, out var t, out var problem))
            {
                throw ctx.Fail(problem);
            }

            // The registry knows types unrelated to this field, so a name that resolves must still
            // fit it.
            if (!type.IsAssignableFrom(t))
            {
                throw ctx.Fail($"{t!.Name} is not a {type.Name}");
            }

            concrete = t!;
        }

        if (concrete.IsAbstract || concrete.IsInterface)
        {
            throw ctx.Fail($"{concrete.Name} is abstract; name a concrete type with \"$type\"");
        }

        // Value types are exempt because Activator can create them without a declared constructor.
        if (!concrete.IsValueType && !DataMembers.HasEmptyConstructor(concrete))
        {
            throw ctx.Fail($"{concrete.Name} has no constructor that takes nothing, so data cannot make one");
        }

        // Keep the values of a record the code already made (its defaults), unless the data names another type.
        object instance = current is not null && current.GetType() == concrete
            ? current
            : Activator.CreateInstance(concrete)!;

        // Fill passes over "$type", which has been used above.
        Fill(instance, e, ctx);
        return instance;
    }

    /// <summary>
    /// Accepts {"ref": path} for an object of this file, and a plain string or {"asset": path} for
    /// a prefab. "ref" is looked for first, so it wins if both keys are present.
    /// </summary>
    private static object? ReadObjectReference(Type type, JsonElement e, ReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var refPath))
        {
            if (refPath.ValueKind != JsonValueKind.String)
            {
                throw ctx.Fail("\"ref\" must be a path string");
            }

            var path = refPath.GetString()!;
            if (ctx.ResolvePath is null)
            {
                throw ctx.Fail($"object references are not allowed here ('{path}')");
            }

            // Must come before ResolvePath, which would quietly return the first of several
            // objects with the same path.
            if (ctx.IsAmbiguous?.Invoke(path) == true)
            {
                throw ctx.Fail($"the path '{path}' names more than one object; give them distinct names");
            }

            var target = ctx.ResolvePath(path) ?? throw ctx.Fail($"no object at path '{path}' in this file");
            return PickFromObject(type, target, e, ctx, path);
        }

        string? prefabPath = e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Object when e.TryGetProperty("asset", out var p) && p.ValueKind == JsonValueKind.String => p.GetString(),
            _ => null,
        };
        if (prefabPath is not null)
        {
            Prefab prefab;
            try
            {
                prefab = AssetDatabase.Load<Prefab>(prefabPath);
            }
            catch (DataException ex) when (ex.File != ctx.File)
            {
                throw ctx.Fail($"the prefab '{prefabPath}' could not load: {ex.Message}");
            }

            // The reference points at the prefab's own root or a component on it; no clone is made
            // here.
            return PickFromObject(type, prefab.Root, e, ctx, prefabPath);
        }

        throw ctx.Fail($"expected {{\"ref\": path}} or {{\"asset\": prefab path}} for a {type.Name}, found {e.ValueKind}");
    }

    /// <summary>
    /// Turns the object found into what the field holds: the object itself or a component on it.
    /// The object form may carry "component" to ask for a narrower type than the field declares,
    /// which helps when the field's type is a base class.
    /// </summary>
    private static object PickFromObject(Type type, SceneObject target, JsonElement e, ReadContext ctx, string path)
    {
        if (type == typeof(SceneObject))
        {
            return target;
        }

        var wanted = type;
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("component", out var compName))
        {
            if (compName.ValueKind != JsonValueKind.String)
            {
                throw ctx.Fail("\"component\" must name a component type");
            }

            if (!TypeRegistry.TryResolve(compName.GetString()!, out var t, out var problem))
            {
                throw ctx.Fail(problem);
            }

            if (!type.IsAssignableFrom(t))
            {
                throw ctx.Fail($"{t!.Name} is not a {type.Name}");
            }

            wanted = t!;
        }

        return target.GetComponent(wanted) ?? throw ctx.Fail($"the object at '{path}' has no {wanted.Name}");
    }

    private static object ReadAssetReference(Type type, JsonElement e, ReadContext ctx)
    {
        string? path = e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Object when e.TryGetProperty("asset", out var p) && p.ValueKind == JsonValueKind.String => p.GetString(),
            _ => null,
        };
        if (path is null)
        {
            throw ctx.Fail($"expected an asset path or {{\"asset\": path}} for a {type.Name}");
        }

        object asset;
        try
        {
            // The DataException filter below works as it does for prefabs: failures from other
            // files gain this field's place.
            asset = AssetDatabase.Load(path, type);
        }
        catch (DataException ex) when (ex.File != ctx.File)
        {
            throw ctx.Fail($"the asset '{path}' could not load: {ex.Message}");
        }

        // Checks the object that was actually loaded, so a path to another kind of asset is
        // reported here and not when the field is set.
        return type.IsInstanceOfType(asset) ? asset : throw ctx.Fail($"the asset '{path}' is a {asset.GetType().Name}, not a {type.Name}");
    }

    private static object ReadEnum(Type type, JsonElement e, ReadContext ctx)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n))
        {
            // ToObject wraps a number too large for the enum's type, so the value must read back the same.
            var value = Enum.ToObject(type, n);
            // For an enum stored as a byte, 257 wraps to 1, and 1 is not 257, so it is refused. A
            // flags enum that defines 1, 2 and 4 accepts 5 but not 8, and accepts 0 even if no
            // name has that value. Other enums need an exact member.
            if (Bits(value) == n && (flags ? (n & ~DefinedBits(type)) == 0 : Enum.IsDefined(type, value)))
            {
                return value;
            }

            throw ctx.Fail(flags
                ? $"{n} sets bits that no {type.Name} names (one or more of {string.Join(", ", Enum.GetNames(type))})"
                : $"{n} is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }

        // One name, exactly as the code spells it: no numbers in strings, no comma lists.
        if (e.ValueKind == JsonValueKind.String && Array.IndexOf(Enum.GetNames(type), e.GetString()) >= 0)
        {
            return Enum.Parse(type, e.GetString()!, ignoreCase: false);
        }

        if (e.ValueKind == JsonValueKind.Array && flags)
        {
            // Joins the items' bits, so names worth 1 and 4 give 5, and an empty array gives 0.
            // Items pass through ReadEnum again, so they may be names or numbers.
            long bits = 0;
            var field = ctx.Field;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                ctx.Field = $"{field}[{i++}]";
                bits |= Bits(ReadEnum(type, item, ctx));
            }

            ctx.Field = field;
            return Enum.ToObject(type, bits);
        }

        // Also reached by fractions and by numbers outside the signed 64-bit range, for which
        // TryGetInt64 returns false.
        throw ctx.Fail($"'{e}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
    }

    /// <summary>
    /// Combines the bits of all members: values 1, 2 and 8 give 11, so a number that contains 4 has
    /// a bit outside the set.
    /// </summary>
    private static long DefinedBits(Type type)
    {
        long bits = 0;
        foreach (var v in Enum.GetValuesAsUnderlyingType(type))
        {
            bits |= Bits(v);
        }

        return bits;
    }

    /// <summary>An enum value or its underlying number as 64 bits (an unsigned 64-bit value keeps its bits).</summary>
    private static long Bits(object value)
    {
        var number = value is Enum ? Convert.ChangeType(value, Enum.GetUnderlyingType(value.GetType()), CultureInfo.InvariantCulture) : value;
        // Convert.ToInt64 throws for an unsigned value above long.MaxValue, so those are cast bit
        // for bit: the top bit alone becomes long.MinValue.
        return number is ulong u ? unchecked((long)u) : Convert.ToInt64(number, CultureInfo.InvariantCulture);
    }

    private static object ReadNumber(Type type, JsonElement e, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw ctx.Fail($"expected a number for a {type.Name}, found {e.ValueKind}");
        }

        // The integer getters throw FormatException for numbers that do not fit, such as 300 for a
        // byte or 2.5 for an int. The catch turns that into a message with the field's place.
        try
        {
            if (type == typeof(float))
            {
                return Finite(e.GetSingle(), e, ctx);
            }

            if (type == typeof(double))
            {
                double d = e.GetDouble();
                // GetDouble gives infinity for a number that is too large instead of throwing, so
                // this case needs its own test.
                return double.IsFinite(d) ? d : throw ctx.Fail($"{e.GetRawText()} is too large for a {type.Name}");
            }

            if (type == typeof(int))
            {
                return e.GetInt32();
            }

            if (type == typeof(long))
            {
                return e.GetInt64();
            }

            if (type == typeof(uint))
            {
                return e.GetUInt32();
            }

            if (type == typeof(ulong))
            {
                return e.GetUInt64();
            }

            if (type == typeof(short))
            {
                return e.GetInt16();
            }

            if (type == typeof(ushort))
            {
                return e.GetUInt16();
            }

            if (type == typeof(byte))
            {
                return e.GetByte();
            }

            if (type == typeof(sbyte))
            {
                return e.GetSByte();
            }

            if (type == typeof(char))
            {
                // A char is written as its UTF-16 code, so 65 gives 'A'; the string "A" is refused
                // by the kind check above.
                return (char)e.GetUInt16();
            }
        }
        catch (FormatException)
        {
            throw ctx.Fail($"{e.GetRawText()} does not fit a {type.Name}");
        }

        throw ctx.Fail($"authored data cannot hold a {type.Name}");
    }

    private static float[] Floats(JsonElement e, ReadContext ctx, int min, int max)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array. Callers
        // index the result without checks and rely on its length lying between min and max.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
        {
            throw ctx.Fail(min == max ? $"expected an array of {min} numbers" : $"expected an array of {min} to {max} numbers");
        }

        var result = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw ctx.Fail($"expected numbers, found {item.ValueKind}");
            }

            result[i++] = Finite(item.GetSingle(), item, ctx);
        }

        return result;
    }

    /// <summary>A JSON number too large for a float reads as infinity; data never means that.</summary>
    private static float Finite(float value, JsonElement e, ReadContext ctx)
        => float.IsFinite(value) ? value : throw ctx.Fail($"{e.GetRawText()} is too large for a Single");

    private static LayerMask ReadLayerMask(JsonElement e, ReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // The number is taken as the bits themselves, in signed form: -1 sets all 32, while
            // 4294967295 does not fit and is refused.
            return e.TryGetInt32(out int value) ? new LayerMask(value) : throw ctx.Fail($"{e.GetRawText()} is not a layer mask (a whole 32-bit number)");
        }

        if (e.ValueKind == JsonValueKind.String && e.GetString() == "Everything")
        {
            return LayerMask.Everything;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Fail("expected a layer mask: a number, \"Everything\" or an array of layer names");
        }

        int bits = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Only names are accepted inside the array; a number becomes -1 and fails like an
            // unknown name.
            int layer = item.ValueKind == JsonValueKind.String ? Layers.NameToLayer(item.GetString()!) : -1;
            if (layer < 0)
            {
                throw ctx.Fail($"no layer is named {item.GetRawText()}");
            }

            // Layer n sets bit n, so layers 0 and 3 give 1 + 8 = 9. An empty array leaves the mask
            // at 0.
            bits |= 1 << layer;
        }

        return new LayerMask(bits);
    }
}
