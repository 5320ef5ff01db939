/*
 * Checks how crates and breakable models take damage, break, pay out and clear away their shards.
 * The constructor sets up the pooler and the two handlers, plus an inactive coin template that
 * Crate wires into each box it builds. The tests then drive a box through impacts, damage, kills
 * or the revive signal, let time pass with StepSeconds, and read the box, the player profile and
 * the handler's count. The last test builds a BreakableModel without a box, to follow it through a
 * break, a reset and a second break.
 */
using System.Numerics;
using Data;
using SignalsFramework;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Envirnoment;
using Envirnoment.Obstacles;
using Pooling;
using Profile;

namespace Game.Tests.levels.envirnoment;

public sealed class CratesTests : GameTest
{
    private readonly SceneObject _loot;

    public CratesTests()
    {
        new SceneObject("pooler").AddComponent<GenericPooler>();
        new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
        new SceneObject("boxes").AddComponent<BoxesHandler>();
        _loot = new SceneObject("coin");
        _loot.AddComponent<LootObject>();
        _loot.SetActive(false);
    }

    /// <summary>
    /// This is the handler's whole count, so it equals the coins only while a test gives the
    /// handler nothing else.
    /// </summary>
    private static int CommissionedCoins => DynamicObjectsHandler.Instance!.Count;

    /// <summary>A crate with a collider, a body, a drawn mesh and two shards, made as a scene would make it.</summary>
    private Box Crate(float health = 100f, int currency = 25, bool key = false)
    {
        var o = new SceneObject("Crate");
        // The object stays inactive until its components are added and its fields set, so that
        // activation meets a fully wired box.
        o.SetActive(false);
        var collider = o.AddComponent<BoxCollider>();
        var body = o.AddComponent<Rigidbody>();
        var renderer = o.AddComponent<MeshRenderer>();
        var shards = new List<SceneObject>();
        for (int i = 0; i < 2; i++)
        {
            // ShardsOf finds the shards by these names, so the names and the count of two must
            // match there.
            var shard = new SceneObject("Shard " + i);
            shard.Transform.SetParent(o.Transform, false);
            shard.SetActive(false);
            shards.Add(shard);
        }

        var box = o.AddComponent<Box>().Set("_maxHealth", health).Set("_currency", currency).Set("_dropKey", key)
            .Set("_loot", _loot.GetComponent<LootObject>()).Set("_mainCollider", collider).Set("_mainRigidbody", body)
            .Set("_mainRenderer", renderer).Set("_shards", shards);
        o.SetActive(true);
        return box;
    }

    /// <summary>
    /// Searches under the crate's own transform, so it relies on a box keeping its shards as
    /// children even after it breaks.
    /// </summary>
    private static IEnumerable<SceneObject> ShardsOf(Box box) =>
        Enumerable.Range(0, 2).Select(i => box.Transform.Find("Shard " + i)!.SceneObject);

    /// <summary>
    /// The damage rows fit a straight line from an impulse of 2.5 to 15: (8.75 - 2.5) / 12.5 is
    /// 0.5, and half of the full 10 is 5.
    /// </summary>
    [Theory]
    [InlineData(2f, 3.1, 0f)] // below the least impulse
    [InlineData(8.75f, 3.1, 5f)] // half-way between the least and the largest
    [InlineData(15f, 3.1, 10f)] // the largest impulse deals the whole collision damage
    [InlineData(40f, 3.1, 10f)] // and no more
    [InlineData(40f, 1.0, 0f)] // while the crate settles nothing counts
    public void A_knock_damages_a_crate_by_its_impulse(float impulse, double after, float expectedDamage)
    {
        var box = Crate();
        // Time since the crate was activated: at 1.0 s it still ignores knocks, at 3.1 s it no
        // longer does.
        StepSeconds(after);

        box.OnImpact(impulse);

        Assert.Equal(expectedDamage, box.MaxHealth - box.CurrentHealth, 3);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_crate_pays_once_when_it_breaks(bool key, int keys)
    {
        // The profile is static, so both balances get known values before the crate can add to
        // them.
        PlayerProfile.SoftCurrency = 100;
        PlayerProfile.Keys = 0;
        var box = Crate(health: 20f, currency: 25, key: key);

        // 5 of 20 health leaves 15: the crate still stands and nothing is paid.
        box.TakeDamage(5f);
        Assert.Equal(100, PlayerProfile.SoftCurrency);
        // 30 is more than the 15 left, so this hit breaks the crate. The three calls after it
        // cover each way of hurting it again; a second payout would make the balance 150 and not
        // 125.
        box.TakeDamage(30f);
        box.TakeDamage(30f);
        box.Kill();
        box.TakeDamage(30f, null);

        Assert.True(box.IsBroken);
        Assert.Equal(125, PlayerProfile.SoftCurrency);
        Assert.Equal(keys, PlayerProfile.Keys);
        // One coin object comes out, although the crate is worth 25.
        Assert.Equal(1, CommissionedCoins);
        Assert.False(box.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(box.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(box.GetComponent<MeshRenderer>()!.Enabled);
        Assert.All(ShardsOf(box), s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void Broken_shards_wait_then_shrink_then_vanish()
    {
        var box = Crate(health: 1f);
        box.Kill();

        // Counted from the kill, the checks fall at 0.7 s (full size), 1.05 s (shrinking) and 1.55
        // s (gone).
        StepSeconds(0.7);
        Assert.All(ShardsOf(box), s => Assert.Equal(Vector3.One, s.Transform.LocalScale));
        StepSeconds(0.35);
        // The bounds leave out both full size and zero, which proves the shrinking is under way
        // without fixing its exact curve.
        Assert.All(ShardsOf(box), s => Assert.InRange(s.Transform.LocalScale.X, 0.05f, 0.95f));
        StepSeconds(0.5);
        Assert.All(ShardsOf(box), s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void A_revive_hides_the_key_crates_still_standing()
    {
        var plain = Crate();
        var key = Crate(key: true);

        // Both crates are unbroken here; the plain one shows that the signal alone does not hide a
        // crate.
        Hub.RevivePlayer.Fire();

        Assert.True(plain.SceneObject.ActiveSelf);
        Assert.False(key.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_model_broken_and_reset_is_whole_and_breaks_again()
    {
        var o = new SceneObject("Model");
        o.SetActive(false);
        var collider = o.AddComponent<BoxCollider>();
        var renderer = o.AddComponent<MeshRenderer>();
        var shard = new SceneObject("Shard");
        shard.Transform.SetParent(o.Transform, false);
        // An offset other than zero lets the later check tell a shard put back in its place from
        // one merely parented again.
        shard.Transform.LocalPosition = new Vector3(0.2f, 0.3f, 0f);
        var model = o.AddComponent<BreakableModel>().Set("_mainCollider", collider).Set("_mainRenderer", renderer)
            .Set("_shards", new List<SceneObject> { shard });
        o.Transform.Position = new Vector3(5f, 0f, 0f);
        o.SetActive(true);
        // The shard was never switched off by the test, so it is the model that hides it on
        // activation.
        Assert.False(shard.ActiveSelf);

        model.Break();
        // Detached from the model, the shard can fall on its own; the reset has to restore both
        // parent and local position.
        Assert.Null(shard.Transform.Parent);
        shard.Transform.Position = new Vector3(0f, -3f, 0f); // fell away
        StepSeconds(2.0);
        Assert.False(shard.ActiveSelf);

        model.ResetToInitialState();
        Assert.True(collider.Enabled);
        Assert.True(renderer.Enabled);
        Assert.False(shard.ActiveSelf);
        Assert.Same(o.Transform, shard.Transform.Parent);
        Assert.Equal(new Vector3(0.2f, 0.3f, 0f), shard.Transform.LocalPosition);
        Assert.Equal(Vector3.One, shard.Transform.LocalScale);

        model.Break();
        Assert.True(shard.ActiveSelf);
        Assert.False(renderer.Enabled);
        // The same 1.05 s as for a crate's shards: being half shrunk again shows that the second
        // break starts its timing afresh and from full size.
        StepSeconds(1.05);
        Assert.InRange(shard.Transform.LocalScale.X, 0.05f, 0.95f);
        StepSeconds(0.5);
        Assert.False(shard.ActiveSelf);
    }
}
