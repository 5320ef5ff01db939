/*
 * Bomb stores the target and arms the salvo timer, and each update may then fire one shot from a
 * random point around the bomber. Shots that really left are remembered until the removal signal
 * reports them gone, which is how BombingComplete can wait for the last one after updates have
 * stopped.
 */
using System.Numerics;
using Data;
using Data.Elements;
using Engine;
using Pooling;
using R3;
using UpdateSys;

namespace Projectiles;

/// <summary>Drops a timed salvo of pooled projectiles on a target point from around its own position.</summary>
public sealed class Bomber : Behaviour, IUpdatable
{
    /// <summary>
    /// Shots aim two units over the target point: a target at (0, 0, 5) is aimed at as (0, 2, 5).
    /// </summary>
    private static readonly Vector3 AimAbove = new(0f, 2f, 0f);

    [Serialized] private Projectile? _projectileTemplate;
    [Serialized] private float _delay;
    [Serialized] private float _interval;
    [Serialized] private int _count;
    [Serialized] private float _spawnRadius;
    [Serialized] private LayerMask _layers;
    [Serialized] private Symbol? _element;
    [Serialized] private float _damage;
    [Serialized] private float _speed;
    [Serialized] private float _lifetime;

    /// <summary>
    /// Projectiles are matched by identity.
    /// </summary>
    private readonly HashSet<Projectile> _spawned = new(ReferenceEqualityComparer.Instance);
    private SalvoTimer _salvo;
    private Vector3 _targetPos;

    /// <summary>The salvo is over: nothing more to spawn and none of its projectiles still out.</summary>
    public bool BombingComplete => !_salvo.IsRunning && _spawned.Count == 0;

    public void Bomb(Vector3 targetPos)
    {
        _targetPos = targetPos;
        _salvo.Start(_delay, _count);
        this.StartUpdate();
    }

    /// <summary>Spawns no more; projectiles already out fly on.</summary>
    public void StopBombing()
    {
        _salvo.Stop();
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_salvo.Step(deltaTime, _interval))
        {
            var start = Transform.Position + Rand.InsideUnitSphere * _spawnRadius;
            var shot = new PlainShot(_layers, _element, _damage, _speed, _lifetime);
            // Fire returns null when there is no template or the pool took the shot back;
            // remembering only real projectiles keeps BombingComplete from waiting for one that
            // never flew.
            if (shot.Fire(_projectileTemplate, start, _targetPos + AimAbove - start) is { } projectile)
            {
                _spawned.Add(projectile);
            }
        }

        // Checked after the step, so the shot that ends the salvo is still fired.
        if (!_salvo.IsRunning)
        {
            this.StopUpdate();
        }
    }

    /// <summary>
    /// The signal also reports other shooters' projectiles; removing one that is not in the set
    /// does nothing.
    /// </summary>
    protected override void OnCreated() => Hub.ProjectileRemoved.Subscribe(p => _spawned.Remove(p)).AddTo(this);

    protected override void OnDisabled() => this.StopUpdate();
}
