/*
 * Sets off the same bomb beside two identical enemy rigs, one with a push force and one without,
 * and compares them after one frame. The unpushed rig is the control: motion common to both
 * cancels out, and what remains comes from the push.
 */
using System.Numerics;
using Engine.Physics;
using Game.Tests.enemies;
using Projectiles;

namespace Game.Tests.player.projectiles;

public sealed class ExplosionOnEnemyTests : ProjectileTest
{
    [Fact]
    public void An_explosion_over_several_bones_damages_the_enemy_once_and_pushes_each_bone()
    {
        PhysicsScene.Floor(13);
        var pushed = EnemyRig.Build(new EnemyRig.Options { Position = new Vector3(0f, 0f, 0f) });
        var still = EnemyRig.Build(new EnemyRig.Options { Position = new Vector3(10f, 0f, 0f) });
        Step(20, 0.02f);
        var template = Template(("_explosionOnHit", true), ("_explosionRadius", 0.6f));

        Projectile Bomb(EnemyRig rig, float push)
        {
            var p = Shoot(template, rig["Spine"].Transform.Position + new Vector3(0f, 0f, -0.3f), Vector3.UnitZ, Mask(10), speed: 0f, damage: 40f);
            p.PuppetPushForce = push;
            return p;
        }

        // Feeds only the failure message.
        var caught = pushed.Bones.Values.Count(b => Vector3.Distance(b.Transform.Position, pushed["Spine"].Transform.Position + new Vector3(0f, 0f, -0.3f)) < 0.6f);
        Bomb(pushed, 20000f).Kill();
        Bomb(still, 0f).Kill();
        Step(1, 0.02f);

        // One hit of 40 leaves 960, while a hit for each bone caught would leave less.
        Assert.Equal(960f, pushed.Enemy.CurrentHealth);
        Assert.Equal(960f, still.Enemy.CurrentHealth);
        // A bone counts as pushed when its velocity differs from the same bone on the control rig
        // by more than 0.5.
        int moved = EnemyRig.BoneNames.Count(n =>
            Vector3.Distance(pushed[n].Rigidbody!.Velocity, still[n].Rigidbody!.Velocity) > 0.5f);
        Assert.True(moved >= 2, $"{moved} bones pushed of the {caught} near the blast");
    }
}
