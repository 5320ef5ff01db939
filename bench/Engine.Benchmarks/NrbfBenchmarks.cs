/*
 * Compares writing and reading one profile through the engine's NRBF classes with
 * System.Text.Json. Setup describes the binary layout, fills the profile and then runs both
 * writers once, and their output becomes the input of the read benchmarks. On the binary side,
 * NrbfWrite copies the profile into records by member name, with Records converting the lists, and
 * NrbfRead reverses this through Entries. The names are plain strings, so a member added to
 * Profile must also be added to the layout in Setup, to its sample data, and to both mappings.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine.Serialization;

namespace Engine.Benchmarks;

/// <summary>
/// A save-file sized record (50 members, ten of them lists of 100 records) written and read as a binary
/// object graph, against System.Text.Json on the same data. Both sides start from and end in the same
/// plain objects, so the binary side includes building the records and mapping them back.
/// </summary>
[MemoryDiagnoser]
public class NrbfBenchmarks
{
    /// <summary>
    /// Passed to both class descriptions, so the entry and the profile name the same library in the
    /// binary data.
    /// </summary>
    private const string Lib = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// Profile and Entry keep their data in public fields, which System.Text.Json skips by default;
    /// without IncludeFields the JSON side would write an empty object. One shared instance also
    /// lets the serializer reuse its cached type metadata across calls.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>
    /// Describes Entry for the binary format and is marked as a value type because Entry is a
    /// struct. The three names must match those set in Records and read in Entries.
    /// </summary>
    private readonly NrbfClass _entryClass = new NrbfClass("Bench.Entry", Lib, isValueType: true)
        .Add("Id", NrbfType.String).Add("Level", NrbfType.Int32).Add("Unlocked", NrbfType.Boolean);

    /// <summary>
    /// Built once in Setup, so the benchmarks time the making of records and not the description of
    /// their layout.
    /// </summary>
    private NrbfClass _profileClass = null!;
    private Profile _profile = null!;
    /// <summary>
    /// Output of the write benchmarks, kept from Setup so that the read benchmarks don't include
    /// any writing.
    /// </summary>
    private byte[] _nrbf = null!;
    private byte[] _jsonBytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _profileClass = new NrbfClass("Bench.Profile", Lib);
        // The loops generate the names Int0 to Int19, Long0 to Long9, Text0 to Text9 and List0 to
        // List9, which makes 20 + 10 + 10 + 10 = 50 members. NrbfWrite and NrbfRead spell the same
        // names out.
        for (int i = 0; i < 20; i++)
        {
            _profileClass.Add("Int" + i, NrbfType.Int32);
        }

        for (int i = 0; i < 10; i++)
        {
            _profileClass.Add("Long" + i, NrbfType.Int64);
        }

        for (int i = 0; i < 10; i++)
        {
            _profileClass.Add("Text" + i, NrbfType.String);
        }

        for (int i = 0; i < 10; i++)
        {
            // The list's element type comes from the entry description, so that description has to
            // be complete before this point; its field initialiser sees to that.
            _profileClass.Add("List" + i, NrbfType.ListOf(_entryClass.Type));
        }

        // Values differ from member to member, so a mix-up in the mapping would show in the data.
        // The longs run from 2^30, which still fits an int, to 2^39, which needs 64 bits; the L
        // suffix matters because shifting an int by 32 or more wraps the shift count.
        _profile = new Profile
        {
            Int0 = 0,
            Int1 = 1000,
            Int2 = 2000,
            Int3 = 3000,
            Int4 = 4000,
            Int5 = 5000,
            Int6 = 6000,
            Int7 = 7000,
            Int8 = 8000,
            Int9 = 9000,
            Int10 = 10000,
            Int11 = 11000,
            Int12 = 12000,
            Int13 = 13000,
            Int14 = 14000,
            Int15 = 15000,
            Int16 = 16000,
            Int17 = 17000,
            Int18 = 18000,
            Int19 = 19000,
            Long0 = 1L << 30,
            Long1 = 1L << 31,
            Long2 = 1L << 32,
            Long3 = 1L << 33,
            Long4 = 1L << 34,
            Long5 = 1L << 35,
            Long6 = 1L << 36,
            Long7 = 1L << 37,
            Long8 = 1L << 38,
            Long9 = 1L << 39,
            Text0 = "text value 0",
            Text1 = "text value 1",
            Text2 = "text value 2",
            Text3 = "text value 3",
            Text4 = "text value 4",
            Text5 = "text value 5",
            Text6 = "text value 6",
            Text7 = "text value 7",
            Text8 = "text value 8",
            Text9 = "text value 9",
            List0 = MakeList(0),
            List1 = MakeList(1),
            List2 = MakeList(2),
            List3 = MakeList(3),
            List4 = MakeList(4),
            List5 = MakeList(5),
            List6 = MakeList(6),
            List7 = MakeList(7),
            List8 = MakeList(8),
            List9 = MakeList(9),
        };

        // Both writers read _profile, and the binary one also needs _profileClass, so these calls
        // must come last. They also mean the read benchmarks work on data from the very code being
        // compared.
        _nrbf = NrbfWrite();
        _jsonBytes = JsonWrite();
    }

    /// <summary>
    /// Makes the 100 entries of list i. Over the ten lists this gives 1,000 entries with distinct
    /// ids, so no id text repeats within the profile.
    /// </summary>
    private static List<Entry> MakeList(int i)
    {
        var list = new List<Entry>();
        for (int j = 0; j < 100; j++)
        {
            // For i = 2 and j = 3 this gives Id Item2_3, Level 3 and Unlocked true. Every third
            // entry is unlocked, 34 of the 100.
            list.Add(new Entry { Id = $"Item{i}_{j}", Level = j, Unlocked = j % 3 == 0 });
        }

        return list;
    }

    /// <summary>
    /// Maps the profile to a new record and serializes it. The mapping is timed on purpose, since
    /// the JSON writer likewise starts from the plain object.
    /// </summary>
    [Benchmark]
    public byte[] NrbfWrite()
    {
        var p = _profile;
        // The record is created anew on each call, and the lists add 1,000 entry records to it, so
        // the allocation figure covers this graph as well as the resulting bytes.
        var record = _profileClass.New()
            .Set("Int0", p.Int0)
            .Set("Int1", p.Int1)
            .Set("Int2", p.Int2)
            .Set("Int3", p.Int3)
            .Set("Int4", p.Int4)
            .Set("Int5", p.Int5)
            .Set("Int6", p.Int6)
            .Set("Int7", p.Int7)
            .Set("Int8", p.Int8)
            .Set("Int9", p.Int9)
            .Set("Int10", p.Int10)
            .Set("Int11", p.Int11)
            .Set("Int12", p.Int12)
            .Set("Int13", p.Int13)
            .Set("Int14", p.Int14)
            .Set("Int15", p.Int15)
            .Set("Int16", p.Int16)
            .Set("Int17", p.Int17)
            .Set("Int18", p.Int18)
            .Set("Int19", p.Int19)
            .Set("Long0", p.Long0)
            .Set("Long1", p.Long1)
            .Set("Long2", p.Long2)
            .Set("Long3", p.Long3)
            .Set("Long4", p.Long4)
            .Set("Long5", p.Long5)
            .Set("Long6", p.Long6)
            .Set("Long7", p.Long7)
            .Set("Long8", p.Long8)
            .Set("Long9", p.Long9)
            .Set("Text0", p.Text0)
            .Set("Text1", p.Text1)
            .Set("Text2", p.Text2)
            .Set("Text3", p.Text3)
            .Set("Text4", p.Text4)
            .Set("Text5", p.Text5)
            .Set("Text6", p.Text6)
            .Set("Text7", p.Text7)
            .Set("Text8", p.Text8)
            .Set("Text9", p.Text9)
            .Set("List0", Records(p.List0))
            .Set("List1", Records(p.List1))
            .Set("List2", Records(p.List2))
            .Set("List3", Records(p.List3))
            .Set("List4", Records(p.List4))
            .Set("List5", Records(p.List5))
            .Set("List6", Records(p.List6))
            .Set("List7", Records(p.List7))
            .Set("List8", Records(p.List8))
            .Set("List9", Records(p.List9));
        // Serialization takes place only here; the chain above just fills the record in memory.
        return NrbfWriter.ToBytes(record);
    }

    /// <summary>
    /// Reads the bytes from Setup and rebuilds a Profile, ending in the same kind of object as
    /// JsonRead.
    /// </summary>
    [Benchmark]
    public Profile NrbfRead()
    {
        // Reading moves a stream's position, so each call wraps the array in a new MemoryStream
        // that starts at byte 0. The wrapper doesn't copy the array.
        var o = NrbfReader.Read(new MemoryStream(_nrbf), _nrbf.Length + 1);
        // Each value is fetched by name with the getter for its declared type, so changing a
        // member's type means changing the layout, the field and the getter together.
        return new Profile
        {
            Int0 = o.GetInt32("Int0"),
            Int1 = o.GetInt32("Int1"),
            Int2 = o.GetInt32("Int2"),
            Int3 = o.GetInt32("Int3"),
            Int4 = o.GetInt32("Int4"),
            Int5 = o.GetInt32("Int5"),
            Int6 = o.GetInt32("Int6"),
            Int7 = o.GetInt32("Int7"),
            Int8 = o.GetInt32("Int8"),
            Int9 = o.GetInt32("Int9"),
            Int10 = o.GetInt32("Int10"),
            Int11 = o.GetInt32("Int11"),
            Int12 = o.GetInt32("Int12"),
            Int13 = o.GetInt32("Int13"),
            Int14 = o.GetInt32("Int14"),
            Int15 = o.GetInt32("Int15"),
            Int16 = o.GetInt32("Int16"),
            Int17 = o.GetInt32("Int17"),
            Int18 = o.GetInt32("Int18"),
            Int19 = o.GetInt32("Int19"),
            Long0 = o.GetInt64("Long0"),
            Long1 = o.GetInt64("Long1"),
            Long2 = o.GetInt64("Long2"),
            Long3 = o.GetInt64("Long3"),
            Long4 = o.GetInt64("Long4"),
            Long5 = o.GetInt64("Long5"),
            Long6 = o.GetInt64("Long6"),
            Long7 = o.GetInt64("Long7"),
            Long8 = o.GetInt64("Long8"),
            Long9 = o.GetInt64("Long9"),
            Text0 = o.GetString("Text0"),
            Text1 = o.GetString("Text1"),
            Text2 = o.GetString("Text2"),
            Text3 = o.GetString("Text3"),
            Text4 = o.GetString("Text4"),
            Text5 = o.GetString("Text5"),
            Text6 = o.GetString("Text6"),
            Text7 = o.GetString("Text7"),
            Text8 = o.GetString("Text8"),
            Text9 = o.GetString("Text9"),
            List0 = Entries(o.GetList<NrbfObject>("List0")),
            List1 = Entries(o.GetList<NrbfObject>("List1")),
            List2 = Entries(o.GetList<NrbfObject>("List2")),
            List3 = Entries(o.GetList<NrbfObject>("List3")),
            List4 = Entries(o.GetList<NrbfObject>("List4")),
            List5 = Entries(o.GetList<NrbfObject>("List5")),
            List6 = Entries(o.GetList<NrbfObject>("List6")),
            List7 = Entries(o.GetList<NrbfObject>("List7")),
            List8 = Entries(o.GetList<NrbfObject>("List8")),
            List9 = Entries(o.GetList<NrbfObject>("List9")),
        };
    }

    /// <summary>The standard decoder alone, without the mapping, to show its share of <see cref="NrbfRead"/>.</summary>
    [Benchmark]
    public object NrbfDecodeOnly() => System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(_nrbf));

    /// <summary>
    /// As the baseline, this is the 1.00 that the ratios of the other benchmarks refer to, the
    /// reading ones included. Compare the reads with JsonRead rather than by that ratio.
    /// </summary>
    [Benchmark(Baseline = true)]
    public byte[] JsonWrite() => JsonSerializer.SerializeToUtf8Bytes(_profile, s_json);

    /// <summary>
    /// The null-forgiving operator holds because the bytes come from JsonWrite on a profile that
    /// isn't null.
    /// </summary>
    [Benchmark]
    public Profile JsonRead() => JsonSerializer.Deserialize<Profile>(_jsonBytes, s_json)!;

    /// <summary>
    /// Turns a list of entries into records for NrbfWrite, in the same order; Entries is its
    /// inverse.
    /// </summary>
    private List<NrbfRecord>? Records(List<Entry>? entries)
    {
        // A null list stays null instead of becoming an empty one, so the two remain distinct;
        // Entries keeps the same rule.
        if (entries is null)
        {
            return null;
        }

        // Sizing the list up front avoids regrowing it, which would otherwise add to the measured
        // allocations.
        var items = new List<NrbfRecord>(entries.Count);
        foreach (var e in entries)
        {
            items.Add(_entryClass.New().Set("Id", e.Id).Set("Level", e.Level).Set("Unlocked", e.Unlocked));
        }

        return items;
    }

    /// <summary>
    /// Turns the decoded records back into entries for NrbfRead, keeping their order and count.
    /// </summary>
    private static List<Entry>? Entries(List<NrbfObject?>? records)
    {
        if (records is null)
        {
            return null;
        }

        var list = new List<Entry>(records.Count);
        foreach (var e in records)
        {
            // The element type allows null, but Records adds a record for each entry, so none is
            // expected here; a null element would throw on the first getter.
            list.Add(new Entry { Id = e!.GetString("Id"), Level = e.GetInt32("Level"), Unlocked = e.GetBoolean("Unlocked") });
        }

        return list;
    }

    /// <summary>
    /// Being a struct, it is stored inline in its list's array, so 100 entries need no objects of
    /// their own apart from the id strings. Changing it to a class would alter both sides'
    /// allocations and call for a different isValueType in _entryClass.
    /// </summary>
    public struct Entry
    {
        public string? Id;
        public int Level;
        public bool Unlocked;
    }

    /// <summary>The same 50 members as the binary record.</summary>
    public sealed class Profile
    {
        /// <summary>
        /// The field names double as the JSON property names and must equal the strings used by the
        /// binary mapping. Renaming a field alone changes the JSON but leaves the binary name as it
        /// was.
        /// </summary>
        public int Int0;
        public int Int1;
        public int Int2;
        public int Int3;
        public int Int4;
        public int Int5;
        public int Int6;
        public int Int7;
        public int Int8;
        public int Int9;
        public int Int10;
        public int Int11;
        public int Int12;
        public int Int13;
        public int Int14;
        public int Int15;
        public int Int16;
        public int Int17;
        public int Int18;
        public int Int19;
        /// <summary>
        /// Mapped as Int64 in the layout and read with GetInt64; most sample values here lie beyond
        /// the int range.
        /// </summary>
        public long Long0;
        public long Long1;
        public long Long2;
        public long Long3;
        public long Long4;
        public long Long5;
        public long Long6;
        public long Long7;
        public long Long8;
        public long Long9;
        public string? Text0;
        public string? Text1;
        public string? Text2;
        public string? Text3;
        public string? Text4;
        public string? Text5;
        public string? Text6;
        public string? Text7;
        public string? Text8;
        public string? Text9;
        /// <summary>
        /// Null is allowed and passes through Records and Entries unchanged, though Setup fills all
        /// ten lists.
        /// </summary>
        public List<Entry>? List0;
        public List<Entry>? List1;
        public List<Entry>? List2;
        public List<Entry>? List3;
        public List<Entry>? List4;
        public List<Entry>? List5;
        public List<Entry>? List6;
        public List<Entry>? List7;
        public List<Entry>? List8;
        public List<Entry>? List9;
    }
}
