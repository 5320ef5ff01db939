using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Ties its object's rigid body to <see cref="ConnectedBody"/> (or to the world when that is null) at
/// <see cref="Anchor"/>, a point in the object's frame. An object without a rigid body holds the connected body to
/// the anchor's world point, which follows the transform when code moves it. Changing the connected body rebuilds
/// the joint at the current pose.
/// </summary>
public abstract class Joint : Component, IPhysicsStepListener
{
    [Serialized] private Rigidbody? _connectedBody;
    [Serialized] private Vector3 _anchor;
    [Serialized] private Vector3 _axis = Vector3.UnitX;

    private readonly List<Constraint> _constraints = new(3);
    private PhysicsWorld? _world;
    private JBody? _body1;
    private JBody? _body2;
    private bool _dirty = true;
    private int _anchorVersion = int.MinValue;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            _dirty = true;
            if (_world is not null)
            {
                Rebuild();
            }
        }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            _dirty = true;
        }
    }

    /// <summary>The joint's main axis in the object's frame (the twist axis of a character joint).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            _dirty = true;
        }
    }

    /// <summary>The anchor in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);

    internal IReadOnlyList<Constraint> Constraints => _constraints;

    protected override void OnEnabled()
    {
        _world = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        _world.AddListener(this);
        _dirty = true;
    }

    protected override void OnDisabled()
    {
        Clear();
        _world?.RemoveListener(this);
        _world = null;
    }

    void IPhysicsStepListener.BeforeStep(float dt)
    {
        if (_dirty || (_body1 is not null && !_body1.IsValid) || (_body2 is not null && !_body2.IsValid) || OwnBody() != _body1Source || ConnectedJBody() != _body2Source)
        {
            Rebuild();
            return;
        }

        if (_constraints.Count > 0 && OwnBody() is null && Transform.Version != _anchorVersion)
        {
            _anchorVersion = Transform.Version;
            MoveWorldAnchor(WorldAnchor, Transform.Rotation);
            _body2?.SetActivationState(true);
        }
    }

    void IPhysicsStepListener.AfterStep(float dt)
    {
    }

    private JBody? _body1Source;
    private JBody? _body2Source;

    private JBody? OwnBody() => GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } rb ? rb.Link?.Body : null;

    private JBody? ConnectedJBody() => _connectedBody is { IsDestroyed: false, IsActiveAndEnabled: true } rb ? rb.Link?.Body : null;

    private void Rebuild()
    {
        Clear();
        _dirty = false;
        if (_world is null)
        {
            return;
        }

        _world.SyncTransforms();
        _body1Source = OwnBody();
        _body2Source = ConnectedJBody();
        var null_ = _world.JitterWorld.NullBody;
        var b1 = _body1Source ?? null_;
        var b2 = _body2Source ?? null_;
        if (b1 == b2 || (b1 == null_ && b2 == null_))
        {
            return;
        }

        _body1 = b1;
        _body2 = b2;
        _anchorVersion = Transform.Version;
        Build(b1, b2, WorldAnchor, Transform.TransformDirection(Vector3.Normalize(_axis == Vector3.Zero ? Vector3.UnitX : _axis)));
        b1.SetActivationState(true);
        b2.SetActivationState(true);
    }

    private void Clear()
    {
        foreach (var c in _constraints)
        {
            if (c.IsValid && _world is not null)
            {
                _world.JitterWorld.Remove(c);
            }
        }

        _constraints.Clear();
        _body1 = _body2 = null;
        _body1Source = _body2Source = null;
    }

    /// <summary>Makes the constraints between the two bodies at the current pose.</summary>
    private protected abstract void Build(JBody body1, JBody body2, Vector3 worldAnchor, Vector3 worldAxis);

    /// <summary>Moves the world-side anchor (an object without a rigid body whose transform moved).</summary>
    private protected virtual void MoveWorldAnchor(Vector3 worldAnchor, Quaternion rotation)
    {
        foreach (var c in _constraints)
        {
            if (c is BallSocket ball)
            {
                ball.Anchor1 = worldAnchor;
            }
        }
    }

    private protected T Add<T>(JBody body1, JBody body2) where T : Constraint, new()
    {
        var c = _world!.JitterWorld.CreateConstraint<T>(body1, body2);
        _constraints.Add(c);
        return c;
    }
}

/// <summary>Holds the two bodies in their relative pose, as if welded.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void Build(JBody body1, JBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        Add<BallSocket>(body1, body2).Initialize(worldAnchor);
        Add<FixedAngle>(body1, body2).Initialize();
    }
}

/// <summary>
/// A ball joint for limbs: twist about <see cref="Joint.Axis"/> between the low and high limits, and swing of the
/// axis within an elliptical cone: up to <see cref="Swing1Limit"/> turning about <see cref="SwingAxis"/>, up to
/// <see cref="Swing2Limit"/> turning about the third axis. Angles in degrees.
/// </summary>
public sealed class CharacterJoint : Joint
{
    [Serialized] private Vector3 _swingAxis = Vector3.UnitY;
    [Serialized] private float _lowTwistLimit = -20f;
    [Serialized] private float _highTwistLimit = 70f;
    [Serialized] private float _swing1Limit = 40f;
    [Serialized] private float _swing2Limit = 40f;

    /// <summary>In the object's frame; swinging about it is limited by <see cref="Swing1Limit"/>.</summary>
    public Vector3 SwingAxis
    {
        get => _swingAxis;
        set => _swingAxis = value;
    }

    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set => _lowTwistLimit = value;
    }

    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set => _highTwistLimit = value;
    }

    public float Swing1Limit
    {
        get => _swing1Limit;
        set => _swing1Limit = value;
    }

    public float Swing2Limit
    {
        get => _swing2Limit;
        set => _swing2Limit = value;
    }

    private protected override void Build(JBody body1, JBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        Add<BallSocket>(body1, body2).Initialize(worldAnchor);

        // Turning about the swing axis tilts the main axis toward swing axis x main axis.
        var swingAxis = Transform.TransformDirection(_swingAxis == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(_swingAxis));
        var reference = Vector3.Cross(swingAxis, worldAxis);
        if (reference.LengthSquared() < 1e-8f)
        {
            reference = Vector3.Cross(MathF.Abs(worldAxis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, worldAxis);
        }

        float swing1 = Math.Clamp(_swing1Limit, 0.5f, 179f);
        float swing2 = Math.Clamp(_swing2Limit, 0.5f, 179f);
        Add<EllipticalConeLimit>(body1, body2).Initialize(worldAxis, Vector3.Normalize(reference), AngularLimit.FromDegree(0f, swing1), AngularLimit.FromDegree(0f, swing2));
        float low = MathF.Min(_lowTwistLimit, _highTwistLimit);
        float high = MathF.Max(_lowTwistLimit, _highTwistLimit);
        Add<TwistAngle>(body1, body2).Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(Math.Clamp(low, -179f, 179f), Math.Clamp(high, -179f, 179f)));
    }
}

/// <summary>How a configurable joint treats a group of axes.</summary>
public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}

/// <summary>
/// A joint whose translation and rotation are each locked, limited or free. Translation: locked holds the anchor
/// points together, limited lets them part up to <see cref="LinearLimit"/>. Rotation: locked keeps the relative
/// rotation, limited keeps the axis within <see cref="AngularLimit"/> degrees. Grabbing: set
/// <see cref="Joint.ConnectedBody"/> to hold a body at the anchor, clear it to let go.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    [Serialized] private ConfigurableJointMotion _linearMotion = ConfigurableJointMotion.Locked;
    [Serialized] private ConfigurableJointMotion _angularMotion = ConfigurableJointMotion.Free;
    [Serialized] private float _linearLimit;
    [Serialized] private float _angularLimit = 45f;

    public ConfigurableJointMotion LinearMotion
    {
        get => _linearMotion;
        set => _linearMotion = value;
    }

    public ConfigurableJointMotion AngularMotion
    {
        get => _angularMotion;
        set => _angularMotion = value;
    }

    public float LinearLimit
    {
        get => _linearLimit;
        set => _linearLimit = MathF.Max(0f, value);
    }

    public float AngularLimit
    {
        get => _angularLimit;
        set => _angularLimit = value;
    }

    private protected override void Build(JBody body1, JBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        switch (_linearMotion)
        {
            case ConfigurableJointMotion.Locked:
                Add<BallSocket>(body1, body2).Initialize(worldAnchor);
                break;
            case ConfigurableJointMotion.Limited:
                JVector a = worldAnchor;
                Add<DistanceLimit>(body1, body2).Initialize(a, a, new LinearLimit(0f, _linearLimit));
                break;
        }

        switch (_angularMotion)
        {
            case ConfigurableJointMotion.Locked:
                Add<FixedAngle>(body1, body2).Initialize();
                break;
            case ConfigurableJointMotion.Limited:
                Add<ConeLimit>(body1, body2).Initialize(worldAxis, Jitter2.Dynamics.Constraints.AngularLimit.FromDegree(0f, Math.Clamp(_angularLimit, 0f, 179f)));
                break;
        }
    }

    private protected override void MoveWorldAnchor(Vector3 worldAnchor, Quaternion rotation)
    {
        base.MoveWorldAnchor(worldAnchor, rotation);
        foreach (var c in Constraints)
        {
            if (c is DistanceLimit d)
            {
                d.Anchor1 = worldAnchor;
            }
        }
    }
}
