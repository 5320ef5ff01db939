/*
 * Runs one chase per activation: Activate picks a point, Chase sends the movement there and
 * registers for system updates, and OnSystemUpdate polls until the destination is reached, then
 * sets off the attack and unregisters. The point is read once, so a player who moves on is not
 * followed. IsChasing tells whether a walk resumes when the enemy is set free, and _registered
 * keeps StartUpdate and StopUpdate in pairs.
 */
using System.Collections;
using Data;
using Engine;
using Engine.Animation;
using Player;
using R3;
using SignalsFramework;
using UpdateSys;

namespace Enemies.Controllers;

/// <summary>Walks to the player and attacks on arrival, once per activation.</summary>
public class ChaserController : EnemyController, IUpdatable
{
    private const string _movingAnimParameter = "IsMoving";
    private const string _attackAnimParameter = "Attack";
    private const string _resetAnimParam = "Reset";

    /// <summary>Seconds from the attack to the forward tilt of the attack pose.</summary>
    public const float TiltDelay = 1.2f;

    [Serialized] private EnemyMovement? _movement;
    [Serialized] private Animator? _animator;

    private bool _registered;

    /// <summary>Between an activation and its end: arrival, deactivation or death. Only a chase walks again when set free.</summary>
    public bool IsChasing { get; private set; }

    public EnemyMovement? Movement => _movement;

    protected override void OnCreated()
    {
        _movement ??= GetComponent<EnemyMovement>();
        // The animator flag follows the movement's own state, so Move, Stop and arrival need not
        // set it. The controller is passed in as state, which lets the lambda be static and
        // capture nothing.
        _movement?.IsMoving.Subscribe(this, static (moving, c) => c._animator?.SetBool(_movingAnimParameter, moving)).AddTo(this);
    }

    protected override void OnDisabled() => Unregister();

    public override void Activate()
    {
        // Only an enemy known to be dead is refused; with no enemy at all the test fails and the
        // chase goes on.
        if (Enemy is { IsAlive: false })
        {
            return;
        }

        if (PlayerController.Instance is { } player)
        {
            Chase(player.Position);
        }
        else if (Levels.LevelPlayer.Find() is Component { } levelPlayer)
        {
            Chase(levelPlayer.Transform.Position);
        }
    }

    public override void Deactivate()
    {
        IsChasing = false;
        _movement?.Stop();
        Unregister();
    }

    public override void Revive()
    {
        // A pending Tilt must be stopped first, or it would raise layer 1 again after the reset
        // below.
        StopAllRoutines();
        if (_animator is not null)
        {
            _animator.SetTrigger(_resetAnimParam);
            _animator.SetLayerWeight(1, 0f);
        }

        Enemy?.TeleportToStartPos();
    }

    public override void OnImmobilizationStatusChanged(bool status)
    {
        if (status)
        {
            _movement?.Stop();
        }
        else if (IsChasing)
        {
            _movement?.Move();
        }
    }

    public override void OnSpeedModifierChanged(float value)
    {
        if (_movement is not null)
        {
            _movement.SpeedModifier = value;
        }
    }

    public override void OnDeath()
    {
        Deactivate();
        _movement?.DisablePhysics();
    }

    /// <summary>Walks to <paramref name="point"/> and attacks there.</summary>
    public void Chase(System.Numerics.Vector3 point)
    {
        if (_movement is null)
        {
            return;
        }

        IsChasing = true;
        _movement.SetDestination(point);
        if (Enemy is { IsImmobilized: true })
        {
            // Held still: the walk starts when the enemy is set free.
            _movement.Stop();
        }
        else
        {
            _movement.Move();
        }

        // A second Chase during a walk only changes the destination; registering twice would break
        // the pairing with StopUpdate.
        if (!_registered)
        {
            _registered = true;
            this.StartUpdate();
        }
    }

    public void OnSystemUpdate(float deltaTime)
    {
        var enemy = Enemy;
        // An enemy that has arrived but is held or off balance keeps its registration, so the
        // attack comes on the first update after it recovers.
        if (_movement is null || enemy is null || enemy.IsImmobilized || !enemy.HasBalance || !_movement.DestReached)
        {
            return;
        }

        // Unregistering before the attack is what limits it to one per chase.
        Unregister();
        IsChasing = false;
        Hub.EnemyAttack.Fire();
        _animator?.SetTrigger(_attackAnimParameter);
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(Tilt());
        }
    }

    private IEnumerator Tilt()
    {
        yield return new WaitSeconds(TiltDelay);
        // The weight stays at 1 until Revive puts it back to 0.
        _animator?.SetLayerWeight(1, 1f);
    }

    private void Unregister()
    {
        if (_registered)
        {
            _registered = false;
            this.StopUpdate();
        }
    }
}
