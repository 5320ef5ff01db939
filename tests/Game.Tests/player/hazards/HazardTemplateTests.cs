/*
 * Runs the hazard prefabs the game ships through the pool, in a small scene with a ground whose
 * top is at height 0. The first test takes its cases from the asset folder and checks raycasts,
 * the condition given on entry, and the return on cleanup. The second drops the fire hazard where
 * an enemy already stands.
 */
using System.Numerics;
using Data;
using Engine;
using Engine.Data;
using Engine.Physics;
using Envirnoment;
using Hands.Hazards;
using Pooling;
using SignalsFramework;

namespace Game.Tests.player.hazards;

public sealed class HazardTemplateTests : GameTest
{
    /// <summary>
    /// Built from the asset list, so a prefab added under this folder becomes a test case by
    /// itself. Ordinal sorting keeps the order of cases the same on every machine.
    /// </summary>
    public static TheoryData<string> Templates => new(AssetDatabase.AllFiles()
        .Where(f => f.StartsWith("prefabs/hazards/", StringComparison.Ordinal))
        .OrderBy(f => f, StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_shipped_hazard_is_a_trigger_that_rays_pass_and_that_burdens_what_enters_with_its_element(string path)
    {
        new SceneObject("pooler").AddComponent<GenericPooler>();
        new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
        var ground = new SceneObject("ground") { Layer = Layers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var template = AssetDatabase.Load<Prefab>(path).Root;
        var hazard = PoolingExt.Pool<Hazard>(template, new Vector3(0f, 0.01f, 0f));
        Step();

        // The ray starts 2 above the hazard and points down, so it reaches the ground only if the
        // hazard does not stop it.
        Assert.True(Physics.Raycast(new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(ground, hit.Collider.SceneObject);

        var walker = new SceneObject("walker");
        walker.Transform.Position = new Vector3(0f, 0.3f, -2f);
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        walker.AddComponent<SphereCollider>().Radius = 0.3f;
        var recorder = walker.AddComponent<ConditionRecorder>();
        // The walker starts 2 short of the centre and moves 0.1 a frame, so 20 frames bring it
        // there. The loop ends at the first condition.
        for (int frame = 0; frame < 20 && recorder.Conditions.Count == 0; frame++)
        {
            walker.Transform.Position += new Vector3(0f, 0f, 0.1f);
            Step(1, 0.02f);
        }

        var condition = Assert.Single(recorder.Conditions);
        Assert.NotNull(condition.Element);
        // Ties the file name to the element: a hazard whose element has the id Fire must be in
        // FireHazard.prefab.json.
        Assert.EndsWith(condition.Element!.Id + "Hazard.prefab.json", path, StringComparison.Ordinal);
        Assert.True(condition.Duration > 0f);
        Assert.True(hazard.IsCommissioned);

        Hub.Cleanup.Fire();
        Assert.False(hazard.IsCommissioned);
        Assert.Equal(0, HazardTracker.GetRegister(hazard.TypeId).Count);
    }

    [Fact]
    public void An_enemy_standing_where_a_burning_patch_lands_starts_to_burn()
    {
        new SceneObject("pooler").AddComponent<GenericPooler>();
        var ground = new SceneObject("ground") { Layer = Layers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var enemy = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/enemies/Dummy.prefab.json").Root).GetComponent<Enemies.Enemy>()!;
        // The enemy stands for half a second before the hazard exists, so it is already in place
        // and does not walk in.
        StepSeconds(0.5, 0.02f);
        var fire = AssetDatabase.Load<Symbol>("configs/elements/Fire.asset.json");
        Assert.False(enemy.HasCondition(fire));

        PoolingExt.Pool<Hazard>(AssetDatabase.Load<Prefab>("prefabs/hazards/FireHazard.prefab.json").Root, new Vector3(0f, 0.01f, 0f));
        StepSeconds(0.2, 0.02f);

        Assert.True(enemy.HasCondition(fire));
    }
}
