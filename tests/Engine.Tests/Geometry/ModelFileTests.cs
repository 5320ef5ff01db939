/*
 * Checks how model files become triangles, first as meshes read directly and then as the ground of
 * a mesh collider. The good cases build one square in several file formats with the model fixtures
 * and expect identical vertices and triangles from each. The bad cases expect a data exception
 * that starts with the asset path. Files are written into a temporary assets folder that must
 * outlive every load in its test, which is why it is created first and held by a using
 * declaration.
 */
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Geometry;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Data;
using static Engine.Tests.Geometry.ModelFixtures;

namespace Engine.Tests.Geometry;

public sealed class ModelFileTests : EngineTest
{
    // A unit square in the file's x-z plane, counter-clockwise seen from above in the file's right-handed frame.
    private static readonly Vector3[] Square = [new(0, 0, 0), new(1, 0, 0), new(1, 0, -1), new(0, 0, -1)];
    /// <summary>
    /// Two triangles fan out from corner 0, the same split the reader is expected to make of the
    /// four-cornered OBJ face.
    /// </summary>
    private static readonly int[] SquareIndices = [0, 1, 2, 0, 2, 3];

    // Parent scaled by 2, child moved 1 along x: a point p ends at 2 * (p + (1, 0, 0)).
    private const string Nodes = """[ { "scale": [2, 2, 2], "children": [1] }, { "translation": [1, 0, 0], "mesh": 0 } ]""";

    /// <summary>
    /// OBJ has no nodes, so its positions are written already placed, while the glTF files carry
    /// the raw square and leave the transform to the node tree. Corner (1, 0, -1) moves to (2, 0,
    /// -1), doubles to (4, 0, -2) and is mirrored to (4, 0, 2).
    /// </summary>
    [Theory]
    [InlineData("ground.obj")]
    [InlineData("ground.gltf")]
    [InlineData("ground.glb")]
    [InlineData("split/ground.gltf")]
    public void Each_format_reads_to_the_same_triangles_in_our_frame_facing_the_way_they_faced(string file)
    {
        using var assets = new TempAssets();
        var placed = Square.Select(p => 2f * (p + Vector3.UnitX)).ToArray();
        // The plain face line is swapped for one mixing the ways OBJ can name a corner: with
        // texture and normal, with the normal only, and counted back from the end, where -1 is the
        // last vertex, number 4. The face must still read as corners 1 to 4.
        var obj = Obj(placed, [[0, 1, 2, 3]]).Replace("f 1 2 3 4", "vt 0 0\nvn 0 1 0\nf 1/1/1 2/1/1 3//1 -1/1", StringComparison.Ordinal);
        assets.Write("meshes/ground.obj", obj);
        assets.Write("meshes/ground.gltf", Gltf(Square, SquareIndices, Nodes));
        File.WriteAllBytes(Path.Combine(assets.Root, "meshes/ground.glb"), Glb(Square, SquareIndices, Nodes));
        // The URI is percent-encoded while the file on disk has a real space in its name, so the
        // load works only if the reader decodes the URI and resolves it from the model's own
        // folder.
        assets.Write("meshes/split/ground.gltf", GltfJson(Square, SquareIndices, Nodes, "buffers/ground%20data.bin"));
        Directory.CreateDirectory(Path.Combine(assets.Root, "meshes/split/buffers"));
        File.WriteAllBytes(Path.Combine(assets.Root, "meshes/split/buffers/ground data.bin"), ModelFixtures.Buffer(Square, SquareIndices));

        var model = ModelFile.Of(AssetDatabase.Load<Mesh>("meshes/" + file));

        // z mirrored into our frame; the winding reversed with it.
        Assert.Equal([new(2, 0, 0), new(4, 0, 0), new(4, 0, 2), new(2, 0, 2)], model.Vertices.ToArray());
        Assert.Equal([0, 2, 1, 0, 3, 2], model.Triangles.ToArray());
        var v = model.Vertices;
        var t = model.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // For the first triangle (0, 2, 1) the edges are (2, 0, 2) and (2, 0, 0), whose cross
            // product is (0, 4, 0). Mirroring z without swapping two corners would turn this
            // downwards.
            var normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(normal.Y > 0f, "a face that looked up in the file looks up in ours");
        }
    }

    /// <summary>
    /// Each row is a path, the file's content and a fragment of the expected message. In the short
    /// buffer case four base64 characters carry 3 bytes, while the square needs 48 for positions
    /// and 12 for indices.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles() => new()
    {
        { "meshes/bad-index.obj", "v 0 0 0\nv 1 0 0\nf 1 2 5\n", "line 3: vertex 5 does not exist" },
        { "meshes/bad-number.obj", "v 0 zero 0\n", "line 1: 'zero' is not a number" },
        { "meshes/empty.obj", "# nothing here\nv 0 0 0\n", "has no triangles" },
        { "meshes/broken.gltf", "{ \"asset\": ", "is not valid glTF JSON" },
        { "meshes/short.gltf", GltfJson(Square, SquareIndices, """[ { "mesh": 0 } ]""", "data:application/octet-stream;base64,AAAA"), "runs past the end of its buffer" },
        { "meshes/escape.gltf", GltfJson(Square, SquareIndices, """[ { "mesh": 0 } ]""", "../secret.bin"), "a buffer must be a file beside the model" },
        { "meshes/mistyped.gltf", GltfJson(Square, SquareIndices, """[ { "mesh": "zero" } ]""", "ground.bin"), "nodes[0].mesh names" },
        { "meshes/bad.glb", "not a binary file at all", "is not a binary glTF file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_an_error_naming_it(string path, string content, string problem)
    {
        using var assets = new TempAssets();
        assets.Write(path, content);
        var ex = Assert.Throws<DataException>(() => ModelFile.Of(AssetDatabase.Load<Mesh>(path)));
        Assert.StartsWith(path + ":", ex.Message, StringComparison.Ordinal);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The same kind of failure is treated in two ways: a bad model named by scene data is logged
    /// and the scene still loads, but one assigned from code throws to the caller.
    /// </summary>
    [Fact]
    public void A_mesh_collider_named_by_data_is_the_model_s_ground_and_a_bad_model_is_logged()
    {
        using var assets = new TempAssets("Level");
        assets.Write("meshes/ground.obj", Obj([new(-5, 2, 5), new(5, 2, 5), new(5, 2, -5), new(-5, 2, -5)], [[0, 1, 2, 3]]));
        assets.Write("meshes/broken.obj", "f 1 2 3\n");
        assets.Write("scenes/Level.scene.json", """
            { "version": 1, "objects": [
              { "name": "Ground", "position": [10, 0, 0], "components": [ { "$type": "MeshCollider", "_mesh": "meshes/ground.obj" } ] },
              { "name": "Broken", "components": [ { "$type": "MeshCollider", "_mesh": "meshes/broken.obj" } ] } ] }
            """);
        SceneManager.LoadScene("Level");

        var ground = SceneObject.FindFirst<MeshCollider>()!;
        Assert.Equal(2, ground.Triangles.Count / 3);
        // The object's offset of 10 puts the ground at x 5 to 15, so x 12 hits only if the
        // collider follows its transform. From y 5 down to the surface at y 2 is the expected
        // distance of 3.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(12f, 5f, 3f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(3f, hit.Distance, 0.01f);

        var error = Assert.Single(Logged, e => e.Level == LogLevel.Error);
        Assert.Contains("meshes/broken.obj: line 1: vertex 1 does not exist", error.Message, StringComparison.Ordinal);
        Assert.Equal("MeshCollider on Broken", error.Context);

        // Set from code, a bad file throws and the collider keeps what it had.
        Assert.Throws<DataException>(() => ground.Mesh = AssetDatabase.Load<Mesh>("meshes/broken.obj"));
        Assert.Equal(2, ground.Triangles.Count / 3);
    }
}
