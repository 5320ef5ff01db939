using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The GPU meshes: the primitive shapes (raylib's generators, and our own capsule) and models read from files,
/// each made once. Every mesh comes with a matrix that places it in the shape's standard size and position.
/// </summary>
internal static class RaylibMeshes
{
    private static readonly Dictionary<PrimitiveShape, (Raylib_cs.Mesh Mesh, Matrix4x4 Pre)> s_primitives = new();
    private static readonly Dictionary<Rendering.Mesh, Model?> s_models = new(ReferenceEqualityComparer.Instance);
    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The mesh of a shape, and the matrix (our frame, row vectors) to apply before the object's.</summary>
    public static (Raylib_cs.Mesh Mesh, Matrix4x4 Pre) Primitive(PrimitiveShape shape)
    {
        if (s_primitives.TryGetValue(shape, out var m))
        {
            return m;
        }

        // Built in raylib's frame; Pre is given in raylib's local frame and mirrored into ours.
        Matrix4x4 pre = Matrix4x4.Identity;
        Raylib_cs.Mesh mesh;
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                mesh = Raylib.GenMeshSphere(0.5f, 18, 28);
                break;
            case PrimitiveShape.Capsule:
                mesh = GenCapsule(0.5f, 1f, 12, 28);
                break;
            case PrimitiveShape.Cylinder:
                mesh = Raylib.GenMeshCylinder(0.5f, 2f, 28);
                pre = Matrix4x4.CreateTranslation(0f, -1f, 0f);
                break;
            case PrimitiveShape.Plane:
                mesh = Raylib.GenMeshPlane(10f, 10f, 1, 1);
                break;
            case PrimitiveShape.Quad:
                mesh = Raylib.GenMeshPlane(1f, 1f, 1, 1);
                pre = Matrix4x4.CreateRotationX(MathF.PI / 2f);
                break;
            default:
                mesh = Raylib.GenMeshCube(1f, 1f, 1f);
                break;
        }

        m = (mesh, s_mirrorZ * pre * s_mirrorZ);
        s_primitives[shape] = m;
        return m;
    }

    /// <summary>The model of a mesh file, or null (logged once) when it cannot be read.</summary>
    public static Model? Model(Rendering.Mesh mesh)
    {
        if (s_models.TryGetValue(mesh, out var model))
        {
            return model;
        }

        var loaded = Raylib.LoadModel(Data.AssetDatabase.FullPath(mesh.AssetPath));
        if (loaded.MeshCount == 0)
        {
            Log.Warning($"[Rendering] the mesh {mesh.AssetPath} could not be read; drawing a cube instead.");
            model = null;
        }
        else
        {
            model = loaded;
        }

        s_models[mesh] = model;
        return model;
    }

    public static void UnloadAll()
    {
        foreach (var (mesh, _) in s_primitives.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (var model in s_models.Values)
        {
            if (model is { } m)
            {
                Raylib.UnloadModel(m);
            }
        }

        s_primitives.Clear();
        s_models.Clear();
    }

    /// <summary>A capsule along y: a cylinder of <paramref name="height"/> capped by hemispheres of <paramref name="radius"/>.</summary>
    private static unsafe Raylib_cs.Mesh GenCapsule(float radius, float height, int ringsPerCap, int segments)
    {
        int rows = ringsPerCap * 2 + 2;
        int cols = segments + 1;
        var positions = new List<Vector3>(rows * cols);
        var normals = new List<Vector3>(rows * cols);
        var uvs = new List<Vector2>(rows * cols);
        for (int r = 0; r < rows; r++)
        {
            // Rows 0..ringsPerCap: top cap from the pole down; the rest: bottom cap from the equator to the pole.
            bool top = r <= ringsPerCap;
            float lat = top ? MathF.PI / 2f * (1f - r / (float)ringsPerCap) : -MathF.PI / 2f * ((r - ringsPerCap - 1) / (float)ringsPerCap);
            float yOffset = top ? height / 2f : -height / 2f;
            for (int c = 0; c < cols; c++)
            {
                float lon = MathF.Tau * c / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                positions.Add(n * radius + new Vector3(0f, yOffset, 0f));
                normals.Add(n);
                uvs.Add(new Vector2(c / (float)segments, r / (float)(rows - 1)));
            }
        }

        var indices = new List<ushort>();
        for (int r = 0; r < rows - 1; r++)
        {
            for (int c = 0; c < segments; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                AddTriangle(indices, positions, normals, a, d, b);
                AddTriangle(indices, positions, normals, b, d, e);
            }
        }

        var mesh = new Raylib_cs.Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var nn = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < positions.Count; i++)
        {
            v[i] = positions[i];
            nn[i] = normals[i];
            t[i] = uvs[i];
        }

        for (int i = 0; i < indices.Count; i++)
        {
            ix[i] = indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Adds a triangle wound counter-clockwise seen from the side its normals face (raylib's front).</summary>
    private static void AddTriangle(List<ushort> indices, List<Vector3> p, List<Vector3> n, int a, int b, int c)
    {
        var cross = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (cross.LengthSquared() < 1e-12f)
        {
            return;
        }

        if (Vector3.Dot(cross, n[a] + n[b] + n[c]) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}
