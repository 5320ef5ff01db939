using System.Numerics;
using Engine.Data;
using Engine.Physics;
using Engine.Tests.Data;

namespace Engine.Tests.Physics;

public sealed class PhysicsDataTests : EngineTest
{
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
        Assert.Equal(ragdoll.Muscles[0], chest.Parent);
        Assert.Equal(8f, chest.Rigidbody.Mass);
        Assert.IsType<CharacterJoint>(chest.Joint);
        Assert.Equal(0.9f, ragdoll.Muscles[0].Collider!.Material!.Friction);
        Assert.Equal(new Vector3(2f, 1.4f, 0f), chest.TargetPosition);

        ragdoll.State = RagdollState.Dead;
        PhysicsScene.Simulate(300);
        Assert.True(chest.Bone.Position.Y < 0.5f, "limp, it folds to the floor");
        Assert.True(Vector3.Distance(chest.Bone.Position, ragdoll.Muscles[0].Bone.Position) < 0.6f, "the joint held");
    }

    [Fact]
    public void A_mesh_collider_from_data_is_static_level_geometry()
    {
        using var assets = new TempAssets("Level");
        assets.Write("scenes/Level.scene.json", """
            { "version": 1, "objects": [ { "name": "Ground", "components": [ { "$type": "MeshCollider",
                "_vertices": [[-5, 0, -5], [5, 0, -5], [5, 0, 5], [-5, 0, 5]], "_triangles": [0, 2, 1, 0, 3, 2] } ] } ] }
            """);
        SceneManager.LoadScene("Level");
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
        ProjectSettings.Load();
        EngineRuntime.Reset();
        Assert.Equal(8, Layers.NameToLayer("Boulder"));
        Assert.Equal(collide, PhysicsScene.World.LayersCollide(Layers.NameToLayer(a), Layers.NameToLayer(b)));
        Assert.Equal(collide, PhysicsScene.World.LayersCollide(Layers.NameToLayer(b), Layers.NameToLayer(a)));
    }

    [Fact]
    public void The_project_file_sets_gravity_sub_steps_and_the_collision_matrix()
    {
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
        assets.Write("project.json", """
            { "version": 1, "layers": ["Default", "", "", "", "", "UI", "", "", "Player"], "tags": ["Untagged"], "scenes": [],
              "physics": { "gravity": [0, -20, 0], "substeps": 2, "queriesHitTriggers": false, "ignoreCollisions": [["Player", "Player"], ["Default", "UI"]] } }
            """);
        ProjectSettings.Load();
        EngineRuntime.Reset();
        var world = PhysicsScene.World;

        Assert.Equal(new Vector3(0f, -20f, 0f), world.Gravity);
        Assert.Equal(2, world.SubstepCount);
        Assert.False(world.QueriesHitTriggers);
        Assert.False(world.LayersCollide(8, 8));
        Assert.False(world.LayersCollide(5, 0));
        Assert.True(world.LayersCollide(8, 0));

        assets.Write("project.json", """
            { "version": 1, "layers": ["Default"], "tags": [], "scenes": [], "physics": { "ignoreCollisions": [["Default", "Nowhere"]] } }
            """);
        ProjectSettings.Load();
        EngineRuntime.Reset();
        Assert.True(EngineRuntime.Current.GetSystem<PhysicsWorld>().LayersCollide(0, 0));
        var error = Assert.Single(Logged, l => l.Level == LogLevel.Error);
        Assert.Contains("physics.ignoreCollisions", error.Message);
        Assert.Contains("Nowhere", error.Message);
    }
}
