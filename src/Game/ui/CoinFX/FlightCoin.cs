using System.Numerics;
using Engine;
using Engine.Ui;
using Pooling;
using Tweening;
using UpdateSys;

namespace FX.CoinFX;

/// <summary>
/// One pooled coin of a coin flight: it waits <c>_fadeInDelay</c> at its start while its tweeners play, then moves
/// in a straight line to the destination's current position and goes back to its pool on arrival.
/// </summary>
public sealed class FlightCoin : Behaviour, IUpdatable, IGenericPoolElement
{
    [Serialized] private float _durationRnd = 0.02f;
    [Serialized] private float _fadeInDelay = 0.1f;
    [Serialized] private SceneObject? _gameObject;
    [Serialized] private Transform? _transform;
    [Serialized] private List<ABTweener> _tweeners = new();

    private Vector3 _initialPoint;
    private Transform? _endPoint;
    private float _duration;
    private float _startTime;

    public int PoolRef { get; set; }

    /// <summary>Never: a coin goes back to its pool itself, on arrival.</summary>
    public bool IsAvailable => false;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    private SceneObject Object => _gameObject ?? SceneObject;

    private Transform Own => _transform ?? Transform;

    /// <summary>Makes the coin a child of <paramref name="parent"/> at local scale 1, without keeping its world placement.</summary>
    public void AttachTo(Transform? parent)
    {
        Own.SetParent(parent, worldPositionStays: false);
        Own.LocalScale = Vector3.One;
        if (Own is RectTransform rect)
        {
            // A fresh clone is placed by its anchors at its first layout; placing it now keeps the position set next.
            rect.AnchoredPosition = rect.AnchoredPosition;
        }
    }

    public void SetPosition(Vector3 position) => Own.Position = position;

    public void DoAnimation(Vector3 initialPoint, Transform endPoint, float duration)
    {
        _duration = duration + Rand.Range(-_durationRnd, _durationRnd);
        _startTime = UpdateSystem.TimeTotal + _fadeInDelay;
        _endPoint = endPoint;
        _initialPoint = initialPoint;
        foreach (var tweener in _tweeners)
        {
            if (tweener is null)
            {
                continue;
            }

            tweener.ForceA();
            tweener.DoB();
        }

        this.StartUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        float t = _duration > 0f ? (UpdateSystem.TimeTotal - _startTime) / _duration : 1f;
        var end = _endPoint is { IsDestroyed: false } target ? target.Position : _initialPoint;
        Own.Position = Vector3.Lerp(_initialPoint, end, Math.Clamp(t, 0f, 1f));
        if (t >= 1f)
        {
            this.StopUpdate();
            Decommission();
        }
    }

    /// <summary>Ends the flight at once and returns the coin to its pool.</summary>
    public void OnComplete()
    {
        this.StopUpdate();
        Decommission();
    }

    public void Commission() => Object.SetActive(true);

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        this.StopUpdate();
        Object.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }

    protected override void OnDisabled() => this.StopUpdate();

    protected override void OnDestroyed()
    {
        this.StopUpdate();
        PoolingExt.RemoveFromPool(this);
    }
}
