/*
 * Checks that physics set-ups written as JSON turn into working engine objects: ragdoll prefabs, a
 * mesh collider in a scene, and the layers and world settings of the project file. Most tests
 * write files into a TempAssets, load them through the asset database, scene manager or project
 * settings, and then inspect or simulate the result. LongForm and CompactForm describe the same
 * ragdoll in two ways, and Describe turns each muscle into text so that the two can be compared.
 * Project settings are read by the world that a runtime reset brings up, so those tests load first
 * and reset second.
 */
using System.Numerics;
using Engine.Data;
using Engine.Physics;
using Engine.Tests.Data;

namespace Engine.Tests.Physics;

public sealed class PhysicsDataTests : EngineTest
{
    /// <summary>
    /// The bones lie side by side under Bones while the rig nests its chest in its hips, so the
    /// bone chest is written at y = 1.4 to match the rig's 1 + 0.4. The muscle entries name no
    /// parent; that has to come out of the rest of the prefab.
    /// </summary>
    private const string DummyPrefab = """
        { "version": 1, "root": {
            "name": "Dummy",
            "components": [ { "$type": "Ragdoll", "_targetRoot": { "ref": "Rig" },
                              "_muscles": [ { "Bone": { "ref": "Bones/Hips" }, "Target": { "ref": "Rig/Hips" } },
                                            { "Bone": { "ref": "Bones/Chest" }, "Target": { "ref": "Rig/Hips/Chest" } } ] } ],
            "children": [
                { "name": "Rig", "children": [ { "name": "Hips", "position": [0, 1, 0], "children": [ { "name": "Chest", "position": [0, 0.4, 0] } ] } ] },
                { "name": "Bones", "children": [
                    { "name": "Hips", "position": [0, 1, 0], "components": [
                        { "$type": "BoxCollider", "_size": [0.3, 0.2, 0.2], "_material": "physics/Rubber.asset.json" },
                        { "$type": "Rigidbody", "_mass": 10, "_angularDrag": 0.5 } ] },
                    { "name": "Chest", "position": [0, 1.4, 0], "components": [
                        { "$type": "CapsuleCollider", "_radius": 0.15, "_height": 0.5, "_center": [0, 0.1, 0] },
                        { "$type": "Rigidbody", "_mass": 8 },
                        { "$type": "CharacterJoint", "_connectedBody": { "ref": "Bones/Hips" }, "_axis": [0, 1, 0],
                          "_lowTwistLimit": -15, "_highTwistLimit": 15, "_swing1Limit": 25, "_swing2Limit": 25 } ] } ] }
            ]
        } }
        """;

    [Fact]
    public void A_ragdoll_prefab_of_bones_builds_and_simulates()
    {
        using var assets = new TempAssets();
        assets.Write("physics/Rubber.asset.json", """{ "version": 1, "$type": "PhysicsMaterial", "Friction": 0.9, "Bounciness": 0.5 }""");
        assets.Write("prefabs/Dummy.prefab.json", DummyPrefab);
        PhysicsScene.Floor();
        var prefab = AssetDatabase.Load<Prefab>("prefabs/Dummy.prefab.json");
        var dummy = SceneObject.Instantiate(prefab.Root, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        var ragdoll = dummy.GetComponent<Ragdoll>()!;

        Assert.Equal(2, ragdoll.Muscles.Count);
        var chest = ragdoll.Muscles[1];
        // Muscles keep the order of the data, hips first, and the chest must have found the hips
        // as its parent.
        Assert.Equal(ragdoll.Muscles[0], chest.Parent);
        Assert.Equal(8f, chest.Rigidbody.Mass);
        Assert.IsType<CharacterJoint>(chest.Joint);
        Assert.Equal(0.9f, ragdoll.Muscles[0].Collider!.Material!.Friction);
        // The rig's chest height of 1 + 0.4, moved by the 2 m in x at which the prefab was placed.
        Assert.Equal(new Vector3(2f, 1.4f, 0f), chest.TargetPosition);

        ragdoll.State = RagdollState.Dead;
        PhysicsScene.Simulate(300);
        Assert.True(chest.Bone.Position.Y < 0.5f, "limp, it folds to the floor");
        // The two bones start 0.4 m apart, so 0.6 leaves room for folding and solver give, but not
        // for a chest that came loose and rolled away.
        Assert.True(Vector3.Distance(chest.Bone.Position, ragdoll.Muscles[0].Bone.Position) < 0.6f, "the joint held");
    }

    /// <summary>
    /// Positions are local to the parent, so in the rig's space the chest is at y = 1.3, the head
    /// at 1.7 and the thigh at (0.1, 0.95, 0). LongForm writes these sums out for its flat bones;
    /// change one and the other must follow.
    /// </summary>
    private const string RigJson = """
        { "name": "Rig", "children": [ { "name": "Hips", "position": [0, 1, 0], "children": [
            { "name": "Chest", "position": [0, 0.3, 0], "children": [ { "name": "Head", "position": [0, 0.4, 0] } ] },
            { "name": "Thigh", "position": [0.1, -0.05, 0], "rotation": [0, 0, 10] } ] } ] }
        """;

    /// <summary>
    /// Every body, collider and joint is spelled out here, which makes this the reference that
    /// CompactForm is measured against. In a string opened with two dollar signs, double braces
    /// insert a constant and single ones are plain JSON, so closing JSON braces must be kept apart
    /// by a space.
    /// </summary>
    private const string LongForm = $$"""
        { "version": 1, "root": {
            "name": "Long", "layer": 10,
            "components": [ { "$type": "Ragdoll", "_targetRoot": { "ref": "Rig" }, "_pinStrength": 300,
                              "_muscles": [ { "Bone": { "ref": "Hips" }, "Target": { "ref": "Rig/Hips" } },
                                            { "Bone": { "ref": "Chest" }, "Target": { "ref": "Rig/Hips/Chest" } },
                                            { "Bone": { "ref": "Head" }, "Target": { "ref": "Rig/Hips/Chest/Head" } },
                                            { "Bone": { "ref": "Thigh" }, "Target": { "ref": "Rig/Hips/Thigh" } } ] } ],
            "children": [
                {{RigJson}},
                { "name": "Hips", "layer": 10, "position": [0, 1, 0], "components": [
                    { "$type": "BoxCollider", "_size": [0.3, 0.2, 0.2], "_material": "physics/Rubber.asset.json" },
                    { "$type": "Rigidbody", "_mass": 10, "_angularDrag": 0.5 } ] },
                { "name": "Chest", "layer": 10, "position": [0, 1.3, 0], "components": [
                    { "$type": "BoxCollider", "_size": [0.34, 0.3, 0.2], "_center": [0, 0.2, 0] },
                    { "$type": "Rigidbody", "_mass": 10, "_angularDrag": 0.5 },
                    { "$type": "CharacterJoint", "_connectedBody": { "ref": "Hips" }, "_axis": [0, 1, 0],
                      "_lowTwistLimit": -15, "_highTwistLimit": 15, "_swing1Limit": 25, "_swing2Limit": 25 } ] },
                { "name": "Head", "layer": 10, "position": [0, 1.7, 0], "components": [
                    { "$type": "SphereCollider", "_radius": 0.12, "_center": [0, 0.12, 0] },
                    { "$type": "Rigidbody", "_mass": 4, "_angularDrag": 0.5 },
                    { "$type": "CharacterJoint", "_connectedBody": { "ref": "Chest" }, "_axis": [0, 1, 0],
                      "_lowTwistLimit": -20, "_highTwistLimit": 20, "_swing1Limit": 40, "_swing2Limit": 40 } ],
                  "children": [ { "name": "Helmet", "position": [0, 1.9, 0] } ] },
                { "name": "Thigh", "layer": 10, "position": [0.1, 0.95, 0], "rotation": [0, 0, 10], "components": [
                    { "$type": "CapsuleCollider", "_radius": 0.08, "_height": 0.45, "_center": [0, -0.225, 0] },
                    { "$type": "Rigidbody", "_mass": 6, "_angularDrag": 0.5 },
                    { "$type": "CharacterJoint", "_connectedBody": { "ref": "Hips" }, "_axis": [0, -1, 0],
                      "_lowTwistLimit": -20, "_highTwistLimit": 20, "_swing1Limit": 60, "_swing2Limit": 60 } ] }
            ]
        } }
        """;

    /// <summary>
    /// Leaves out much that LongForm states, so equality also pins the defaults: box shape, angular
    /// drag 0.5, twist -20 to 20, axis up, and the root's layer 10 on the bones. One Swing value
    /// fills both swing limits. Size is read by shape: a sphere takes its radius from x (0.12), a
    /// capsule its radius from x and its height from y (0.08 and 0.45). Names come from Name, from
    /// the Bone object or from the target, and the hips, having no Parent, get no joint.
    /// </summary>
    private const string CompactForm = $$"""
        { "version": 1, "root": {
            "name": "Compact", "layer": 10,
            "components": [
                { "$type": "Ragdoll", "_pinStrength": 300 },
                { "$type": "RagdollDescription", "_targetRoot": { "ref": "Rig" }, "_bones": [
                    { "Target": { "ref": "Rig/Hips" }, "Size": [0.3, 0.2, 0.2], "Mass": 10, "Material": "physics/Rubber.asset.json" },
                    { "Target": { "ref": "Rig/Hips/Chest" }, "Parent": "Hips", "Size": [0.34, 0.3, 0.2], "Center": [0, 0.2, 0], "Mass": 10,
                      "LowTwist": -15, "HighTwist": 15, "Swing": 25 },
                    { "Bone": { "ref": "Head" }, "Target": { "ref": "Rig/Hips/Chest/Head" }, "Parent": "Chest", "Shape": "Sphere",
                      "Size": [0.12, 0, 0], "Center": [0, 0.12, 0], "Mass": 4, "Swing": 40 },
                    { "Name": "Thigh", "Target": { "ref": "Rig/Hips/Thigh" }, "Parent": "Hips", "Shape": "Capsule", "Size": [0.08, 0.45, 0],
                      "Center": [0, -0.225, 0], "Mass": 6, "Axis": [0, -1, 0], "Swing": 60 } ] } ],
            "children": [
                {{RigJson}},
                { "name": "Head", "children": [ { "name": "Helmet", "position": [0, 0.2, 0] } ] }
            ]
        } }
        """;

    /// <summary>What makes one bone: its body, collider, joint and place in the ragdoll, in words and numbers.</summary>
    private static string Describe(Muscle m)
    {
        var rb = m.Rigidbody;
        // A missing collider and one of another type both read as "none"; add an arm before using
        // a new shape in these prefabs, or differences in it will not show.
        string collider = m.Collider switch
        {
            BoxCollider b => $"box {b.Size} at {b.Center}",
            SphereCollider sp => $"sphere {sp.Radius} at {sp.Center}",
            CapsuleCollider c => $"capsule {c.Radius}x{c.Height} {c.Direction} at {c.Center}",
            _ => "none",
        };
        string joint = m.Joint is CharacterJoint j
            ? $"joint to {j.ConnectedBody?.Name} axis {j.Axis} twist {j.LowTwistLimit}..{j.HighTwistLimit} swing {j.Swing1Limit}/{j.Swing2Limit}"
            : "no joint";
        var p = m.Bone.Position;
        // Positions are rounded to three decimals, because one form adds up nested offsets and the
        // other states the sum, which can differ in the last float digits. The final entry checks
        // the link back: the bone's RagdollBone must point to this very muscle.
        return $"{m.Index} {m.Bone.Name} layer {m.Bone.SceneObject.Layer} follows {m.Target.Name} parent {m.Parent?.Bone.Name} mass {rb.Mass} drag {rb.AngularDrag} "
            + $"{collider} friction {m.Collider?.Material?.Friction} {joint} at ({p.X:F3}, {p.Y:F3}, {p.Z:F3}) bone component {m.Bone.GetComponent<RagdollBone>()?.Muscle == m}";
    }

    [Fact]
    public void A_compact_ragdoll_builds_the_same_bones_as_the_long_form()
    {
        using var assets = new TempAssets();
        assets.Write("physics/Rubber.asset.json", """{ "version": 1, "$type": "PhysicsMaterial", "Friction": 0.9, "Bounciness": 0.5 }""");
        assets.Write("prefabs/Long.prefab.json", LongForm);
        assets.Write("prefabs/Compact.prefab.json", CompactForm);
        var longForm = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/Long.prefab.json").Root).GetComponent<Ragdoll>()!;
        var compactObject = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/Compact.prefab.json").Root);
        var compact = compactObject.GetComponent<Ragdoll>()!;

        Assert.Equal(4, longForm.Muscles.Count);
        // Compares muscle by muscle in order, and a mismatch shows as two readable lines of text.
        Assert.Equal(longForm.Muscles.Select(Describe), compact.Muscles.Select(Describe));
        // Covers both loads, so neither form may draw even a warning.
        Assert.DoesNotContain(Logged, l => l.Level >= LogLevel.Warning);

        // A part authored under a bone object hangs on that bone.
        var head = compact.Muscles[2].Bone;
        Assert.Equal("Helmet", head.Find("Helmet")!.Name);
        // The helmet's own 0.2 on top of the head's 1.7. The Head object has no position in the
        // data, so this also shows that building moved it to its target.
        Assert.Equal(1.9f, head.Find("Helmet")!.Position.Y, 3);

        // A copy of the built ragdoll keeps its bones and builds no more.
        var copy = SceneObject.Instantiate(compactObject).GetComponent<Ragdoll>()!;
        Assert.Equal(compact.Muscles.Select(Describe), copy.Muscles.Select(Describe));
        // A copy that built its bones a second time would hold more than four bodies.
        Assert.Equal(4, copy.SceneObject.GetComponentsInChildren<Rigidbody>().Count());
        // Guards against a copy whose muscles still point at the bones of the ragdoll it was made
        // from.
        Assert.All(copy.Muscles, m => Assert.True(m.Bone.IsChildOf(copy.Transform)));
    }

    [Fact]
    public void Balance_changes_run_the_calls_wired_in_data()
    {
        using var assets = new TempAssets();
        assets.Write("physics/Rubber.asset.json", """{ "version": 1, "$type": "PhysicsMaterial", "Friction": 0.9, "Bounciness": 0.5 }""");
        // The searched text must match the Ragdoll entry in CompactForm to the letter. Replace
        // returns the string unchanged when it finds nothing, and the test would then fail for
        // want of a Counter, not because of the balance event.
        assets.Write("prefabs/Wired.prefab.json", CompactForm.Replace(
            "{ \"$type\": \"Ragdoll\", \"_pinStrength\": 300 }",
            "{ \"$type\": \"Engine.Tests.Data.Counter\" }, { \"$type\": \"Ragdoll\", \"_pinStrength\": 300, \"_onLoseBalance\": [ { \"ref\": \".\", \"component\": \"Counter\", \"method\": \"Bump\" } ] }",
            StringComparison.Ordinal));
        var wired = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/Wired.prefab.json").Root);

        // Setting the state is enough to raise the event; no physics step runs before the check,
        // which also demands exactly one call.
        wired.GetComponent<Ragdoll>()!.State = RagdollState.Dead;

        Assert.Equal(["bump"], wired.GetComponent<Engine.Tests.Data.Counter>()!.Calls);
    }

    /// <summary>
    /// Three ways to be wrong: a parent that no bone is called, a name taken twice, and a bone
    /// without a target. In the second case the first bone gets the name Hips from its target and
    /// clashes with the explicit Name of the next. The expected text shows that messages give both
    /// the index and the name, as in _bones[1] ('Chest').
    /// </summary>
    [Theory]
    [InlineData("""{ "Target": { "ref": "Rig/Hips" } }, { "Target": { "ref": "Rig/Hips/Chest" }, "Parent": "Spine" }""", "_bones[1] ('Chest').Parent 'Spine'")]
    [InlineData("""{ "Target": { "ref": "Rig/Hips" } }, { "Name": "Hips", "Target": { "ref": "Rig/Hips/Chest" }, "Parent": "Hips" }""", "'Hips' is used twice")]
    [InlineData("""{ "Name": "Hips" }""", "_bones[0] ('Hips') has no Target")]
    public void A_compact_ragdoll_that_does_not_fit_is_refused_naming_the_bone(string bones, string expected)
    {
        using var assets = new TempAssets();
        assets.Write("prefabs/Bad.prefab.json", $$"""
            { "version": 1, "root": { "name": "Bad", "components": [ { "$type": "RagdollDescription", "_bones": [ {{bones}} ] } ],
              "children": [ {{RigJson}} ] } }
            """);
        var bad = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/Bad.prefab.json").Root);
        // Instantiating does not throw on bad data; the failure arrives as a single logged error.
        var error = Assert.Single(Logged, l => l.Level == LogLevel.Error);
        Assert.Contains(expected, error.Message);
        // Refusal is all or nothing: in the first two cases the first bone is valid, yet it must
        // not be built either.
        Assert.Empty(bad.GetComponentsInChildren<Rigidbody>());
    }

    [Fact]
    public void A_mesh_collider_from_data_is_static_level_geometry()
    {
        using var assets = new TempAssets("Level");
        // A 10 m square at y = 0 in two triangles. The order 0, 2, 1 makes (b - a) x (c - a) = (0,
        // 100, 0), so the surface faces up, towards the ray that the test sends down.
        assets.Write("scenes/Level.scene.json", """
            { "version": 1, "objects": [ { "name": "Ground", "components": [ { "$type": "MeshCollider",
                "_vertices": [[-5, 0, -5], [5, 0, -5], [5, 0, 5], [-5, 0, 5]], "_triangles": [0, 2, 1, 0, 3, 2] } ] } ] }
            """);
        SceneManager.LoadScene("Level");
        // The full name is needed because a bare Physics means the namespace Engine.Tests.Physics
        // here. The ray falls from y = 3 inside the first triangle, where x is greater than z.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(1f, 3f, -2f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(3f, hit.Distance, 0.01f);
    }

    [Theory]
    [InlineData("Ragdoll", "Ground", true)]
    [InlineData("Ragdoll", "Ragdoll", true)]
    [InlineData("Ragdoll", "Boulder", true)]
    [InlineData("Ragdoll", "Obstacle", true)]
    [InlineData("Boulder", "Interactable", true)]
    [InlineData("Pet", "Ground", true)]
    [InlineData("Pet", "Interactable", true)]
    [InlineData("Projectile", "Ragdoll", false)]
    [InlineData("Projectile", "Ground", false)]
    [InlineData("Pet", "Ragdoll", false)]
    [InlineData("Pet", "Pet", false)]
    [InlineData("Enemy", "Ragdoll", false)]
    [InlineData("Player", "Ragdoll", false)]
    public void The_shipped_layer_table_puts_boulders_on_8_and_sets_the_collision_matrix(string a, string b, bool collide)
    {
        // Load before Reset: the world checked below is the one that comes up after the reset,
        // with the settings just read.
        ProjectSettings.Load();
        EngineRuntime.Reset();
        Assert.Equal(8, Layers.NameToLayer("Boulder"));
        Assert.Equal(collide, PhysicsScene.World.LayersCollide(Layers.NameToLayer(a), Layers.NameToLayer(b)));
        // Asked in both orders, since a pair must give the same answer whichever layer comes
        // first.
        Assert.Equal(collide, PhysicsScene.World.LayersCollide(Layers.NameToLayer(b), Layers.NameToLayer(a)));
    }

    [Fact]
    public void The_project_file_sets_gravity_sub_steps_and_the_collision_matrix()
    {
        // Not a using declaration, because that would dispose only after the finally block, and
        // the reload there would still find the temporary project.
        var assets = new TempAssets();
        try
        {
            ReadsTheProjectFile(assets);
        }
        finally
        {
            // Put the real project back, so that later tests do not see these settings.
            assets.Dispose();
            ProjectSettings.Load();
        }
    }

    private void ReadsTheProjectFile(TempAssets assets)
    {
        // A layer's number is its place in the list, so Default is 0, UI is 5 and Player is 8; the
        // empty names just hold places.
        assets.Write("project.json", """
            { "version": 1, "layers": ["Default", "", "", "", "", "UI", "", "", "Player"], "tags": ["Untagged"], "scenes": [],
              "physics": { "gravity": [0, -20, 0], "substeps": 2, "queriesHitTriggers": false, "multithreaded": true, "ignoreCollisions": [["Player", "Player"], ["Default", "UI"]] } }
            """);
        ProjectSettings.Load();
        EngineRuntime.Reset();
        var world = PhysicsScene.World;

        Assert.Equal(new Vector3(0f, -20f, 0f), world.Gravity);
        Assert.Equal(2, world.SubstepCount);
        Assert.False(world.QueriesHitTriggers);
        Assert.True(world.Multithreaded);
        Assert.False(world.LayersCollide(8, 8));
        // The file lists this pair as Default and UI, so asking for UI first shows that one entry
        // covers both directions.
        Assert.False(world.LayersCollide(5, 0));
        Assert.True(world.LayersCollide(8, 0));

        assets.Write("project.json", """
            { "version": 1, "layers": ["Default"], "tags": [], "scenes": [], "physics": { "ignoreCollisions": [["Default", "Nowhere"]] } }
            """);
        ProjectSettings.Load();
        EngineRuntime.Reset();
        // Fetched anew because the local variable still holds the world from before the second
        // reset. The bad entry must leave the layers colliding.
        Assert.True(EngineRuntime.Current.GetSystem<PhysicsWorld>().LayersCollide(0, 0));
        // The log spans both projects, so this also requires that the first, correct one raised no
        // error.
        var error = Assert.Single(Logged, l => l.Level == LogLevel.Error);
        Assert.Contains("physics.ignoreCollisions", error.Message);
        Assert.Contains("Nowhere", error.Message);
    }
}
