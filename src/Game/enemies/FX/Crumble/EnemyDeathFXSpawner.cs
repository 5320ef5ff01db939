using System.Numerics;
using Audio;
using Audio.Events;
using Enemies;
using Engine;
using Pooling;
using R3;

namespace FX.EnemyFX;

/// <summary>When its enemy dies, plays a pooled effect at an offset from a pivot (in the pivot's axes) and a sound.</summary>
public class EnemyDeathFXSpawner : Behaviour
{
    [Serialized] private Enemy? _enemy;
    [Serialized] private Transform? _pivot;
    [Serialized] private Vector3 _offset;
    [Serialized] private SceneObject? _fxTemplate;
    [Serialized] private AudioEvent? _sound;

    protected override void OnCreated()
    {
        _enemy ??= GetComponentInParent<Enemy>();
        _enemy?.Died.Subscribe(this, static (_, spawner) => spawner.OnEnemyDied()).AddTo(this);
    }

    private void OnEnemyDied()
    {
        var pivot = _pivot ?? Transform;
        if (_fxTemplate is not null)
        {
            var fx = PoolingExt.Pool<ParticleFX>(_fxTemplate);
            fx.SetPosition(pivot.Position + pivot.Up * _offset.Y + pivot.Right * _offset.X + pivot.Forward * _offset.Z);
            fx.Transform.Rotation = pivot.Rotation;
        }

        _sound?.PoolPlay(pivot.Position);
    }
}
