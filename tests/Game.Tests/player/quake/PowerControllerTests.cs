using System.Numerics;
using Data.Hands.Specific;
using Engine;
using Engine.Testing;
using Game.Tests.enemies;
using Hands.Powers;

namespace Game.Tests.player.quake;

public sealed class PowerControllerTests : GameTest
{
    private static EnemyRig EnemyAt(float x, float z, Action<EnemyRig.Options>? setup = null)
    {
        var options = new EnemyRig.Options { Position = new Vector3(x, 0f, z) };
        setup?.Invoke(options);
        var rig = EnemyRig.Build(options);
        // Each hit takes a twentieth of a muscle's pin, so the pin tells how often the ragdoll was struck.
        rig.Ragdoll.Set("_unpinPerUnit", 0.01f);
        return rig;
    }

    /// <summary>Past the first reload: a controller's last release counts from time 0.</summary>
    private static void Settle() => StepSeconds(1.2, 0.02f);

    private static float SpinePin(EnemyRig rig) => rig.Ragdoll.GetMuscle(rig["Spine"].Transform)!.PinMultiplier;

    [Theory]
    [InlineData("quake", 0f, 5f, true)]
    [InlineData("quake", 2.5f, 8.5f, true)]
    [InlineData("quake", 0f, 11f, false)]
    [InlineData("quake", 4.5f, 5f, false)]
    [InlineData("quake", 0f, -2f, false)]
    [InlineData("blast", 0f, 5f, true)]
    [InlineData("blast", -4.5f, 5f, false)]
    public void Only_enemies_inside_the_volume_are_hit(string kind, float x, float z, bool hit)
    {
        var enemy = EnemyAt(x, z);
        var (_, request) = PowerRig.Make(kind);
        Settle();

        request();

        Assert.Equal(hit ? 1000f - PowerRig.CreatureDamage : 1000f, enemy.Enemy.CurrentHealth, 3);
        Assert.Equal(hit, SpinePin(enemy) < 1f);
    }

    [Theory]
    [InlineData("quake")]
    [InlineData("blast")]
    public void An_enemy_with_every_bone_in_the_volume_is_damaged_once_and_shaken_and_cracked_once(string kind)
    {
        var enemy = EnemyAt(0f, 5f);
        var other = EnemyAt(-1.5f, 7f);
        var (controller, request) = PowerRig.Make(kind, ("_crackImpulse", 250f));
        Settle();

        request();

        // One spine hit and one hit on a drawn bone: the spine loses one or two twentieths (it may be the drawn
        // bone or its neighbour); a hit per bone collider would have taken eleven or more.
        float pin = SpinePin(enemy);
        Assert.InRange(pin, 0.9f - 1e-4f, 0.975f + 1e-4f);
        Assert.Equal(1000f - PowerRig.CreatureDamage - enemy.Body.MaxCrackDamage, enemy.Enemy.CurrentHealth, 3);
        Assert.Equal(1000f - PowerRig.CreatureDamage - other.Body.MaxCrackDamage, other.Enemy.CurrentHealth, 3);
        var forward = Vector3.UnitZ;
        Assert.Equal(forward * 300f + Vector3.UnitY * 100f, controller.PuppetForce);
        Assert.Equal(forward * 20f + Vector3.UnitY * 5f, controller.NormalForce);
    }

    [Theory]
    [InlineData("quake")]
    [InlineData("blast")]
    public void A_second_request_within_the_reload_is_ignored_by_the_controller(string kind)
    {
        var enemy = EnemyAt(0f, 5f);
        var (controller, request) = PowerRig.Make(kind);
        Settle();

        request();
        float released = controller.LastThrowTime;
        StepSeconds(0.9, 0.02f);
        request();
        Assert.Equal(1000f - PowerRig.CreatureDamage, enemy.Enemy.CurrentHealth, 3);
        Assert.Equal(released, controller.LastThrowTime);

        StepSeconds(0.2, 0.02f);
        request();
        Assert.Equal(1000f - 2 * PowerRig.CreatureDamage, enemy.Enemy.CurrentHealth, 3);
    }

    public static TheoryData<string, bool, bool, bool, bool, bool, bool> Blasts => new()
    {
        // enemy, boss, with shards, with armour | shards broken, armour broken, shaken
        { "boss with shards", true, true, true, true, false, false },
        { "boss without shards", true, false, true, false, false, true },
        { "armoured enemy", false, false, true, false, true, false },
        { "enemy with shards", false, true, false, true, false, false },
        { "plain enemy", false, false, false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Blasts))]
    public void The_blast_strips_shards_and_armour_before_it_shakes(string what, bool boss, bool shards, bool armour,
        bool shardsBroken, bool armourBroken, bool shaken)
    {
        _ = what;
        // Shards on the head, armour on the hips: neither covers the other, and the spine is bare.
        var enemy = EnemyAt(0f, 5f, o =>
        {
            o.EnemyFields.Add(("_isBoss", boss));
            if (shards)
            {
                o.Shards["Head"] = 2;
            }

            if (armour)
            {
                o.Armour["Hips"] = t => ProtectiveElementTests.Armour(2, parent: t);
            }
        });
        // Armour that the blast's own damage does not break.
        PowerRig.Force(PowerRig.Config<ForceHandConfig>(("_protectionDamage", 10f)));
        Settle();
        var head = enemy["Head"];
        var hips = enemy["Hips"];

        Data.Hub.ThrowAirBlast.OnNext(R3.Unit.Default);

        Assert.Equal(shardsBroken, shards && !head.HasUnbrokenShards);
        Assert.Equal(armourBroken, armour && !hips.HasUnbrokenProtection);
        Assert.Equal(shaken, SpinePin(enemy) < 1f);
        if (shardsBroken)
        {
            // Thrown along the blast: forward and up.
            Assert.All(head.Shards, s => Assert.True(s.Rigidbody!.Velocity.Z > 0f && s.Rigidbody.Velocity.Y > 0f));
        }

        // Damaged either way, as its type says.
        Assert.Equal(1000f - (boss ? 30f : PowerRig.CreatureDamage), enemy.Enemy.CurrentHealth, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 10f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 10f)]
    public void A_plain_rigid_body_is_pushed_and_turned_about_the_swapped_axis(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var forward = new Vector3(fx, fy, fz);
        var controller = PowerRig.Earthquake(PowerRig.Config<EarthquakeHandConfig>(("_torque", 10f)), forward);
        var barrel = PowerRig.Barrel(forward * 5f + Vector3.UnitY);
        Settle();

        controller.MakeEarthquake();
        Assert.True(Vector3.Distance(new Vector3(tx, ty, tz), controller.Torque) < 1e-4f);
        Step(1, 0.02f);

        var expected = Vector3.Normalize(forward * 20f + Vector3.UnitY * 5f);
        Assert.True(Vector3.Distance(expected, Vector3.Normalize(barrel.Velocity)) < 1e-3f, $"velocity {barrel.Velocity}");
        var spin = barrel.AngularVelocity;
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(tx, ty, tz)), Vector3.Normalize(spin)) < 1e-3f, $"spin {spin}");
    }
}
