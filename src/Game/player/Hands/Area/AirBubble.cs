using System.Numerics;
using Audio;
using Audio.Events;
using Enemies;
using Engine;
using Envirnoment;
using Pooling;
using UpdateSys;

namespace Hands.Area;

/// <summary>
/// The pooled bubble an air hand wraps round a weakened enemy: it sits on the enemy's middle spine bone and follows
/// it while it rises, and goes back to its pool as soon as the enemy's object is switched off.
/// </summary>
public class AirBubble : Behaviour, IFixedUpdatable, IGenericPoolElement
{
    [Serialized] private Vector3 _centerOffset = new(0f, 0.5f, 0f);
    [Serialized] private AudioEvent? _sound;

    private Enemy? _enemy;
    private EnemyBody? _enemyBody;
    private Vector3 _originalScale = Vector3.One;

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public Enemy? Enemy => _enemy;

    public void EnfoldEnemy(Enemy enemy)
    {
        _enemy = enemy;
        _enemyBody = enemy.Body;
        if (_enemyBody?.MiddleSpine is { } spine)
        {
            Transform.Position = spine.Position;
        }

        Transform.LocalScale *= enemy.Transform.LocalScale;
        _sound?.PoolPlay(Transform.Position);
        this.StartFixedUpdate();
    }

    public void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);

        // Taken while a cleanup runs, the bubble has already gone back: it stays in the pool, switched off.
        if (!IsCommissioned)
        {
            return;
        }

        _originalScale = Transform.LocalScale;
        SceneObject.SetActive(true);
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        this.StopFixedUpdate();
        DynamicObjectsHandler.Instance?.StopTracking(this);
        Transform.LocalScale = _originalScale;
        _enemy = null;
        _enemyBody = null;
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }

    public void OnSystemFixedUpdate(float deltaTime)
    {
        if (_enemy is null || _enemy.IsDestroyed || !_enemy.SceneObject.ActiveInHierarchy)
        {
            Decommission();
            return;
        }

        if (_enemyBody?.MiddleSpine is { } spine)
        {
            Transform.Position = spine.Position - spine.Up * _centerOffset.Y;
        }
    }

    protected override void OnDisabled() => this.StopFixedUpdate();

    protected override void OnDestroyed()
    {
        this.StopFixedUpdate();
        PoolingExt.RemoveFromPool(this);
    }
}
