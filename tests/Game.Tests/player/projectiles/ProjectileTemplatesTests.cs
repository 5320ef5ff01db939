using Data;
using Engine;
using Envirnoment;
using FX;
using Knives;
using Projectiles;
using R3;

namespace Game.Tests.player.projectiles;

/// <summary>The shipped templates in the look-at scene: every lane's shot flies to its crate and hits it.</summary>
public sealed class ProjectileTemplatesTests : GameTest
{
    [Fact]
    public void Every_shipped_projectile_and_the_knife_hit_their_crates_and_leave_an_impact()
    {
        var ends = new List<(string Name, System.Numerics.Vector3 At)>();
        SceneManager.LoadScene("scenes/tests/projectiles.scene.json");
        using var _ = Hub.ProjectileRemoved.Subscribe(p => ends.Add((p.SceneObject.Name, p.Position)));

        StepSeconds(3.0, 0.02f);

        // Nine projectile lanes below; each shot ends at its crate (x 2.6, its face at 2.4), not at the end of its lifetime.
        var lanes = ends.Where(e => e.At.Y < 9f).ToList();
        Assert.Equal(9, lanes.Select(e => e.Name).Distinct().Count());
        Assert.All(lanes, e => Assert.InRange(e.At.X, 1.6f, 2.6f));
        // The top lane: the enemy's shot and the hand's shot meet halfway, and the enemy's is shot down.
        var shotDown = ends.Where(e => e.At.Y > 9f).ToList();
        Assert.Contains(shotDown, e => e.Name == "EnemyProjectile");
        Assert.All(shotDown, e => Assert.InRange(e.At.X, -1.6f, 1.6f));
        Assert.Contains(SceneObject.FindAll<Knife>(), k => !k.IsFlying && k.Transform.Parent?.SceneObject.Name == "Target");
        Assert.Contains(SceneObject.FindAll<ParticleFX>(), fx => fx.IsCommissioned);
        Assert.DoesNotContain(Logged, l => l.Level >= Engine.LogLevel.Warning);
    }
}
