/*
 * Tests the gunner boss and the spider as instances of their real prefabs, and the guns as bare
 * components aimed at a plain player object. The constructor puts a pooler into the scene before
 * any test body runs. The boss tests follow a running clock, since its shield depends on when its
 * shots end and on how much health it has lost since. The spider tests activate it, let its drop
 * finish, and then compare the state of the rope parts after different deaths.
 */
using System.Numerics;
using Enemies;
using Enemies.Controllers;
using Engine;
using Engine.Data;
using Engine.Testing;
using FX;
using Player;
using Pooling;
using Projectiles;

namespace Game.Tests.enemies.controllers;

/// <summary>The shooting enemies of the roster: the gunner boss's shield phases, the spider's rope, the guns' aim.</summary>
public sealed class ShootingEnemiesTests : GameTest
{
    public ShootingEnemiesTests() => new SceneObject("Pooler").AddComponent<GenericPooler>();

    private static SceneObject Spawn(string enemy, Vector3 at)
    {
        var template = AssetDatabase.Load<Prefab>($"prefabs/enemies/{enemy}.prefab.json").Root;
        return SceneObject.Instantiate(template, at, Quaternion.Identity);
    }

    private static PlayerController Player(Vector3 at)
    {
        var go = new SceneObject("Player");
        go.Transform.Position = at;
        return go.AddComponent<PlayerController>();
    }

    /// <summary>Steps of 0.02 s until <paramref name="seconds"/> after the start of the test's clock.</summary>
    private static void StepTo(ref float clock, float seconds)
    {
        // The clock is a sum of rounded 0.02 steps, so the small margin prevents an extra step
        // when it ends just short of the goal. The goal counts from activation: going from 2.2 to
        // 3 runs 0.8 s, or 40 steps.
        while (clock < seconds - 1e-4f)
        {
            Step(dt: 0.02f);
            clock += 0.02f;
        }
    }

    [Fact]
    public void The_gunner_boss_lowers_its_shield_half_a_second_after_its_last_shot_is_gone_and_keeps_it_down_for_a_quarter_of_its_health()
    {
        var boss = Spawn("GunnerBoss", Vector3.Zero);
        var enemy = boss.GetComponent<Enemy>()!;
        var body = enemy.Body!;
        Step();
        var controller = boss.GetComponent<GunnerBossController>()!;
        float clock = 0f;

        controller.Activate();
        // 1.5 s start, 0.8 s before the volley's trigger, its shot leaves a quarter second into the clip and flies
        // 4 s into nothing: gone at about 6.6 s, well after the 3 s shooting window (5.3 s).
        StepTo(ref clock, 2.2f);
        // The trigger comes at 1.5 + 0.8 = 2.3 s and the shot about a quarter second later, so
        // there is none at 2.2 s and exactly one at 3 s.
        Assert.Empty(SceneObject.FindAll<Projectile>());
        StepTo(ref clock, 3f);
        var shots = SceneObject.FindAll<Projectile>();
        Assert.Single(shots);
        // The shot is gone at about 6.6 s and the shield follows half a second later, near 7.1 s:
        // still up at 6.9 s, down by 7.4 s.
        StepTo(ref clock, 6.9f);
        Assert.True(body.ShieldRaised);
        StepTo(ref clock, 7.4f);
        Assert.False(body.ShieldRaised);
        Assert.Equal(enemy.MaxHealth * 0.75f, controller.TargetHealth, 0.01f);

        // One point short of the quarter leaves health just above the target, so the shield stays
        // down. The last point reaches the target, and the next step raises it.
        enemy.TakeDamage(enemy.MaxHealth * 0.25f - 1f);
        StepTo(ref clock, 8f);
        Assert.False(body.ShieldRaised);
        enemy.TakeDamage(1f);
        Step();
        Assert.True(body.ShieldRaised);
    }

    [Fact]
    public void A_gunner_boss_low_on_health_keeps_its_shield_down_until_it_dies()
    {
        var boss = Spawn("GunnerBoss", Vector3.Zero);
        var enemy = boss.GetComponent<Enemy>()!;
        Step();
        // A tenth of the health is left, less than the quarter a phase takes, so the target stops
        // at 0 instead of going negative. Only death reaches that target, which is why the shield
        // never goes up again.
        enemy.TakeDamage(enemy.MaxHealth * 0.9f);
        var controller = boss.GetComponent<GunnerBossController>()!;
        float clock = 0f;

        controller.Activate();
        StepTo(ref clock, 7.4f);
        Assert.False(enemy.Body!.ShieldRaised);
        Assert.Equal(0f, controller.TargetHealth);

        StepTo(ref clock, 12f);
        Assert.False(enemy.Body.ShieldRaised);
        enemy.Kill();
        StepTo(ref clock, 14f);
        Assert.False(enemy.Body.ShieldRaised);
    }

    [Fact]
    public void A_dissolved_gunner_boss_hides_its_cannon()
    {
        var boss = Spawn("GunnerBoss", Vector3.Zero);
        Step();
        var cannon = boss.Transform.Find("Body/LowerArm.R/Cannon")!.SceneObject;
        Assert.NotNull(cannon.GetComponent<EnemyGun>());

        boss.GetComponent<Enemy>()!.Dissolve();

        // Dissolving switches off the cannon's own object while the boss's root stays active.
        Assert.False(cannon.ActiveSelf);
        Assert.True(boss.ActiveSelf);
    }

    [Fact]
    public void The_spider_waits_out_of_sight_until_it_is_activated_then_drops_to_its_place()
    {
        var spider = Spawn("Spider", new Vector3(0f, 0f, 5f));
        // The spider is spawned active and hides itself within these steps, so Activate has to
        // work on an inactive object and switch it on.
        Step(2);
        Assert.False(spider.ActiveSelf);

        spider.GetComponent<SpiderController>()!.Activate();
        Assert.True(spider.ActiveSelf);
        Assert.True(spider.Transform.Position.Y > 3f);
        StepSeconds(1.2, 0.02f);

        Assert.Equal(0f, spider.Transform.Position.Y, 0.01f);
        Assert.True(spider.Transform.Find("Body/Thorax/Rope Knot")!.SceneObject.ActiveSelf);
    }

    [Theory]
    // how the spider dies, whether its rope has let go in the same frame and 0.2 s later, and whether the ballast is loose in the world
    [InlineData("killed", false, true, false)]
    [InlineData("frozen", false, false, false)]
    [InlineData("melted", true, true, true)]
    public void A_dead_spider_lets_go_of_its_rope_unless_it_froze_on_it(string death, bool atOnce, bool later, bool ballastLoose)
    {
        var spider = Spawn("Spider", Vector3.Zero);
        var controller = spider.GetComponent<SpiderController>()!;
        var enemy = spider.GetComponent<Enemy>()!;
        Step();
        controller.Activate();
        // Lets the drop finish, so that each death happens with the spider in its place on the
        // rope.
        StepSeconds(1.2, 0.02f);
        var ballast = spider.Transform.Find("Rope Ballast")!;
        var rope = spider.Transform.Find("Rope")!.SceneObject.GetComponent<RopeLine>()!;

        switch (death)
        {
            case "killed":
                enemy.Kill();
                break;
            case "frozen":
                enemy.AddGlassPower(1f, null);
                break;
            default:
                enemy.AddMeltPower(1f, null);
                break;
        }

        Assert.False(enemy.IsAlive);
        // Checked before any step: a melted spider must have let go within the call that kills it,
        // while a killed one lets go a little later.
        Assert.Equal(atOnce, controller.RopeDisconnected);
        StepSeconds(0.2, 0.02f);
        Assert.Equal(later, controller.RopeDisconnected);
        // The ballast is switched on and becomes the rope's end only when the spider lets go, so
        // both follow the same expected value as the disconnection.
        Assert.Equal(later, ballast.SceneObject.ActiveSelf);
        Assert.Equal(later, rope.End == ballast);
        // Melting moves the ballast out of the spider's hierarchy; after a plain kill it stays a
        // child of the spider.
        Assert.Equal(ballastLoose, ballast.Parent is null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spider_that_stands_in_its_place_from_the_start_shows_no_rope_alive_or_melted(bool melted)
    {
        var template = AssetDatabase.Load<Prefab>("prefabs/enemies/Spider.prefab.json").Root;
        // Set on the loaded template rather than on the copy, so the spider has the value from the
        // moment it is instantiated. The finally block restores it even when an assertion fails,
        // because the template can serve later tests.
        template.GetComponent<SpiderController>()!.Set("_hiddenUntilShown", false);
        try
        {
            var spider = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            var controller = spider.GetComponent<SpiderController>()!;
            var enemy = spider.GetComponent<Enemy>()!;
            Step();
            controller.Activate();
            StepSeconds(0.5, 0.02f);
            string[] rope = ["Rope", "Rope Anchor", "Rope Ballast", "Body/Thorax/Rope Knot"];
            Assert.True(spider.ActiveSelf);
            // Looks at the whole hierarchy, so a rope part also counts as hidden when a parent of
            // it is switched off.
            Assert.All(rope, path => Assert.False(spider.Transform.Find(path)!.SceneObject.ActiveInHierarchy, path));

            if (melted)
            {
                enemy.AddMeltPower(1f, null);
            }
            else
            {
                enemy.Kill();
            }

            StepSeconds(0.3, 0.02f);
            Assert.False(enemy.IsAlive);
            Assert.All(rope, path => Assert.False(spider.Transform.Find(path)!.SceneObject.ActiveInHierarchy, path));
        }
        finally
        {
            template.GetComponent<SpiderController>()!.Set("_hiddenUntilShown", true);
        }
    }

    [Fact]
    public void Enemy_shots_aim_two_units_above_the_player_and_an_auto_gun_fires_without_a_shoot_effect()
    {
        Player(new Vector3(0f, 0f, 10f));
        var template = AssetDatabase.Load<Prefab>("prefabs/projectiles/EnemyProjectile.prefab.json").Root.GetComponent<Projectile>()!;
        var origin = new SceneObject("Muzzle");
        // The muzzle is at height 2 and the player stands at height 0, so aiming two units above
        // the player gives a level shot along +Z. A shot at the player's own position would slope
        // down.
        origin.Transform.Position = new Vector3(0f, 2f, 0f);
        var gun = Designer.Make<EnemyGun>("Gun", ("_projectileTemplate", template), ("_shootOrigin", origin.Transform), ("_speed", 7f), ("_damage", 3f));
        // Only the template and the muzzle are set here, and Shoot still has to return a
        // commissioned projectile.
        var auto = Designer.Make<EnemyAutoGun>("Auto Gun", ("_projectileTemplate", template), ("_shootOrigin", origin.Transform));

        var shot = gun.Shoot()!;
        var autoShot = auto.Shoot();

        Assert.True(shot.IsCommissioned);
        Assert.Equal(new Vector3(0f, 2f, 0f), shot.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, shot.Direction) < 1e-4f, $"aimed along {shot.Direction}");
        Assert.Equal(7f, shot.Speed);
        Assert.Equal(3f, shot.Damage);
        Assert.NotNull(autoShot);
        Assert.True(autoShot!.IsCommissioned);
    }
}
