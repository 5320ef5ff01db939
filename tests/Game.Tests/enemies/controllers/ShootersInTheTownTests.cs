using Data;
using Enemies.Controllers;
using Engine.Physics;
using Engine;
using Player;
using Profile;
using R3;

namespace Game.Tests.enemies.controllers;

/// <summary>
/// The Town's first stops past the passive levels with the main scene's player rig, every stop holding one kind of
/// shooter: their shots reach the rig's body and each one takes the gun's damage off the player's health.
/// </summary>
public sealed class ShootersInTheTownTests : TownEnemiesTest
{
    private int _attacks;

    public ShootersInTheTownTests() => Subscriptions.Add(Hub.EnemyAttack.Subscribe(_ => _attacks++));

    [Theory]
    [InlineData("Gunner", 10f)]
    [InlineData("Spider", 8f)]
    public void Each_shot_that_reaches_the_player_takes_the_guns_damage(string shooter, float damage)
    {
        PlayerProfile.VisualLevelIndex = 2;
        OnlySpawn(shooter);

        PressPlay(Input);
        var player = (PlayerController?)null;
        StepUntil(() => (player = PlayerController.Instance) is not null && player.IsAlive, TimeSpan.FromSeconds(10));
        StepUntil(() => SceneObject.FindAll<SpiderController>().Any(c => c.IsActivated), TimeSpan.FromSeconds(30));

        var drops = new List<float>();
        float last = player!.CurrentHealth;
        StepUntil(() =>
        {
            if (player.CurrentHealth < last)
            {
                drops.Add(last - player.CurrentHealth);
            }

            last = player.CurrentHealth;
            return drops.Count >= 3;
        }, TimeSpan.FromSeconds(20));

        Assert.All(drops, d => Assert.Equal(damage, d, 3));
        Assert.Equal(player.MaxHealth - drops.Count * damage, player.CurrentHealth, 3);
        Assert.Equal(0, _attacks);
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Rays_through_the_view_pass_the_players_hit_box_on_the_Player_layer()
    {
        PlayerProfile.VisualLevelIndex = 2;
        OnlySpawn("Dummy");
        PressPlay(Input);
        StepUntil(() => PlayerController.Instance is { IsAlive: true, IsMoving: false, IsCheckingDirection: false }, TimeSpan.FromSeconds(20));
        var player = PlayerController.Instance!;
        var camera = Engine.Rendering.Camera.Main!;
        Physics.SyncTransforms();

        // Every layer, triggers included: what a hand's ray meets through any point of the view is never the rig.
        foreach (var (x, y) in new[] { (0.5f, 0.5f), (0.1f, 0.1f), (0.9f, 0.1f), (0.5f, 0.95f), (0.1f, 0.9f) })
        {
            var ray = camera.ScreenPointToRay(new System.Numerics.Vector2(x * Engine.Platform.Screen.Width, y * Engine.Platform.Screen.Height));
            if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, 60f, ~0, QueryTriggerInteraction.Collide))
            {
                Assert.False(hit.Collider!.Transform.IsChildOf(player.Transform), $"the ray through ({x}, {y}) meets {hit.Collider.SceneObject.Name}");
            }
        }

        // The rig's body carries the trigger on the Player layer, where the enemies' guns look.
        var box = player.Transform.Find("Body")!.SceneObject.GetComponent<CapsuleCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(16, box.SceneObject.Layer);
        Assert.True(player.IsAlive);
    }
}
