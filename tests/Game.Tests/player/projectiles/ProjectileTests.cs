/*
 * Checks the life of a projectile from pool to pool: flight, hits, conditions, explosions, the
 * handler's walks and the bomber that fires salvos. A test usually shoots from a template, steps
 * time, then compares the damage log, the list of removed projectiles and the handler's count.
 * Several tests pin down that something happens exactly once, even when blasts reach other
 * projectiles or a pooled object is reused. The second class covers what a hit does to pets,
 * enemies and bosses, and that a pooled shot releases its target.
 */
using System.Numerics;
using Data;
using Data.Elements;
using Engine;
using Engine.Testing;
using Pooling;
using Projectiles;
using SignalsFramework;

namespace Game.Tests.player.projectiles;

public sealed class ProjectileTests : ProjectileTest
{
    [Fact]
    public void A_projectile_with_no_lifetime_goes_back_on_its_first_frame_without_moving()
    {
        var p = Shoot(Template(), new Vector3(0f, 1f, 0f), Vector3.UnitZ, Mask(Obstacle), lifetime: 0f);
        Assert.True(Registry.IsTracking(p));
        Assert.True(Handler.IsTracking(p));

        Step(1, 0.02f);

        Assert.False(p.IsCommissioned);
        // The position must be exactly the starting one, which shows that the lifetime is checked
        // before the shot moves.
        Assert.Equal(new Vector3(0f, 1f, 0f), p.Position);
        Assert.Equal([p], Removed);
        Assert.False(Registry.IsTracking(p));
        Assert.Equal(0, Handler.Count);
    }

    /// <summary>
    /// The first condition depends on its duration and the second only on its flag. That is why the
    /// third row still logs Acid with a duration of 0 while Fire is left out.
    /// </summary>
    [Theory]
    [InlineData(3f, false, "target damage 10 Fire|target condition Fire 3")]
    [InlineData(0f, false, "target damage 10 Fire")]
    [InlineData(0f, true, "target damage 10 Fire|target condition Acid 0")]
    [InlineData(2f, true, "target damage 10 Fire|target condition Fire 2|target condition Acid 0")]
    public void A_single_hit_damages_once_and_applies_a_condition_only_with_a_duration(float duration, bool second, string expected)
    {
        Target("target", new Vector3(0f, 1f, 5f));
        var p = Shoot(Template(), new Vector3(0f, 1f, 0f), Vector3.UnitZ, Mask(Obstacle));
        p.Condition = new Condition(Fire, duration, 0f, false);
        p.ApplySecondCondition = second;
        p.SecondCondition = new Condition(Acid, 0f, 5f, false);

        StepSeconds(1, 0.02f);

        Assert.Equal(expected, string.Join("|", Log));
        Assert.Equal([p], Removed);
        // The target's near face is at z 4.5, so the shot has to stop close to it and not at the
        // centre.
        Assert.True(p.Position.Z is > 4f and < 5f, $"stopped at {p.Position}");
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)] // the longest frame the clock counts: a 30 m/s shot moves 7.5 m in it
    public void A_fast_shot_hits_a_thin_target_in_its_path_whatever_the_frame_length(float frame)
    {
        // The sphere is 1 m thick. At 0.25 s a frame the shot's first move of 7.5 m would carry it
        // from the muzzle to beyond the far side, so testing only the end positions would miss it.
        Target("target", new Vector3(0f, 1f, 6f));
        // This sphere reaches up to z 0, where the shot starts, so a look-ahead that also counted
        // things behind the shot would log it.
        Target("behind the muzzle", new Vector3(0f, 1f, -0.5f));
        var p = Shoot(Template(), new Vector3(0f, 1f, 0f), Vector3.UnitZ, Mask(Obstacle), speed: 30f);

        StepSeconds(1, frame);

        Assert.Equal(["target damage 10 Fire"], Log);
        Assert.Equal([p], Removed);
    }

    [Fact]
    public void A_pooled_projectile_starts_from_its_template_not_from_the_last_shot()
    {
        // The designer values sit in the template's shot, and the reused projectile must show
        // these again: 7 damage and 3 speed.
        var template = Template(("_shot", new ProjectileShot { Damage = 7f, Speed = 3f, Layers = Mask(Obstacle) }));
        var first = PoolingExt.Pool(template);
        Assert.Equal(7f, first.Damage);
        first.Damage = 50f;
        first.Condition = new Condition(Fire, 4f, 10f, true);
        first.ApplySecondCondition = true;
        first.PuppetPushForce = 900f;
        first.Element = Fire;
        first.Decommission();

        var second = PoolingExt.Pool(template);

        // Proves that the pool handed back the same object; with a fresh one the checks below
        // would say nothing about resetting.
        Assert.Same(first, second);
        Assert.Equal(7f, second.Damage);
        Assert.Equal(3f, second.Speed);
        Assert.Equal(Mask(Obstacle), second.Layers);
        Assert.Equal(default, second.Condition);
        Assert.False(second.ApplySecondCondition);
        Assert.Equal(0f, second.PuppetPushForce);
        Assert.Null(second.Element);
        Assert.Equal(20f, second.CurrentHealth);
    }

    [Fact]
    public void A_projectile_shot_down_explodes_where_it_is_and_damages_each_target_in_range_once()
    {
        // Two colliders of one target lie 1 m either side of the bomb, inside its 2.5 radius, so
        // damage per collider would log two lines. The far target is 10 m away.
        Target("near", new Vector3(1f, 1f, 10f), new Vector3(-1f, 1f, 10f));
        Target("far", new Vector3(0f, 1f, 20f));
        var bomb = Shoot(TemplateWithCollider(("_explosionOnHit", true), ("_explosionRadius", 2.5f)),
            new Vector3(0f, 1f, 10f), -Vector3.UnitZ, Mask(Obstacle), speed: 0f);
        var playerShot = Template(("_isPlayersProjectile", true));
        // 25 damage is more than the bomb's 20 health, so one bullet shoots it down. Its mask
        // holds only the projectile layer, so the target's damage can come only from the blast.
        var bullet = Shoot(playerShot, new Vector3(0f, 1f, 4f), Vector3.UnitZ, Mask(ProjectileLayer), damage: 25f);
        // The handler leaves out the player's own shots.
        Assert.False(Handler.IsTracking(bullet));

        StepSeconds(1, 0.02f);

        Assert.Equal(["near damage 10 Fire"], Log);
        Assert.False(bomb.IsCommissioned);
        Assert.False(bullet.IsCommissioned);
        Assert.Equal(1, Removed.Count(r => r == bomb));
        Assert.Equal(0, Handler.Count);
    }

    [Fact]
    public void Explosions_that_catch_each_other_each_go_off_once()
    {
        Target("crate", new Vector3(1.2f, 1f, 11f));
        // Each blast deals 25 against 20 health, so either projectile is destroyed by the other's
        // explosion. The 3 m radius covers the crate from both of them.
        var template = TemplateWithCollider(("_explosionOnHit", true), ("_explosionRadius", 3f));
        var mask = Mask(Obstacle, ProjectileLayer);
        var b = Shoot(template, new Vector3(0f, 1f, 12.5f), Vector3.UnitZ, mask, speed: 0f, damage: 25f);
        Step(1, 0.02f);
        // Its look-ahead never finds its own collider.
        Assert.Equal(1, Handler.Count);

        // a flies into the crate with its health whole; its blast sets b off, and b's blast reaches a again.
        var a = Shoot(template, new Vector3(0f, 1f, 10f), new Vector3(1.2f, 0f, 1f), mask, speed: 5f, damage: 25f);
        StepSeconds(1, 0.02f);

        // One line for each blast: the direct hit on the crate adds no third, and neither
        // projectile explodes again when the other's blast comes back to it.
        Assert.Equal(["crate damage 25 Fire", "crate damage 25 Fire"], Log);
        Assert.Equal(1, Removed.Count(r => r == a));
        Assert.Equal(1, Removed.Count(r => r == b));
        Assert.Equal(0, Handler.Count);
        Assert.Empty(PoolOf(template).InUseElements);
    }

    [Fact]
    public void Killing_all_walks_a_snapshot_while_explosions_take_others_with_them()
    {
        // The crate's surface is 1.7 from the first bomb and 3.2 from the second, against a blast
        // radius of 2.
        Target("crate", new Vector3(0f, 1f, 7.8f));
        var template = TemplateWithCollider(("_explosionOnHit", true), ("_explosionRadius", 2f));
        var mask = Mask(Obstacle, ProjectileLayer);
        // The bombs stand 1.5 apart, inside each other's radius, so each explosion can touch
        // projectiles that the walk is still working through.
        var chain = Enumerable.Range(0, 4).Select(i => Shoot(template, new Vector3(0f, 1f, 10f + 1.5f * i), Vector3.UnitZ, mask, speed: 0f)).ToList();
        // Too far away for the chain's blasts, so only the walk itself can remove it.
        var lonely = Shoot(template, new Vector3(30f, 1f, 10f), Vector3.UnitZ, mask, speed: 0f);
        var ours = Shoot(Template(("_isPlayersProjectile", true)), new Vector3(-30f, 1f, 0f), Vector3.UnitZ, Mask(), speed: 0f);
        Step(1, 0.02f);
        Assert.Equal(5, Handler.Count);

        // Firing this signal makes the handler destroy what it tracks: the four in the chain and
        // the lonely one, but not the player's shot.
        Hub.RevivePlayer.Fire();

        Assert.Equal(0, Handler.Count);
        Assert.All(chain.Append(lonely), p => Assert.Equal(1, Removed.Count(r => r == p)));
        Assert.True(ours.IsCommissioned);
        // The crate stood in range of the first explosion only.
        Assert.Equal(["crate damage 10 Fire"], Log);
    }

    [Fact]
    public void A_walk_leaves_out_a_projectile_that_went_back_and_came_out_again_as_a_new_shot()
    {
        var template = Template();
        var a = Shoot(template, new Vector3(0f, 1f, 0f), Vector3.UnitZ, Mask(), speed: 0f);
        var b = Shoot(template, new Vector3(5f, 1f, 0f), Vector3.UnitZ, Mask(), speed: 0f);
        var visited = new List<Projectile>();
        Projectile? refired = null;

        // Which of the two comes first does not matter: the callback returns the one not yet
        // visited and fires again from the same template.
        Handler.ForEachEnemy(p =>
        {
            visited.Add(p);
            if (visited.Count == 1)
            {
                var other = p == a ? b : a;
                other.Decommission();
                // The pool can hand the same object straight back, so being tracked again does not
                // prove that it is still the shot the walk started with.
                refired = Shoot(template, Vector3.Zero, Vector3.UnitZ, Mask(), speed: 0f);
            }
        });

        // Neither the returned shot nor its replacement may be visited, though the replacement is
        // tracked for the next walk.
        Assert.Single(visited);
        Assert.NotNull(refired);
        Assert.True(Handler.IsTracking(refired!));
    }

    [Fact]
    public void A_salvo_fires_on_its_timer_and_completes_when_its_projectiles_are_gone()
    {
        var template = Template();
        // Shots are due at 1.0, 1.5 and 2.0 s. With a lifetime of 1.2 s the last is gone at about
        // 3.2 s, before the loop ends at 3.5 s.
        var bomber = Designer.Make<Bomber>("bomber",
            ("_projectileTemplate", template), ("_delay", 1f), ("_interval", 0.5f), ("_count", 3), ("_speed", 0f),
            ("_lifetime", 1.2f), ("_damage", 5f), ("_element", Fire));
        var times = new List<float>();
        int last = 0;
        bomber.Bomb(new Vector3(0f, 0f, 20f));
        float t = 0f;
        bool completeBeforeLastGone = false;
        while (t < 3.5f)
        {
            Step(1, 0.02f);
            t += 0.02f;
            // Returned plus still in flight gives the number fired so far, which does not drop
            // when a shot returns. Before the first shot there is no pool, so it is 0.
            int shots = Pooler.PoolerLibrary.TryGetValue(template.SceneObject, out var pool) ? Removed.Count + pool.InUseElements.Count : 0;
            if (shots > last)
            {
                times.Add(t);
                last = shots;
            }

            // Stops just short of 3.2 s, so a salvo reported complete while its last shot is still
            // flying is caught.
            if (t < 3.1f && bomber.BombingComplete)
            {
                completeBeforeLastGone = true;
            }
        }

        Assert.Equal(3, times.Count);
        // Each shot leaves in the frame after its timer ran out, so a frame or two late at most.
        float[] expected = [1.0f, 1.5f, 2.0f];
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(times[i], expected[i], expected[i] + 0.15f);
        }

        Assert.False(completeBeforeLastGone);
        Assert.True(bomber.BombingComplete);
    }

    [Fact]
    public void A_bomber_aims_two_units_above_the_target_from_inside_its_spawn_radius()
    {
        var template = Template();
        var bomber = Designer.Make<Bomber>("bomber",
            ("_projectileTemplate", template), ("_count", 1), ("_spawnRadius", 1f), ("_speed", 0f), ("_lifetime", 5f));
        // Speed 0 holds the projectile where it spawned, so its position can still be checked
        // after the frames have run.
        bomber.Transform.Position = new Vector3(0f, 20f, 0f);
        bomber.Bomb(new Vector3(4f, 0f, 10f));
        Step(2, 0.02f);

        var p = Assert.Single(PoolOf(template).InUseElements.Cast<Projectile>());
        Assert.True(Vector3.Distance(p.Position, bomber.Transform.Position) <= 1f + 1e-4f);
        // The aim point is the target raised by 2. The direction is worked out from the
        // projectile's own position because it may spawn anywhere within the radius.
        var expected = Vector3.Normalize(new Vector3(4f, 2f, 10f) - p.Position);
        Assert.True(Vector3.Distance(expected, p.Direction) < 1e-4f);
    }
}

public sealed class ProjectileTargetsTests : ProjectileTest
{
    [Fact]
    public void A_pet_caught_by_an_explosion_is_healed_not_damaged()
    {
        var pet = Target("pet", new Vector3(0f, 1f, 1f));
        pet.Kind = Data.Contracts.TargetType.Pet;
        Target("crate", new Vector3(0f, 1f, -1f));
        var bomb = Shoot(Template(("_explosionOnHit", true), ("_explosionRadius", 2f)), new Vector3(0f, 1f, 0f), Vector3.UnitZ, Mask(Obstacle), speed: 0f);
        bomb.PetHealPower = 30f;
        Step(1, 0.02f);
        bomb.Kill();

        // Sorted before comparing, so the test does not depend on the order in which the blast
        // finds its targets.
        Assert.Equal(["crate damage 10 Fire", "pet heal 30"], Log.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// In each row the two flags are opposites, so reading the wrong one for a boss or an ordinary
    /// enemy would flip the result.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, false)]
    public void A_hit_dissolves_an_enemy_or_a_boss_by_its_own_flag(bool boss, bool dissolveEnemies, bool dissolveBoss, bool dissolved)
    {
        var log = new List<string>();
        var (enemy, _, _) = Game.Tests.enemies.EnemyFixtures.MakeEnemy(log, e => e.Set("_isBoss", boss).Set("_maxHealth", 1000f));
        var part = new SceneObject("part") { Layer = Obstacle };
        part.Transform.SetParent(enemy.Transform, false);
        part.Transform.Position = new Vector3(0f, 1f, 4f);
        part.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.5f;
        Shoot(Template(("_dissolveEnemies", dissolveEnemies), ("_dissolveBoss", dissolveBoss)), new Vector3(0f, 1f, 0f), Vector3.UnitZ, Mask(Obstacle));

        StepSeconds(1, 0.02f);

        Assert.Equal(dissolved, log.Contains("body dissolve"));
        // Shows that the hit landed, so a missing dissolve cannot be explained by a miss.
        Assert.True(enemy.CurrentHealth < 1000f);
    }

    [Fact]
    public void A_projectile_back_in_its_pool_keeps_nothing_it_hit_alive()
    {
        // A pooled shot outlives the level it flew in: holding what it last hit would keep that level alive.
        var template = Template();
        var target = ShootAndDestroyTheTarget(template);
        Step(2, 0.02f);
        // The first collection may leave objects waiting for their finalizers; once those have
        // run, the second can reclaim them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The shot itself must still be in the pool, or the target's release would prove nothing.
        Assert.Single(PoolOf(template).AvailableElements);
        Assert.False(target.IsAlive, "the destroyed target is still held");
    }

    /// <summary>
    /// Kept out of line so that no local of this method lingers in the caller's frame and keeps the
    /// target alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference ShootAndDestroyTheTarget(Projectile template)
    {
        var target = Target("target", new Vector3(0f, 1f, 5f));
        Shoot(template, new Vector3(0f, 1f, 0f), Vector3.UnitZ, Mask(Obstacle));
        StepSeconds(1, 0.02f);
        Assert.Equal(["target damage 10 Fire"], Log);
        // Follows the collider, the part that the shot actually touched, through a weak reference
        // that does not keep it alive.
        var collider = target.GetComponentInChildren<Engine.Physics.SphereCollider>()!;
        EngineObject.Destroy(target.SceneObject);
        Log.Clear();
        return new WeakReference(collider);
    }
}
