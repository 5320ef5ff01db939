using System.Collections;
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Splines;
using Levels;
using R3;
using SignalsFramework;

namespace Player;

/// <summary>
/// The player rig on the route: a body that follows a spline follower at a fixed speed, stops by itself at every
/// control point that still has work to do, turns to the route there and then announces the point. It carries the
/// player's health; an enemy attack kills it after a delay, with the death camera swing.
/// </summary>
public sealed class PlayerController : Behaviour, IHealth, IDamagable, ILevelPlayer, ILateUpdateCallback
{
    /// <summary>How far (degrees) the rig may still be turned away from the route when a point is announced.</summary>
    public const float DirectionTolerance = 5f;

    private const float SmoothRotationStep = 0.1f;
    private const float GroundCheckRadius = 0.3f;

    private static readonly SceneInstance<PlayerController> s_instance = new();

    [Serialized] private float _maxHealth;
    [Serialized] private Transform? _body;
    [Serialized] private SplineFollower? _splineController;
    [Serialized] private float _movementSpeed = 15f;
    [Serialized] private AudioSource? _movementSound;
    [Serialized] private LayerMask _groundLayers;
    [Serialized] private float _groundCheckDistance = 2f;
    [Serialized] private float _deathDelay = 1.1f;
    [Serialized] private PlayerDeathAnimation? _deathAnimation;
    [Serialized] private Behaviour? _petSpawner;

    private bool _isInstance;
    private bool _splineControllerState;
    private bool _smoothRotation;
    private Spline? _spline;
    private float _currentHealth;

    /// <summary>The one player of the loaded scenes, or null.</summary>
    public static PlayerController? Instance => s_instance.Value;

    /// <summary>A control point the rig stopped and turned at, or the end point of its spline.</summary>
    public Subject<ControlPoint> ControlPointReached { get; } = new();

    /// <summary>The last point of the followed spline was reached; the payload is that spline.</summary>
    public Subject<Spline> SplineFinished { get; } = new();

    Observable<ControlPoint> ILevelPlayer.ControlPointReached => ControlPointReached;

    Observable<Spline> ILevelPlayer.SplineFinished => SplineFinished;

    /// <summary>The turn check of a control point is running.</summary>
    public bool IsCheckingDirection { get; set; }

    /// <summary>The follower is on and has a speed.</summary>
    public bool IsMoving => _splineControllerState && _splineController is not null && _splineController.Speed != 0f;

    public Vector3 Position => Body.Position;

    public Vector3 Forward => Body.Forward;

    public Vector3 Right => Body.Right;

    public bool IsAlive => _currentHealth > 0f;

    public float MaxHealth => _maxHealth;

    public float CurrentHealth => _currentHealth;

    public SceneObject Root => SceneObject;

    public IHealth HealthTarget => this;

    public TargetType Type => TargetType.Creature;

    public bool IsActive => SceneObject.ActiveInHierarchy;

    private Transform Body => _body ?? Transform;

    private IPlayerPetSpawner? PetSpawner => _petSpawner is { IsDestroyed: false } spawner ? spawner as IPlayerPetSpawner : null;

    public void SetSpline(Spline spline, bool rotateImmediate, bool translateImmediate)
    {
        PauseMovement();
        if (spline == _spline)
        {
            return;
        }

        _spline = spline;
        if (_splineController is { } controller)
        {
            controller.Spline = spline;
            controller.RelativePosition = 0f;
            controller.Transform.Position = spline.GetPosition(0f);
        }

        if (rotateImmediate)
        {
            RotateImmediate(0f);
        }

        if (translateImmediate)
        {
            TranslateBodyImmediate();
        }
        else
        {
            TranslateBody();
        }
    }

    public void PlaceOnSegment(int segment)
    {
        if (_spline is null || _splineController is null || segment < 0 || segment >= _spline.PointCount)
        {
            return;
        }

        float tf = _spline.GetRelativePosition(segment);
        var position = _spline.Points[segment].Transform.Position;
        _splineController.RelativePosition = tf;
        _splineController.Transform.Position = position;
        Body.Position = position;
        RotateImmediate(tf);
    }

    public void PauseMovement()
    {
        if (_splineController is not null)
        {
            _splineController.Speed = 0f;
        }

        if (_movementSound is { IsPlaying: true } sound)
        {
            sound.Stop();
        }
    }

    public void ContinueMovement() => StartRoutine(Resume());

    public void ToggleSplineController(bool state)
    {
        _splineControllerState = state;
        _splineController?.SceneObject.SetActive(state);
    }

    public void SetPosition(Vector3 position)
    {
        if (!_splineControllerState || _splineController is null)
        {
            Body.Position = position;
            return;
        }

        _splineController.Transform.Position = position;
        TranslateBodyImmediate();
    }

    public void SetForward(Vector3 forward)
    {
        if (!_splineControllerState || _splineController is null)
        {
            Body.Forward = forward;
            return;
        }

        _splineController.Transform.Forward = forward;
        TranslateBodyImmediate();
    }

    /// <summary>Full health, no pending death or turn check, the death camera off.</summary>
    public void ResetToInitialState()
    {
        _currentHealth = _maxHealth;
        StopAllRoutines();
        _deathAnimation?.Stop();
        IsCheckingDirection = false;
    }

    public void RestoreHealth() => _currentHealth = _maxHealth;

    public void TakeDamage(float damage)
    {
        if (_currentHealth <= 0f)
        {
            return;
        }

        _currentHealth -= damage;
        if (_currentHealth <= 0f)
        {
            Die();
        }
    }

    public void TakeDamage(float damage, Symbol? element) => TakeDamage(damage);

    public void Kill() => TakeDamage(_currentHealth);

    public void ApplyCondition(Condition condition)
    {
    }

    public void Heal(float health)
    {
        if (_currentHealth > 0f)
        {
            _currentHealth += health;
        }
    }

    /// <summary>
    /// The body follows the controller once the frame's moves are done (after every update and routine), so it
    /// never trails the controller by a frame whatever order the two are updated in.
    /// </summary>
    public void OnLateUpdate()
    {
        if (_splineControllerState)
        {
            TranslateBody();
        }

        if (IsMoving)
        {
            CheckGround();
        }
    }

    protected override void OnCreated()
    {
        _isInstance = s_instance.Claim(this);
        if (!_isInstance)
        {
            return;
        }

        _splineControllerState = _splineController is not null && _splineController.SceneObject.ActiveSelf;
        _splineController?.ControlPointReached.Subscribe(OnControlPointReached).AddTo(this);

        Hub.WorldGenerationStarted.Subscribe(_ => _smoothRotation = false).AddTo(this);
        Hub.LevelStarted.Subscribe(_ => _smoothRotation = false).AddTo(this);
        Hub.LevelComplete.Subscribe(_ => _smoothRotation = true).AddTo(this);
        Hub.RevivePlayer.Subscribe(_ => ResetToInitialState()).AddTo(this);
        Hub.LevelLoadingCompleted.Subscribe(_ => ResetToInitialState()).AddTo(this);
        Hub.EnemyAttack.Subscribe(_ => StartRoutine(DieAfterDelay())).AddTo(this);

        if (_movementSound is { } sound)
        {
            sound.PlayOnAwake = false;
            sound.Loop = true;
            if (sound.IsPlaying)
            {
                sound.Stop();
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (!_isInstance)
        {
            return;
        }

        s_instance.Release(this);
        ControlPointReached.Dispose();
        SplineFinished.Dispose();
    }

    private void Die()
    {
        _deathAnimation?.Play();
        _smoothRotation = true;
        Hub.PlayerDied.Fire();
    }

    private IEnumerator DieAfterDelay()
    {
        yield return new WaitSeconds(_deathDelay);
        Kill();
    }

    private IEnumerator Resume()
    {
        while (PetSpawner is { PetIsSpawned: true, PetIsStunned: true })
        {
            yield return null;
        }

        if (_splineController is not null)
        {
            _splineController.Speed = _movementSpeed;
        }

        _movementSound?.Play();
        PetSpawner?.MoveCurrentPetToNextPoint();
    }

    private void OnControlPointReached(SplinePoint splinePoint)
    {
        // The spline as it was when the point was reached, whatever a listener of the stop does meanwhile.
        var followed = _spline;
        if (splinePoint.SceneObject.GetComponent<ControlPoint>() is { IsPassed: false, ShoudBeSkipped: false } point)
        {
            PauseMovement();
            StartRoutine(CheckDirection(point, splinePoint));
        }

        if (followed is { } spline && spline.LastPoint == splinePoint)
        {
            SplineFinished.OnNext(spline);
        }
    }

    private IEnumerator CheckDirection(ControlPoint point, SplinePoint splinePoint)
    {
        IsCheckingDirection = true;
        var spline = splinePoint.Spline;
        if (spline is null || splinePoint.Next is null || _splineController is null)
        {
            ControlPointReached.OnNext(point);
            IsCheckingDirection = false;
            yield break;
        }

        var target = spline.GetRotation(splinePoint.RelativePosition);
        while (AngleBetween(_splineController.Transform.Rotation, target) > DirectionTolerance)
        {
            yield return null;
        }

        // The body stands and faces where the controller does when the point is announced.
        if (_splineControllerState)
        {
            TranslateBody();
        }

        ControlPointReached.OnNext(point);
        IsCheckingDirection = false;
        PetSpawner?.StopMovingCurrentPetToPoint();
    }

    /// <summary>The angle in degrees between two rotations; nearly equal ones count as 0.</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    private void TranslateBody()
    {
        if (_splineController is null)
        {
            return;
        }

        var body = Body;
        body.Position = _splineController.Transform.Position;
        var flat = FlatForward();
        if (!_smoothRotation)
        {
            SetBodyForward(body, flat);
            return;
        }

        // A fixed share per frame, whatever the frame time; the flat target pulls the body's pitch toward 0 as well.
        SetBodyForward(body, Vector3.Lerp(body.Forward, flat, SmoothRotationStep));
    }

    private void TranslateBodyImmediate()
    {
        if (_splineController is null)
        {
            return;
        }

        var body = Body;
        body.Position = _splineController.Transform.Position;
        SetBodyForward(body, FlatForward());
    }

    private void RotateImmediate(float tf)
    {
        if (_spline is not null && _splineController is not null)
        {
            _splineController.Transform.Rotation = _spline.GetRotation(tf);
        }
    }

    private Vector3 FlatForward()
    {
        var forward = _splineController!.Transform.Forward;
        forward.Y = 0f;
        return forward;
    }

    private static void SetBodyForward(Transform body, Vector3 forward)
    {
        // A follower facing straight up or down has no heading on the ground; the body keeps its own.
        if (forward.LengthSquared() > 1e-10f)
        {
            body.Forward = forward;
        }
    }

    private void CheckGround()
    {
        if (_movementSound is not { } sound)
        {
            return;
        }

        var origin = Body.Position + Vector3.UnitY;
        bool grounded = Physics.SphereCast(origin, GroundCheckRadius, -Vector3.UnitY, out _, _groundCheckDistance + 1f, _groundLayers);
        if (grounded && !sound.IsPlaying)
        {
            sound.Play();
        }
        else if (!grounded && sound.IsPlaying)
        {
            sound.Stop();
        }
    }
}
