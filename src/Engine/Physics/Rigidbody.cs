using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step (mass matters).</summary>
    Force,

    /// <summary>An acceleration, acting over the next physics step (mass does not matter).</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds, applied at once (mass matters).</summary>
    Impulse,

    /// <summary>A change of velocity, applied at once (mass does not matter).</summary>
    VelocityChange,
}

/// <summary>
/// Puts its object under physics: the body moves its <see cref="Transform"/> after each physics step, and a transform
/// moved by code teleports the body there (keeping its velocity). Colliders on the object and on children without a
/// rigid body of their own make up its shape. Kinematic bodies are moved only by code and push dynamic ones.
/// </summary>
public sealed class Rigidbody : Component
{
    [Serialized] private float _mass = 1f;
    [Serialized] private float _drag;
    [Serialized] private float _angularDrag = 0.05f;
    [Serialized] private bool _useGravity = true;
    [Serialized] private bool _isKinematic;

    internal BodyLink? Link;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Ragdolls give their bones one group so that bones of the same ragdoll never collide; 0 is no group.</summary>
    internal int CollisionGroup;

    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, value);
            Link?.ApplyMass();
        }
    }

    /// <summary>Linear drag: the velocity loses this fraction per second (roughly).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            Link?.ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            Link?.ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Link?.Body is { } b)
            {
                b.AffectedByGravity = value;
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body is not moved by forces, gravity or contacts; it follows its transform.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            Link?.ApplyMotionType();
        }
    }

    public Vector3 Velocity
    {
        get => Link?.Body is { } b ? b.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Link?.Body is { } b && !_isKinematic)
            {
                b.Velocity = value;
                if (value != Vector3.Zero)
                {
                    b.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Link?.Body is { } b ? b.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Link?.Body is { } b && !_isKinematic)
            {
                b.AngularVelocity = value;
                if (value != Vector3.Zero)
                {
                    b.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>The body's position (its transform's, not the centre of mass). Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            Link?.PullFromTransform();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Link?.PullFromTransform();
        }
    }

    /// <summary>The centre of mass in world space (the colliders' volume-weighted centre).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Link?.Body is { } b)
            {
                Link.EnsureShapes();
                return b.Position;
            }

            return Transform.Position;
        }
    }

    /// <summary>The centre of mass in the body's own frame.</summary>
    public Vector3 CenterOfMass => Link?.CenterOfMass ?? Vector3.Zero;

    /// <summary>True while the body is asleep (at rest and skipped by the simulation).</summary>
    public bool IsSleeping => Link?.Body is { } b && !b.IsActive;

    public void WakeUp() => Link?.Body?.SetActivationState(true);

    public void Sleep() => Link?.Body?.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                ApplyImpulse(force);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * _mass);
                break;
        }

        Link?.World.MarkForced(this);
    }

    /// <summary>A force applied at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var r = position - WorldCenterOfMass;
        AddTorque(Vector3.Cross(r, force), mode);
    }

    /// <summary>A torque about the world axes through the centre of mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque) || torque == Vector3.Zero)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingTorque += torque * _mass;
                break;
            case ForceMode.Impulse:
                ApplyAngularImpulse(torque);
                break;
            case ForceMode.VelocityChange:
                ApplyAngularImpulse(torque * _mass);
                break;
        }

        Link?.World.MarkForced(this);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    internal void ApplyImpulse(Vector3 impulse)
    {
        if (Link?.Body is { } b)
        {
            Link.EnsureShapes();
            b.Velocity = (Vector3)b.Velocity + (impulse / _mass);
            b.SetActivationState(true);
        }
        else
        {
            _velocity += impulse / _mass;
        }
    }

    internal void ApplyAngularImpulse(Vector3 angular)
    {
        if (Link?.Body is not { } b || angular == Vector3.Zero)
        {
            return;
        }

        Link.EnsureShapes();

        // The change of spin is the world-space inverse inertia times the angular impulse: R I^-1 R^T L.
        var inv = b.InverseInertia;
        Quaternion rot = b.Orientation;
        var local = Vector3.Transform(angular, Quaternion.Inverse(rot));
        var spun = new Vector3(
            (inv.M11 * local.X) + (inv.M12 * local.Y) + (inv.M13 * local.Z),
            (inv.M12 * local.X) + (inv.M22 * local.Y) + (inv.M23 * local.Z),
            (inv.M13 * local.X) + (inv.M23 * local.Y) + (inv.M33 * local.Z));
        b.AngularVelocity = (Vector3)b.AngularVelocity + Vector3.Transform(spun, rot);
        b.SetActivationState(true);
    }

    internal (Vector3 Velocity, Vector3 Angular) StoredVelocities => (_velocity, _angularVelocity);

    protected override void OnEnabled() => EngineRuntime.Current.GetSystem<PhysicsWorld>().AddRigidbody(this);

    protected override void OnDisabled()
    {
        if (Link is { } link)
        {
            _velocity = link.Body?.Velocity ?? _velocity;
            _angularVelocity = link.Body?.AngularVelocity ?? _angularVelocity;
            link.World.RemoveRigidbody(this);
        }
    }

    internal float LinearDamping(float dt) => 1f - 1f / (1f + _drag * dt);

    internal float AngularDamping(float dt) => 1f - 1f / (1f + _angularDrag * dt);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
