using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using FX;
using Pooling;
using UpdateSys;

namespace Enemies.FX;

/// <summary>A wet enemy drips: its drip renderer shows, and every <c>_delay</c> seconds it leaves a puddle on flat ground under it.</summary>
public class WaterEnemyFX : EnemyFX, IUpdatable
{
    /// <summary>How far above the hit a puddle lies, so it does not flicker into the ground.</summary>
    public const float PuddleLift = 0.01f;

    [Serialized] private Renderer? _renderer;
    [Serialized] private SceneObject? _waterPoolFX;
    [Serialized] private float _delay = 0.8f;
    [Serialized] private LayerMask _groundLayers = LayerMask.Everything;
    [Serialized] private float _maxDistance = 0.2f;
    [Serialized] private Vector3 _raycastOffset = new(0f, 0.05f, 0f);

    private float _timer;

    public override void Play()
    {
        _renderer?.SceneObject.SetActive(true);
        _timer = _delay;
        TryPuddle();
        this.StartUpdate();
    }

    public override void Stop()
    {
        _renderer?.SceneObject.SetActive(false);
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_timer <= 0f)
        {
            _timer = _delay;
            TryPuddle();
        }

        _timer -= deltaTime;
    }

    protected override void OnDisabled() => this.StopUpdate();

    protected override void OnDestroyed() => this.StopUpdate();

    private void TryPuddle()
    {
        if (_waterPoolFX is null)
        {
            return;
        }

        var origin = Transform.Position + _raycastOffset;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, _raycastOffset.Y + _maxDistance, _groundLayers))
        {
            return;
        }

        // Only flat ground takes a puddle; on a slope the water runs off.
        if ((hit.Normal - Vector3.UnitY).LengthSquared() >= 1e-10f)
        {
            return;
        }

        var puddle = PoolingExt.Pool<ParticleFX>(_waterPoolFX);
        puddle.SetPosition(hit.Point + Vector3.UnitY * PuddleLift);
        puddle.Play();
    }
}
