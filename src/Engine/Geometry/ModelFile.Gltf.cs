/*
 * Reads the triangle meshes of a glTF model into a Builder, from JSON alone or from a binary
 * container that ReadGlb first splits into chunks. ReadGltf links nodes to their parents, then for
 * each node with a mesh multiplies the matrices up to the root and appends the transformed
 * positions to one shared list. The nested Gltf class follows accessor to buffer view to buffer
 * and checks ranges before bytes are read. The shared list goes to the builder last, after the
 * triangles that refer to it. Input that breaks a rule ends the read with an exception.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Engine.Data;

namespace Engine.Geometry;

/// <summary>glTF 2.0, as JSON with its buffers or as a binary container.</summary>
public sealed partial class ModelFile
{
    /// <summary>Turns a value of the wrong JSON kind (a string where a number belongs) into an error naming the file.</summary>
    private static void GuardGltf(Action read, string name)
    {
        // JsonElement throws InvalidOperationException for the wrong kind, KeyNotFoundException
        // when GetProperty finds nothing and FormatException when a number does not fit. The
        // readers below lean on this in places, such as EnumerateArray on a node's children.
        try
        {
            read();
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or FormatException)
        {
            throw new DataException(name, null, null, $"is not valid glTF: {ex.Message}");
        }
    }

    private static JsonDocument ParseJson(ReadOnlyMemory<byte> json, string name)
    {
        // The JSON parser rejects a leading byte order mark, so its three UTF-8 bytes are cut off
        // first.
        if (json.Span.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new DataException(name, null, null, $"is not valid glTF JSON: {ex.Message}");
        }
    }

    private static void ReadGlb(byte[] bytes, string folder, Builder b)
    {
        var span = bytes.AsSpan();
        // Twenty bytes are the 12-byte file header plus the 8-byte header of a first chunk, so the
        // fixed reads below stay in range.
        if (span.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(span) != 0x46546C67)
        {
            throw b.Fail("is not a binary glTF file (no glTF header)");
        }

        uint version = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        if (version != 2)
        {
            throw b.Fail($"is binary glTF version {version}; version 2 is read");
        }

        // The smaller of the declared and the real length bounds the loop, so bytes after the
        // declared end are ignored and a length declared too large cannot lead past the array.
        long total = Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(span[8..]), span.Length);
        ReadOnlyMemory<byte>? json = null;
        ReadOnlyMemory<byte>? bin = null;
        long at = 12;
        // Each chunk is a 4-byte length, a 4-byte type and then its data: after a first chunk of
        // 100 bytes, at moves from 12 to 120. A tail shorter than 8 bytes is ignored.
        while (at + 8 <= total)
        {
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(span[(int)at..]);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(span[(int)(at + 4)..]);
            if (at + 8 + length > total)
            {
                throw b.Fail("has a chunk that runs past the end of the file");
            }

            var chunk = bytes.AsMemory((int)(at + 8), (int)length);
            if (type == 0x4E4F534A)
            {
                // The first chunk of each type wins; later ones are skipped, as are chunks of
                // other types.
                json ??= chunk;
            }
            else if (type == 0x004E4942)
            {
                bin ??= chunk;
            }

            at += 8 + length;
        }

        if (json is null)
        {
            throw b.Fail("has no JSON chunk");
        }

        ReadGltf(ParseJson(json.Value, b.Name), bin, folder, b);
    }

    private static void ReadGltf(JsonDocument doc, ReadOnlyMemory<byte>? glbBuffer, string folder, Builder b)
    {
        // This method disposes the document on return. The elements held below point into it, so
        // none may be kept beyond that.
        using var _ = doc;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw b.Fail("glTF must hold a JSON object");
        }

        var gltf = new Gltf(root, glbBuffer, folder, b);
        var nodes = gltf.Array("nodes");
        var parent = new int[nodes.Count];
        Array.Fill(parent, -1);
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].TryGetProperty("children", out var children))
            {
                foreach (var c in children.EnumerateArray())
                {
                    int child = gltf.Index(c, nodes.Count, $"nodes[{i}].children");
                    // One parent per node makes the way up a single chain. A child listed twice
                    // under the same node fails here too, as does a node listing itself.
                    if (parent[child] >= 0 || child == i)
                    {
                        throw b.Fail($"node {child} has more than one parent");
                    }

                    parent[child] = i;
                }
            }
        }

        var positions = new List<Vector3>();
        for (int i = 0; i < nodes.Count; i++)
        {
            // A node without a mesh adds nothing itself, but its matrix still counts for its
            // descendants. Scenes are not consulted, and a mesh used by two nodes is added twice,
            // each time with that node's transform.
            if (!nodes[i].TryGetProperty("mesh", out var meshIndex))
            {
                continue;
            }

            var world = Matrix4x4.Identity;
            int depth = 0;
            // Vectors are rows, so the node's own matrix comes first and ancestors are multiplied
            // on the right: local * parent * grandparent.
            for (int n = i; n >= 0; n = parent[n])
            {
                // A chain without a loop has at most nodes.Count nodes. If two nodes in a file of
                // two name each other as child, the walk reaches depth 3 and fails instead of
                // running forever.
                if (++depth > nodes.Count)
                {
                    throw b.Fail($"node {i} is its own ancestor");
                }

                world *= gltf.LocalMatrix(n);
            }

            var meshes = gltf.Array("meshes");
            var mesh = meshes[gltf.Index(meshIndex, meshes.Count, $"nodes[{i}].mesh")];
            if (!mesh.TryGetProperty("primitives", out var primitives) || primitives.ValueKind != JsonValueKind.Array)
            {
                throw b.Fail($"mesh {meshIndex} has no primitives");
            }

            foreach (var prim in primitives.EnumerateArray())
            {
                // Only triangle lists are drawn; points, lines and strips are left out as the renderer leaves them.
                if (prim.TryGetProperty("mode", out var mode) && !(mode.TryGetInt32(out int m) && m == 4))
                {
                    // A missing mode means 4, glTF's default, so such a primitive is not skipped.
                    continue;
                }

                if (!prim.TryGetProperty("attributes", out var attributes) || !attributes.TryGetProperty("POSITION", out var position))
                {
                    throw b.Fail($"a primitive of mesh {meshIndex} has no POSITION attribute");
                }

                // A primitive's indices count from its own first vertex while the list spans all
                // meshes, so the start and the number of vertices added go along with them.
                int first = positions.Count;
                gltf.ReadPositions(position, world, positions);
                int count = positions.Count - first;
                if (prim.TryGetProperty("indices", out var indices))
                {
                    gltf.ReadIndices(indices, first, count);
                }
                else
                {
                    // Without indices, vertices are taken in threes: seven give the triangles
                    // 0-1-2 and 3-4-5, and the last one stays unused.
                    for (int t = 0; t + 2 < count; t += 3)
                    {
                        b.Triangle(first + t, first + t + 1, first + t + 2);
                    }
                }
            }
        }

        b.Vertices(positions);
    }

    /// <summary>The parts of a glTF document the reader needs: nodes, accessors, buffer views and buffers.</summary>
    private sealed class Gltf(JsonElement root, ReadOnlyMemory<byte>? glbBuffer, string folder, Builder b)
    {
        /// <summary>
        /// Loaded buffers by index, so accessors sharing one do not read or decode it again.
        /// </summary>
        private readonly Dictionary<int, ReadOnlyMemory<byte>> _buffers = new();

        /// <summary>
        /// A missing property gives an empty list, so Index then rejects any reference into it.
        /// </summary>
        public List<JsonElement> Array(string name)
        {
            var list = new List<JsonElement>();
            if (root.TryGetProperty(name, out var array))
            {
                if (array.ValueKind != JsonValueKind.Array)
                {
                    throw b.Fail($"\"{name}\" must be an array");
                }

                list.AddRange(array.EnumerateArray());
            }

            return list;
        }

        public int Index(JsonElement value, int count, string where)
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number.
            // Fractions such as 1.5 are refused too, so the result can index a list of count
            // items.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i) || i < 0 || i >= count)
            {
                throw b.Fail($"{where} names {value} but there are {count}");
            }

            return i;
        }

        public Matrix4x4 LocalMatrix(int node)
        {
            var n = Array("nodes")[node];

            // glTF's matrices are column-major for column vectors: read in order they are our row-vector matrix.
            if (n.TryGetProperty("matrix", out var m))
            {
                var f = Floats(m, 16, $"nodes[{node}].matrix");
                return new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            }

            // Missing parts fall back to the identity. With row vectors the product scales first,
            // then rotates, then translates. The rotation is in x, y, z, w order and is normalised
            // so that its length adds no scaling; an all-zero one turns into NaN, which
            // ReadPositions rejects.
            var s = n.TryGetProperty("scale", out var se) ? Floats(se, 3, $"nodes[{node}].scale") : [1f, 1f, 1f];
            var r = n.TryGetProperty("rotation", out var re) ? Floats(re, 4, $"nodes[{node}].rotation") : [0f, 0f, 0f, 1f];
            var t = n.TryGetProperty("translation", out var te) ? Floats(te, 3, $"nodes[{node}].translation") : [0f, 0f, 0f];
            return Matrix4x4.CreateScale(s[0], s[1], s[2])
                   * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(new Quaternion(r[0], r[1], r[2], r[3])))
                   * Matrix4x4.CreateTranslation(t[0], t[1], t[2]);
        }

        public void ReadPositions(JsonElement accessorIndex, Matrix4x4 world, List<Vector3> into)
        {
            var a = Accessor(accessorIndex, out var data, out int stride, out int count, out int componentType, out string type);
            if (componentType != 5126 || type != "VEC3")
            {
                throw b.Fail($"accessor {a} holds positions as {type} of component type {componentType}; float VEC3 is read");
            }

            stride = stride == 0 ? 12 : stride;
            // This must come before the loop: once it passes, i * stride fits an int and each
            // slice holds a whole position.
            Need(data, stride, count, 12, a);
            var span = data.Span;
            for (int i = 0; i < count; i++)
            {
                var at = span[(i * stride)..];
                var p = new Vector3(
                    BinaryPrimitives.ReadSingleLittleEndian(at),
                    BinaryPrimitives.ReadSingleLittleEndian(at[4..]),
                    BinaryPrimitives.ReadSingleLittleEndian(at[8..]));
                p = Vector3.Transform(p, world);
                // Tested after the transform, so a matrix that overflows or yields NaN is caught
                // as well as bad vertex data.
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                {
                    throw b.Fail($"accessor {a} holds a position that is not a finite number");
                }

                // Negating Z mirrors the model, as ReadObj also does. It comes after the world
                // matrix because node transforms are given in the file's own axes.
                into.Add(new Vector3(p.X, p.Y, -p.Z));
            }
        }

        public void ReadIndices(JsonElement accessorIndex, int first, int vertexCount)
        {
            var a = Accessor(accessorIndex, out var data, out int stride, out int count, out int componentType, out string type);
            int size = componentType switch { 5121 => 1, 5123 => 2, 5125 => 4, _ => 0 };
            if (size == 0 || type != "SCALAR")
            {
                throw b.Fail($"accessor {a} holds indices as {type} of component type {componentType}; unsigned byte, short or int scalars are read");
            }

            stride = stride == 0 ? size : stride;
            Need(data, stride, count, size, a);
            var span = data.Span;
            for (int i = 0; i < count; i++)
            {
                var at = span[(i * stride)..];
                long index = size switch
                {
                    1 => at[0],
                    2 => BinaryPrimitives.ReadUInt16LittleEndian(at),
                    _ => BinaryPrimitives.ReadUInt32LittleEndian(at),
                };
                // An unsigned index can exceed int: 4294967295 is capped at 2147483647, where a
                // bare cast would wrap it to -1.
                b.Add((int)Math.Min(index, int.MaxValue), first, vertexCount);
            }

            b.EndPrimitive();
        }

        /// <summary>
        /// Resolves an accessor to the bytes from its first element to the end of its buffer view,
        /// and returns its index for error messages. A stride of 0 means the view gives none.
        /// Whether count elements fit is left to the callers, which know the element size and call
        /// Need.
        /// </summary>
        private int Accessor(JsonElement accessorIndex, out ReadOnlyMemory<byte> data, out int stride, out int count, out int componentType, out string type)
        {
            var accessors = Array("accessors");
            int a = Index(accessorIndex, accessors.Count, "an attribute");
            var acc = accessors[a];
            if (acc.TryGetProperty("sparse", out _))
            {
                throw b.Fail($"accessor {a} is sparse; sparse accessors are not read");
            }

            count = Int(acc, "count", a);
            componentType = Int(acc, "componentType", a);
            type = acc.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "?";
            int offset = acc.TryGetProperty("byteOffset", out var o) ? Int(acc, "byteOffset", a) : 0;
            if (!acc.TryGetProperty("bufferView", out var viewIndex))
            {
                throw b.Fail($"accessor {a} has no buffer view");
            }

            var views = Array("bufferViews");
            int v = Index(viewIndex, views.Count, $"accessors[{a}].bufferView");
            var view = views[v];
            int viewOffset = view.TryGetProperty("byteOffset", out _) ? Int(view, "byteOffset", v) : 0;
            int viewLength = Int(view, "byteLength", v);
            stride = view.TryGetProperty("byteStride", out _) ? Int(view, "byteStride", v) : 0;
            var buffer = Buffer(Index(view.GetProperty("buffer"), Array("buffers").Count, $"bufferViews[{v}].buffer"));
            // Summed as long because two large ints could overflow. Both tests keep the slice in
            // range: a view at 100 of length 60 with an accessor offset of 12 gives 48 bytes from
            // 112, room for four packed positions.
            if ((long)viewOffset + viewLength > buffer.Length || offset > viewLength)
            {
                throw b.Fail($"buffer view {v} runs past the end of its buffer");
            }

            data = buffer.Slice(viewOffset + offset, viewLength - offset);
            return a;
        }

        private void Need(ReadOnlyMemory<byte> data, int stride, int count, int element, int accessor)
        {
            // The last element needs its own size, not a full stride: 3 positions at stride 16
            // take 2 * 16 + 12 = 44 bytes. A count of 0 reads nothing and passes.
            if (count > 0 && ((long)(count - 1) * stride) + element > data.Length)
            {
                throw b.Fail($"accessor {accessor} runs past the end of its buffer view");
            }
        }

        private int Int(JsonElement e, string property, int owner)
        {
            if (!e.TryGetProperty(property, out var v) || !v.TryGetInt32(out int i) || i < 0)
            {
                throw b.Fail($"item {owner} needs a whole, non-negative \"{property}\"");
            }

            return i;
        }

        private float[] Floats(JsonElement e, int n, string where)
        {
            // The exact length matters because LocalMatrix reads fixed places, up to f[15].
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n)
            {
                throw b.Fail($"{where} must be {n} numbers");
            }

            var f = new float[n];
            int i = 0;
            foreach (var x in e.EnumerateArray())
            {
                f[i++] = x.GetSingle();
            }

            return f;
        }

        private ReadOnlyMemory<byte> Buffer(int index)
        {
            if (_buffers.TryGetValue(index, out var cached))
            {
                return cached;
            }

            var buffer = Array("buffers")[index];
            ReadOnlyMemory<byte> bytes;
            if (!buffer.TryGetProperty("uri", out var uriElement))
            {
                // Without a uri the data is the container's binary chunk, which is null when there
                // was none.
                bytes = glbBuffer ?? throw b.Fail($"buffer {index} has no uri and there is no binary chunk");
            }
            else
            {
                var uri = uriElement.GetString() ?? string.Empty;
                bytes = uri.StartsWith("data:", StringComparison.Ordinal) ? DataUri(uri, index) : External(uri, index);
            }

            _buffers[index] = bytes;
            return bytes;
        }

        private byte[] DataUri(string uri, int index)
        {
            int comma = uri.IndexOf(',', StringComparison.Ordinal);
            if (comma < 0 || !uri.AsSpan(0, comma).EndsWith(";base64", StringComparison.Ordinal))
            {
                throw b.Fail($"buffer {index} has a data uri that is not base64");
            }

            try
            {
                return Convert.FromBase64String(uri[(comma + 1)..]);
            }
            catch (FormatException)
            {
                throw b.Fail($"buffer {index} has a data uri that is not valid base64");
            }
        }

        /// <summary>A buffer file beside the model: a plain relative path that stays in the model's folder or below.</summary>
        private byte[] External(string uri, int index)
        {
            // Unescaping and replacing backslashes come first so that the checks see the path that
            // will be opened: %2E%2E/a.bin is tested as ../a.bin and refused. A colon rules out
            // drive letters and schemes, an empty segment rules out a//b, and bufs/a.bin passes.
            var relative = Uri.UnescapeDataString(uri).Replace('\\', '/');
            if (relative.Length == 0 || relative.Contains(':', StringComparison.Ordinal) || relative.StartsWith('/')
                || relative.Split('/').Any(s => s is ".." or ""))
            {
                throw b.Fail($"buffer {index} names '{uri}'; a buffer must be a file beside the model or in a folder below it");
            }

            var path = Path.Combine(folder, relative);
            try
            {
                return File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw b.Fail($"buffer {index} ('{uri}') cannot be read: {ex.Message}");
            }
        }
    }
}
