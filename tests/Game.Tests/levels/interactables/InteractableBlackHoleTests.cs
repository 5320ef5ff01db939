/*
 * Checks how a black hole grows with damage and what it does to the enemies of its stop. The
 * growth test wires up a bare component, while the others use TrapObjectsFixture with dummies and
 * the prefab. Kill makes the hole choose its targets at once, and the pulling then runs as the
 * world is stepped, ending in death, in release or in a reset. TargetEnemies and the IsInBlackHole
 * flag on each enemy show who is held.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using R3;
using Envirnoment.Interactables;

namespace Game.Tests.levels.interactables;

public sealed class InteractableBlackHoleTests : GameTest
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(60f, 2f)]      // half health, half way from the start scale to the largest
    [InlineData(120f, 3f)]
    [InlineData(150f, 3.5f)]   // a killing blow past 0 makes it a little larger
    public void The_hole_grows_with_the_damage_it_takes(float damage, float scale)
    {
        var hole = new SceneObject("Hole").AddComponent<InteractableBlackHole>()
            .Set("_maxHealth", 120f).Set("_startScale", 1f).Set("_maxScale", 3f);
        var grows = new SceneObject("Core");
        grows.Transform.SetParent(hole.Transform, false);
        hole.Set("_scaleTarget", grows.Transform);
        // Reset once the health, scales and target are set, which puts the core at its start scale
        // before any damage is measured.
        hole.ResetToInitialState();
        Assert.Equal(Vector3.One, grows.Transform.LocalScale);

        if (damage > 0f)
        {
            hole.TakeDamage(damage);
        }

        // The scale is 1 + (3 - 1) * damage / 120: 60 gives 2, and 150 gives 1 + 2 * 1.25 = 3.5,
        // so the largest scale is no limit for a blow beyond the last health.
        Assert.Equal(scale, grows.Transform.LocalScale.X, 4);
        hole.ResetToInitialState();
        Assert.Equal(Vector3.One, grows.Transform.LocalScale);
    }

    [Fact]
    public void Set_off_it_swallows_the_living_enemies_of_its_stop_once_and_leaves_the_others()
    {
        var stop = new TrapObjectsFixture();
        var near = stop.AddDummy(-1.5f, 2f);
        var far = stop.AddDummy(2f, 5f);
        var dead = stop.AddDummy(0.5f, 3f);
        var held = stop.AddDummy(1.5f, 1.5f);
        var hidden = stop.AddDummy(-2f, 4f);
        var hole = stop.Place<InteractableBlackHole>("BlackHole");
        StepSeconds(0.5, 0.02f);
        // Three dummies are made unfit in different ways after all have settled: one dead, one
        // already marked as held by a black hole, one inactive.
        dead.Kill();
        held.IsInBlackHole = true;
        hidden.SceneObject.SetActive(false);
        int activations = 0;
        using var sub = hole.Activated.Subscribe(_ => activations++);

        hole.Kill();
        // False sorts before true, so far comes last and the comparison does not depend on the
        // order in which the hole collected them.
        Assert.Equal([near, far], hole.TargetEnemies.OrderBy(e => e == far).ToList());
        Assert.True(near.IsInBlackHole && near.IsStunned && far.IsInBlackHole);
        // Heavy damage to a hole already set off must not raise Activated a second time.
        hole.TakeDamage(500f);
        Assert.Equal(1, activations);

        StepSeconds(4, 0.02f);
        Assert.Empty(hole.TargetEnemies);
        foreach (var swallowed in new[] { near, far })
        {
            Assert.False(swallowed.IsAlive);
            Assert.False(swallowed.SceneObject.ActiveSelf);
        }

        Assert.True(held.IsAlive && held.SceneObject.ActiveSelf);
        // The hole did not set the mark on this enemy, so it must neither stun nor swallow it.
        Assert.False(held.IsStunned);
        Assert.False(hidden.SceneObject.ActiveSelf);
        Assert.True(hidden.IsAlive);
    }

    [Fact]
    public void An_enemy_it_cannot_kill_comes_back_out_solid_and_falling()
    {
        var stop = new TrapObjectsFixture();
        var tough = stop.AddDummy(0f, 2f);
        var hole = stop.Place<InteractableBlackHole>("BlackHole");
        StepSeconds(0.5, 0.02f);
        // Keeps the enemy from dying at the centre, which leads to the branch where the hole has
        // to let it go.
        tough.SetInvulnerability(true);

        hole.Kill();
        StepSeconds(4, 0.02f);

        Assert.Empty(hole.TargetEnemies);
        Assert.True(tough.IsAlive);
        Assert.True(tough.SceneObject.ActiveInHierarchy);
        Assert.False(tough.IsInBlackHole);
        Assert.False(tough.IsStunned);
        // Both must be restored on every bone: without gravity the enemy would hang in the air,
        // and trigger colliders would let it sink through the ground.
        Assert.All(tough.Body!.AllBones, b => Assert.True(b.Rigidbody!.UseGravity && !b.Collider!.IsTrigger));
        StepSeconds(3, 0.02f);
        Assert.True(tough.Body!.RootBone!.Transform.Position.Y < 1.5f, "it fell back to the ground");
    }

    [Fact]
    public void An_enemy_at_the_centre_goes_in_the_first_step_and_one_still_on_its_way_drops_when_the_hole_is_put_back()
    {
        var stop = new TrapObjectsFixture();
        var atCentre = stop.AddDummy(0f, 2f);
        var onItsWay = stop.AddDummy(2f, 4f);
        var hole = stop.Place<InteractableBlackHole>("BlackHole");
        StepSeconds(0.5, 0.02f);
        var pivot = hole.SceneObject.Transform.Find("Hole/Pull Pivot")!.Position;
        // The offset from the body's origin to the hips; teleporting the body to the pivot minus
        // this offset brings the hips onto the pivot itself.
        var hips = atCentre.Body!.RootBone!.Transform.Position - atCentre.Body.Transform.Position;
        atCentre.Body.Teleport(pivot - hips, Quaternion.Identity);
        Step(1, 0.02f);

        hole.Kill();
        // One pulling step called by hand, so the enemy at the centre is seen to go at once while
        // the other is still a target.
        hole.DoPullingLogic(0.02f);
        Assert.False(atCentre.IsAlive);
        Assert.Equal([onItsWay], hole.TargetEnemies);

        StepSeconds(0.3, 0.02f);
        // The second enemy is still in mid-pull here, and the reset has to release it as fully as
        // a finished pull would.
        hole.ResetToInitialState();
        Assert.Empty(hole.TargetEnemies);
        Assert.False(onItsWay.IsInBlackHole);
        Assert.All(onItsWay.Body!.AllBones, b => Assert.True(b.Rigidbody!.UseGravity && !b.Collider!.IsTrigger));
    }
}
