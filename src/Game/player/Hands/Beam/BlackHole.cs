using System.Collections;
using System.Numerics;
using Enemies;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Envirnoment;
using Pooling;
using UpdateSys;

namespace Hands.Beam;

/// <summary>
/// A pooled black hole bound to one enemy. While the enemy's black-hole power grows, the hole under it grows with
/// the power; at full power a second hole opens in the air ahead of the camera, the enemy is pulled down into the
/// first one, hidden a moment, thrown out of the second one and killed, and both holes close.
/// </summary>
public class BlackHole : Behaviour, IFixedUpdatable, IGenericPoolElement
{
    [Serialized] private Transform? _inputHole;
    [Serialized] private Transform? _outputHole;
    [Serialized] private float _outputYOffset = 5f;
    [Serialized] private float _outputForwardOffset = 20f;
    [Serialized] private float _outputXRange = 3f;
    [Serialized] private LayerMask _groundLayers;
    [Serialized] private float _rayDistance = 5f;
    [Serialized] private Transform? _pullPivot;
    [Serialized] private float _pullSpeed;
    [Serialized] private float _rotationSpeed = 10f;
    [Serialized] private float _outputExpandDuration = 0.5f;
    [Serialized] private float _throwDelay = 0.5f;
    [Serialized] private float _throwDistance = 0.15f;
    [Serialized] private float _throwForce = 30000f;
    [Serialized] private float _killDelay = 1.3f;
    [Serialized] private float _collapseDelay = 0.3f;
    [Serialized] private float _collapseDuration = 0.5f;

    private bool _hasTarget;
    private Enemy? _enemy;
    private Transform? _mainCameraTrm;
    private WaitSeconds? _waitForThrow;
    private bool _isPulling;
    private bool _enemyHidden;
    private Routine? _outputRoutine;
    private Routine? _throwRoutine;
    private Routine? _collapseRoutine;

    public bool IsActivated { get; set; }

    public bool HasTarget => _hasTarget;

    public Enemy? Enemy => _enemy;

    public Transform? InputHole => _inputHole;

    public Transform? OutputHole => _outputHole;

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    private Transform? RootBone => _enemy?.Body?.RootBone?.Transform;

    private Vector3 PullPivot => (_pullPivot ?? _inputHole ?? Transform).Position;

    /// <summary>Binds the hole to the enemy: the input hole is placed under it and shown, the output hole hidden.</summary>
    public void SetTarget(Enemy enemy)
    {
        _hasTarget = true;
        _enemy = enemy;
        PlaceInputHole();
        _inputHole?.SceneObject.SetActive(true);
        _outputHole?.SceneObject.SetActive(false);
    }

    public void SetSize(float size)
    {
        if (_inputHole is not null)
        {
            _inputHole.LocalScale = Vector3.One * size;
        }
    }

    /// <summary>Opens the output hole ahead of the camera and starts pulling the enemy in; only once per commission.</summary>
    public void Activate()
    {
        if (!IsCommissioned || IsActivated)
        {
            return;
        }

        IsActivated = true;
        PlaceOutputHole();
        if (_outputHole is not null)
        {
            _outputHole.LocalScale = Vector3.Zero;
            _outputHole.SceneObject.SetActive(true);
            _outputRoutine = StartRoutine(Scale(_outputHole, Vector3.Zero, Vector3.One, _outputExpandDuration, 0f));
        }

        if (_enemy is { } enemy)
        {
            enemy.IsInBlackHole = true;
            enemy.Stun();
            enemy.Body?.ToggleGravity(false);
            enemy.Body?.SetTrigger(true);
        }

        _isPulling = false;
        this.StartFixedUpdate();
    }

    /// <summary>Forgets the enemy, then after <paramref name="delay"/> shrinks both holes and goes back to the pool.</summary>
    public void Collapse(float delay)
    {
        _enemy = null;
        _hasTarget = false;
        StopRoutine(_collapseRoutine);
        _collapseRoutine = StartRoutine(CollapseRoutine(delay));
    }

    public void DropTarget()
    {
        _enemy = null;
        _hasTarget = false;
    }

    public void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);
        SceneObject.SetActive(true);
        _mainCameraTrm ??= Camera.Main?.Transform;
    }

    /// <summary>
    /// Ends the hole at once. An enemy it still hides is brought back out of the output hole, one still being pulled
    /// in is let fall; either way the enemy is out of the black hole afterwards.
    /// </summary>
    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        DynamicObjectsHandler.Instance?.StopTracking(this);
        StopRoutine(_outputRoutine);
        StopRoutine(_throwRoutine);
        StopRoutine(_collapseRoutine);
        var swallowed = IsActivated ? _enemy : null;
        if (_enemyHidden && _enemy is { } enemy)
        {
            Release(enemy);
        }
        else if (swallowed?.Body is { } body)
        {
            // Still on its way in: it drops where it is, solid again.
            body.Ragdoll?.StopPull();
            body.ToggleGravity(true);
            body.SetTrigger(false);
        }

        _enemyHidden = false;
        SceneObject.SetActive(false);
        IsActivated = false;
        _hasTarget = false;
        _enemy = null;
        this.StopFixedUpdate();
        PoolingExt.ReturnToPool(this);
        if (swallowed is not null)
        {
            LetGo(swallowed);
        }
    }

    /// <summary>One fixed step of pulling.</summary>
    public void DoPullingLogic(float deltaTime)
    {
        if (RootBone is not { } root || _enemy is not { } enemy)
        {
            return;
        }

        var pivot = PullPivot;
        var toPivot = pivot - root.Position;
        if (toPivot.Length() <= _throwDistance)
        {
            this.StopFixedUpdate();
            enemy.Body?.Ragdoll?.StopPull();
            enemy.SceneObject.SetActive(false);
            _enemyHidden = true;
            _throwRoutine = StartRoutine(Throw(enemy));
            return;
        }

        root.Rotation = Quat.FromToRotation(root.Up, VectorExt.MoveTowards(root.Up, toPivot, _rotationSpeed * deltaTime)) * root.Rotation;

        // The engine's pull drives the bone at the speed, to the step, whatever the joints do; the rest hangs on it.
        if (!_isPulling && _pullSpeed > 0f && enemy.Body?.Ragdoll is { } ragdoll && ragdoll.GetMuscle(root) is { } muscle)
        {
            ragdoll.Pull(muscle, pivot, _pullSpeed);
            _isPulling = true;
        }
    }

    public void OnSystemFixedUpdate(float deltaTime)
    {
        if (IsActivated)
        {
            DoPullingLogic(deltaTime);
        }
        else if (_hasTarget)
        {
            PlaceInputHole();
        }
    }

    protected override void OnCreated() => _waitForThrow = new WaitSeconds(_throwDelay);

    protected override void OnEnabled()
    {
        // Until activated the hole follows the ground under its enemy every fixed step.
        this.StartFixedUpdate();
    }

    protected override void OnDisabled() => this.StopFixedUpdate();

    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);

    /// <summary>A ray straight down from the enemy's root bone; without ground in reach the hole stays where it was.</summary>
    private void PlaceInputHole()
    {
        if (_inputHole is null || RootBone is not { } root)
        {
            return;
        }

        if (Physics.Raycast(root.Position, -Vector3.UnitY, out var hit, _rayDistance, _groundLayers))
        {
            _inputHole.Position = hit.Point;
        }
    }

    /// <summary>Ahead of the camera on the ground plane, above it, and a random way to either side.</summary>
    private void PlaceOutputHole()
    {
        if (_outputHole is null)
        {
            return;
        }

        var camera = _mainCameraTrm ??= Camera.Main?.Transform;
        if (camera is null)
        {
            return;
        }

        var p = camera.Position;
        var f = camera.Forward;
        var r = camera.Right;
        float k = Rand.Range(-_outputXRange, _outputXRange);
        _outputHole.Position = new Vector3(p.X + f.X * _outputForwardOffset + r.X * k, p.Y + _outputYOffset,
            p.Z + f.Z * _outputForwardOffset + r.Z * k);
    }

    private IEnumerator Throw(Enemy enemy)
    {
        yield return _waitForThrow;
        Release(enemy);
        enemy.KillWithDelay(_killDelay);
        if (enemy.Body?.RootBone is { } root && _mainCameraTrm is { } camera)
        {
            var dir = Rand.Range(0, 100) % 2 == 1 ? -camera.Right : camera.Right;
            root.HitMuscle(dir * _throwForce);
        }

        Collapse(_collapseDelay);
        LetGo(enemy);
    }

    /// <summary>
    /// Once the hole no longer holds it, the enemy is out of the black hole: its pull is spent (the power back to
    /// 0) and it counts again for everything that leaves enemies inside a hole alone, such as revives.
    /// </summary>
    private static void LetGo(Enemy enemy)
    {
        enemy.IsInBlackHole = false;
        enemy.ReduceBlackHolePower(enemy.BlackHolePower);
    }

    /// <summary>The hidden enemy comes back at the output hole with its gravity and solid colliders.</summary>
    private void Release(Enemy enemy)
    {
        _enemyHidden = false;
        enemy.SceneObject.SetActive(true);
        var body = enemy.Body;
        if (body is not null)
        {
            var at = (_outputHole ?? Transform).Position;
            body.Teleport(at, body.RootBone?.Transform.Rotation ?? Quaternion.Identity);
            body.ToggleGravity(true);
            body.SetTrigger(false);
        }
    }

    private IEnumerator CollapseRoutine(float delay)
    {
        yield return new WaitSeconds(delay);
        var inputFrom = _inputHole?.LocalScale ?? Vector3.Zero;
        var outputFrom = _outputHole?.LocalScale ?? Vector3.Zero;
        bool outputShown = _outputHole is { SceneObject.ActiveSelf: true };
        for (float t = 0f; t < _collapseDuration; t += Time.DeltaTime)
        {
            float k = t / _collapseDuration;
            if (_inputHole is not null)
            {
                _inputHole.LocalScale = Vector3.Lerp(inputFrom, Vector3.Zero, k);
            }

            if (outputShown)
            {
                _outputHole!.LocalScale = Vector3.Lerp(outputFrom, Vector3.Zero, k);
            }

            yield return null;
        }

        Decommission();
    }

    private static IEnumerator Scale(Transform target, Vector3 from, Vector3 to, float duration, float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitSeconds(delay);
        }

        for (float t = 0f; t < duration; t += Time.DeltaTime)
        {
            target.LocalScale = Vector3.Lerp(from, to, t / duration);
            yield return null;
        }

        target.LocalScale = to;
    }
}
