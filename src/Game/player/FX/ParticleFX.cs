using System.Numerics;
using Engine;
using Engine.Rendering;
using Envirnoment;
using Pooling;
using UpdateSys;

namespace FX;

/// <summary>
/// A short pooled visual effect (a hit, an explosion, a splash): taken from the pool with its template, placed,
/// played (commissioning restarts it) and, with <c>_disappear</c>, returned to the pool by itself after its
/// lifetime. The scale a user gives it is undone when it goes back.
/// </summary>
public class ParticleFX : Behaviour, IGenericPoolElement, IUpdatable
{
    [Serialized] private bool _disappear = true;
    [Serialized] private float _lifeTime = 2f;
    [Serialized] private ParticleSystem[] _particleSystems = [];

    private float _timeLeft;
    private Vector3 _originalScale = Vector3.One;

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public void SetPosition(Vector3 position) => Transform.Position = position;

    public void SetForward(Vector3 forward)
    {
        if (forward.LengthSquared() > 1e-12f)
        {
            Transform.Forward = forward;
        }
    }

    /// <summary>Re-parents the effect, keeping its world pose.</summary>
    public void SetParent(Transform? parent) => Transform.SetParent(parent, worldPositionStays: true);

    public void Play()
    {
        foreach (var system in _particleSystems)
        {
            system?.Play();
        }
    }

    /// <summary>Clears and plays every system.</summary>
    public void Restart()
    {
        foreach (var system in _particleSystems)
        {
            if (system is null)
            {
                continue;
            }

            system.Clear();
            system.Play();
        }
    }

    public void Stop()
    {
        foreach (var system in _particleSystems)
        {
            system?.Stop();
        }
    }

    public virtual void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);

        // Taken while a cleanup runs, the effect has already gone back: it stays in the pool, switched off.
        if (!IsCommissioned)
        {
            return;
        }

        _originalScale = Transform.LocalScale;
        SceneObject.SetActive(true);
        Restart();
        if (_disappear)
        {
            _timeLeft = _lifeTime;
            this.StartUpdate();
        }
    }

    public virtual void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        this.StopUpdate();
        DynamicObjectsHandler.Instance?.StopTracking(this);
        SceneObject.SetActive(false);
        Transform.LocalScale = _originalScale;
        PoolingExt.ReturnToPool(this);
    }

    public void OnSystemUpdate(float deltaTime)
    {
        _timeLeft -= deltaTime;
        if (_timeLeft <= 0f)
        {
            this.StopUpdate();
            Decommission();
        }
    }

    protected override void OnDisabled() => this.StopUpdate();

    protected override void OnDestroyed()
    {
        this.StopUpdate();
        PoolingExt.RemoveFromPool(this);
    }
}
