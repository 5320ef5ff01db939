/*
 * Builds model files in memory, as text or bytes, from a list of positions and indices. The glTF
 * text and the binary container share one JSON builder and one packed buffer, so the offsets
 * written in the JSON must match the layout the buffer method produces: positions first, indices
 * right after. The data URI variant embeds that buffer as base64, and the binary variant puts it
 * in a second chunk behind the JSON.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Tests.Geometry;

/// <summary>Small model files written as a modelling tool would: right-handed, y up, faces counter-clockwise seen from outside.</summary>
internal static class ModelFixtures
{
    /// <summary>An OBJ file of the positions and faces (indices from 0 here; written from 1).</summary>
    public static string Obj(IReadOnlyList<Vector3> positions, IEnumerable<int[]> faces)
    {
        var sb = new StringBuilder("# written by the tests\no ground\n");
        foreach (var p in positions)
        {
            // Invariant formatting keeps the decimal point on machines whose culture writes a
            // comma, which would break the number syntax of the file.
            sb.Append(CultureInfo.InvariantCulture, $"v {p.X} {p.Y} {p.Z}\n");
        }

        foreach (var f in faces)
        {
            sb.Append("f ").AppendJoin(' ', f.Select(i => (i + 1).ToString(CultureInfo.InvariantCulture))).Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// A glTF document with one mesh of one triangle-list primitive; <paramref name="nodes"/> is the JSON of the
    /// nodes array (the mesh is mesh 0). Without <paramref name="bufferUri"/> the buffer is left for a binary chunk.
    /// </summary>
    public static string GltfJson(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices, string nodes, string? bufferUri, int? bufferLength = null)
    {
        // A position is three 4-byte floats, so the index view starts at count * 12. The square's
        // 4 positions and 6 two-byte indices give an offset of 48 and a total of 60 bytes.
        int posBytes = positions.Count * 12;
        // An explicit length replaces the real one in the JSON only; the buffer itself is not
        // changed by it.
        int length = bufferLength ?? Buffer(positions, indices).Length;
        string uri = bufferUri is null ? string.Empty : $"\"uri\": \"{bufferUri}\", ";
        return $$"""
            { "asset": { "version": "2.0" }, "scene": 0, "scenes": [ { "nodes": [0] } ],
              "nodes": {{nodes}},
              "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0 }, "indices": 1 } ] } ],
              "accessors": [
                { "bufferView": 0, "componentType": 5126, "count": {{positions.Count}}, "type": "VEC3" },
                { "bufferView": 1, "componentType": 5123, "count": {{indices.Count}}, "type": "SCALAR" } ],
              "bufferViews": [
                { "buffer": 0, "byteOffset": 0, "byteLength": {{posBytes}} },
                { "buffer": 0, "byteOffset": {{posBytes}}, "byteLength": {{indices.Count * 2}} } ],
              "buffers": [ { {{uri}}"byteLength": {{length}} } ] }
            """;
    }

    public static string Gltf(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices, string nodes)
        => GltfJson(positions, indices, nodes, "data:application/octet-stream;base64," + Convert.ToBase64String(Buffer(positions, indices)));

    /// <summary>
    /// Lays out a 12-byte file header, then the JSON chunk and the binary chunk, each behind 8
    /// bytes holding its length and type. All header numbers are little-endian.
    /// </summary>
    public static byte[] Glb(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices, string nodes)
    {
        // Chunks must end on a 4-byte boundary. Spaces fill up the JSON because trailing white
        // space keeps it valid, while the binary chunk is filled with zeros.
        var json = Pad(Encoding.UTF8.GetBytes(GltfJson(positions, indices, nodes, null)), (byte)' ');
        var bin = Pad(Buffer(positions, indices), 0);
        var file = new byte[12 + 8 + json.Length + 8 + bin.Length];
        var s = file.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(s, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], 2);
        // This length covers the whole file including headers and padding, and the chunk lengths
        // below also count their padding.
        BinaryPrimitives.WriteUInt32LittleEndian(s[8..], (uint)file.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(s[12..], (uint)json.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 0x4E4F534A);
        json.CopyTo(s[20..]);
        // The binary chunk's header starts after the 12-byte file header, the 8-byte JSON chunk
        // header and the padded JSON.
        int at = 20 + json.Length;
        BinaryPrimitives.WriteUInt32LittleEndian(s[at..], (uint)bin.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], 0x004E4942);
        bin.CopyTo(s[(at + 8)..]);
        return file;
    }

    /// <summary>
    /// Packs positions and then indices without gaps. Indices are stored in 16 bits, so they must
    /// lie between 0 and 65535 to survive the cast.
    /// </summary>
    public static byte[] Buffer(IReadOnlyList<Vector3> positions, IReadOnlyList<int> indices)
    {
        var bytes = new byte[(positions.Count * 12) + (indices.Count * 2)];
        var s = bytes.AsSpan();
        for (int i = 0; i < positions.Count; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[(i * 12)..], positions[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(s[((i * 12) + 4)..], positions[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(s[((i * 12) + 8)..], positions[i].Z);
        }

        for (int i = 0; i < indices.Count; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(s[((positions.Count * 12) + (i * 2))..], (ushort)indices[i]);
        }

        return bytes;
    }

    private static byte[] Pad(byte[] data, byte with)
    {
        // Integer division rounds up to the next multiple of 4: 61 bytes give 64 / 4 * 4 = 64,
        // while 60 give 63 / 4 * 4 = 60 and gain nothing.
        var padded = new byte[(data.Length + 3) / 4 * 4];
        // The whole array is filled first and then overwritten by the data, which leaves the
        // filler only in the tail.
        Array.Fill(padded, with);
        data.CopyTo(padded, 0);
        return padded;
    }
}
