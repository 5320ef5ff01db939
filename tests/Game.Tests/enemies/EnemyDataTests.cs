/*
 * Loads an enemy from a prefab written to temporary assets and checks that the values in the data
 * govern how it behaves. The element files come first, because the prefab refers to them by path.
 * Two enemies are then instantiated from one template: the first is killed by a pair of
 * conditions, and the second shows that it shares none of that state.
 */
using Data;
using Data.Elements;
using Enemies;
using Engine;
using Engine.Data;

namespace Game.Tests.enemies;

/// <summary>An enemy authored in a prefab, as the templates are: its fields, its pairs and the ragdoll's balance calls.</summary>
public sealed class EnemyDataTests : GameTest
{
    [Fact]
    public void A_prefab_enemy_takes_its_fields_pairs_and_balance_calls_from_data()
    {
        using var assets = UseTempAssets();
        foreach (var id in new[] { "Fire", "Ice", "Water" })
        {
            assets.Asset($"elements/{id}.asset.json", "Symbol", $"\"_id\": \"{id}\"");
        }

        // Fire with Ice is the only fatal pair, Water is ignored, and ice power kills at 0.5. The
        // ragdoll's two balance events name methods of the Enemy on the same object.
        assets.Write("prefabs/Grunt.prefab.json", """
            { "version": 1, "root": { "name": "Grunt", "components": [
              { "$type": "Enemy", "_maxHealth": 40, "_isBoss": true, "_ignoredElements": ["elements/Water.asset.json"],
                "_fatalIcePower": 0.5,
                "_conditionsProcessor": {
                  "_fatalCombinations": [ { "First": "elements/Fire.asset.json", "Second": "elements/Ice.asset.json" } ] } },
              { "$type": "Ragdoll",
                "_onLoseBalance": [ { "ref": ".", "component": "Enemy", "method": "OnLoseBalance" } ],
                "_onRegainBalance": [ { "ref": ".", "component": "Enemy", "method": "OnRegainBalance" } ] } ] } }
            """);
        var template = assets.Load<Prefab>("prefabs/Grunt.prefab.json").Root;
        var fire = assets.Load<Symbol>("elements/Fire.asset.json");
        var ice = assets.Load<Symbol>("elements/Ice.asset.json");
        var water = assets.Load<Symbol>("elements/Water.asset.json");

        var first = SceneObject.Instantiate(template).GetComponent<Enemy>()!;
        var second = SceneObject.Instantiate(template).GetComponent<Enemy>()!;

        Assert.Equal((40f, 40f, true), (first.MaxHealth, first.CurrentHealth, first.IsBoss));
        // Water is ignored and the Fire condition has zero damage per second, so health stays at
        // 40.
        first.TakeDamage(10f, water);
        first.ApplyCondition(new Condition(fire, 1f, 0f, false));
        Assert.Equal(40f, first.CurrentHealth);
        // Ice completes the pair with the Fire already applied, which kills at full health.
        first.ApplyCondition(new Condition(ice, 1f, 0f, false));
        Assert.False(first.IsAlive);

        // The copy has a processor of its own, bound to itself.
        Assert.NotSame(first.ConditionsProcessor, second.ConditionsProcessor);
        Assert.Empty(second.ConditionsProcessor.Conditions);
        // Reaches the prefab's fatal ice power of 0.5 exactly, so the limit itself is enough to
        // kill.
        second.AddIcePower(0.5f, ice);
        Assert.False(second.IsAlive);
    }
}
