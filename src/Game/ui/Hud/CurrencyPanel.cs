using Data;
using Engine;
using Engine.Ui;
using R3;
using UpdateSys;
using Utility;

namespace UI;

/// <summary>
/// A currency counter: follows the profile's value (when <c>_updateByDefault</c>), refreshes on request and counts
/// up to the profile's value after currency was added: the old value for <c>_delayBeforeAnim</c> seconds, then a
/// linear count over <c>_allocateDuration</c>, then <see cref="AnimationComplete"/>.
/// </summary>
public abstract class CurrencyPanel : Behaviour, IUpdatable
{
    [Serialized] private float _allocateDuration = 0.8f;
    [Serialized] private float _delayBeforeAnim = 0.4f;
    [Serialized] private bool _updateByDefault = true;
    [Serialized] private Label? _valueText;

    public readonly Subject<Unit> AnimationComplete = new();

    private float _startTime;
    private long _startCurrency;
    private long _endCurrency;
    private IDisposable? _sub;

    /// <summary>The profile's amount of this currency.</summary>
    protected abstract long ProfileValue { get; }

    protected abstract Observable<long> Changed { get; }

    protected abstract Observable<Unit> RefreshRequested { get; }

    protected abstract Observable<long> AnimateRequested { get; }

    public void SetValue(long value)
    {
        if (_valueText is not null)
        {
            _valueText.Text = StringCache.CachedString(value);
        }
    }

    /// <summary>Counts up from the profile's value less <paramref name="currencyAdded"/> to the profile's value.</summary>
    public void AnimateValuesToProfile(long currencyAdded)
    {
        _startTime = Time.Elapsed + _delayBeforeAnim;
        _endCurrency = ProfileValue;
        _startCurrency = _endCurrency - currencyAdded;
        this.StartUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        float t = _allocateDuration > 0f ? (Time.Elapsed - _startTime) / _allocateDuration : 1f;
        long shown = (long)((_endCurrency - _startCurrency) * Math.Clamp(t, 0f, 1f) + _startCurrency);
        SetValue(shown);
        if (t >= 1f)
        {
            this.StopUpdate();
            AnimationComplete.OnNext(Unit.Default);
        }
    }

    protected override void OnCreated()
    {
        RefreshRequested.Subscribe(_ => SetValue(ProfileValue)).AddTo(this);
        AnimateRequested.Subscribe(AnimateValuesToProfile).AddTo(this);
        if (_updateByDefault && _sub is null)
        {
            _sub = Changed.Subscribe(SetValue).AddTo(this);
        }
    }

    protected override void OnEnabled()
    {
        if (_updateByDefault)
        {
            SetValue(ProfileValue);
        }
    }

    protected override void OnDestroyed() => AnimationComplete.Dispose();
}
