/*
 * Plays the Town with chasers as its only dynamic enemies and counts attacks, player deaths and
 * level starts from the hub. Each test narrows the spawns before it presses play, then steps until
 * the scene reaches the state it needs, with a time limit on each wait. One test raises the level
 * index and follows a chase to the player's death; the other keeps the starting index and checks
 * that nobody sets off.
 */
using Data;
using Enemies;
using Enemies.Controllers;
using Engine;
using Engine.Navigation;
using Engine.Testing;
using Levels.Spline;
using Player;
using Profile;
using R3;

namespace Game.Tests.enemies.controllers;

/// <summary>
/// The first level of the Town with the real player rig of the main scene: the first stop's chasers walk over the
/// world's navigation mesh to the player and their attack kills it. On the first levels they stand still.
/// </summary>
public sealed class ChasersInTheTownTests : TownEnemiesTest
{
    private int _attacks;
    private int _died;
    private int _started;

    public ChasersInTheTownTests()
    {
        // Subscriptions put in this list are disposed by the base class, so the tests need no
        // cleanup of their own.
        Subscriptions.Add(Hub.EnemyAttack.Subscribe(_ => _attacks++));
        Subscriptions.Add(Hub.PlayerDied.Subscribe(_ => _died++));
        Subscriptions.Add(Hub.LevelStarted.Subscribe(_ => _started++));
    }

    [Fact]
    public void The_first_stops_chasers_reach_the_player_and_kill_it()
    {
        // Past the first levels, whose enemies stand still; every stop spawns chasers.
        PlayerProfile.VisualLevelIndex = 2;
        OnlySpawn("Chaser");

        PressPlay(Input);
        var player = (PlayerController?)null;
        // The condition assigns player on each poll, so the variable holds the living instance
        // once the wait ends.
        StepUntil(() => (player = PlayerController.Instance) is not null && player.IsAlive, TimeSpan.FromSeconds(10));
        StepUntil(() => SceneObject.FindAll<ChaserController>().Any(c => c.IsChasing), TimeSpan.FromSeconds(30));

        // The list is fixed here, before the player dies, and its size later bounds the number of
        // attacks, since a chaser attacks once per chase.
        var chasers = SceneObject.FindAll<ChaserController>().Where(c => c.IsChasing).ToList();
        Assert.True(chasers.Count >= 2, $"{chasers.Count} chasers on their way");
        var movement = (NavMeshMovement)chasers[0].Movement!;
        Assert.True(movement.Agent!.IsOnNavMesh);
        float start = Planar(movement.Agent.Transform.Position, player!.Position);

        Assert.True(start > 4f, $"the chaser starts {start:0.0} from the player");
        StepUntil(() => _died > 0, TimeSpan.FromSeconds(15));

        Assert.Equal(1, _died);
        Assert.False(player.IsAlive);
        Assert.InRange(_attacks, 1, chasers.Count);
        float end = Planar(movement.Agent.Transform.Position, player.Position);
        Assert.True(end < 2.5f, $"the chaser walked from {start:0.0} to {end:0.0} away");
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error || l.Level == LogLevel.Warning && l.Message.Contains("navigation", StringComparison.Ordinal));
    }

    /// <summary>
    /// Leaves out the height: from (3, 2, 4) to the origin it gives 5, whatever the difference in
    /// Y.
    /// </summary>
    private static float Planar(System.Numerics.Vector3 a, System.Numerics.Vector3 b)
        => new System.Numerics.Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void On_the_first_levels_the_chasers_stand_still()
    {
        OnlySpawn("Chaser");
        PressPlay(Input);
        StepUntil(() => _started > 0, TimeSpan.FromSeconds(10));
        StepSeconds(1);
        // The player must have come to rest at its stop first; the six seconds that follow then
        // give a chaser time to set off wrongly.
        StepUntil(() => !PlayerController.Instance!.IsMoving && !PlayerController.Instance.IsCheckingDirection, TimeSpan.FromSeconds(20));

        StepSeconds(6);

        // Without this check the next one would also pass on a level that spawned no chasers at
        // all.
        Assert.NotEmpty(SceneObject.FindAll<ChaserController>());
        Assert.DoesNotContain(SceneObject.FindAll<ChaserController>(), c => c.IsChasing);
        Assert.Equal(0, _attacks);
        Assert.True(PlayerController.Instance!.IsAlive);
    }
}
