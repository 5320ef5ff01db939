/*
 * Writes small prefab and scene files into a temporary asset folder, loads them through
 * SceneManager or AssetDatabase, and checks the object tree that comes out. The tests share the
 * BodyPrefab text and the Holder component, whose read-only properties expose what the loader put
 * into its private fields. Three tests cover authoring that works: relative references, overrides
 * inside an instance and variants of variants. A theory then feeds in broken objects and checks
 * that the DataException names the file, the object and the field.
 */
using System.Numerics;
using Engine.Data;

namespace Engine.Tests.Data;

/// <summary>Relative references, overrides by component index, additions deep in an instance, prefab variants.</summary>
public sealed class AuthoringTests : EngineTest
{
    // Two Holders on the root; the first points at the head relatively, the second at its own object.
    private const string BodyPrefab = """
        { "version": 1, "root": {
            "name": "Body",
            "components": [ { "$type": "Holder", "_target": { "ref": "./Torso/Head" } },
                            { "$type": "Holder", "_speed": 3, "_peer": { "ref": ".", "component": "Holder" } } ],
            "children": [ { "name": "Torso", "children": [
                { "name": "Head", "components": [ { "$type": "Holder", "_target": { "ref": "../../Torso" } } ] } ] } ]
        } }
        """;

    /// <summary>
    /// The journal is static and Holder callbacks append to it, so it outlives a test. xUnit builds
    /// a new instance of this class for each test, which makes the constructor run before each one.
    /// </summary>
    public AuthoringTests() => Holder.Journal.Clear();

    [Fact]
    public void Relative_references_start_from_the_object_that_holds_them()
    {
        using var assets = new TempAssets("Main");
        assets.Write("prefabs/Body.prefab.json", BodyPrefab);
        // From B, "../C" climbs to A and comes down to its sibling C, while ".." is A itself. The
        // same kind of reference fills a Transform field with the transform and a SceneObject
        // field with the object, so the type of the field decides what is stored.
        assets.Write("scenes/Main.scene.json", """
            { "version": 1, "objects": [
                { "name": "A", "children": [ { "name": "B", "components": [ { "$type": "Holder", "_target": { "ref": "../C" }, "_template": { "ref": ".." } } ] },
                                             { "name": "C" } ] },
                { "prefab": "prefabs/Body.prefab.json", "name": "Grunt" }
            ] }
            """);

        var scene = SceneManager.LoadScene("Main");
        var a = scene.Roots[0].Transform;
        var b = a.Find("B")!.SceneObject.GetComponent<Holder>()!;
        Assert.Same(a.Find("C"), b.Target);
        Assert.Same(a.SceneObject, b.Template);

        var grunt = scene.Roots[1];
        var holders = grunt.GetComponents<Holder>();
        Assert.Same(grunt.Transform.Find("Torso/Head"), holders[0].Target);
        // The second Holder refers to a Holder on its own object, and the lookup yields the first
        // one there, not the component that holds the reference.
        Assert.Same(holders[0], holders[1].Peer);
        // From Head, ".." is Torso and "../.." is the instance root, so "../../Torso" comes back
        // down to Torso. The path does not mention the root's name, so it still works after the
        // instance is renamed from Body to Grunt.
        Assert.Same(grunt.Transform.Find("Torso"), grunt.Transform.Find("Torso/Head")!.SceneObject.GetComponent<Holder>()!.Target);
    }

    [Fact]
    public void Overrides_address_a_component_by_index_and_add_children_and_components_deep_inside()
    {
        using var assets = new TempAssets("Main");
        assets.Write("prefabs/Body.prefab.json", BodyPrefab);
        // The first override has no path and so addresses the instance root; index 1 picks its
        // second Holder. The second adds a Holder and a child to Head, and that Holder points at
        // "./Hat", which the same override creates, so references can only be resolved once the
        // additions exist. Paths without a leading dot start at the scene's roots, hence
        // "Grunt/Torso" with the instance's own name.
        assets.Write("scenes/Main.scene.json", """
            { "version": 1, "objects": [
                { "prefab": "prefabs/Body.prefab.json", "name": "Grunt", "overrides": [
                    { "$type": "Holder", "index": 1, "fields": { "_speed": 7 } },
                    { "path": "Torso/Head", "components": [ { "$type": "Holder", "_speed": 11, "_target": { "ref": "./Hat" } } ],
                      "children": [ { "name": "Hat", "position": [0, 0.3, 0],
                                      "components": [ { "$type": "Holder", "_target": { "ref": "Grunt/Torso" } } ] } ] }
                ] },
                { "name": "Other", "components": [ { "$type": "Holder", "_target": { "ref": "Grunt/Torso/Head/Hat" } } ] }
            ] }
            """);

        var scene = SceneManager.LoadScene("Main");
        var grunt = scene.Roots[0];
        var holders = grunt.GetComponents<Holder>();
        // Neither the prefab nor the override sets the first Holder's speed, so it keeps the 2
        // from the field initializer. The second goes from the prefab's 3 to 7.
        Assert.Equal((2f, 7f), (holders[0].Speed, holders[1].Speed));

        var head = grunt.Transform.Find("Torso/Head")!.SceneObject;
        var hat = grunt.Transform.Find("Torso/Head/Hat")!;
        var headHolders = head.GetComponents<Holder>();
        // Head already has a Holder from the prefab, and the added one comes after it at index 1.
        // Existing indices therefore stay valid when an override adds components.
        Assert.Equal(2, headHolders.Length);
        Assert.Equal(11f, headHolders[1].Speed);
        Assert.Same(hat, headHolders[1].Target);
        Assert.Equal(new Vector3(0, 0.3f, 0), hat.LocalPosition);
        Assert.Same(grunt.Transform.Find("Torso"), hat.SceneObject.GetComponent<Holder>()!.Target);
        // An object outside the instance can refer to a child that exists only through an
        // override.
        Assert.Same(hat, scene.Roots[1].GetComponent<Holder>()!.Target);
    }

    [Fact]
    public void A_variant_of_a_variant_keeps_its_bases_values_and_adds_its_own()
    {
        using var assets = new TempAssets("Main");
        assets.Write("prefabs/Body.prefab.json", BodyPrefab);
        // With no index the override goes to the first Holder. Inside a prefab file a plain path
        // starts below the root, so Armour writes "Torso/Head" without the name Heavy, and the
        // reference still holds when Boss renames the root.
        assets.Write("prefabs/Heavy.prefab.json", """
            { "version": 1, "root": { "prefab": "prefabs/Body.prefab.json", "name": "Heavy", "scale": 2, "overrides": [
                { "$type": "Holder", "fields": { "_speed": 1 } },
                { "path": "Torso", "children": [ { "name": "Armour", "components": [ { "$type": "Holder", "_target": { "ref": "Torso/Head" } } ] } ] } ] } }
            """);
        // The second override reaches Armour, which is not in Body but was added by Heavy. The
        // base's own overrides must therefore be applied before those of the variant.
        assets.Write("prefabs/Boss.prefab.json", """
            { "version": 1, "root": { "prefab": "prefabs/Heavy.prefab.json", "name": "Boss", "overrides": [
                { "$type": "Holder", "index": 1, "fields": { "_speed": 20 } },
                { "path": "Torso/Armour", "$type": "Holder", "fields": { "_mood": "Angry" } } ] } }
            """);

        var boss = AssetDatabase.Load<Prefab>("prefabs/Boss.prefab.json").Instantiate();
        var heavy = AssetDatabase.Load<Prefab>("prefabs/Heavy.prefab.json").Root;
        var holders = boss.GetComponents<Holder>();
        Assert.Equal("Boss", boss.Name);
        Assert.Equal(new Vector3(2), boss.Transform.LocalScale);
        // The 1 comes from Heavy and the 20 from Boss, so both levels act on the two Holders that
        // Body declares.
        Assert.Equal((1f, 20f), (holders[0].Speed, holders[1].Speed));
        Assert.Same(boss.Transform.Find("Torso/Head"), holders[0].Target);
        var armour = boss.Transform.Find("Torso/Armour")!.SceneObject.GetComponent<Holder>()!;
        Assert.Equal(Mood.Angry, armour.Mood);
        Assert.Same(boss.Transform.Find("Torso/Head"), armour.Target);

        // The bases are untouched by what their variants change.
        Assert.Equal(3f, heavy.GetComponents<Holder>()[1].Speed);
        Assert.Equal(Mood.Calm, heavy.Transform.Find("Torso/Armour")!.SceneObject.GetComponent<Holder>()!.Mood);
        Assert.Equal(2f, AssetDatabase.Load<Prefab>("prefabs/Body.prefab.json").Root.GetComponent<Holder>()!.Speed);
    }

    /// <summary>
    /// Each row holds a label, the JSON of one scene object and the fragments its error message
    /// must contain. Body has two Holders, so index 2 is the first one past the end. LoopA and
    /// LoopB name each other as base, which has to end in an error instead of endless loading.
    /// </summary>
    public static TheoryData<string, string, string[]> BadAuthoring => new()
    {
        { "relative path to nothing", """{ "name": "A", "components": [ { "$type": "Holder", "_target": { "ref": "../../Z" } } ] }""", ["'A'", "'_target'", "no object at path '../../Z'"] },
        { "ambiguous relative path", """{ "name": "A", "components": [ { "$type": "Holder", "_target": { "ref": "./B" } } ], "children": [ { "name": "B" }, { "name": "B" } ] }""", ["'_target'", "more than one object"] },
        { "index past the components", """{ "prefab": "prefabs/Body.prefab.json", "name": "G", "overrides": [ { "$type": "Holder", "index": 2, "fields": { "_speed": 1 } } ] }""", ["'G'", "'overrides[0]'", "has 2 Holder", "index 2"] },
        { "negative index", """{ "prefab": "prefabs/Body.prefab.json", "name": "G", "overrides": [ { "$type": "Holder", "index": -1, "fields": {} } ] }""", ["'overrides[0].index'"] },
        { "override path to nothing", """{ "prefab": "prefabs/Body.prefab.json", "name": "G", "overrides": [ { "path": "Torso/Tail", "children": [] } ] }""", ["'G'", "'overrides[0].path'", "'Torso/Tail'"] },
        { "variant chain back to itself", """{ "prefab": "prefabs/LoopA.prefab.json", "name": "G" }""", ["'G'", "'prefab'", "refers to itself"] },
        { "bad field of an added component", """{ "prefab": "prefabs/Body.prefab.json", "name": "G", "overrides": [ { "path": "Torso", "components": [ { "$type": "Holder", "_speed": "x" } ] } ] }""", ["'G/Torso'", "'_speed'"] },
    };

    [Theory]
    [MemberData(nameof(BadAuthoring))]
    public void Authoring_mistakes_are_refused_naming_file_object_and_field(string name, string obj, string[] expected)
    {
        // The label only tells the cases apart in the test output; the discard counts as a use of
        // the parameter.
        _ = name;
        using var assets = new TempAssets("Main");
        assets.Write("prefabs/Body.prefab.json", BodyPrefab);
        assets.Write("prefabs/LoopA.prefab.json", """{ "version": 1, "root": { "prefab": "prefabs/LoopB.prefab.json" } }""");
        assets.Write("prefabs/LoopB.prefab.json", """{ "version": 1, "root": { "prefab": "prefabs/LoopA.prefab.json" } }""");
        // With two dollar signs only doubled braces interpolate, so the single braces of the JSON
        // stay literal.
        assets.Write("scenes/Main.scene.json", $$"""{ "version": 1, "objects": [ {{obj}} ] }""");

        var ex = Assert.Throws<DataException>(() => SceneManager.LoadScene("Main"));
        // The scene file is named even when the chain that fails runs through prefab files.
        Assert.Contains("scenes/Main.scene.json", ex.Message, StringComparison.Ordinal);
        foreach (var part in expected)
        {
            Assert.Contains(part, ex.Message, StringComparison.Ordinal);
        }
    }
}
