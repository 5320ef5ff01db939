/*
 * Spawns two copies of one enemy prefab before a main camera and checks the health bar found among
 * the first copy's children. That copy is hurt and then killed while the second is left alone, so
 * a bar bound to the wrong enemy would show up. The engine has to step after a change before the
 * bar is read.
 */
using System.Numerics;
using Enemies;
using Enemies.Controllers;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Ui;
using UI.Health;

namespace Game.Tests.enemies;

/// <summary>Every enemy prefab carries a health bar over its head that follows its own enemy and goes at its death.</summary>
public sealed class EnemyHealthBarTests : GameTest
{
    [Theory]
    [InlineData("Chaser")]
    [InlineData("Dummy")]
    [InlineData("Gunner")]
    [InlineData("Spider")]
    [InlineData("ShieldedBrute")]
    [InlineData("GunnerBoss")]
    public void The_bar_over_the_enemy_shows_its_own_health_and_hides_when_it_dies(string name)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 4f, -8f);
        var template = AssetDatabase.Load<Prefab>($"prefabs/enemies/{name}.prefab.json").Root;
        // Two of a kind: each bar follows its own enemy.
        var instance = SceneObject.Instantiate(template, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        var other = SceneObject.Instantiate(template, new Vector3(-2f, 0f, 0f), Quaternion.Identity);
        // The null-conditional call lets the prefabs without a SpiderController share this path.
        instance.GetComponent<SpiderController>()?.Activate();
        other.GetComponent<SpiderController>()?.Activate();
        StepSeconds(1.2, 0.02f);

        var bar = instance.GetComponentInChildren<EnemyHealthBar>(includeInactive: true)!;
        var fill = bar.Transform.Find("Frame/Fill")!.SceneObject.GetComponent<Image>()!;
        Assert.True(bar.IsShown);
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        // Measures from the highest renderer origin under Body, not from mesh bounds, so the
        // allowed gap of 0.05 to 0.8 includes whatever the mesh extends above its origin.
        float highest = instance.Transform.Find("Body")!.SceneObject.GetComponentsInChildren<MeshRenderer>()
            .Max(r => r.Transform.Position.Y);
        Assert.InRange(bar.Transform.Position.Y - highest, 0.05f, 0.8f);

        var enemy = instance.GetComponent<Enemy>()!;
        // An invulnerable enemy refuses damage, so the quarter hit below needs this first.
        enemy.SetInvulnerability(false);
        enemy.TakeDamage(enemy.MaxHealth / 4f);
        Step();
        Assert.Equal(0.75f, fill.FillAmount, 3);

        enemy.Kill();
        Step();
        Assert.False(bar.IsShown);
        // ActiveSelf shows that the bar's own object was switched off, not merely a parent.
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.True(other.GetComponentInChildren<EnemyHealthBar>(includeInactive: true)!.IsShown);
    }
}
