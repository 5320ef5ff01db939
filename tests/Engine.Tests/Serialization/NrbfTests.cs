/*
 * Tests a writer and a reader for NRBF, the .NET binary serialization format. Data is written
 * either from a graph of NrbfRecord objects or straight from a typed object through an NrbfShape,
 * and both ways must give the same bytes. Output is checked against hand-written bytes, the
 * platform's NrbfDecoder and the project's own NrbfReader. The remaining tests feed the reader
 * truncated, altered or hand-built input, made with Graph and RootHolder, and expect
 * NrbfFormatException before much memory is used.
 */
using System.Formats.Nrbf;
using Engine.Serialization;

namespace Engine.Tests.Serialization;

public class NrbfTests
{
    private const string Lib = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    [Fact]
    public void SmallRecordMatchesTheFormatByteForByte()
    {
        // The order of the Add calls is the order of the members in the output, so swapping them
        // would change the expected bytes.
        var point = new NrbfClass("Demo.Point", "Demo").Add("X", NrbfType.Int32).Add("Name", NrbfType.String);
        var bytes = NrbfWriter.ToBytes(point.New().Set("X", 42).Set("Name", "abc"));

        byte[] expected =
        [
            // SerializationHeader: root id 1, header id -1, version 1.0
            0x00, 0x01, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0, 0, 0, 0x00, 0, 0, 0,
            // BinaryLibrary id 2 "Demo"
            0x0C, 0x02, 0, 0, 0, 0x04, (byte)'D', (byte)'e', (byte)'m', (byte)'o',
            // ClassWithMembersAndTypes id 1 "Demo.Point", 2 members "X", "Name"
            0x05, 0x01, 0, 0, 0, 0x0A, .."Demo.Point"u8, 0x02, 0, 0, 0,
            0x01, (byte)'X', 0x04, .."Name"u8,
            // binary types: Primitive, String; additional info: Int32; library id 2
            0x00, 0x01, 0x08, 0x02, 0, 0, 0,
            // X = 42
            0x2A, 0, 0, 0,
            // Name: BinaryObjectString id 3 "abc"
            0x06, 0x03, 0, 0, 0, 0x03, (byte)'a', (byte)'b', (byte)'c',
            // MessageEnd
            0x0B,
        ];
        Assert.Equal(expected, bytes);

        // Decoding with the platform's reader shows that the expected bytes are themselves valid
        // NRBF and not merely what the writer happens to produce.
        var decoded = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal("Demo.Point", decoded.TypeName.FullName);
        Assert.Equal(42, decoded.GetInt32("X"));
        Assert.Equal("abc", decoded.GetString("Name"));
    }

    [Fact]
    public void ListAndSetUseTheClassicLayout()
    {
        var feature = new NrbfClass("Data.Features.FeatureData", Lib, isValueType: true).Add("Index", NrbfType.Int32);
        var root = new NrbfClass("Profile.PlayerData", Lib)
            .Add("Features", NrbfType.ListOf(feature.Type))
            .Add("Hands", NrbfType.HashSetOf(NrbfType.String));
        var bytes = NrbfWriter.ToBytes(root.New()
            .Set("Features", new List<NrbfRecord> { feature.New().Set("Index", 7) })
            .Set("Hands", new HashSet<string> { "Fire", "Ice" }));

        var top = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        var list = top.GetClassRecord("Features")!;
        // A generic type's name embeds the full name and assembly of its element type, so the
        // library string has to appear inside the brackets.
        Assert.Equal($"System.Collections.Generic.List`1[[Data.Features.FeatureData, {Lib}]]", list.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(1, list.GetInt32("_size"));
        var set = top.GetClassRecord("Hands")!;
        Assert.Equal("System.Collections.Generic.HashSet`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]", set.TypeName.FullName);
        Assert.StartsWith("System.Core,", set.TypeName.AssemblyName!.FullName, StringComparison.Ordinal);
        Assert.Equal(["Version", "Comparer", "Capacity", "Elements"], set.MemberNames);
        // Two elements are stored with a capacity of 3, so Capacity cannot be read as the element
        // count.
        Assert.Equal(3, set.GetInt32("Capacity"));
        Assert.StartsWith("System.Collections.Generic.GenericEqualityComparer`1[[System.String", set.GetClassRecord("Comparer")!.TypeName.FullName, StringComparison.Ordinal);
        Assert.Equal(new string?[] { "Fire", "Ice" }, ((SZArrayRecord<string>)set.GetArrayRecord("Elements")!).GetArray());
    }

    /// <summary>
    /// Static fields are initialized in textual order, so Feature and Skin must stay above
    /// Everything, which reads their Type. Feature is a value type, which lets the tests cover
    /// structs stored inside another class.
    /// </summary>
    private static readonly NrbfClass Feature = new NrbfClass("Data.Features.FeatureData", Lib, isValueType: true)
        .Add("Index", NrbfType.Int32).Add("Progress", NrbfType.Int32);

    /// <summary>
    /// A reference type, so one instance can be shared between members and a list slot can be null.
    /// </summary>
    private static readonly NrbfClass Skin = new NrbfClass("Data.Skins.SkinData", Lib)
        .Add("Id", NrbfType.String).Add("Unlocked", NrbfType.Boolean);

    /// <summary>
    /// One member for each kind the writer supports in these tests. Missing and NullSet are never
    /// given a value and must read back as null, whereas NoFeatures and NoHands are set but empty
    /// and must read back as empty.
    /// </summary>
    private static readonly NrbfClass Everything = new NrbfClass("Profile.Everything", Lib)
        .Add("Bool", NrbfType.Boolean).Add("Byte", NrbfType.Byte).Add("Char", NrbfType.Char)
        .Add("Decimal", NrbfType.Decimal).Add("Double", NrbfType.Double).Add("Int16", NrbfType.Int16)
        .Add("Int32", NrbfType.Int32).Add("Int64", NrbfType.Int64).Add("SByte", NrbfType.SByte)
        .Add("Single", NrbfType.Single).Add("TimeSpan", NrbfType.TimeSpan).Add("DateTime", NrbfType.DateTime)
        .Add("UInt16", NrbfType.UInt16).Add("UInt32", NrbfType.UInt32).Add("UInt64", NrbfType.UInt64)
        .Add("Text", NrbfType.String).Add("Missing", NrbfType.String).Add("SameText", NrbfType.String)
        .Add("First", Feature.Type).Add("Second", Feature.Type)
        .Add("Skin", Skin.Type).Add("SameSkin", Skin.Type).Add("Boxed", NrbfType.Object)
        .Add("Names", NrbfType.StringArray).Add("Numbers", NrbfType.ArrayOf(NrbfType.Int32))
        .Add("Things", NrbfType.ObjectArray).Add("Skins", NrbfType.ListOf(Skin.Type))
        .Add("Features", NrbfType.ListOf(Feature.Type)).Add("NoFeatures", NrbfType.ListOf(Feature.Type))
        .Add("Hands", NrbfType.HashSetOf(NrbfType.String)).Add("Skipped", NrbfType.HashSetOf(NrbfType.Int32))
        .Add("NoHands", NrbfType.HashSetOf(NrbfType.String)).Add("NullSet", NrbfType.HashSetOf(NrbfType.String));

    /// <summary>
    /// The kind is Utc so that the round trip can show that it survives along with the ticks.
    /// </summary>
    private static readonly DateTime When = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    /// <summary>
    /// Builds the graph used by the round-trip and damage tests. It repeats instances on purpose:
    /// the same string fills Text and SameText, and the same skin fills two members, an array slot
    /// and a list slot, so references as well as values are exercised. Some Feature records set
    /// only Index, which the writer accepts.
    /// </summary>
    private static NrbfRecord EverythingRecord()
    {
        string text = "ünïcode ✓";
        var skin = Skin.New().Set("Id", "Gold").Set("Unlocked", true);
        return Everything.New()
            .Set("Bool", true).Set("Byte", (byte)200).Set("Char", 'é').Set("Decimal", 12.345m).Set("Double", Math.PI)
            .Set("Int16", (short)-300).Set("Int32", -70000).Set("Int64", long.MinValue).Set("SByte", (sbyte)-5)
            .Set("Single", 1.5f).Set("TimeSpan", TimeSpan.FromMinutes(90)).Set("DateTime", When)
            .Set("UInt16", (ushort)65000).Set("UInt32", uint.MaxValue).Set("UInt64", ulong.MaxValue)
            .Set("Text", text).Set("SameText", text)
            .Set("First", Feature.New().Set("Index", 1).Set("Progress", 10))
            .Set("Second", Feature.New().Set("Index", 2).Set("Progress", 20))
            .Set("Skin", skin).Set("SameSkin", skin).Set("Boxed", 99L)
            .Set("Names", new string?[] { "a", null, null, "b" })
            .Set("Numbers", new[] { 1, 2, 3 })
            .Set("Things", new object?[] { "s", 5, null, skin, Feature.New().Set("Index", 3) })
            .Set("Skins", new List<NrbfRecord?> { skin, Skin.New().Set("Id", "Red"), null })
            .Set("Features", new List<NrbfRecord> { Feature.New().Set("Index", 4), Feature.New().Set("Index", 5) })
            .Set("NoFeatures", new List<NrbfRecord>())
            .Set("Hands", new HashSet<string> { "Fire", "Ice", "Earth" })
            .Set("Skipped", new HashSet<int> { 4, 8 })
            .Set("NoHands", new HashSet<string>());
    }

    [Fact]
    public void EveryMemberKindRoundTripsThroughTheDecoderAndTheMapper()
    {
        var bytes = NrbfWriter.ToBytes(EverythingRecord());

        // The standard decoder reads the file as it is.
        var raw = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes), out var records);
        Assert.Equal("Profile.Everything", raw.TypeName.FullName);
        Assert.Equal(When, raw.GetDateTime("DateTime"));
        Assert.Equal(12.345m, raw.GetDecimal("Decimal"));
        // The first Feature carries the full class description; later ones can refer back to it by
        // id, which is what a ClassWithId record does.
        Assert.Contains(records.Values, r => r.RecordType == SerializationRecordType.ClassWithId);
        // Arrays of strings, objects and primitives have compact records of their own. The arrays
        // inside the lists of Skin and Feature have a class as element type and need the general
        // BinaryArray.
        Assert.Contains(records.Values, r => r.RecordType == SerializationRecordType.BinaryArray);

        // One string instance met twice is written once and referred to after.
        var text = System.Text.Encoding.UTF8.GetBytes("ünïcode ✓");
        Assert.Equal(1, Occurrences(bytes, text));

        // The second argument caps the input size, so the exact length is the smallest cap that
        // passes.
        var o = NrbfReader.Read(new MemoryStream(bytes), bytes.Length);
        Assert.Equal("Profile.Everything", o.TypeName);
        Assert.Equal(Lib, o.LibraryName);
        Assert.Equal(Everything.Members.Select(m => m.Name), o.MemberNames);
        Assert.True(o.GetBoolean("Bool"));
        Assert.Equal((byte)200, o.GetByte("Byte"));
        Assert.Equal('é', o.Get<char>("Char"));
        Assert.Equal(12.345m, o.Get<decimal>("Decimal"));
        Assert.Equal(Math.PI, o.GetDouble("Double"));
        Assert.Equal((short)-300, o.GetInt16("Int16"));
        Assert.Equal(-70000, o.GetInt32("Int32"));
        Assert.Equal(long.MinValue, o.GetInt64("Int64"));
        Assert.Equal((sbyte)-5, o.Get<sbyte>("SByte"));
        Assert.Equal(1.5f, o.GetSingle("Single"));
        Assert.Equal(TimeSpan.FromMinutes(90), o.Get<TimeSpan>("TimeSpan"));
        Assert.Equal(When, o.Get<DateTime>("DateTime"));
        Assert.Equal(DateTimeKind.Utc, o.Get<DateTime>("DateTime").Kind);
        Assert.Equal((ushort)65000, o.Get<ushort>("UInt16"));
        Assert.Equal(uint.MaxValue, o.Get<uint>("UInt32"));
        Assert.Equal(ulong.MaxValue, o.Get<ulong>("UInt64"));
        Assert.Equal("ünïcode ✓", o.GetString("Text"));
        Assert.Equal("ünïcode ✓", o.GetString("SameText"));
        Assert.Null(o.GetString("Missing"));
        Assert.Equal(10, o.GetObject("First")!.GetInt32("Progress"));
        Assert.Equal(20, o.GetObject("Second")!.GetInt32("Progress"));
        // Identity is kept, not just equality: one written instance comes back as one object
        // wherever it is referred to, including the array and list checked below.
        Assert.Same(o.GetObject("Skin"), o.GetObject("SameSkin"));
        Assert.Equal("Gold", o.GetObject("Skin")!.GetString("Id"));
        // A boxed value keeps its own type, so this has to be a long; an int 99 would not be
        // equal.
        Assert.Equal(99L, o["Boxed"]);
        // Two nulls in a row, which the format can store as a single run, must fill two slots
        // again.
        Assert.Equal(new string?[] { "a", null, null, "b" }, o.GetArray<string?>("Names"));
        Assert.Equal(new[] { 1, 2, 3 }, o.GetArray<int>("Numbers"));
        var things = o.GetArray<object?>("Things")!;
        Assert.Equal("s", things[0]);
        Assert.Equal(5, things[1]);
        Assert.Null(things[2]);
        Assert.Same(o.GetObject("Skin"), things[3]);
        Assert.Equal(3, ((NrbfObject)things[4]!).GetInt32("Index"));
        var skins = o.GetList<NrbfObject>("Skins")!;
        Assert.Equal(3, skins.Count);
        Assert.Same(o.GetObject("Skin"), skins[0]);
        Assert.Equal("Red", skins[1]!.GetString("Id"));
        Assert.Null(skins[2]);
        Assert.Equal([4, 5], o.GetList<NrbfObject>("Features")!.Select(f => f!.GetInt32("Index")));
        Assert.Empty(o.GetList<NrbfObject>("NoFeatures")!);
        Assert.Equal(new HashSet<string> { "Fire", "Ice", "Earth" }, o.GetHashSet<string>("Hands"));
        Assert.Equal(new HashSet<int> { 4, 8 }, o.GetHashSet<int>("Skipped"));
        Assert.Empty(o.GetHashSet<string>("NoHands")!);
        Assert.Null(o.GetHashSet<string>("NullSet"));
    }

    /// <summary>
    /// A member absent from the data reads as zero or null, so older data can be read with newer
    /// code, but a member that is present with another type throws.
    /// </summary>
    [Fact]
    public void TheMapperGivesZeroForMissingMembersAndRefusesWrongTypes()
    {
        var v1 = new NrbfClass("Profile.PlayerData", Lib).Add("Version", NrbfType.Int64).Add("Extra", NrbfType.String);
        var o = NrbfReader.Read(new MemoryStream(NrbfWriter.ToBytes(v1.New().Set("Version", 5L).Set("Extra", "x"))), 1 << 20);

        Assert.Equal(0, o.GetInt32("Absent"));
        Assert.Null(o.GetString("Absent"));
        Assert.Null(o.GetList<string>("Absent"));
        // The stored 5 would fit an Int32, yet the declared Int64 is not narrowed. The message
        // must name the class, the member and the stored type.
        var ex = Assert.Throws<NrbfFormatException>(() => o.GetInt32("Version"));
        Assert.Contains("Profile.PlayerData.Version", ex.Message, StringComparison.Ordinal);
        Assert.Contains("Int64", ex.Message, StringComparison.Ordinal);
        Assert.Throws<NrbfFormatException>(() => o.GetObject("Extra"));
        Assert.Throws<NrbfFormatException>(() => o.GetList<int>("Extra"));
    }

    /// <summary>
    /// Covers a long for an Int32, an int array for strings, null for a number, and a lone
    /// surrogate, which has no valid UTF-8 form. Set and ToBytes both run inside the lambda, so the
    /// test leaves open which of them throws.
    /// </summary>
    [Fact]
    public void ValuesThatDoNotFitTheirMemberAreRefusedWhenWriting()
    {
        var cls = new NrbfClass("Demo.Bad", "Demo").Add("N", NrbfType.Int32).Add("Names", NrbfType.StringArray);
        Assert.Throws<NrbfFormatException>(() => NrbfWriter.ToBytes(cls.New().Set("N", 5L)));
        Assert.Throws<NrbfFormatException>(() => NrbfWriter.ToBytes(cls.New().Set("Names", new[] { 1 })));
        Assert.Throws<NrbfFormatException>(() => NrbfWriter.ToBytes(cls.New().Set("N", null)));
        Assert.Throws<NrbfFormatException>(() => NrbfWriter.ToBytes(cls.New().Set("Names", new string?[] { "\uD800" })));
    }

    [Fact]
    public void TruncatedDamagedAndOversizedInputsEndInOneException()
    {
        var good = NrbfWriter.ToBytes(EverythingRecord());

        // Tries each proper prefix, starting with an empty stream. Even losing only the final
        // MessageEnd byte has to be an error.
        for (int length = 0; length < good.Length; length++)
        {
            Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(new MemoryStream(good, 0, length), good.Length));
        }

        // The data is intact here but one byte longer than the cap. The limit must hold for a
        // seekable stream and for one that reports it cannot seek.
        Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(new MemoryStream(good), good.Length - 1));
        Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(new NonSeekable(good), good.Length - 1));

        // The constant seed makes a failing input repeatable.
        var random = new Random(20240506);
        for (int i = 0; i < 3000; i++)
        {
            byte[] input;
            // Even rounds overwrite one to five bytes of a valid file, which reaches deep into the
            // parser. Odd rounds use 1 to 199 random bytes.
            if (i % 2 == 0)
            {
                input = (byte[])good.Clone();
                for (int flips = random.Next(1, 6); flips > 0; flips--)
                {
                    input[random.Next(input.Length)] = (byte)random.Next(256);
                }
            }
            else
            {
                input = new byte[random.Next(1, 200)];
                random.NextBytes(input);
                // About half of the random inputs start with the valid 17-byte header, so that the
                // reader gets past it to the records. Min covers inputs shorter than the header.
                if (random.Next(2) == 0)
                {
                    good.AsSpan(0, Math.Min(17, input.Length)).CopyTo(input);
                }
            }

            // Altered input may still happen to be readable, so success passes too. Any other
            // exception type escapes and fails the test.
            try
            {
                NrbfReader.Read(new MemoryStream(input), 1 << 20, new NrbfReadLimits { MaxRecords = 10_000, MaxArrayLength = 10_000 });
            }
            catch (NrbfFormatException)
            {
            }
        }
    }

    /// <summary>
    /// The bytes FF FF FF 7F are 2^31-1 in little-endian order. In the cube, three lengths of
    /// 65,535 multiply to about 2.8 × 10^14; in 32-bit arithmetic that wraps to 196,607 and would
    /// look harmless.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x0F, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 0x09, 1, 2, 3 })] // 2^31-1 longs, 3 bytes given
    [InlineData(new byte[] { 0x10, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 0x0E, 0xFE, 0xFF, 0xFF, 0x7F, 0x0B })] // nulls for 2^31-2 objects
    [InlineData(new byte[] { 0x11, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 0x06, 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })] // a 4 GB string
    [InlineData(new byte[] { 0x07, 1, 0, 0, 0, 0x02, 0x03, 0, 0, 0, 0xFF, 0xFF, 0, 0, 0xFF, 0xFF, 0, 0, 0xFF, 0xFF, 0, 0, 0x00, 0x08 })] // a huge cube of ints
    public void HugeDeclaredSizesFailWithoutAllocatingThem(byte[] body)
    {
        // Names 1 as the root id, which is the id each body gives its array.
        byte[] header = [0x00, 0x01, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0, 0, 0, 0x00, 0, 0, 0];
        var input = header.Concat(body).ToArray();
        Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(new MemoryStream(input), 1 << 20));
    }

    [Fact]
    public void LimitsOnRecordsAndDepthAreKept()
    {
        var node = new NrbfClass("Demo.Node", "Demo");
        // The class refers to its own type, so the member can only be added once the class object
        // exists.
        node.Add("Next", node.Type);
        var head = node.New();
        var tail = head;
        // Adds 100 nodes behind the head, 101 in total.
        for (int i = 0; i < 100; i++)
        {
            var next = node.New();
            tail.Set("Next", next);
            tail = next;
        }

        tail.Set("Next", head); // a cycle is fine for the mapper
        var bytes = NrbfWriter.ToBytes(head);
        // The default depth limit is 64, as the deep nesting case below shows, so it is raised for
        // this chain.
        var read = NrbfReader.Read(new MemoryStream(bytes), bytes.Length, new NrbfReadLimits { MaxDepth = 1000 });
        var walk = read;
        // From the head, 100 steps reach the tail and one more follows the link back, so the walk
        // must end on the very object it started from.
        for (int i = 0; i < 101; i++)
        {
            walk = walk.GetObject("Next")!;
        }

        Assert.Same(read, walk);
        Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(new MemoryStream(bytes), bytes.Length, new NrbfReadLimits { MaxDepth = 50 }));
        Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(new MemoryStream(bytes), bytes.Length, new NrbfReadLimits { MaxRecords = 50 }));
    }

    /// <summary>
    /// Source object for the shape tests. NoPairs and NoTags are filled with empty collections and
    /// NullNumbers stays null, because the two cases are written differently.
    /// </summary>
    private sealed class Holder
    {
        public int Count;
        public string? Name;
        public (int Index, string? Label) Pair;
        public List<(int Index, string? Label)>? Pairs;
        public List<(int Index, string? Label)>? NoPairs;
        public HashSet<string>? Tags;
        public HashSet<string>? NoTags;
        public HashSet<int>? Numbers;
        public HashSet<int>? NullNumbers;
    }

    /// <summary>
    /// Must stay above HolderClass and PairShape, whose initializers use it. Being a value type, it
    /// is written with WriteStruct.
    /// </summary>
    private static readonly NrbfClass PairClass = new NrbfClass("Demo.Pair", Lib, isValueType: true)
        .Add("Index", NrbfType.Int32).Add("Label", NrbfType.String);

    private static readonly NrbfClass HolderClass = new NrbfClass("Demo.Holder", Lib)
        .Add("Count", NrbfType.Int32).Add("Name", NrbfType.String).Add("Pair", PairClass.Type)
        .Add("Pairs", NrbfType.ListOf(PairClass.Type)).Add("NoPairs", NrbfType.ListOf(PairClass.Type))
        .Add("Tags", NrbfType.HashSetOf(NrbfType.String)).Add("NoTags", NrbfType.HashSetOf(NrbfType.String))
        .Add("Numbers", NrbfType.HashSetOf(NrbfType.Int32)).Add("NullNumbers", NrbfType.HashSetOf(NrbfType.Int32));

    /// <summary>
    /// A shape's delegate has to write the members in the order and with the types its class
    /// declares, here Index and then Label.
    /// </summary>
    private static readonly NrbfShape<(int Index, string? Label)> PairShape = new(PairClass, (w, p) =>
    {
        w.WriteInt32(p.Index);
        w.WriteString(p.Label);
    });

    /// <summary>
    /// Equal bytes mean that both paths hand out object ids in the same order and treat repeated
    /// strings alike. The shared string occurs in Name, Pair, Pairs and Tags to test exactly that.
    /// </summary>
    [Fact]
    public void AShapeWritesTheSameBytesAsTheEqualRecordGraph()
    {
        string shared = "shared";
        var holder = new Holder
        {
            Count = 7, Name = shared, Pair = (1, shared), Pairs = [(2, "a"), (3, null), (4, shared), (5, "b"), (6, "c")],
            NoPairs = [], Tags = ["x", shared], NoTags = [], Numbers = [4, 8, 15],
        };
        var shape = new NrbfShape<Holder>(HolderClass, (w, h) =>
        {
            w.WriteInt32(h.Count);
            w.WriteString(h.Name);
            w.WriteStruct(PairShape, h.Pair);
            w.WriteList(PairShape, h.Pairs);
            w.WriteList(PairShape, h.NoPairs);
            w.WriteSet(h.Tags);
            w.WriteSet(h.NoTags);
            w.WriteSet(h.Numbers);
            w.WriteSet(h.NullNumbers);
        });
        NrbfRecord Pair((int Index, string? Label) p) => PairClass.New().Set("Index", p.Index).Set("Label", p.Label);
        // NullNumbers is not set here, yet must give the same bytes as the null set that the shape
        // writes explicitly.
        var record = HolderClass.New()
            .Set("Count", 7).Set("Name", shared).Set("Pair", Pair(holder.Pair))
            .Set("Pairs", holder.Pairs.Select(Pair).ToList()).Set("NoPairs", new List<NrbfRecord>())
            .Set("Tags", holder.Tags).Set("NoTags", holder.NoTags).Set("Numbers", holder.Numbers);

        using var ms = new MemoryStream();
        NrbfWriter.Write(ms, shape, holder);

        Assert.Equal(NrbfWriter.ToBytes(record), ms.ToArray());
    }

    [Fact]
    public void AShapeThatDoesNotFitItsClassIsRefused()
    {
        // The first member is an Int32, so WriteInt64 is the wrong kind. The next shape has the
        // right kind but stops after one of nine members.
        var wrongKind = new NrbfShape<Holder>(HolderClass, (w, h) => w.WriteInt64(h.Count));
        var tooFew = new NrbfShape<Holder>(HolderClass, (w, h) => w.WriteInt32(h.Count));
        using var ms = new MemoryStream();

        Assert.Throws<NrbfFormatException>(() => NrbfWriter.Write(ms, wrongKind, new Holder()));
        Assert.Throws<NrbfFormatException>(() => NrbfWriter.Write(ms, tooFew, new Holder()));
        // Neither failed write may leave partial output in the caller's stream.
        Assert.Equal(0, ms.Length);
    }

    /// <summary>Small inputs that would expand into far more than their size once read.</summary>
    public static TheoryData<string, string, byte[]> Expanding() => new()
    {
        // 1,000 arrays of a million nulls each: a run of nulls is 5 bytes, the read array 8 MB.
        { "null runs", "records and array elements come to more than", Graph(w =>
        {
            const int arrays = 1000;
            // Binary type 5 is an object array. Each member is then filled with a MemberReference
            // (record 9) to an array that follows later, with ids from 2 because the root is 1.
            RootHolder(w, arrays, memberType: 5);
            for (int i = 0; i < arrays; i++)
            {
                w.Write((byte)9);
                w.Write(2 + i);
            }

            for (int i = 0; i < arrays; i++)
            {
                // Record 16 is a single-dimension object array with its id and length; record 14
                // then covers all its slots with one run of nulls. The whole input is about 25 KB
                // but declares 8 GB of references.
                w.Write((byte)16);
                w.Write(2 + i);
                w.Write(1_000_000);
                w.Write((byte)14);
                w.Write(1_000_000);
            }
        }) },

        // Objects nested inline 20,000 deep.
        { "deep nesting", "nested more than 64 deep", Graph(w =>
        {
            RootHolder(w, 1, memberType: 2);
            // Binary type 2 is a plain object. The first box, id 2, describes the class Demo.Box
            // with its one member, Inner.
            w.Write((byte)4);
            w.Write(2);
            w.Write("Demo.Box");
            w.Write(1);
            w.Write("Inner");
            w.Write((byte)2);
            // Record 1 is an object that reuses the class description of id 2. Each one is the
            // Inner value of the box before it, so every pass goes one level deeper for 9 bytes.
            for (int i = 3; i < 20_000; i++)
            {
                w.Write((byte)1);
                w.Write(i);
                w.Write(2);
            }

            // A null record closes the innermost box, which keeps the graph complete, so depth is
            // the only reason to refuse it.
            w.Write((byte)10);
        }) },

        // 250,000 strings, more records than a file may hold.
        { "many records", "records, more than the limit", Graph(w =>
        {
            const int strings = 250_000;
            RootHolder(w, 1, memberType: 5);
            // The root's member refers to array 2, whose slots are filled by string records with
            // ids from 3. At 7 bytes each they come to about 1.75 MB, below the size cap the test
            // uses.
            w.Write((byte)9);
            w.Write(2);
            w.Write((byte)16);
            w.Write(2);
            w.Write(strings);
            for (int i = 0; i < strings; i++)
            {
                w.Write((byte)6);
                w.Write(3 + i);
                w.Write("s");
            }
        }) },
    };

    [Theory]
    [MemberData(nameof(Expanding))]
    public void InputsThatWouldExpandFarBeyondTheirSizeAreRefusedWithMemoryInProportion(string kind, string because, byte[] input)
    {
        // Counts the bytes this thread has allocated in total, including those already collected,
        // so a large buffer that is quickly dropped still shows.
        long before = GC.GetAllocatedBytesForCurrentThread();

        // The cap of 8 MiB is larger than each of the inputs, so the size check cannot be what
        // refuses them; the message check below confirms which limit did.
        var refused = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read(new MemoryStream(input), 8 << 20));

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(because, refused.Message, StringComparison.Ordinal);
        // Allows 64 bytes per input byte plus 4 MiB. For the null runs that is about 5.8 MB, so
        // creating even one of the 8 MB arrays would fail the test.
        Assert.True(allocated < (64L * input.Length) + (4 << 20), $"{kind}: {allocated} bytes allocated for an input of {input.Length}");
    }

    [Fact]
    public void TheItemBudgetGrowsWithTheInputUpToAFirmCap()
    {
        var limits = NrbfReadLimits.Default;
        // The budget is a flat allowance plus 16 items per input byte. For 100 MiB that would be
        // over 1.6 billion, so MaxItems takes over.
        Assert.Equal(limits.ItemAllowance + (16 * 1000), limits.ItemBudget(1000));
        Assert.Equal(limits.MaxItems, limits.ItemBudget(100L << 20));

        // A list of a thousand strings is well within what its bytes allow.
        var holder = new NrbfClass("Demo.Holder", "Demo").Add("Names", NrbfType.ListOf(NrbfType.String));
        var bytes = NrbfWriter.ToBytes(holder.New().Set("Names", Enumerable.Range(0, 1000).Select(i => "n" + i).ToList()));
        Assert.Equal(1000, NrbfReader.Read(new MemoryStream(bytes), bytes.Length).GetList<string>("Names")!.Count);
    }

    /// <summary>
    /// Wraps the records written by the body in a stream header with root id 1 and a closing
    /// MessageEnd. BinaryWriter fits the format directly: its integers are little-endian and its
    /// strings carry a 7-bit encoded length prefix.
    /// </summary>
    private static byte[] Graph(Action<BinaryWriter> body)
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes it before ToArray runs, and leaveOpen keeps the stream
        // usable afterwards.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0);
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            body(w);
            w.Write((byte)11);
        }

        return ms.ToArray();
    }

    /// <summary>The root: a system class "Demo.Holder" with <paramref name="members"/> members of one binary type.</summary>
    private static void RootHolder(BinaryWriter w, int members, byte memberType)
    {
        // Record 4 describes a class without a library id, so no library record has to come first.
        w.Write((byte)4);
        w.Write(1);
        w.Write("Demo.Holder");
        w.Write(members);
        // The format lists all member names before all binary types, hence two loops. Only types
        // without additional information, such as 2 and 5, fit here, since nothing is written
        // after the type bytes; the caller must follow with one value per member.
        for (int i = 0; i < members; i++)
        {
            w.Write("m" + i);
        }

        for (int i = 0; i < members; i++)
        {
            w.Write(memberType);
        }
    }

    /// <summary>
    /// Counts matches that may overlap, as the search resumes one byte after each hit: "aa" occurs
    /// twice in "aaa". The index found in the slice is relative, so i + 1 is added to turn it back
    /// into a position in the whole array.
    /// </summary>
    private static int Occurrences(byte[] haystack, byte[] needle)
    {
        int count = 0;
        for (int i = haystack.AsSpan().IndexOf(needle); i >= 0; i = haystack.AsSpan(i + 1).IndexOf(needle) is var j and >= 0 ? i + 1 + j : -1)
        {
            count++;
        }

        return count;
    }

    /// <summary>
    /// Overrides only CanSeek, so the data reads as usual while the reader is told that it cannot
    /// seek.
    /// </summary>
    private sealed class NonSeekable(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}
