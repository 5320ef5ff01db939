using System.Numerics;
using Enemies;
using Engine;
using Engine.Physics;
using Envirnoment;
using Pooling;
using UpdateSys;

namespace FX.EnemyFX;

/// <summary>
/// A pooled set of body pieces that take the places of a crumbling enemy's bones, burst outward from its centre,
/// hold their size for <c>_fadeoutDelay</c> seconds, shrink to nothing over <c>_fadeoutDuration</c> and go back to the pool.
/// </summary>
public class EnemyCrumbleFX : Behaviour, IGenericPoolElement, IUpdatable
{
    /// <summary>A fragment closer to the centre than this is not pushed.</summary>
    public const float MinPushDistance = 0.00001f;

    [Serialized] private List<EnemyFragment>? _fragments;
    [Serialized] private float _pushForce = 5f;
    [Serialized] private float _fadeoutDelay = 0.8f;
    [Serialized] private float _fadeoutDuration = 0.5f;

    private float _fadeoutTimer;
    private float _fadeoutStartTime;

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public IReadOnlyList<EnemyFragment> Fragments => _fragments ??= new();

    /// <summary>Puts every piece where its bone is, in the body's material, and bursts them outward.</summary>
    public void TakeTheForm(EnemyBody enemyBody)
    {
        var center = enemyBody.ModelRoot.Position;
        foreach (var fragment in Fragments)
        {
            if (fragment is null || fragment.IsDestroyed)
            {
                continue;
            }

            fragment.FindAndCopyBone(enemyBody);
            var away = fragment.Position - center;
            float distance = away.Length();
            var direction = distance < MinPushDistance ? Vector3.Zero : away / distance;
            fragment.AddForce(direction * _pushForce, ForceMode.Impulse);
        }

        _fadeoutTimer = _fadeoutDelay;
        _fadeoutStartTime = UpdateSystem.TimeTotal + _fadeoutDelay;
        this.StartUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_fadeoutTimer >= 0f)
        {
            _fadeoutTimer -= deltaTime;
        }

        float t = _fadeoutDuration > 0f ? (UpdateSystem.TimeTotal - _fadeoutStartTime) / _fadeoutDuration : 1f;
        if (t >= 1f)
        {
            this.StopUpdate();
            Decommission();
            return;
        }

        float size = 1f - Math.Clamp(t, 0f, 1f);
        foreach (var fragment in Fragments)
        {
            if (fragment is { IsDestroyed: false })
            {
                fragment.Transform.LocalScale = fragment.StartScale * size;
            }
        }
    }

    public void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);

        // Taken while a clean-up runs, it has already gone back and stays in the pool.
        if (IsCommissioned)
        {
            SceneObject.SetActive(true);
        }
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        this.StopUpdate();
        DynamicObjectsHandler.Instance?.StopTracking(this);
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }

    protected override void OnDisabled() => this.StopUpdate();

    protected override void OnDestroyed()
    {
        this.StopUpdate();
        PoolingExt.RemoveFromPool(this);
    }
}
