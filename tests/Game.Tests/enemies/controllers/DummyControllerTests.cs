/*
 * Places the real Dummy prefab on a solid floor and takes it through activation, slowing, a stun,
 * deactivation, revival and death. Attacks are counted from the hub all the while, and the
 * position is compared before the kill, so a fall in death does not matter.
 */
using System.Numerics;
using Data;
using Enemies;
using Enemies.Controllers;
using Engine;
using Engine.Data;
using Engine.Physics;
using Levels;
using R3;

namespace Game.Tests.enemies.controllers;

/// <summary>The dummy is a target and nothing more: whatever its stop and the hands do to it, it stays and never attacks.</summary>
public sealed class DummyControllerTests : GameTest
{
    [Fact]
    public void The_dummy_stays_where_it_is_placed_and_never_attacks_through_activation_slowing_holding_revival_and_death()
    {
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        // The box is one unit high, so a centre at -0.5 puts its top at height 0, where the dummy
        // stands.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var enemy = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/enemies/Dummy.prefab.json").Root).GetComponent<Enemy>()!;
        enemy.Transform.Position = new Vector3(0f, 0f, 6f);
        Assert.IsType<DummyController>(enemy.Controller);

        int attacks = 0;
        using var _ = Hub.EnemyAttack.Subscribe(_ => attacks++);
        var level = (ILevelEnemy)enemy;
        level.ActivateController();
        StepSeconds(1);
        enemy.Controller!.OnSpeedModifierChanged(0.3f);
        enemy.Stun();
        StepSeconds(1);
        level.DeactivateController();
        level.ReviveController();
        level.ActivateController();
        StepSeconds(1);

        // Compares only X and Z, rounded to two decimals, so settling in height does not count as
        // leaving its place.
        Assert.Equal(0f, Vector2.Distance(new Vector2(enemy.Transform.Position.X, enemy.Transform.Position.Z), new Vector2(0f, 6f)), 2);
        Assert.Equal(0, attacks);
        Assert.True(enemy.IsAlive);

        enemy.Kill();
        StepSeconds(1);
        Assert.False(enemy.IsAlive);
        Assert.Equal(0, attacks);
    }
}
