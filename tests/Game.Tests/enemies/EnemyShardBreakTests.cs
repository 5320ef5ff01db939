using System.Numerics;
using Enemies;
using Engine;
using Engine.Data;
using Engine.Physics;
using Pooling;

namespace Game.Tests.enemies;

/// <summary>The roster's enemies on a floor: shards that break off when an enemy loses its balance fly clear of it.</summary>
public sealed class EnemyShardBreakTests : GameTest
{
    [Theory]
    [InlineData("Gunner")]
    [InlineData("Dummy")]
    [InlineData("GunnerBoss")]
    public void Shards_broken_off_by_a_lost_balance_fly_clear_without_cracking_their_own_body(string name)
    {
        new SceneObject("Pooler").AddComponent<GenericPooler>();
        var ground = new SceneObject("Ground") { Layer = 13 };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        ground.AddComponent<BoxCollider>();
        var template = AssetDatabase.Load<Prefab>($"prefabs/enemies/{name}.prefab.json").Root;
        var enemy = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Enemy>()!;
        StepSeconds(1, 1f / 60f);
        var shards = ((EnemyBody)enemy.Body!).AllBones.SelectMany(b => b.Shards).ToList();
        Assert.NotEmpty(shards);

        enemy.OnLoseBalance();
        StepSeconds(0.25, 1f / 60f);

        // Each piece leaves with its break impulse, not blasted out of the body it overlapped.
        Assert.All(shards, s => Assert.True(s.Rigidbody!.Velocity.Length() < 10f, $"{s.SceneObject.Name} flies at {s.Rigidbody.Velocity.Length():0}"));
        StepSeconds(0.75, 1f / 60f);
        Assert.Equal(enemy.MaxHealth, enemy.CurrentHealth);
    }
}
