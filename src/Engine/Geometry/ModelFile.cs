using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Data;
using Engine.Rendering;

namespace Engine.Geometry;

/// <summary>
/// The triangles of a model file (Wavefront OBJ, glTF 2.0 or binary glTF), read without a window: the same files
/// a <see cref="MeshRenderer"/> draws, in our frame. Model files are right-handed, so z is mirrored and each
/// triangle's winding reversed, keeping (b - a) x (c - a) on the side that faced out in the file. Every part of
/// the model is joined into one list; glTF node transforms are applied, as the renderer applies them.
/// Only positions and triangles are read (normals, texture coordinates and materials are not).
/// </summary>
public sealed partial class ModelFile
{
    private static readonly ConditionalWeakTable<Mesh, ModelFile> s_read = new();

    private readonly Vector3[] _vertices;
    private readonly int[] _triangles;

    private ModelFile(string name, Vector3[] vertices, int[] triangles)
    {
        Name = name;
        _vertices = vertices;
        _triangles = triangles;
    }

    /// <summary>The file's name as errors give it (its asset path when read through an asset).</summary>
    public string Name { get; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Three vertex indices a triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The geometry of a mesh asset, read once per loaded asset; a bad file throws a <see cref="DataException"/> naming it.</summary>
    public static ModelFile Of(Mesh mesh)
    {
        if (s_read.TryGetValue(mesh, out var model))
        {
            return model;
        }

        model = Read(AssetDatabase.FullPath(mesh.AssetPath), mesh.AssetPath);
        s_read.AddOrUpdate(mesh, model);
        return model;
    }

    /// <summary>Reads the file at <paramref name="fullPath"/> by its ending; <paramref name="name"/> is how errors name it.</summary>
    public static ModelFile Read(string fullPath, string name)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataException(name, null, null, $"cannot be read: {ex.Message}");
        }

        var builder = new Builder(name);
        var ext = Path.GetExtension(fullPath).ToLowerInvariant();
        switch (ext)
        {
            case ".obj":
                ReadObj(bytes, builder);
                break;
            case ".gltf":
                GuardGltf(() => ReadGltf(ParseJson(bytes, name), null, Path.GetDirectoryName(fullPath)!, builder), name);
                break;
            case ".glb":
                GuardGltf(() => ReadGlb(bytes, Path.GetDirectoryName(fullPath)!, builder), name);
                break;
            default:
                throw new DataException(name, null, null, $"is not a model file this build reads ({ext}; .obj, .gltf and .glb are)");
        }

        return builder.Build();
    }

    /// <summary>Gathers triangles (in the file's winding) and vertices, and checks what was read.</summary>
    private sealed class Builder(string name)
    {
        private readonly List<int> _triangles = new();
        private readonly int[] _pending = new int[3];
        private Vector3[] _vertices = [];
        private int _pendingCount;

        public string Name { get; } = name;

        public DataException Fail(string problem) => new(Name, null, null, problem);

        public void Triangle(int a, int b, int c)
        {
            // Reversed with the mirror, so the outside stays outside.
            _triangles.Add(a);
            _triangles.Add(c);
            _triangles.Add(b);
        }

        public void Vertices(List<Vector3> vertices) => _vertices = vertices.ToArray();

        public ModelFile Build()
        {
            if (_triangles.Count == 0)
            {
                throw Fail("has no triangles");
            }

            return new ModelFile(Name, _vertices, _triangles.ToArray());
        }

        public void Add(int index, int first, int count)
        {
            if ((uint)index >= (uint)count)
            {
                throw Fail($"a triangle names vertex {index} of a primitive with {count}");
            }

            _pending[_pendingCount++] = first + index;
            if (_pendingCount == 3)
            {
                _pendingCount = 0;
                Triangle(_pending[0], _pending[1], _pending[2]);
            }
        }

        /// <summary>Drops the indices of an unfinished last triangle.</summary>
        public void EndPrimitive() => _pendingCount = 0;
    }
}
