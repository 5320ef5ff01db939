/*
 * Checks what a ray beam does in one frame: which collider it stops at, what it deals, in what
 * order it reports, and how it crumbles or pushes what it hits. Each test builds targets and a ray
 * from the base class, then calls Process with a start, an aim point, a reach and a frame time.
 * Targets and Watch write to the same log, so one string shows both effects and their order.
 * Simulate is tested after Process because it uses the direction that Process left behind.
 */
using System.Numerics;
using Data.Contracts;
using Data.Elements;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Game.Tests.enemies;
using static Game.Tests.enemies.EnemyFixtures;

namespace Game.Tests.player.beams;

public sealed class RayBeamModuleTests : BeamModuleTest
{
    private static readonly Vector3 Start = new(0f, 1f, 0f);
    private static readonly Vector3 Ahead = new(0f, 1f, 1f);

    /// <summary>
    /// Amounts are the rate times the 0.1 s frame: creature 100 gives 10, boss 50 gives 5, obstacle
    /// 20 gives 2, protection 10 gives 1 and pet healing 30 gives 3. The end is the near surface: 5
    /// - 0.5 = 4.5 for the target, 3 - 0.5 = 2.5 for the wall, or the full reach of 10 on a miss.
    /// </summary>
    [Theory]
    [InlineData("creature", "target damage 10 Fire|target condition Acid 2|hit target part", 4.5f)]
    [InlineData("boss", "target damage 5 Fire|target condition Acid 2|hit target part", 4.5f)]
    [InlineData("obstacle", "target damage 2 Fire|target condition Acid 2|hit target part", 4.5f)]
    [InlineData("protection", "target damage 1 Fire|target condition Acid 2|hit target part", 4.5f)]
    [InlineData("pet", "target heal 3|hit target part", 4.5f)]
    [InlineData("behind a wall", "hit wall", 2.5f)]
    [InlineData("out of reach", "", 10f)]
    [InlineData("off the layers", "", 10f)]
    public void The_ray_acts_on_the_first_collider_in_reach_and_ends_there(string scene, string expected, float endZ)
    {
        var kind = scene switch
        {
            "boss" => TargetType.Boss,
            "obstacle" => TargetType.Obstacle,
            "protection" => TargetType.Protection,
            "pet" => TargetType.Pet,
            _ => TargetType.Creature,
        };
        // At 11 the near side of the sphere is at 10.5, just past the reach of 10.
        var target = Target("target", kind, new Vector3(0f, 1f, scene == "out of reach" ? 11f : 5f));
        if (scene == "behind a wall")
        {
            PhysicsScene.StaticBox("wall", new Vector3(0f, 1f, 3f), Vector3.One, Obstacle);
        }

        if (scene == "off the layers")
        {
            // The collider sits on the child, so it is the child's layer that must fall outside
            // the mask.
            target.Transform.GetChild(0).SceneObject.Layer = Enemy;
        }

        var ray = Ray(Mask(Obstacle));
        ray.Condition = new Condition(Acid, 2f, 0f, false);
        using var _ = Watch(ray);
        Step(1, 0.02f);

        // The aim point is only 1 away and gives the direction; the third argument sets how far
        // the ray goes.
        ray.Process(Start, Ahead, 10f, 0.1f);

        Assert.Equal(expected, Published);
        Assert.Equal(expected != "", ray.HasHit);
        Assert.Equal(Start, ray.StartPosition);
        Assert.Equal(new Vector3(0f, 1f, endZ), ray.EndPosition);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    [Theory]
    [InlineData(false, false, "Acid")]
    [InlineData(true, false, "Acid|Fire")]
    [InlineData(false, true, "Acid|Dark")]
    [InlineData(true, true, "Acid|Fire|Dark")]
    public void Conditions_follow_in_order_first_second_then_the_joined_beam_s(bool second, bool sync, string expected)
    {
        Target("target", TargetType.Creature, new Vector3(0f, 1f, 5f));
        var ray = Ray(Mask(Obstacle));
        ray.Condition = new Condition(Acid, 2f, 0f, false);
        ray.ApplySecondCondition = second;
        ray.SecondCondition = new Condition(Fire, 1f, 0f, false);
        ray.IsSynchronizationBeam = sync;
        ray.SyncCondition = new Condition(Dark, 3f, 0f, false);
        Step(1, 0.02f);

        ray.Process(Start, Ahead, 10f, 0.1f);

        // A condition line reads "target condition Acid 2", so the third word is the element. This
        // holds as long as the target's name has no space.
        var conditions = Log.Where(l => l.Contains("condition")).Select(l => l.Split(' ')[2]);
        Assert.Equal(expected, string.Join("|", conditions));
    }

    /// <summary>
    /// The frame deals 20 * 0.5 = 10 and the limit is 0.3 * 100 = 30. From 40 the enemy lands on 30
    /// exactly and crumbles to 0, so the limit is inclusive; from 41 it keeps 31.
    /// </summary>
    [Theory]
    [InlineData(40f, true)]
    [InlineData(41f, false)]
    public void A_weak_enemy_crumbles_at_its_health_fraction_after_the_frame_s_damage_and_is_published_either_way(float health, bool crumbles)
    {
        // The enemy gets a list of its own, so the published text holds only what the ray reports.
        var log = new List<string>();
        var (enemy, _, _) = MakeEnemy(log, e => e.Set("_maxHealth", 100f));
        enemy.SceneObject.Layer = Obstacle;
        enemy.SceneObject.Transform.Position = new Vector3(0f, 1f, 5f);
        enemy.SceneObject.AddComponent<SphereCollider>().Radius = 0.5f;
        enemy.TakeDamage(100f - health, Fire);
        var ray = Ray(Mask(Obstacle));
        ray.CreatureDamage = 20f;
        ray.Crumble = true;
        ray.HealthToCrumble = 0.3f;
        using var _ = Watch(ray);
        Step(1, 0.02f);

        ray.Process(Start, Ahead, 10f, 0.5f);

        Assert.Equal(crumbles, enemy.IsCrumbled);
        Assert.Equal(crumbles ? 0f : health - 10f, enemy.CurrentHealth);
        Assert.Equal("enemy Enemy|hit Enemy", Published);
    }

    [Fact]
    public void The_push_unpins_a_hit_bone_only_with_a_puppet_force_and_pushes_a_plain_body_along_the_beam()
    {
        var rig = EnemyRig.Build(new EnemyRig.Options { Position = new Vector3(0f, 0f, 5f) });
        var box = PhysicsScene.DynamicBox("box", new Vector3(3f, 1f, 5f), Vector3.One);
        // Without gravity, any speed the box gains comes from the beam.
        box.UseGravity = false;
        box.SceneObject.Layer = Obstacle;
        Step(5, 0.02f);
        var spine = rig.Ragdoll.GetMuscle(rig["Spine"].Transform)!;
        var ray = Ray(Mask(Ragdoll, Obstacle));
        var chest = rig["Spine"].Collider!.Bounds.Center;
        // The start shares X and Y with the chest, so the ray runs straight along z into it.
        var from = chest with { Z = 0f };

        // The same shot is fired without and with a puppet force, so only the force can explain
        // the loosened pin.
        ray.PuppetPushForce = 0f;
        ray.Process(from, chest, 10f, 0.02f);
        Assert.Equal(1f, spine.PinMultiplier);

        ray.PuppetPushForce = 1000f;
        ray.Process(from, chest, 10f, 0.02f);
        Assert.True(spine.PinMultiplier < 1f, $"pin {spine.PinMultiplier}");

        ray.PushForce = 50f;
        ray.Process(new Vector3(3f, 1f, 0f), new Vector3(3f, 1f, 1f), 10f, 0.02f);
        Step(1, 0.02f);
        Assert.True(box.Velocity.Z > 0.5f && MathF.Abs(box.Velocity.X) < 1e-3f, $"box velocity {box.Velocity}");
    }

    [Fact]
    public void Start_and_end_within_a_hair_give_no_direction_and_the_beam_stays_at_its_start()
    {
        var ray = Ray(Mask(Obstacle));

        // The points are 5e-6 apart. A plain miss would end 10 ahead, whereas without a direction
        // the end stays on the start.
        ray.Process(Start, Start + new Vector3(0f, 0f, 5e-6f), 10f, 0.1f);

        Assert.Equal(Vector3.Zero, ray.Direction);
        Assert.False(ray.HasHit);
        Assert.Equal(Start, ray.StartPosition);
        Assert.Equal(Start, ray.EndPosition);
    }

    [Fact]
    public void Simulate_casts_along_the_last_frame_s_direction_and_falls_back_to_the_given_end_without_effects()
    {
        Target("ahead", TargetType.Creature, new Vector3(0f, 1f, 5f));
        // This target stands on the end point given to Simulate. A cast towards that point would
        // stop at x 4.5, so the result tells the two directions apart.
        Target("aside", TargetType.Creature, new Vector3(5f, 1f, 0f));
        var ray = Ray(Mask(Obstacle));
        Step(1, 0.02f);
        ray.Process(Start, Ahead, 10f, 0.1f);
        Log.Clear();
        using var watch = Watch(ray);

        ray.Simulate(Start, new Vector3(5f, 1f, 0f), 10f, out var start, out var end);
        Assert.Equal(Start, start);
        Assert.Equal(new Vector3(0f, 1f, 4.5f), end);

        // With a reach of 3 the target ahead, whose surface is at 4.5, is missed, and the given
        // end comes back unchanged. The ray's own end still dates from Process.
        ray.Simulate(Start, new Vector3(5f, 1f, 0f), 3f, out _, out end);
        Assert.Equal(new Vector3(5f, 1f, 0f), end);
        Assert.Equal("", Published);
        Assert.Equal(new Vector3(0f, 1f, 4.5f), ray.EndPosition);
    }
}
