using System.Numerics;
using Audio;
using Audio.Events;
using Data;
using Data.Contracts;
using Data.Elements;
using Enemies;
using Engine;
using Engine.Physics;
using Envirnoment.Obstacles;
using FX;
using Pooling;

namespace Envirnoment.Interactables;

/// <summary>
/// A barrel that explodes when shot down: every damagable of its stop within reach is damaged and conditioned once,
/// and each enemy's body is thrown away from the blast, the farther ones harder. A patch is left on the ground under
/// it when there is ground to take it.
/// </summary>
public sealed class ExplosiveBarrel : InteractableObject
{
    [Serialized] private Symbol? _element;
    [Serialized] private float _damage = 60f;
    [Serialized] private Condition _condition;
    [Serialized] private float _puppetPushForce = 2000f;
    [Serialized] private float _maxDistance = 20f;
    [Serialized] private SceneObject? _explosionFX;
    [Serialized] private SceneObject? _groundFX;
    [Serialized] private LayerMask _groundLayers;
    [Serialized] private float _maxFXDisatnce = 0.5f;
    [Serialized] private float _groundFXRadius = 0.5f;
    [Serialized] private int _raysCount = 4;
    [Serialized] private Transform? _raycastPoint;
    [Serialized] private BreakableModel? _model;
    [Serialized] private AudioEvent? _explosionSound;

    private readonly List<IDamagable> _targets = new();
    private readonly HashSet<IHealth> _damagedTargets = new();
    private Vector3 _selfPos;

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        _model?.ResetToInitialState();
    }

    protected override void Activate()
    {
        _selfPos = Transform.Position;
        SpawnFX(_selfPos);
        _explosionSound?.PoolPlay(_selfPos);
        _model?.Break();

        _damagedTargets.Clear();
        _targets.Clear();
        TargetPoint?.GetDamagables(_targets);
        foreach (var target in _targets)
        {
            var health = target.HealthTarget;
            if (health is null || _damagedTargets.Contains(health) || !DistanceAllowed(target) || !target.IsActive)
            {
                continue;
            }

            _damagedTargets.Add(health);
            target.TakeDamage(_damage, _element);
            target.ApplyCondition(_condition);
            if (health is Enemy { IsDestroyed: false } enemy && enemy.Body?.MiddleSpine is { IsDestroyed: false } spine)
            {
                spine.HitMuscle((spine.Transform.Position - _selfPos) * _puppetPushForce);
            }
        }

        // The barrel waits in its pool between levels: what it hit must not stay held there.
        _targets.Clear();
        _damagedTargets.Clear();
    }

    public void SpawnFX(Vector3 pos)
    {
        if (_explosionFX is not null)
        {
            PoolingExt.Pool<ParticleFX>(_explosionFX, pos).SetPosition(pos);
        }

        if (_groundFX is not null)
        {
            TrySpawnGroundFX();
        }
    }

    /// <summary>
    /// Puts the ground patch where the rays down from the raycast point meet ground: under the point itself with
    /// fewer than two rays, else at the average of the probes around it that hit. No hit, no patch.
    /// </summary>
    public void TrySpawnGroundFX()
    {
        if (_groundFX is null)
        {
            return;
        }

        var origin = _raycastPoint?.Position ?? Transform.Position;
        float length = _maxFXDisatnce + 0.5f;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, length, _groundLayers))
        {
            return;
        }

        var point = hit.Point;
        if (_raysCount >= 2)
        {
            var offset = new Vector3(0f, 0f, _groundFXRadius);
            float step = MathF.PI * 2f / _raysCount;
            var sum = Vector3.Zero;
            int hits = 0;
            for (int i = 0; i < _raysCount; i++)
            {
                if (Physics.Raycast(origin + offset, -Vector3.UnitY, out var probe, length, _groundLayers))
                {
                    sum += probe.Point;
                    hits++;
                }

                offset = RotateAroundY(offset, step);
            }

            if (hits == 0)
            {
                return;
            }

            point = sum / hits;
        }

        PoolingExt.Pool<ParticleFX>(_groundFX, point).SetPosition(point);
    }

    /// <summary>A damagable that is a component must lie within reach of the blast (its edge included); others always may.</summary>
    public bool DistanceAllowed(IDamagable damagable) =>
        damagable is not Component component || Vector3.Distance(component.Transform.Position, _selfPos) <= _maxDistance;

    /// <summary>Turns <paramref name="point"/> about the vertical by <paramref name="angleInRad"/>.</summary>
    public static Vector3 RotateAroundY(Vector3 point, float angleInRad)
    {
        float cos = MathF.Cos(angleInRad), sin = MathF.Sin(angleInRad);
        return new Vector3(point.X * cos - point.Z * sin, point.Y, point.Z * cos + point.X * sin);
    }
}
