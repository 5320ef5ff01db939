using Data;
using Engine;
using FX.CoinFX;
using R3;
using SignalsFramework;
using UI.Buttons;

namespace UI;

/// <summary>
/// Drives the widgets of the widgets test scene so that each shows a working state: the level bar part filled,
/// counters with values, keys, the boss alert, a charging and a charged super power, toggles that switch on a
/// click, a floating text and a coin flight that starts again every <c>_repeatEvery</c> seconds, and a tutorial
/// marker kept over a point of the world. It writes nothing to the profile.
/// </summary>
public sealed class WidgetsShowcase : Behaviour, IUpdateCallback
{
    [Serialized] private float _levelProgress = 0.6f;
    [Serialized] private SoftCurrencyPanel? _coins;
    [Serialized] private long _coinsShown = 12450;
    [Serialized] private SkipitsPanel? _skipits;
    [Serialized] private long _skipitsShown = 85;
    [Serialized] private KeysPanel? _keys;
    [Serialized] private int _keysShown = 2;
    [Serialized] private BossAlert? _bossAlert;
    [Serialized] private SuperPowerButton? _chargingSuperPower;
    [Serialized] private float _charge = 0.6f;
    [Serialized] private SuperPowerButton? _chargedSuperPower;
    [Serialized] private List<DisabledStateBtn> _toggles = new();
    [Serialized] private List<bool> _toggleStates = new();
    [Serialized] private Popup? _popup;
    [Serialized] private string _popupText = "+250";
    [Serialized] private FlightCoinFX? _coinFlight;
    [Serialized] private long _coinsPerFlight = 50;
    [Serialized] private float _repeatEvery = 1.6f;
    [Serialized] private TrackTargetUI? _marker;
    [Serialized] private Transform? _markerTarget;

    private float _untilRepeat;

    void IUpdateCallback.OnUpdate()
    {
        if (_marker is not null && _markerTarget is { IsDestroyed: false } target)
        {
            _marker.TrackPosition(target.Position);
        }

        _untilRepeat -= Time.DeltaTime;
        if (_untilRepeat > 0f)
        {
            return;
        }

        _untilRepeat = _repeatEvery;
        _popup?.Show(_popupText);
        _coinFlight?.DoAnimation();
    }

    protected override void OnStarted()
    {
        Hub.LevelProgressChanged.Fire(_levelProgress);
        _coins?.SetValue(_coinsShown);
        _skipits?.SetValue(_skipitsShown);
        _keys?.UpdateView(_keysShown);
        _bossAlert?.Show();
        _chargingSuperPower?.SetProgress(_charge, true);
        _chargedSuperPower?.SetProgress(1f, true);
        _chargedSuperPower?.PlayActivationAnim();
        for (int i = 0; i < _toggles.Count; i++)
        {
            var toggle = _toggles[i];
            if (toggle is null)
            {
                continue;
            }

            bool state = i < _toggleStates.Count && _toggleStates[i];
            toggle.SetState(state);
            toggle.OnClick.Subscribe(_ =>
            {
                state = !state;
                toggle.SetState(state);
            }).AddTo(this);
        }

        if (_coinFlight is not null)
        {
            _coinFlight.Complete.Subscribe(_ =>
            {
                _coinsShown += _coinsPerFlight;
                _coins?.SetValue(_coinsShown);
            }).AddTo(this);
        }
    }
}
