/*
 * Drives a ChaserController and its Enemy over a scripted walk, so that each test decides when the
 * chaser arrives. MakeChaser wires the three onto one object, and the attacks published on the hub
 * go into the same log as the movement's physics shutdown. A test starts a chase, holds or ends it
 * through the enemy or the controller, and steps the game before it looks for the attack. The
 * walk's own state is read straight from the movement, often with no step between, where the
 * change has to be immediate.
 */
using System.Numerics;
using Data;
using Enemies;
using Enemies.Controllers;
using Engine;
using Engine.Testing;
using R3;

namespace Game.Tests.enemies.controllers;

/// <summary>The chaser's attack: once per chase, never while held or off balance, and a finished chase stays finished.</summary>
public sealed class ChaserControllerTests : GameTest
{
    private readonly List<string> _log = new();
    private readonly IDisposable _attacks;

    public ChaserControllerTests() => _attacks = Hub.EnemyAttack.Subscribe(_ => _log.Add("attack"));

    /// <summary>
    /// Ends the subscription made in the constructor before the base class cleans up, so an attack
    /// published during that cleanup no longer reaches the log.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        _attacks.Dispose();
        base.Dispose(disposing);
    }

    private (Enemy Enemy, ChaserController Chaser, ScriptedMovement Movement) MakeChaser()
    {
        var go = new SceneObject("Chaser");
        // The object stays inactive until the private fields are set, so the controller and the
        // enemy first become active with their movement and controller in place.
        go.SetActive(false);
        go.AddComponent<LoggingBody>();
        var movement = go.AddComponent<ScriptedMovement>();
        movement.Log = _log;
        var chaser = go.AddComponent<ChaserController>();
        chaser.Set("_movement", movement);
        var enemy = go.AddComponent<Enemy>();
        enemy.Set("_controller", chaser);
        go.SetActive(true);
        return (enemy, chaser, movement);
    }

    [Fact]
    public void The_chaser_attacks_once_per_chase()
    {
        var (_, chaser, movement) = MakeChaser();
        chaser.Chase(new Vector3(0f, 0f, 5f));
        Step(3);
        Assert.DoesNotContain("attack", _log);

        movement.Arrive();
        Step(3);
        Assert.Single(_log, "attack");
        Assert.False(chaser.IsChasing);

        // Nothing resets Reached after the first arrival, so this second chase counts as arrived
        // from its start and attacks without another Arrive.
        chaser.Chase(new Vector3(0f, 0f, 5f));
        Step(3);
        Assert.Equal(2, _log.Count(l => l == "attack"));
    }

    [Theory]
    [InlineData("stun")]
    [InlineData("balance")]
    public void A_chaser_held_at_the_player_attacks_the_moment_it_is_free_and_balanced(string hold)
    {
        var (enemy, chaser, movement) = MakeChaser();
        chaser.Chase(new Vector3(0f, 0f, 5f));
        if (hold == "stun")
        {
            enemy.Stun();
            Assert.False(movement.IsMoving.Value);
        }
        else
        {
            enemy.OnLoseBalance();
        }

        // Arrival comes during the hold and Reached stays true, so after the release a single step
        // is enough for the attack.
        movement.Arrive();
        Step(5);
        Assert.DoesNotContain("attack", _log);

        if (hold == "stun")
        {
            enemy.BreakStun();
        }
        else
        {
            enemy.CompleteRegainingBalance();
        }

        Step();
        Assert.Single(_log, "attack");
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("arrived")]
    [InlineData("dead")]
    public void A_finished_chase_does_not_walk_again_when_the_chaser_is_set_free(string end)
    {
        var (enemy, chaser, movement) = MakeChaser();
        chaser.Chase(new Vector3(0f, 0f, 5f));
        switch (end)
        {
            case "deactivated":
                chaser.Deactivate();
                break;
            case "arrived":
                movement.Arrive();
                // The controller notices an arrival only when the game steps, whereas deactivation
                // and death have to stop the walk within the call.
                Step();
                break;
            default:
                enemy.Kill();
                break;
        }

        Assert.False(movement.IsMoving.Value);
        // The count also catches a walk that starts and stops again during the steps, which the
        // final IsMoving alone would miss.
        int moves = movement.Moves;
        enemy.Stun();
        enemy.BreakStun();
        Step(2);

        Assert.Equal(moves, movement.Moves);
        Assert.False(movement.IsMoving.Value);
    }

    [Fact]
    public void A_held_chase_walks_on_when_set_free_and_the_speed_modifier_reaches_the_movement()
    {
        var (enemy, chaser, movement) = MakeChaser();
        chaser.Chase(new Vector3(0f, 0f, 5f));
        enemy.Stun();
        Assert.False(movement.IsMoving.Value);

        enemy.BreakStun();
        // No step lies between the release and this check: breaking the stun has to resume the
        // walk itself.
        Assert.True(movement.IsMoving.Value);

        chaser.OnSpeedModifierChanged(0.4f);
        Assert.Equal(0.4f, movement.SpeedModifier);
    }

    [Fact]
    public void A_dead_chaser_turns_its_walking_body_off()
    {
        var (enemy, chaser, movement) = MakeChaser();
        chaser.Chase(new Vector3(0f, 0f, 5f));

        enemy.Kill();

        Assert.Contains("disable physics", _log);
        // Activating a dead chaser must not bring its chase back.
        chaser.Activate();
        Assert.False(chaser.IsChasing);
    }
}

/// <summary>A walk whose arrival the test decides.</summary>
internal sealed class ScriptedMovement : EnemyMovement
{
    /// <summary>
    /// MakeChaser replaces this list with the test's own, so the physics shutdown and the attacks
    /// can be checked in one place.
    /// </summary>
    public List<string> Log = new();
    public bool Reached;
    public int Moves;

    public override bool DestReached => Reached;

    /// <summary>Arrives and stops, as a real walk does by itself.</summary>
    public void Arrive()
    {
        Reached = true;
        IsMoving.Value = false;
    }

    /// <summary>
    /// Only marks that there is a destination. The point itself is dropped and Reached keeps its
    /// value, so distance plays no part in arrival.
    /// </summary>
    public override void SetDestination(Vector3 dest) => HasDestination = true;

    public override void Move()
    {
        Moves++;
        IsMoving.Value = true;
    }

    public override void Stop() => IsMoving.Value = false;

    public override void DisablePhysics() => Log.Add("disable physics");
}
