/*
 * Checks what a bone does with damage, conditions, cracks and pushes before they reach the enemy
 * that owns it. Each test builds a fresh rig through EnemyRig.Build, looks a bone up by name, acts
 * on it and then reads the enemy's health, the armour's health or the state of the body. The enemy
 * starts at 1000 health here, so expected values are written as 1000 minus the damage. Physics
 * time moves only through Step and StepSeconds, so calls made without a step between them happen
 * at the same moment.
 */
using System.Numerics;
using Data.Contracts;
using Data.Elements;
using Enemies;
using Enemies.Protection;
using Engine;
using Engine.Physics;
using Engine.Testing;

namespace Game.Tests.enemies;

public sealed class EnemyBoneTests : GameTest
{
    /// <summary>
    /// Builds a rig whose Spine has its own Fire multiplier, armour parented straight to the bone's
    /// transform, and two shards. The multipliers stack on a Fire hit: with the defaults, 10
    /// becomes 10 × 2 × 1.5 = 30 on the armour.
    /// </summary>
    private static EnemyRig ArmouredChest(float boneMultiplier = 2f, float armourMultiplier = 1.5f) => EnemyRig.Build(new EnemyRig.Options
    {
        BoneSettings = { ["Spine"] = EnemyRig.Multiplier(EnemyRig.Fire, boneMultiplier) },
        Armour = { ["Spine"] = t => ProtectiveElementTests.Armour(2, parent: t, settings: EnemyRig.Multiplier(EnemyRig.Fire, armourMultiplier)) },
        Shards = { ["Spine"] = 2 },
    });

    /// <summary>
    /// Without armour the enemy loses 10 × 2 = 20. Living armour takes the whole hit, 10 × 2 × 1.5
    /// = 30, and nothing spills over to the enemy. Once broken, the armour's multiplier drops out
    /// too and the loss is 20 again.
    /// </summary>
    [Theory]
    // armour: none / live / broken; element hit of 10 fire on the chest
    [InlineData("none", 20f, 0f)]
    [InlineData("live", 0f, 30f)]
    [InlineData("broken", 20f, 0f)]
    public void A_hit_is_scaled_by_the_bone_and_taken_by_living_armour_first(string armour, float enemyLoss, float armourLoss)
    {
        var rig = armour == "none"
            ? EnemyRig.Build(new EnemyRig.Options { BoneSettings = { ["Spine"] = EnemyRig.Multiplier(EnemyRig.Fire, 2f) } })
            : ArmouredChest();
        var chest = rig["Spine"];
        if (armour == "broken")
        {
            chest.BreakProtection();
        }

        // Read after any break, so the broken case measures only what the hit itself takes. A bone
        // with no protection counts as 0 both before and after.
        float armourBefore = chest.Protection?.CurrentHealth ?? 0f;
        chest.TakeDamage(10f, EnemyRig.Fire);

        Assert.Equal(1000f - enemyLoss, rig.Enemy.CurrentHealth, 3);
        Assert.Equal(armourLoss, armourBefore - (chest.Protection?.CurrentHealth ?? 0f), 3);
        bool live = armour == "live";
        Assert.Equal(live ? TargetType.Protection : TargetType.Creature, chest.Type);
        // The health target must be the very object that loses health, so it has to switch
        // together with the type.
        Assert.Same(live ? chest.Protection : rig.Enemy, chest.HealthTarget);
    }

    [Fact]
    public void Living_armour_takes_plain_damage_and_refuses_conditions_but_not_a_kill()
    {
        var rig = ArmouredChest();
        var chest = rig["Spine"];
        // A hit without an element skips both multipliers, so the armour loses exactly 10.
        chest.TakeDamage(10f);
        Assert.Equal(40f, chest.Protection!.CurrentHealth);
        Assert.Equal(1000f, rig.Enemy.CurrentHealth);

        var burning = new Condition(EnemyRig.Fire, 5f, 0f, false);
        chest.ApplyCondition(burning);
        Assert.False(rig.Enemy.HasCondition(EnemyRig.Fire));
        // Healing follows the same route as damage: the armour goes from 40 to 45.
        chest.Heal(5f);
        Assert.Equal(45f, chest.Protection.CurrentHealth);

        chest.BreakProtection();
        chest.ApplyCondition(burning);
        Assert.True(rig.Enemy.HasCondition(EnemyRig.Fire));

        // The first rig's armour is gone by now, so a fresh armoured one is needed to show that
        // Kill passes through living armour.
        var armoured = ArmouredChest();
        armoured["Spine"].Kill();
        Assert.False(armoured.Enemy.IsAlive);
    }

    [Fact]
    public void Only_armour_hung_directly_on_the_bone_covers_it()
    {
        // The holder makes the armour a grandchild of the bone. Protection must then stay null,
        // and the plain hit of 10 goes to the enemy.
        var rig = EnemyRig.Build(new EnemyRig.Options
        {
            Armour = { ["Spine"] = t =>
            {
                var holder = new SceneObject("holder");
                holder.Transform.SetParent(t, false);
                return ProtectiveElementTests.Armour(1, parent: holder.Transform);
            } },
        });

        Assert.Null(rig["Spine"].Protection);
        rig["Spine"].TakeDamage(10f);
        Assert.Equal(990f, rig.Enemy.CurrentHealth);
    }

    /// <summary>
    /// Damage grows linearly from 0 at 85 to 100 at 250 and is not capped there: (300 - 85) / (250
    /// - 85) × 100 = 130.303.
    /// </summary>
    [Theory]
    // impulse, collision crack, damage
    [InlineData(84f, true, 0f)]
    [InlineData(85f, true, 0f)]
    [InlineData(250f, true, 100f)]
    [InlineData(300f, false, 130.303f)]
    public void A_crack_deals_damage_by_how_far_the_impulse_passes_the_minimum(float impulse, bool collision, float damage)
    {
        var rig = EnemyRig.Build();
        rig["Head"].Crack(impulse, collision);
        Assert.Equal(1000f - damage, rig.Enemy.CurrentHealth, 2);
        // An impulse of exactly 85 deals no damage but still counts as a crack, so its time is
        // recorded; that time is 0 because no step has run. Below 85 the time stays at negative
        // infinity.
        Assert.Equal(impulse >= 85f ? 0f : float.NegativeInfinity, rig.Body.LastCrackTime);
    }

    /// <summary>
    /// Each crack of 250 costs 100 health, so 800 means both landed and 900 means the second was
    /// blocked. The block lies on the body, not the bone: Head stops Thigh.L. It ends between 0.2
    /// and 0.34 seconds for collisions, and between 0.6 and 0.84 for other cracks.
    /// </summary>
    [Theory]
    // collision crack, seconds between two cracks of different bones, second cracks
    [InlineData(true, 0.2f, false)]
    [InlineData(true, 0.34f, true)]
    [InlineData(false, 0.6f, false)]
    [InlineData(false, 0.84f, true)]
    public void One_crack_blocks_every_bone_of_the_body_for_its_interval(bool collision, float gap, bool secondCracks)
    {
        var rig = EnemyRig.Build();
        Step(1, 0.02f);
        rig["Head"].Crack(250f, collision);
        StepSeconds(gap, 0.02f);
        rig["Thigh.L"].Crack(250f, collision);
        Assert.Equal(secondCracks ? 800f : 900f, rig.Enemy.CurrentHealth, 2);
    }

    [Fact]
    public void A_beam_crack_of_an_ignored_element_and_a_body_that_cannot_crack_do_nothing()
    {
        var rig = EnemyRig.Build(new EnemyRig.Options { EnemyFields = { ("_ignoredElements", new List<Data.Symbol?> { EnemyRig.Ice }) } });
        rig["Head"].Crack(250f, EnemyRig.Ice);
        Assert.Equal(1000f, rig.Enemy.CurrentHealth);
        // No time passes after the Ice crack, so this one would fail if the ignored crack had
        // started the blocking interval.
        rig["Head"].Crack(250f, EnemyRig.Fire);
        Assert.Equal(900f, rig.Enemy.CurrentHealth, 2);

        var stiff = EnemyRig.Build(new EnemyRig.Options { Body = { ("_isCrackable", false) } });
        stiff["Head"].Crack(500f, true);
        Assert.Equal(1000f, stiff.Enemy.CurrentHealth);
    }

    [Theory]
    // a limp enemy lying on the ground, pushed down at the chest with a game push (newtons for one step)
    [InlineData(1500f, "none")]
    [InlineData(7000f, "crack")]
    [InlineData(30000f, "full")]
    public void Pushes_into_the_ground_crack_by_their_size(float push, string expected)
    {
        PhysicsScene.Floor(13);
        var rig = EnemyRig.Build();
        // The enemy stands for 0.4 seconds, goes limp, then has 3 seconds to fall and settle.
        // Health is read only after that, so damage from the fall is not counted as damage from
        // the push.
        Step(20, 0.02f);
        rig.Body.Stun();
        Step(150, 0.02f);
        float before = rig.Enemy.CurrentHealth;

        rig["Spine"].HitMuscle(new Vector3(0f, -push, 0f));
        Step(100, 0.02f);

        float damage = before - rig.Enemy.CurrentHealth;
        // "full" begins at 100 damage, which a crack impulse of 250 deals; "crack" is anything
        // between that and zero.
        string got = damage <= 0f ? "none" : damage < 100f ? "crack" : "full";
        Assert.True(got == expected, $"push {push}: damage {damage}");
    }

    [Fact]
    public void Shards_break_off_once_and_not_while_armour_covers_the_bone()
    {
        var rig = ArmouredChest();
        var chest = rig["Spine"];
        // Refused while the armour lives: the shards stay unbroken and parented to the bone.
        chest.BreakShards(true);
        Assert.True(chest.HasUnbrokenShards);
        Assert.All(chest.Shards, s => Assert.Same(chest.Transform, s.Transform.Parent));

        chest.BreakProtection();
        chest.BreakShards(true);
        Assert.False(chest.HasUnbrokenShards);
        Assert.All(chest.Shards, s =>
        {
            Assert.Null(s.Transform.Parent);
            Assert.False(s.Rigidbody!.IsKinematic);
        });

        // The launch speed is 7 along the normalised (0, 1, -0.5), which gives Y of about 6.26 and
        // Z of about -3.13. No step runs after the break, so the velocity is still the launch
        // velocity.
        var expected = Vector3.Normalize(new Vector3(0f, 1f, -0.5f)) * 7f;
        Assert.Equal(expected.Y, chest.Shards[0].Rigidbody!.Velocity.Y, 3);
        Assert.Equal(expected.Z, chest.Shards[0].Rigidbody!.Velocity.Z, 3);

        // A second launch that added to the velocity would double Y, so the unchanged value shows
        // the call did nothing.
        chest.BreakShards(true);
        Assert.Equal(expected.Y, chest.Shards[0].Rigidbody!.Velocity.Y, 3);
    }

    [Fact]
    public void Muscle_hits_are_refused_through_armour_and_on_a_frozen_body()
    {
        var rig = ArmouredChest();
        Step(5, 0.02f);
        var chestMuscle = rig.Ragdoll.GetMuscle(rig["Spine"].Transform)!;
        var armMuscle = rig.Ragdoll.GetMuscle(rig["UpperArm.L"].Transform)!;

        rig["Spine"].HitMuscle(new Vector3(0f, 0f, 100f));
        Assert.Equal(1f, chestMuscle.PinMultiplier);

        // A hit that gets through lowers the muscle's pin multiplier, here from 1 to 0.5. The
        // armoured chest above stayed at 1 under a push of the same size.
        rig["UpperArm.L"].HitMuscle(new Vector3(0f, 0f, 100f), EnemyRig.Fire);
        Assert.Equal(0.5f, armMuscle.PinMultiplier, 3);

        rig.Body.SetFreeze(true);
        // Put back to 1 after freezing, so a hit that still got through would show as a drop.
        armMuscle.PinMultiplier = 1f;
        rig["UpperArm.L"].HitMuscle(new Vector3(0f, 0f, 100f));
        Assert.Equal(1f, armMuscle.PinMultiplier);
    }
}
