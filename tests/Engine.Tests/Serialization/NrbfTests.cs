using System.Formats.Nrbf;
using Engine.Serialization;

namespace Engine.Tests.Serialization;

public class NrbfTests
{
    private const string Lib = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    [Fact]
    public void SmallRecordMatchesTheFormatByteForByte()
    {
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
        Assert.Equal($"System.Collections.Generic.List`1[[Data.Features.FeatureData, {Lib}]]", list.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(1, list.GetInt32("_size"));
        var set = top.GetClassRecord("Hands")!;
        Assert.Equal("System.Collections.Generic.HashSet`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]", set.TypeName.FullName);
        Assert.StartsWith("System.Core,", set.TypeName.AssemblyName!.FullName, StringComparison.Ordinal);
        Assert.Equal(["Version", "Comparer", "Capacity", "Elements"], set.MemberNames);
        Assert.Equal(3, set.GetInt32("Capacity"));
        Assert.StartsWith("System.Collections.Generic.GenericEqualityComparer`1[[System.String", set.GetClassRecord("Comparer")!.TypeName.FullName, StringComparison.Ordinal);
        Assert.Equal(new string?[] { "Fire", "Ice" }, ((SZArrayRecord<string>)set.GetArrayRecord("Elements")!).GetArray());
    }
}
