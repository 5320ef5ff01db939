using Data;
using Enemies.Controllers;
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
}
