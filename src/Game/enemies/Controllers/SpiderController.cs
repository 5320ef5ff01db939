using System.Collections;
using System.Numerics;
using Animations;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using FX;
using Player;
using R3;
using UpdateSys;

namespace Enemies.Controllers;

/// <summary>
/// Drops in on a rope at its first activation, then turns to the player and shoots on a timer while activated and
/// free to move. On death the rope lets go of the body, unless the body froze on it.
/// </summary>
public class SpiderController : EnemyController, IUpdatable, IUpdateCallback
{
    [Serialized] private float _movementY;
    [Serialized] private float _movementDuration = 1f;
    [Serialized] private Transform? _rotationRoot;
    [Serialized] private float _rotationSpeed = 100f;
    [Serialized] private Animator? _animator;
    [Serialized] private string _animParameter = "Attack";
    [Serialized] private ShootAnimationEvents? _shootAnimationEvents;
    [Serialized] private float _startDelay = 1f;
    [Serialized] private float _interval = 2.5f;
    [Serialized] private SceneObject? _bodyAnchors;
    [Serialized] private SceneObject? _ropeBallast;
    [Serialized] private SceneObject? _ropeBallastAnchor;
    [Serialized] private RopeLine? _ropeLine;
    [Serialized] private float _ropeBreakDelay = 0.1f;
    [Serialized] private EnemyGun? _gun;

    /// <summary>Off for an enemy that stands where it was placed from the start: it is never hidden and drops nowhere.</summary>
    [Serialized] private bool _hiddenUntilShown = true;

    private bool _isShown;
    private bool _isActivated;
    private float _shootTimer;
    private bool _registered;
    private bool _ropeDisconnected;

    public bool IsShown => _isShown;

    public bool IsActivated => _isActivated;

    /// <summary>The rope no longer holds the body; from the start for one that never hung on it.</summary>
    public bool RopeDisconnected => _ropeDisconnected;

    protected override void OnCreated()
    {
        _shootAnimationEvents?.ShootEvent.Subscribe(this, static (_, c) => c.OnShoot()).AddTo(this);
        Enemy?.PulledByBlackHole.Subscribe(this, static (_, c) =>
        {
            c.Deactivate();
            c.DisconnectRope();
        }).AddTo(this);
    }

    protected override void OnStarted()
    {
        if (!_ropeDisconnected)
        {
            _ropeBallastAnchor?.SetActive(false);
            _ropeBallast?.SetActive(false);
        }

        if (!_hiddenUntilShown)
        {
            // It stands in its place from the start and never hung on the rope: no rope, knot or ballast shows,
            // neither now nor when it dies.
            _isShown = true;
            _ropeLine?.SceneObject.SetActive(false);
            _bodyAnchors?.SetActive(false);
            _ropeDisconnected = true;
        }

        if (_isShown)
        {
            return;
        }

        // It waits out of sight, as far above its place as its drop is long, so the drop ends where it was placed.
        var root = RootObject;
        root.Transform.Position -= new Vector3(0f, _movementY, 0f);
        _bodyAnchors?.SetActive(false);
        root.SetActive(false);
    }

    protected override void OnDisabled() => Unregister();

    private SceneObject RootObject => Enemy?.SceneObject ?? SceneObject;

    public override void Activate()
    {
        if (Enemy is { IsAlive: false })
        {
            return;
        }

        if (!_isShown)
        {
            Show();
        }

        _isActivated = true;
        _shootTimer = _startDelay;
        Register();
    }

    public override void Deactivate()
    {
        _isActivated = false;
        Unregister();
    }

    public override void Revive()
    {
    }

    public override void OnImmobilizationStatusChanged(bool status)
    {
        if (status)
        {
            Unregister();
        }
        else
        {
            _shootTimer = _startDelay;
            Register();
        }
    }

    public override void OnSpeedModifierChanged(float value)
    {
    }

    public override void OnDeath()
    {
        Deactivate();
        var enemy = Enemy;
        if (enemy is null || !enemy.SceneObject.ActiveInHierarchy || !_hiddenUntilShown)
        {
            return;
        }

        if (enemy.IsMelted)
        {
            DisconnectRope();
            _ropeBallastAnchor?.Transform.SetParent(null, worldPositionStays: true);
            _ropeBallast?.Transform.SetParent(null, worldPositionStays: true);
        }
        else if (!enemy.IsFrozen)
        {
            StartRoutine(DisconnectRopeAfterDelay());
        }
    }

    public void StartShooting()
    {
        _shootTimer = _startDelay;
        Register();
    }

    public void StopShooting() => Unregister();

    public void OnSystemUpdate(float deltaTime)
    {
        if (_shootTimer > 0f)
        {
            _shootTimer -= deltaTime;
            return;
        }

        _animator?.SetTrigger(_animParameter);
        _shootTimer = _interval;
    }

    public void OnUpdate()
    {
        var enemy = Enemy;
        if (!_isActivated || _rotationRoot is null || enemy is null || !enemy.IsAlive || !enemy.HasBalance || PlayerController.Instance is not { } player)
        {
            return;
        }

        var direction = player.Position - RootObject.Transform.Position;
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        direction = Vector3.Normalize(direction);
        var forward = VectorExt.MoveTowards(_rotationRoot.Forward, direction, _rotationSpeed * Time.DeltaTime);
        if (forward.LengthSquared() > 1e-10f)
        {
            _rotationRoot.Forward = forward;
        }
    }

    private void Show()
    {
        var root = RootObject;
        root.SetActive(true);
        _isShown = true;
        Tweens.Sequence()
            .Append(root.Transform.TweenPositionY(root.Transform.Position.Y + _movementY, _movementDuration))
            .AppendCallback(() => _bodyAnchors?.SetActive(true));
    }

    private void OnShoot()
    {
        if (Enemy is { IsAlive: true })
        {
            _gun?.Shoot();
        }
    }

    private IEnumerator DisconnectRopeAfterDelay()
    {
        yield return new WaitSeconds(_ropeBreakDelay);
        DisconnectRope();
    }

    /// <summary>The rope lets go of the body and hangs on its ballast.</summary>
    private void DisconnectRope()
    {
        if (_ropeDisconnected)
        {
            return;
        }

        _ropeDisconnected = true;
        _bodyAnchors?.SetActive(false);
        if (_ropeLine is not null && _ropeBallast is not null)
        {
            if (_ropeLine.End is { } end)
            {
                _ropeBallast.Transform.Position = end.Position;
            }

            _ropeLine.End = _ropeBallast.Transform;
        }

        _ropeBallast?.SetActive(true);
        _ropeBallastAnchor?.SetActive(true);
    }

    private void Register()
    {
        if (!_registered)
        {
            _registered = true;
            this.StartUpdate();
        }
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
