/*
 * Checks the damage a moving obstacle deals and the life of the box that sets such obstacles free.
 * Strike is tried alone against Target, a plain damage counter, so its numbers can be compared
 * directly. The other tests load the real prefab through BlastFixture and let physics run: killing
 * the box frees its obstacles, and taking it from the pool again must put the lid, collider,
 * bodies and health back.
 */
using System.Numerics;
using Data.Contracts;
using Data.Elements;
using Engine;
using Engine.Physics;
using Envirnoment.Interactables;

namespace Game.Tests.levels.interactables;

public sealed class DeadlyObstaclesBoxTests : GameTest
{
    /// <summary>
    /// Both TakeDamage overloads add to Taken, so the sum is the same whichever one Strike calls.
    /// </summary>
    private sealed class Target(TargetType type) : IDamagable
    {
        public float Taken;

        public IHealth HealthTarget => null!;

        public TargetType Type => type;

        public bool IsActive => true;

        public void TakeDamage(float damage) => Taken += damage;

        public void TakeDamage(float damage, Data.Symbol? element) => Taken += damage;

        public void Kill()
        {
        }

        public void ApplyCondition(Condition condition)
        {
        }

        public void Heal(float health)
        {
        }
    }

    /// <summary>
    /// Damage is 100 * impulse / 30, capped at 100: 15 gives 50, 3 gives 10, and 60 would give 200
    /// but stops at 100.
    /// </summary>
    [Theory]
    [InlineData(TargetType.Creature, 15f, 50f)]   // half the full impulse, half the damage
    [InlineData(TargetType.Creature, 60f, 100f)]  // twice the impulse is still the full damage
    [InlineData(TargetType.Obstacle, 3f, 10f)]
    [InlineData(TargetType.Pet, 60f, 0f)]         // a pet is never hurt
    public void An_impact_deals_damage_in_proportion_to_its_impulse(TargetType type, float impulse, float damage)
    {
        var obstacle = new SceneObject("Ball").AddComponent<DeadlyObstacle>().Set("_maxDamage", 100f).Set("_maxImpulse", 30f);
        var target = new Target(type);
        obstacle.Strike(target, impulse);
        Assert.Equal(damage, target.Taken, 3);
    }

    [Fact]
    public void A_driven_obstacle_crushes_the_enemy_in_its_way_and_lies_free_after_its_time()
    {
        var stop = new BlastFixture();
        // Centred at -0.5 and 1 high, so the top of the ground is at y = 0.
        BlastFixture.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var box = stop.AddObject<DeadlyObstaclesBox>("DeadlyObstaclesBox", new Vector3(0f, 0f, 6f));
        var enemy = stop.AddEnemy(new Vector3(0f, 0f, 3f));
        stop.Show();
        // The enemy gets time to settle before its health is read, so that only what follows
        // counts as harm by the obstacles.
        StepSeconds(0.5f);
        float before = enemy.CurrentHealth;

        box.Kill();
        Assert.False(box.Transform.Find("Collider")!.SceneObject.ActiveSelf);
        Assert.All(box.Obstacles, o => Assert.False(o.Rigidbody!.IsKinematic));
        foreach (var obstacle in box.Obstacles)
        {
            // The box stands at z = 6 and the target is the origin, so the enemy at z = 3 is in
            // the way. The drive lasts 1.5 s; the steps below add up to 1.6 s, after which no time
            // may be left.
            obstacle.Move(Vector3.Zero, 35f, 1.5f);
        }

        StepSeconds(1.0f, 0.02f);
        Assert.True(enemy.CurrentHealth < before, "the enemy in the way is hurt");
        Assert.All(box.Obstacles, o => Assert.True(o.Transform.Position.Z < 5f, $"driven toward the point: {o.Transform.Position}"));
        StepSeconds(0.6f, 0.02f);
        Assert.All(box.Obstacles, o => Assert.Equal(0f, o.MoveTimeLeft));
    }

    [Fact]
    public void A_burst_box_back_from_its_pool_stands_whole_again()
    {
        var stop = new BlastFixture();
        BlastFixture.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var template = BlastFixture.Load($"{BlastFixture.Prefabs}/DeadlyObstaclesBox.prefab.json");
        template.SetActive(false);
        var box = Pooling.PoolingExt.Pool<DeadlyObstaclesBox>(template, Vector3.Zero);
        var lid = box.Transform.Find("Lid")!;
        // Read before the burst, as the lid moves afterwards and this is the only record of where
        // it belongs.
        var restLid = lid.LocalPosition;
        Step();

        box.Kill();
        StepSeconds(2f, 0.02f);
        Assert.True(box.IsBurst);
        Assert.True(Vector3.Distance(restLid, lid.LocalPosition) > 0.05f, "the lid fell off");

        box.Decommission();
        // Pooled at another place on purpose: the lid is compared by local position, which must
        // not depend on where the box stands.
        var again = Pooling.PoolingExt.Pool<DeadlyObstaclesBox>(template, new Vector3(3f, 0f, 0f));
        Assert.Same(box, again);
        Assert.False(again.IsBurst);
        Assert.True(again.Transform.Find("Collider")!.SceneObject.ActiveSelf);
        Assert.Equal(restLid, lid.LocalPosition);
        Assert.All(again.Obstacles, o => Assert.True(o.Rigidbody!.IsKinematic));
        Assert.Equal(again.MaxHealth, again.CurrentHealth);
    }
}
