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
        var ends = new List<(string Name, float X)>();
        SceneManager.LoadScene("scenes/tests/projectiles.scene.json");
        using var _ = Hub.ProjectileRemoved.Subscribe(p => ends.Add((p.SceneObject.Name, p.Position.X)));

        StepSeconds(3.0, 0.02f);

        // Nine projectile lanes; each shot ends at its crate (x 2.6, its face at 2.4), not at the end of its lifetime.
        Assert.Equal(9, ends.Select(e => e.Name).Distinct().Count());
        Assert.All(ends, e => Assert.InRange(e.X, 1.6f, 2.6f));
        Assert.Contains(SceneObject.FindAll<Knife>(), k => !k.IsFlying && k.Transform.Parent?.SceneObject.Name == "Target");
        Assert.Contains(SceneObject.FindAll<ParticleFX>(), fx => fx.IsCommissioned);
        Assert.DoesNotContain(Logged, l => l.Level >= Engine.LogLevel.Warning);
    }
}
