/*
 * Checks a piece of armour: how its health decides which shards it sheds, what healing and
 * elements do, and how broken shards vanish. Armour assembles a piece with a row of shards for
 * these tests. A piece starts with 50 health, divided evenly among its shards when breaking is
 * gradual. A shard that breaks off loses its parent but stays in the Shards list, so the tests can
 * still find and count it.
 */
using System.Numerics;
using Data;
using Data.Elements;
using Enemies.Protection;
using Engine;
using Engine.Physics;
using Engine.Platform;
using Engine.Testing;
using UpdateSys;

namespace Game.Tests.enemies;

public sealed class ProtectiveElementTests : GameTest
{
    /// <summary>An armour piece with <paramref name="shards"/> kinematic shards under it.</summary>
    internal static ProtectiveElement Armour(int shards, bool gradual = true, Transform? parent = null, DamageSettings? settings = null,
        ProtectionType type = ProtectionType.Other)
    {
        var so = new SceneObject("armour");
        // Fields are set through Set below, and activation waits until the shard list and settings
        // are in place.
        so.SetActive(false);
        if (parent is not null)
        {
            so.Transform.SetParent(parent, false);
        }

        var list = new List<ProtectiveElementShard>();
        for (int i = 0; i < shards; i++)
        {
            var s = new SceneObject($"shard{i}");
            s.Transform.SetParent(so.Transform, false);
            // Puts the cubes side by side along X, each 0.1 wide, so they touch without
            // overlapping.
            s.Transform.LocalPosition = new Vector3(i * 0.1f, 0, 0);
            var body = s.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var collider = s.AddComponent<BoxCollider>();
            collider.Size = new Vector3(0.1f, 0.1f, 0.1f);
            collider.Enabled = false;
            list.Add(s.AddComponent<ProtectiveElementShard>().Set("_rigidody", body).Set("_collider", collider));
        }

        var armour = so.AddComponent<ProtectiveElement>();
        armour.Set("_shards", list).Set("_gradualBreaking", gradual).Set("_protectionType", type);
        if (settings is not null)
        {
            armour.Set("_damageSettings", settings);
        }

        so.SetActive(true);
        return armour;
    }

    /// <summary>
    /// Counts detached shards by their missing parent; this works because Armour parents each one
    /// to the piece.
    /// </summary>
    private static int Flown(ProtectiveElement armour) => armour.Shards.Count(s => s.Transform.Parent is null);

    [Theory]
    // shards, gradual, hit, health after, shards flown, taps, broken
    [InlineData(5, true, 20f, 30f, 2, 1, false)]
    [InlineData(4, true, 12.5f, 37.5f, 1, 1, false)]
    [InlineData(4, true, 12f, 38f, 0, 0, false)]
    [InlineData(5, true, 80f, 0f, 5, 1, true)]
    [InlineData(5, false, 49f, 1f, 0, 0, false)]
    [InlineData(5, false, 50f, 0f, 5, 1, true)]
    [InlineData(0, true, 60f, 0f, 0, 0, true)]
    public void A_hit_sheds_the_shards_its_health_no_longer_covers(int shards, bool gradual, float hit, float health, int flown, int taps, bool broken)
    {
        // Gradual breaking keeps health divided by the share per shard, rounded up. With 5 shards
        // a share is 10, so 30 health keeps 3 and sheds 2. With 4 a share is 12.5: 37.5 keeps
        // exactly 3, but 38 still needs all 4. Without gradual breaking, 1 health keeps them all
        // and zero sheds them together.
        var armour = Armour(shards, gradual);
        int tapsBefore = Haptics.PlayedCount;

        armour.TakeDamage(hit);

        Assert.Equal(health, armour.CurrentHealth, 3);
        Assert.Equal(flown, Flown(armour));
        // One hit gives at most one tap, however many shards it sheds, and none if no shard
        // leaves.
        Assert.Equal(taps, Haptics.PlayedCount - tapsBefore);
        Assert.Equal(!broken, armour.IsAlive);
        // The piece switches its own object off when it breaks; detached shards are no longer its
        // children, so they stay visible.
        Assert.Equal(!broken, armour.SceneObject.ActiveSelf);
        Assert.All(armour.Shards.Where(s => s.Transform.Parent is null), s => Assert.False(s.Rigidbody!.IsKinematic));
    }

    [Fact]
    public void Shards_break_off_in_list_order_and_once()
    {
        var armour = Armour(4);
        // 50 − 13 = 37 covers three shares of 12.5, so one shard leaves, and it is the first in
        // the list. The zero hit after it must not shed another.
        armour.TakeDamage(13f);
        armour.TakeDamage(0f);
        Assert.Null(armour.Shards[0].Transform.Parent);
        Assert.NotNull(armour.Shards[1].Transform.Parent);

        // Negative damage heals but stops at 50, unlike Heal, which has no cap. The next hit of 13
        // again calls for three shards, and the one already gone counts, so no more leave.
        armour.TakeDamage(-20f);
        Assert.Equal(50f, armour.CurrentHealth);
        armour.TakeDamage(13f);
        Assert.Equal(1, Flown(armour));
    }

    [Fact]
    public void Healing_has_no_cap_while_alive_and_a_broken_piece_ignores_everything()
    {
        var armour = Armour(2);
        armour.Heal(30f);
        Assert.Equal(80f, armour.CurrentHealth);

        armour.Kill();
        Assert.False(armour.IsAlive);
        armour.Heal(10f);
        // Negative damage is tried as well as Heal, since it too could bring back health.
        armour.TakeDamage(-10f);
        armour.ApplyCondition(new Condition(null, 5f, 5f, true));
        Assert.Equal(0f, armour.CurrentHealth);
        Assert.False(armour.IsAlive);
    }

    [Fact]
    public void Elemental_damage_is_scaled_and_missing_settings_act_as_empty()
    {
        var fire = new Symbol("fire");
        var settings = new DamageSettings { DamageMultipliers = { new DamageMultiplier { Element = fire, Value = 3f } } };
        var armour = Armour(0, settings: settings);
        armour.TakeDamage(5f, fire);
        armour.TakeDamage(5f, new Symbol("ice"));
        // Fire is tripled to 15 and ice, having no entry, counts as is: 50 − 15 − 5 = 30.
        Assert.Equal(30f, armour.CurrentHealth);

        // Has neither settings nor shards assigned, so these calls check that such a piece works
        // without throwing; its damage is unscaled, 50 − 10 = 40.
        var bare = new SceneObject("bare").AddComponent<ProtectiveElement>();
        bare.TakeDamage(10f, fire);
        bare.EnableShards();
        bare.PushShards(Vector3.One, ForceMode.Impulse);
        Assert.Equal(40f, bare.CurrentHealth);
        bare.Kill();
        Assert.False(bare.IsAlive);
    }

    [Fact]
    public void Broken_shards_hold_their_size_for_the_delay_then_shrink_away()
    {
        var armour = Armour(3, gradual: false);
        Step();
        armour.Kill();
        // Taken right after the break, so the waits below measure from the moment of breaking.
        float broke = UpdateSystem.TimeTotal;

        StepUntil(() => UpdateSystem.TimeTotal >= broke + 0.75f, dt: 0.05f);
        Assert.All(armour.Shards, s => Assert.Equal(Vector3.One, s.Transform.LocalScale));

        StepUntil(() => UpdateSystem.TimeTotal >= broke + 1.05f, dt: 0.05f);
        Assert.All(armour.Shards, s =>
        {
            // A wide range, because a step of 0.05 s can overshoot the target time; it proves only
            // that shrinking is under way and not finished.
            Assert.InRange(s.Transform.LocalScale.X, 0.2f, 0.8f);
            Assert.True(s.SceneObject.ActiveSelf);
        });

        StepUntil(() => UpdateSystem.TimeTotal >= broke + 1.35f, dt: 0.05f);
        Assert.All(armour.Shards, s => Assert.False(s.SceneObject.ActiveSelf));
    }
}
