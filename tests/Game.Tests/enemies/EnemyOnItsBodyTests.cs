/*
 * Drives enemies built by EnemyRig on a real ragdoll and reads the result from the ragdoll's state
 * and the bones' positions. Both tests step five times first, so the bodies have run under physics
 * before the enemy is stunned, killed or thrown.
 */
using Engine.Physics;

namespace Game.Tests.enemies;

/// <summary>The enemy on its real jointed body: what its stun, death and flight do to the ragdoll.</summary>
public sealed class EnemyOnItsBodyTests : GameTest
{
    [Fact]
    public void Stun_and_death_make_the_ragdoll_limp_but_a_frozen_enemy_keeps_its_pose()
    {
        var rig = EnemyRig.Build();
        // Stands three units aside, so the two ragdolls do not collide.
        var frozen = EnemyRig.Build(new EnemyRig.Options { Position = new(3f, 0f, 0f) });
        Step(5);
        Assert.Same(rig.Body, rig.Enemy.Body);

        rig.Enemy.Stun();
        Assert.Equal(RagdollState.Dead, rig.Ragdoll.State);
        rig.Enemy.BreakStun();
        Assert.Equal(RagdollState.Alive, rig.Ragdoll.State);
        rig.Enemy.Kill();
        Assert.Equal(RagdollState.Dead, rig.Ragdoll.State);
        // Ending a stun revives a living enemy's ragdoll, but must not do so after death.
        rig.Enemy.BreakStun();
        Assert.Equal(RagdollState.Dead, rig.Ragdoll.State);

        frozen.Enemy.Freeze();
        frozen.Enemy.Kill();
        Assert.True(frozen.Enemy.IsFrozen);
        Assert.Equal(RagdollState.Alive, frozen.Ragdoll.State);
        Assert.Equal(RagdollMode.Kinematic, frozen.Ragdoll.Mode);
    }

    [Fact]
    public void A_flying_enemy_rises_with_its_spine_and_its_weak_flight_cracks_deal_nothing()
    {
        var rig = EnemyRig.Build();
        Step(5);
        float start = rig["Spine"].Position.Y;

        rig.Enemy.Fly(new(0f, 3f, 0f), new(0f, 180f, 0f));
        StepSeconds(1, 0.02f);

        // A speed of 3 upwards for one second gives a rise of about 3, with a margin of 1 either
        // way.
        Assert.InRange(rig["Spine"].Position.Y - start, 2f, 4f);
        Assert.Equal(rig.Enemy.MaxHealth, rig.Enemy.CurrentHealth);
        Assert.True(rig.Enemy.IsImmobilized);
    }
}
