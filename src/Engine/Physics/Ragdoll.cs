using System.Numerics;
using Engine.Data;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using R3;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Alive ragdolls follow their animated pose; dead ones go limp.</summary>
public enum RagdollState
{
    Alive,
    Dead,
}

/// <summary>Active ragdolls are simulated; kinematic ones copy the animated pose exactly.</summary>
public enum RagdollMode
{
    Active,
    Kinematic,
}

/// <summary>One bone of a ragdoll as authored: the physical bone and the animated transform it follows.</summary>
[DataRecord]
public sealed class MuscleSetup
{
    /// <summary>The physical bone: an object with a rigid body, a collider and (except for the root) a joint to its parent bone.</summary>
    public Transform? Bone;

    /// <summary>The animated transform the bone follows.</summary>
    public Transform? Target;
}

/// <summary>
/// A ragdoll's bone at run time: its physical parts, its animated target and how strongly it follows it.
/// </summary>
public sealed class Muscle
{
    private readonly Vector3 _positionOffset;
    private readonly Quaternion _rotationOffset;

    internal Muscle(int index, Transform bone, Transform target, Rigidbody rigidbody)
    {
        Index = index;
        Bone = bone;
        Target = target;
        Rigidbody = rigidbody;
        Collider = bone.GetComponent<Collider>();
        Joint = bone.GetComponent<Joint>();
        var inv = Quaternion.Inverse(target.Rotation);
        _positionOffset = Vector3.Transform(bone.Position - target.Position, inv);
        _rotationOffset = Quaternion.Normalize(inv * bone.Rotation);
    }

    public int Index { get; }

    /// <summary>The physical bone's transform.</summary>
    public Transform Bone { get; }

    /// <summary>The animated transform this muscle follows.</summary>
    public Transform Target { get; }

    public Rigidbody Rigidbody { get; }

    public Collider? Collider { get; }

    public Joint? Joint { get; }

    /// <summary>The muscle of the bone this one hangs from, or null for the root.</summary>
    public Muscle? Parent { get; internal set; }

    /// <summary>How much of the pin spring is in effect (0..1); hits lower it and it recovers over time.</summary>
    public float PinMultiplier { get; set; } = 1f;

    /// <summary>Where the animation wants the physical bone.</summary>
    public Vector3 TargetPosition => Target.Position + Vector3.Transform(_positionOffset, Target.Rotation);

    public Quaternion TargetRotation => Quaternion.Normalize(Target.Rotation * _rotationOffset);

    internal LinearServo? Pin;
    internal AngularServo? Drive;
}

/// <summary>
/// A jointed body with two skeletons: the animated one (plain transforms the animator moves) and the physical one
/// (a rigid body, collider and joint per bone). Alive, the physical bones follow the animated pose through a
/// world-space pin spring and a joint-space muscle drive; dead, both are off and the body is limp. In kinematic
/// mode the bones copy the animated pose exactly. Bones of one ragdoll never collide with each other.
/// Code may write to the bones directly (velocities, gravity, trigger flags, colliders, extra joints): the ragdoll
/// only touches the kinematic flag and its own springs.
/// </summary>
public sealed class Ragdoll : Component, IPhysicsStepListener
{
    [Serialized] private Transform? _targetRoot;
    [Serialized] private List<MuscleSetup> _muscles = new();
    [Serialized] private RagdollState _state;
    [Serialized] private RagdollMode _mode;
    [Serialized] private float _pinWeight = 1f;
    [Serialized] private float _muscleWeight = 1f;
    [Serialized] private float _pinStrength = 400f;
    [Serialized] private float _muscleStrength = 150f;
    [Serialized] private float _pinRecoverySpeed = 1f;
    [Serialized] private float _unpinPerUnit = 0.1f;
    [Serialized] private float _unpinFalloff = 0.5f;
    [Serialized] private float _loseBalanceDistance = 0.5f;
    [Serialized] private float _regainBalanceDistance = 0.2f;

    /// <summary>Calls wired in data, run each time the ragdoll loses its balance (also when it dies), after <see cref="BalanceLost"/>.</summary>
    [Serialized] private PersistentEvent _onLoseBalance = new();

    /// <summary>Calls wired in data, run each time the ragdoll regains its balance, after <see cref="BalanceRegained"/>.</summary>
    [Serialized] private PersistentEvent _onRegainBalance = new();

    private readonly List<Muscle> _runtime = new();
    private readonly Subject<Unit> _balanceLost = new();
    private readonly Subject<Unit> _balanceRegained = new();
    private PhysicsWorld? _world;
    private bool _built;
    private int _group;
    private Muscle? _pulled;
    private Vector3 _pullTarget;
    private float _pullSpeed;
    private bool _pullWholeBody;
    private Vector3 _pullFrom;

    public IReadOnlyList<Muscle> Muscles
    {
        get
        {
            EnsureBuilt();
            return _runtime;
        }
    }

    /// <summary>Whether bones are set up (authored or built), built into muscles or not yet.</summary>
    public bool HasMuscleSetups => _muscles.Count > 0;

    /// <summary>The animated skeleton's root; <see cref="Teleport"/> moves it.</summary>
    public Transform TargetRoot => _targetRoot ?? Transform;

    public RagdollState State
    {
        get => _state;
        set
        {
            if (_state == value)
            {
                return;
            }

            _state = value;
            if (value == RagdollState.Dead && IsBalanced)
            {
                IsBalanced = false;
                _balanceLost.OnNext(Unit.Default);
                _onLoseBalance.Invoke();
            }

            ApplySprings();
        }
    }

    public RagdollMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value)
            {
                return;
            }

            _mode = value;
            ApplyMode();
        }
    }

    /// <summary>Scales every pin spring (0..1).</summary>
    public float PinWeight
    {
        get => _pinWeight;
        set => _pinWeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Scales every muscle drive (0..1).</summary>
    public float MuscleWeight
    {
        get => _muscleWeight;
        set => _muscleWeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False from the step the root bone strays beyond the lose-balance distance from its target until it comes back within the regain distance.</summary>
    public bool IsBalanced { get; private set; } = true;

    public Observable<Unit> BalanceLost => _balanceLost;

    public Observable<Unit> BalanceRegained => _balanceRegained;

    /// <summary>Sets the bones up from code (the builder does this); data-authored ragdolls set the same fields in the file.</summary>
    public void Setup(Transform targetRoot, IEnumerable<MuscleSetup> muscles)
    {
        Teardown();
        _targetRoot = targetRoot;
        _muscles = muscles.ToList();
        if (IsActiveAndEnabled)
        {
            EnsureBuilt();
        }
    }

    /// <summary>The muscle whose animated target (or physical bone) is <paramref name="transform"/>, or null.</summary>
    public Muscle? GetMuscle(Transform transform)
    {
        foreach (var m in Muscles)
        {
            if (m.Target == transform || m.Bone == transform)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>
    /// Moves the animated root to the pose and every bone with it (keeping the body's shape), with all velocities zero.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        EnsureBuilt();
        var root = TargetRoot;
        var delta = Quaternion.Normalize(rotation * Quaternion.Inverse(root.Rotation));
        var from = root.Position;
        Span<(Vector3 Position, Quaternion Rotation)> poses = _runtime.Count <= 64 ? stackalloc (Vector3, Quaternion)[_runtime.Count] : new (Vector3, Quaternion)[_runtime.Count];
        for (int i = 0; i < _runtime.Count; i++)
        {
            var b = _runtime[i].Bone;
            poses[i] = (position + Vector3.Transform(b.Position - from, delta), Quaternion.Normalize(delta * b.Rotation));
        }

        root.SetPositionAndRotation(position, rotation);
        for (int i = 0; i < _runtime.Count; i++)
        {
            var m = _runtime[i];
            m.Bone.SetPositionAndRotation(poses[i].Position, poses[i].Rotation);
            m.Rigidbody.Link?.PullFromTransform();
            m.Rigidbody.Velocity = Vector3.Zero;
            m.Rigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// A hit on one muscle: un-pins it by <paramref name="unPin"/> (its neighbours by less), recovering over time, and
    /// pushes it at <paramref name="position"/>. With <see cref="ForceMode.Force"/> (the default) the push is a force in
    /// newtons that acts for one physics step, so the bone receives an impulse of force × step (0.02 s): a push of 1,500
    /// is 30 newton-seconds. <see cref="ForceMode.Impulse"/> takes newton-seconds; the other two modes ignore the mass.
    /// </summary>
    public void Hit(Muscle muscle, float unPin, Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        EnsureBuilt();
        float drop = MathF.Max(0f, unPin) * _unpinPerUnit;
        muscle.PinMultiplier = MathF.Max(0f, muscle.PinMultiplier - drop);
        foreach (var other in _runtime)
        {
            if (other.Parent == muscle || muscle.Parent == other)
            {
                other.PinMultiplier = MathF.Max(0f, other.PinMultiplier - drop * _unpinFalloff);
            }
        }

        if (_mode == RagdollMode.Active)
        {
            muscle.Rigidbody.AddForceAtPosition(force, position, mode);
        }
    }

    /// <summary>The bone being pulled by <see cref="Pull"/> or <see cref="PullBody"/>, or null.</summary>
    public Muscle? PulledMuscle => _pulled;

    public bool IsPulling => _pulled is not null;

    /// <summary>
    /// Drives one bone's position straight toward <paramref name="target"/> (world space) at <paramref name="speed"/>
    /// metres per second, whatever the joints and the rest of the body do: it arrives after distance ÷ speed seconds
    /// (to the next physics step), stops there with no velocity and the pull ends. While pulled the bone ignores forces,
    /// hits and contacts and keeps its rotation unless code writes it; the other bones hang on it by their joints.
    /// A new pull replaces the running one. Only active ragdolls are pulled.
    /// </summary>
    public void Pull(Muscle muscle, Vector3 target, float speed) => StartPull(muscle, target, speed, wholeBody: false);

    /// <summary>
    /// Like <see cref="Pull"/> on the root bone, with every other bone moving at the same velocity and the animated
    /// skeleton carried along, so that the whole body travels to <paramref name="target"/> (the root bone's position
    /// on arrival) as one.
    /// </summary>
    public void PullBody(Vector3 target, float speed)
    {
        EnsureBuilt();
        if (_runtime.Count > 0)
        {
            StartPull(_runtime[0], target, speed, wholeBody: true);
        }
    }

    /// <summary>Ends a running pull where the bone is now, keeping no velocity.</summary>
    public void StopPull() => EndPull(stopBodies: true);

    protected override void OnEnabled()
    {
        _world = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        _world.AddListener(this);
        EnsureBuilt();
    }

    protected override void OnDisabled()
    {
        _world?.RemoveListener(this);
        Teardown();
        _world = null;
    }

    protected override void OnDestroyed()
    {
        _balanceLost.Dispose();
        _balanceRegained.Dispose();
    }

    void IPhysicsStepListener.BeforeStep(float dt)
    {
        EnsureBuilt();
        if (_pulled is not null)
        {
            DrivePull(dt);
        }

        if (_mode == RagdollMode.Kinematic)
        {
            foreach (var m in _runtime)
            {
                m.Bone.SetPositionAndRotation(m.TargetPosition, m.TargetRotation);
                m.Rigidbody.Link?.PullFromTransform();
            }

            return;
        }

        foreach (var m in _runtime)
        {
            if (m.PinMultiplier < 1f)
            {
                m.PinMultiplier = MathF.Min(1f, m.PinMultiplier + _pinRecoverySpeed * dt);
            }
        }

        if (_state != RagdollState.Alive)
        {
            return;
        }

        foreach (var m in _runtime)
        {
            EnsureSprings(m);
            float mass = m.Rigidbody.Mass;
            if (m == _pulled)
            {
                // The pulled bone's springs rest (the solver sets them aside while the bone is driven).
                continue;
            }

            var rot = m.TargetRotation;
            if (m.Pin is { IsValid: true } pin)
            {
                pin.TargetPosition = m.TargetPosition + Vector3.Transform(m.Rigidbody.CenterOfMass, rot);
                pin.MaximumForce = _pinWeight * m.PinMultiplier * _pinStrength * mass;
            }

            if (m.Drive is { IsValid: true } drive)
            {
                var parentRot = m.Parent?.TargetRotation ?? Quaternion.Identity;
                drive.TargetRelativeOrientation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * rot);
                drive.MaximumTorque = _muscleWeight * _muscleStrength * mass;
            }
        }
    }

    void IPhysicsStepListener.AfterStep(float dt)
    {
        if (_pulled is { } pulled)
        {
            if (_pullWholeBody && !pulled.Bone.IsChildOf(TargetRoot))
            {
                // The animated skeleton comes along (unless the bones hang below it and moved with the body already).
                TargetRoot.Position += pulled.Bone.Position - _pullFrom;
            }

            if (Vector3.DistanceSquared(pulled.Bone.Position, _pullTarget) <= PullArrival * PullArrival)
            {
                EndPull(stopBodies: true);
            }
        }

        if (_state != RagdollState.Alive || _mode != RagdollMode.Active || _runtime.Count == 0)
        {
            return;
        }

        var root = _runtime[0];
        float error = Vector3.Distance(root.Bone.Position, root.TargetPosition);
        if (IsBalanced && error > _loseBalanceDistance)
        {
            IsBalanced = false;
            _balanceLost.OnNext(Unit.Default);
            _onLoseBalance.Invoke();
        }
        else if (!IsBalanced && error < _regainBalanceDistance)
        {
            IsBalanced = true;
            _balanceRegained.OnNext(Unit.Default);
            _onRegainBalance.Invoke();
        }
    }

    private const float PullArrival = 1e-3f;

    private void StartPull(Muscle muscle, Vector3 target, float speed, bool wholeBody)
    {
        EnsureBuilt();
        if (!_runtime.Contains(muscle))
        {
            throw new ArgumentException("The muscle is not one of this ragdoll's.", nameof(muscle));
        }

        if (!float.IsFinite(speed) || speed <= 0f || !float.IsFinite(target.X + target.Y + target.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), "A pull needs a finite target and a speed above zero.");
        }

        if (_pulled is not null && _pulled != muscle)
        {
            EndPull(stopBodies: false);
        }

        _pulled = muscle;
        _pullTarget = target;
        _pullSpeed = speed;
        _pullWholeBody = wholeBody;
    }

    /// <summary>Sets the pulled bone's velocity for the coming step: toward the target at the speed, never past it.</summary>
    private void DrivePull(float dt)
    {
        var m = _pulled!;
        if (_mode != RagdollMode.Active || m.Rigidbody.Link is not { } link)
        {
            EndPull(stopBodies: false);
            return;
        }

        var to = _pullTarget - m.Bone.Position;
        float dist = to.Length();
        var velocity = dist > 1e-6f ? to * (MathF.Min(_pullSpeed, dist / dt) / dist) : Vector3.Zero;
        link.SetDriven(true);
        link.Body.Velocity = velocity;
        link.Body.AngularVelocity = Vector3.Zero;
        _pullFrom = m.Bone.Position;
        if (_pullWholeBody)
        {
            foreach (var other in _runtime)
            {
                if (other != m && !other.Rigidbody.IsKinematic)
                {
                    other.Rigidbody.Velocity = velocity;
                    other.Rigidbody.AngularVelocity = Vector3.Zero;
                }
            }
        }
    }

    private void EndPull(bool stopBodies)
    {
        if (_pulled is not { } m)
        {
            return;
        }

        _pulled = null;
        if (m.Rigidbody.Link is { } link)
        {
            link.Body.Velocity = Vector3.Zero;
            link.SetDriven(false);
        }

        if (stopBodies && _pullWholeBody)
        {
            foreach (var other in _runtime)
            {
                if (!other.Rigidbody.IsKinematic)
                {
                    other.Rigidbody.Velocity = Vector3.Zero;
                    other.Rigidbody.AngularVelocity = Vector3.Zero;
                }
            }
        }
    }

    private void EnsureBuilt()
    {
        if (_built || _muscles.Count == 0 || !IsActiveAndEnabled)
        {
            return;
        }

        _built = true;
        _world ??= EngineRuntime.Current.GetSystem<PhysicsWorld>();
        _group = _world.NextCollisionGroup();
        foreach (var setup in _muscles)
        {
            if (setup.Bone is not { } bone || setup.Target is not { } target)
            {
                Log.Warning("A ragdoll muscle lacks its bone or its target; it is left out.", this);
                continue;
            }

            var rb = bone.GetComponent<Rigidbody>();
            if (rb is null)
            {
                Log.Warning($"The ragdoll bone '{bone.Name}' has no rigid body; it is left out.", this);
                continue;
            }

            rb.CollisionGroup = _group;
            var muscle = new Muscle(_runtime.Count, bone, target, rb);
            _runtime.Add(muscle);
            var relay = bone.GetComponent<RagdollBone>() ?? bone.SceneObject.AddComponent<RagdollBone>();
            relay.Attach(this, muscle);
        }

        foreach (var m in _runtime)
        {
            if (m.Joint?.ConnectedBody is { } parentBody)
            {
                m.Parent = _runtime.Find(p => p.Rigidbody == parentBody);
            }
        }

        ApplyMode();
    }

    private void Teardown()
    {
        EndPull(stopBodies: false);
        foreach (var m in _runtime)
        {
            RemoveSprings(m);
            m.Rigidbody.CollisionGroup = 0;
        }

        _runtime.Clear();
        _built = false;
    }

    private void ApplyMode()
    {
        if (_mode == RagdollMode.Kinematic)
        {
            EndPull(stopBodies: false);
        }

        foreach (var m in _runtime)
        {
            bool kinematic = _mode == RagdollMode.Kinematic;
            if (m.Rigidbody.IsKinematic != kinematic)
            {
                m.Rigidbody.IsKinematic = kinematic;
                if (!kinematic)
                {
                    m.Rigidbody.Velocity = Vector3.Zero;
                    m.Rigidbody.AngularVelocity = Vector3.Zero;
                }
            }
        }

        ApplySprings();
    }

    private void ApplySprings()
    {
        bool on = _state == RagdollState.Alive && _mode == RagdollMode.Active;
        foreach (var m in _runtime)
        {
            if (on)
            {
                EnsureSprings(m);
            }
            else
            {
                RemoveSprings(m);
            }
        }
    }

    private void EnsureSprings(Muscle m)
    {
        if (_world is null || m.Rigidbody.Link?.Body is not { } body)
        {
            return;
        }

        var world = _world.JitterWorld;
        if (m.Pin is not { IsValid: true } || m.Pin.Body2 != body)
        {
            RemoveSprings(m);
            m.Rigidbody.Link.EnsureShapes();
            var pin = world.CreateConstraint<LinearServo>(world.NullBody, body);
            pin.Initialize(JVector.Zero, body.Position);
            pin.TargetPosition = body.Position;
            pin.MaximumForce = 0f;
            m.Pin = pin;

            var parentBody = m.Parent?.Rigidbody.Link?.Body ?? world.NullBody;
            if (parentBody != body)
            {
                var drive = world.CreateConstraint<AngularServo>(parentBody, body);
                drive.Initialize();
                drive.MaximumTorque = 0f;
                m.Drive = drive;
            }
        }
    }

    private void RemoveSprings(Muscle m)
    {
        if (_world is not null)
        {
            if (m.Pin is { IsValid: true } pin)
            {
                _world.JitterWorld.Remove(pin);
            }

            if (m.Drive is { IsValid: true } drive)
            {
                _world.JitterWorld.Remove(drive);
            }
        }

        m.Pin = null;
        m.Drive = null;
    }
}

/// <summary>
/// Sits on each physical bone of a ragdoll and takes hits for its muscle, so that whatever touches the bone's
/// collider can push it: <c>GetComponent&lt;RagdollBone&gt;().Hit(unPin, force, point)</c>.
/// </summary>
public sealed class RagdollBone : Component
{
    public Ragdoll? Ragdoll { get; private set; }

    public Muscle? Muscle { get; private set; }

    /// <summary>Un-pins this bone by <paramref name="unPin"/> and pushes it with <paramref name="force"/> at <paramref name="position"/> (see <see cref="Physics.Ragdoll.Hit"/> for the units).</summary>
    public void Hit(float unPin, Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Ragdoll is { } r && Muscle is { } m)
        {
            r.Hit(m, unPin, force, position, mode);
        }
    }

    internal void Attach(Ragdoll ragdoll, Muscle muscle)
    {
        Ragdoll = ragdoll;
        Muscle = muscle;
    }
}
