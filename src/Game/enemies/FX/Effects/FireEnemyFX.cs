/*
 * Keeps one particle effect alive between Play and Stop. Play creates it only when none is held,
 * each late update moves it to the pivot, and Stop or disabling removes it and clears the shared
 * field, so a later Play can create a new one.
 */
using System.Numerics;
using Engine;
using FX;

namespace Enemies.FX;

/// <summary>Flames that burn on the enemy while it plays, kept at an offset from a pivot along this effect's axes.</summary>
public class FireEnemyFX : AnimationEnemyFX, ILateUpdateCallback
{
    [Serialized] private SceneObject? _particlesTemplate;
    [Serialized] private Transform? _pivot;
    [Serialized] private Vector3 _offset;

    private ParticleFX? _particles;
    private Vector3 _currentOffset;

    public ParticleFX? Particles => _particles;

    public override void Play()
    {
        base.Play();
        if (_particles is null)
        {
            EnemyFXParticles.Create(ref _particles, _particlesTemplate, FXScale);
            // The offset is scaled once, together with the particles, so a change of FXScale
            // during the burn does not move them.
            _currentOffset = ScaleByFX(_offset, FXScale);
        }

        Place();
    }

    public override void Stop()
    {
        base.Stop();
        EnemyFXParticles.Remove(ref _particles);
    }

    public void OnLateUpdate() => Place();

    protected override void OnDisabled() => EnemyFXParticles.Remove(ref _particles);

    private void Place()
    {
        if (_particles is null || _particles.IsDestroyed)
        {
            return;
        }

        var pivot = _pivot ?? Transform;
        var t = Transform;
        // The pivot gives only the position; the axes are this object's own, so turning the pivot
        // alone does not swing the flames round.
        _particles.SetPosition(pivot.Position + t.Up * _currentOffset.Y + t.Right * _currentOffset.X + t.Forward * _currentOffset.Z);
    }
}
