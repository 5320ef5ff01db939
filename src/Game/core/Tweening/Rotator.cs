/*
 * Joins the update pass while enabled and turns a transform a little on each call; the delta it
 * receives is already scaled, so an UpdateSystem.TimeScale of 0 halts the spin.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Ui;
using R3;
using UpdateSys;

namespace Tweening;

/// <summary>Spins a transform about its own axes at <c>_rotation</c> degrees a second (times the direction, ±1) while enabled.</summary>
public sealed class Rotator : Behaviour, IUpdatable
{
    [Serialized] private Transform? _transform;
    [Serialized] private Vector3 _rotation;
    [Serialized] private float _direction = 1f;
    [Serialized] private bool _randomizeDirection;

    public void SetDirection(float direction) => _direction = direction;

    /// <summary>
    /// With 90 on one axis, direction -1 and a delta of 0.5, the step is -45 degrees.
    /// </summary>
    public void OnSystemUpdate(float deltaTime) => (_transform ?? Transform).Rotate(_rotation * _direction * deltaTime, Space.Self);

    protected override void OnEnabled()
    {
        // Drawn again on each enable, so it replaces a direction set earlier through SetDirection.
        if (_randomizeDirection)
        {
            _direction = Rand.Value > 0.5f ? 1f : -1f;
        }

        this.StartUpdate();
    }

    protected override void OnDisabled() => this.StopUpdate();
}
