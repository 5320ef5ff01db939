using System.Numerics;
using R3;

namespace Engine.Splines;

/// <summary>
/// Moves its object along a <see cref="Spline"/> at <see cref="Speed"/> world units per second (scaled time;
/// negative speeds go back), placing it at the spline's position and turning it toward the spline's orientation.
/// With <see cref="RotationDamping"/> above 0 the turn is smoothed (the share of the remaining angle closed per
/// second is 1 - e^-damping) and it goes on while the speed is 0, so a follower stopped at a bend still comes round.
/// Every control point passed is reported through <see cref="ControlPointReached"/>, in order; a point is reported
/// with the follower placed exactly on it, and when a listener stops the follower (speed 0, following off, another
/// spline or a new position) the move ends there. The end points clamp the ride: it stays at 0 or 1.
/// </summary>
public sealed class SplineFollower : Behaviour, IUpdateCallback
{
    [Serialized] private Spline? _spline;
    [Serialized] private float _relativePosition;
    [Serialized] private float _speed;
    [Serialized] private bool _following = true;
    [Serialized] private float _rotationDamping;
    [Serialized] private bool _applyRotation = true;

    private readonly Subject<SplinePoint> _controlPointReached = new();
    private int _jumps;

    /// <summary>The spline followed; setting it keeps the relative position (set that too to start elsewhere).</summary>
    public Spline? Spline
    {
        get => _spline;
        set
        {
            _spline = value;
            _jumps++;
        }
    }

    /// <summary>Where along the spline it is (0 to 1). Setting it moves there without reporting points.</summary>
    public float RelativePosition
    {
        get => _relativePosition;
        set
        {
            _relativePosition = GameMath.Clamp01(value);
            _jumps++;
        }
    }

    /// <summary>World units per second along the spline.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The active flag: while false the follower neither moves nor turns.</summary>
    public bool IsFollowing
    {
        get => _following;
        set => _following = value;
    }

    /// <summary>0 turns at once to the spline's orientation; higher values turn smoothly (see the class remarks).</summary>
    public float RotationDamping
    {
        get => _rotationDamping;
        set => _rotationDamping = Math.Max(0f, value);
    }

    /// <summary>Whether the follower turns its object at all.</summary>
    public bool ApplyRotation
    {
        get => _applyRotation;
        set => _applyRotation = value;
    }

    /// <summary>Raised with each control point the follower passes or arrives at, in the order of travel.</summary>
    public Observable<SplinePoint> ControlPointReached => _controlPointReached;

    /// <summary>Puts the object at its relative position and turns it to the spline's orientation at once.</summary>
    public void SnapToSpline()
    {
        if (_spline is null)
        {
            return;
        }

        Transform.SetPositionAndRotation(_spline.GetPosition(_relativePosition), _spline.GetRotation(_relativePosition));
    }

    public void OnUpdate()
    {
        if (!_following || _spline is null || _spline.IsDestroyed)
        {
            return;
        }

        float dt = Time.DeltaTime;
        float length = _spline.Length;
        if (_speed != 0f && length > 0f)
        {
            Move(_relativePosition + _speed * dt / length);
        }

        if (_spline is null || !_following)
        {
            return;
        }

        Transform.Position = _spline.GetPosition(_relativePosition);
        if (_applyRotation)
        {
            var target = _spline.GetRotation(_relativePosition);
            Transform.Rotation = _rotationDamping <= 0f
                ? target
                : Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, target, 1f - MathF.Exp(-_rotationDamping * dt)));
        }
    }

    private void Move(float target)
    {
        var spline = _spline!;
        float from = _relativePosition;
        float to = GameMath.Clamp01(target);
        bool forward = to > from;
        int count = spline.PointCount;
        var points = spline.Points;
        for (int step = 0; step < count; step++)
        {
            int i = forward ? step : count - 1 - step;
            float at = spline.RelativeAt(i);
            bool crossed = forward ? at > from && at <= to : at < from && at >= to;
            if (!crossed)
            {
                continue;
            }

            // Stand on the point while it is announced, so a listener that stops here stops exactly on it.
            _relativePosition = at;
            Transform.Position = spline.GetPosition(at);
            int jumps = _jumps;
            float speed = _speed;
            _controlPointReached.OnNext(points[i]);
            if (_jumps != jumps || _speed != speed || !_following || !IsActiveAndEnabled || spline.PointCount != count)
            {
                return;
            }
        }

        _relativePosition = to;
    }

    protected override void OnDestroyed() => _controlPointReached.Dispose();
}
