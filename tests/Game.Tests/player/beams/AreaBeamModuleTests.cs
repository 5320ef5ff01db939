/*
 * Runs single frames of an area beam module against targets, enemy rigs and plain bodies, and
 * checks which effects are given per target and which per collider. Area, Target, Watch and the
 * Published log come from the base class; Watch is set up before Process so that the hits land in
 * the log. The world is stepped before each sweep, after the bodies are placed. Puppet forces,
 * crack impulse, push, lift and torque are set on the module by the test that needs them.
 */
using System.Numerics;
using Data.Contracts;
using Engine.Testing;
using Game.Tests.enemies;

namespace Game.Tests.player.beams;

public sealed class AreaBeamModuleTests : BeamModuleTest
{
    /// <summary>
    /// Both targets have two colliders. The creature's damage and condition come once and its hit
    /// twice, while the pet is healed again with each collider.
    /// </summary>
    [Theory]
    [InlineData("in reach", "target damage 10 Fire|target condition  0|hit target part|hit target part")]
    [InlineData("pet", "target heal 3|hit target part|target heal 3|hit target part")]
    [InlineData("behind a wall", "")]
    [InlineData("out of reach", "")]
    public void The_sweep_damages_each_target_once_however_many_of_its_colliders_it_meets(string scene, string expected)
    {
        float z = scene == "out of reach" ? 12f : 5f;
        Target("target", scene == "pet" ? TargetType.Pet : TargetType.Creature, new Vector3(0f, 0f, z), new Vector3(0f, 0f, z + 0.8f));
        if (scene == "behind a wall")
        {
            // The wall's layer is given to the module as a wall mask and not among the layers it
            // hits, so it blocks the sweep without being logged.
            PhysicsScene.StaticBox("wall", new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f), Ground);
        }

        var area = Area(Mask(Obstacle), walls: Mask(Ground));
        using var _ = Watch(area);
        Step(1, 0.02f);

        area.Process(0.1f);

        Assert.Equal(expected, Published);
    }

    /// <summary>A standing enemy 4 ahead and a sweep aimed through its chest.</summary>
    private (EnemyRig Rig, Hands.Modules.AreaBeamModule Area) EnemyUnderSweep()
    {
        var rig = EnemyRig.Build(new EnemyRig.Options { Position = new Vector3(0f, 0f, 4f) });
        Step(5, 0.02f);
        var area = Area(Mask(Ragdoll));
        // Keeps the spine's x and y but starts at z = 0, so a sweep along +z goes straight through
        // the chest.
        area.Direct(rig["Spine"].Transform.Position with { Z = 0f }, Vector3.UnitZ);
        return (rig, area);
    }

    [Fact]
    public void Several_bones_of_one_enemy_are_damaged_once_per_frame_but_each_is_hit_and_cracked()
    {
        var (rig, area) = EnemyUnderSweep();
        area.PuppetPushForce = 500f;
        using var _ = Watch(area);

        area.Process(0.1f);

        Assert.Equal(990f, rig.Enemy.CurrentHealth, 3);
        // At least three bones must be met, or the once-per-enemy check would prove little. The
        // text after "hit " is the bone's name and finds it in the rig.
        var hits = Log.Where(l => l.StartsWith("hit ")).ToList();
        Assert.True(hits.Count >= 3, Published);
        Assert.Single(Log, "enemy Enemy");
        foreach (var bone in hits.Select(h => rig[h[4..]]))
        {
            Assert.True(rig.Ragdoll.GetMuscle(bone.Transform)!.PinMultiplier < 1f, $"{bone.Name} not pushed");
        }

        // Negative infinity means no crack so far: the push alone caused none, and the same sweep
        // with an impulse does.
        Assert.Equal(float.NegativeInfinity, rig.Body.LastCrackTime);
        area.CrackImpulse = 300f;
        area.Process(0.1f);
        Assert.NotEqual(float.NegativeInfinity, rig.Body.LastCrackTime);
    }

    [Fact]
    public void Without_puppet_forces_a_bone_is_neither_pushed_nor_cracked_whatever_the_crack_impulse()
    {
        var (rig, area) = EnemyUnderSweep();
        // The puppet push force is left unset, so the impulse has nothing to go with; the damage
        // still arrives.
        area.CrackImpulse = 300f;

        area.Process(0.1f);

        Assert.Equal(990f, rig.Enemy.CurrentHealth, 3);
        Assert.All(rig.Bones.Values, b => Assert.Equal(1f, rig.Ragdoll.GetMuscle(b.Transform)!.PinMultiplier));
        Assert.Equal(float.NegativeInfinity, rig.Body.LastCrackTime);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void A_plain_body_is_pushed_and_lifted_and_twisted_about_the_swapped_axis_only_with_a_torque(float torque)
    {
        var box = PhysicsScene.DynamicBox("box", new Vector3(5f, 0f, 0f), Vector3.One);
        // Without gravity, upward speed can come only from the fly force.
        box.UseGravity = false;
        box.SceneObject.Layer = Obstacle;
        var area = Area(Mask(Obstacle));
        area.Direct(Vector3.Zero, Vector3.UnitX);
        area.PushForce = 50f;
        area.FlyForce = 20f;
        area.Torque = torque;
        Step(1, 0.02f);

        area.Process(0.02f);
        // The forces show up in the velocities only after the physics has stepped.
        Step(1, 0.02f);

        Assert.True(box.Velocity.X > 0.5f && box.Velocity.Y > 0.2f, $"velocity {box.Velocity}");
        var spin = box.AngularVelocity;
        Assert.True(MathF.Abs(spin.X) < 1e-4f && MathF.Abs(spin.Y) < 1e-4f, $"spin {spin}");
        // The sweep runs along +x, so the twist is about +z; with no torque that spin must be
        // missing too.
        Assert.Equal(torque > 0f, spin.Z > 1e-3f);
    }

    [Fact]
    public void Only_the_first_sixteen_colliders_of_a_crowded_sweep_are_acted_on()
    {
        for (int i = 0; i < 20; i++)
        {
            // The last target stands at 1 + 0.45 × 19 = 9.55, well inside the reach of 15, so the
            // limit of sixteen and not the distance leaves four out.
            Target($"t{i}", TargetType.Creature, new Vector3(0f, 0f, 1f + 0.45f * i));
        }

        var area = Area(Mask(Obstacle), reach: 15f);
        Step(1, 0.02f);

        area.Process(0.1f);

        Assert.Equal(16, area.BufferAmount);
        Assert.Equal(16, Log.Count(l => l.Contains(" damage ")));
    }
}
