using System.Numerics;
using Data.Contracts;
using Data.Elements;
using Engine;
using Engine.Physics;
using Envirnoment;
using Pooling;
using UpdateSys;

namespace Hands.Hazards;

/// <summary>
/// A short-lived pooled patch on the ground (burning, acid, frost ...) that puts its condition on whatever enters
/// its trigger. While commissioned it stands in the register of its kind, so new hazards of that kind keep away
/// from it; after its lifetime it returns to its pool by itself.
/// </summary>
public class Hazard : Behaviour, IGenericPoolElement, IUpdatable, ITriggerEnterHandler
{
    [Serialized] private int _typeId;
    [Serialized] private float _lifetime = 3f;

    /// <summary>The condition lasts as long as the hazard has left, not its own duration.</summary>
    [Serialized] private bool _lifetimeCondition;
    [Serialized] private Condition _condition;

    private float _timeLeft;

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public int TypeId => _typeId;

    /// <summary>Seconds until the hazard returns to its pool.</summary>
    public float TimeLeft => _timeLeft;

    public void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);
        if (!IsCommissioned)
        {
            // Taken while a level cleanup runs: the registry has already sent it back.
            return;
        }

        HazardTracker.Track(this);
        SceneObject.SetActive(true);
        _timeLeft = _lifetime;
        this.StartUpdate();
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        this.StopUpdate();
        DynamicObjectsHandler.Instance?.StopTracking(this);
        HazardTracker.StopTracking(this);
        SceneObject.SetActive(false);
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

    public void OnTriggerEnter(Collider other)
    {
        if (!other.IsDestroyed)
        {
            ApplyConditionTo(other.SceneObject);
        }
    }

    /// <summary>Puts the hazard's condition on the object's own damagable component, if it has one.</summary>
    public void ApplyConditionTo(SceneObject target)
    {
        if (target.IsDestroyed || target.GetComponent<IDamagable>() is not { } damagable)
        {
            return;
        }

        var condition = _condition;
        if (_lifetimeCondition)
        {
            condition.Duration = _timeLeft;
        }

        damagable.ApplyCondition(condition);
    }

    protected override void OnDisabled() => this.StopUpdate();

    protected override void OnDestroyed()
    {
        this.StopUpdate();
        HazardTracker.StopTracking(this);
        PoolingExt.RemoveFromPool(this);
    }
}
