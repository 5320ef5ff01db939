/*
 * Checks a single typhoon: its direction, what its contacts do to enemies, loose bodies and pets,
 * and its way back to the pool. Spawn takes it from the pool with 100 damage a second, heading
 * along +z and standing still unless a speed is given. Some tests call CheckContacts by hand with
 * a time of their own, which gives exactly one contact check to measure; the others step the
 * world, so that the typhoon moves and physics answers to its forces.
 */
using System.Numerics;
using Data.Contracts;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Game.Tests.enemies;
using Game.Tests.player.projectiles;
using Hands.Powers;
using Pooling;
using SignalsFramework;

namespace Game.Tests.player.typhoons;

public sealed class TyphoonTests : TyphoonTest
{
    /// <summary>
    /// The height is dropped first and the rest scaled to length one: (3, 4, 0) becomes (3, 0, 0)
    /// and then (1, 0, 0), and (3, 0, 4) is divided by 5. A vector with no horizontal part, or one
    /// as small as 1e-6, gives zero instead of a noisy unit vector.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -2f, -5f, 0f, 0f, -1f)]
    [InlineData(3f, 0f, 4f, 0.6f, 0f, 0.8f)]
    [InlineData(0f, 7f, 0f, 0f, 0f, 0f)]
    [InlineData(1e-6f, 1f, 0f, 0f, 0f, 0f)]
    public void A_direction_is_flattened_onto_the_ground_and_normalised(float x, float y, float z, float ex, float ey, float ez)
    {
        var typhoon = Spawn(Template(), Vector3.Zero, Mask(Ragdoll));
        typhoon.Direction = new Vector3(x, y, z);

        var expected = new Vector3(ex, ey, ez);
        Assert.True(Vector3.Distance(expected, typhoon.Direction) < 1e-5f, $"{typhoon.Direction}");
        // A zero direction names no heading, so the facing is checked only for the others.
        if (expected != Vector3.Zero)
        {
            Assert.True(Vector3.Distance(expected, typhoon.Transform.Forward) < 1e-4f, $"{typhoon.Transform.Forward}");
        }
    }

    [Fact]
    public void An_enemy_with_all_its_bones_inside_is_damaged_once_a_step_and_every_bone_gets_its_own_muscle_hit()
    {
        var rig = EnemyRig.Build();
        Step(3, 0.02f);
        var typhoon = Spawn(Template(), Vector3.Zero, Mask(Ragdoll));

        // One check of 0.02 s at 100 damage a second costs 2 health, leaving 998. If each bone
        // inside counted, the loss would be 2 times the number of bones.
        typhoon.CheckContacts(0.02f);

        Assert.Equal(1000f - 100f * 0.02f, rig.Enemy.CurrentHealth, 3);
        Assert.True(rig.Enemy.HasCondition(Wind));
        // An un-pin of 5 halves a hit muscle; a muscle hit only through its neighbours drops less.
        Assert.All(rig.Ragdoll.Muscles, m => Assert.True(m.PinMultiplier <= 0.5f + 1e-4f, $"{m.Bone.Name} {m.PinMultiplier}"));
    }

    [Fact]
    public void A_passing_typhoon_throws_a_standing_enemy_up_and_along_its_way()
    {
        var rig = EnemyRig.Build();
        Step(10, 0.02f);
        var hips = rig["Hips"].Transform;
        var start = hips.Position;
        // At 15 units a second the typhoon covers the 6 units to the enemy in about 0.4 s, halfway
        // through the 40 steps, which leaves time to see the throw.
        Spawn(Template(), new Vector3(0f, 0f, -6f), Mask(Ragdoll), speed: 15f, lifetime: 1.2f);

        float highest = 0f, farthest = 0f;
        for (int i = 0; i < 40; i++)
        {
            Step(1, 0.02f);
            // The peaks are kept because the hips may have come down again by the last step.
            highest = MathF.Max(highest, hips.Position.Y - start.Y);
            farthest = MathF.Max(farthest, hips.Position.Z - start.Z);
        }

        Assert.True(highest > 2f, $"rose {highest}");
        Assert.True(farthest > 2f, $"carried {farthest}");
        Assert.True(rig.Enemy.CurrentHealth < 1000f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_is_pushed_up_along_and_rolled_only_when_it_has_a_damagable(bool damagable)
    {
        var crate = new SceneObject("crate") { Layer = Obstacle };
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = crate.AddComponent<Rigidbody>();
        // With gravity off, whatever speed the crate gains comes from the typhoon, and without a
        // damagable it must stay exactly where it was.
        body.UseGravity = false;
        crate.AddComponent<BoxCollider>();
        var log = new List<string>();
        if (damagable)
        {
            crate.AddComponent<DamageRecorder>().Log = log;
        }

        Spawn(Template(), Vector3.Zero, Mask(Obstacle));
        Step(10, 0.02f);

        if (damagable)
        {
            Assert.True(body.Velocity.Y > 0.1f && body.Velocity.Z > 0.1f, $"{body.Velocity}");
            // Pushed along +z, a body rolling the same way turns about +x.
            Assert.True(body.AngularVelocity.X > 0.1f, $"{body.AngularVelocity}");
            // 100 damage a second over a 0.02 s step is 2. The symbol logged is Wind, which the
            // template's condition carries, not the Air held in the typhoon's Element.
            Assert.Contains("crate damage 2 Wind", log);
        }
        else
        {
            Assert.Equal(Vector3.Zero, body.Velocity);
            Assert.Equal(new Vector3(0f, 0.5f, 0f), crate.Transform.Position);
        }
    }

    [Fact]
    public void A_pet_is_healed_for_each_of_its_colliders_inside_and_neither_damaged_nor_pushed()
    {
        var pet = new SceneObject("pet");
        var log = new List<string>();
        var recorder = pet.AddComponent<DamageRecorder>();
        recorder.Log = log;
        recorder.Kind = TargetType.Pet;
        var body = pet.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The spheres span heights 0 to 0.6 and 0.9 to 1.5, two separate colliders under one
        // damagable and one body.
        foreach (var y in new[] { 0.3f, 1.2f })
        {
            var part = new SceneObject("pet part") { Layer = Pet };
            part.Transform.SetParent(pet.Transform, false);
            part.Transform.Position = new Vector3(0f, y, 0f);
            part.AddComponent<SphereCollider>().Radius = 0.3f;
        }

        var typhoon = Spawn(Template(), Vector3.Zero, Mask(Pet));
        typhoon.CheckContacts(0.5f);

        // 30 heal power a second over 0.5 s is 15, given once per collider, unlike an enemy, which
        // is hit once however many bones are inside.
        Assert.Equal(["pet heal 15", "pet heal 15"], log);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_typhoon_runs_its_way_for_its_lifetime_and_goes_back_to_the_pool_or_earlier_at_a_cleanup()
    {
        var template = Template();
        var typhoon = Spawn(template, new Vector3(1f, 0f, 2f), Mask(Ragdoll), speed: 15f, lifetime: 0.5f);
        // The upward part is dropped, so the typhoon runs along -x at full speed and its height
        // stays 0. After 0.3 s it is at 1 - 4.5 = -3.5.
        typhoon.Direction = new Vector3(-1f, 3f, 0f);

        StepSeconds(0.3, 0.02f);
        Assert.True(typhoon.IsCommissioned);
        Assert.True(Registry.IsTracking(typhoon));
        Assert.Equal(1f - 15f * 0.3f, typhoon.Position.X, 1);
        Assert.Equal(0f, typhoon.Position.Y);

        // 0.55 s in all, just past the lifetime of 0.5 s.
        StepSeconds(0.25, 0.02f);
        Assert.False(typhoon.IsCommissioned);
        Assert.False(typhoon.SceneObject.ActiveSelf);
        Assert.False(Registry.IsTracking(typhoon));

        var again = Spawn(template, Vector3.Zero, Mask(Ragdoll), speed: 15f, lifetime: 3f);
        // The same template gives back the same instance, so a reused typhoon must take its new
        // lifetime and position.
        Assert.Same(typhoon, again);
        Step(2, 0.02f);
        // Only 0.04 s of the 3 s lifetime has passed, so it is the cleanup that sends the typhoon
        // back, at once and without another step.
        Data.Hub.Cleanup.Fire();
        Assert.False(again.IsCommissioned);
        Assert.False(again.SceneObject.ActiveSelf);
        Assert.Equal(0, Registry.Count);
    }
}
