using Data;
using Engine;
using FX.CoinFX;
using R3;
using SignalsFramework;

namespace UI.Screens.Stages;

/// <summary>
/// A stage's coin flight to the counter: tells the counter the amount, flies the coins and reports the end of the
/// flight this stage started (a flight shared with other stages, or one that cannot run, still ends it once).
/// </summary>
public sealed class StageCoinFlight
{
    private readonly FlightCoinFX? _flight;
    private readonly Action _ended;
    private bool _waiting;

    public StageCoinFlight(FlightCoinFX? flight, Action ended, Component owner)
    {
        _flight = flight;
        _ended = ended;
        flight?.Complete.Subscribe(_ => OnFlightComplete()).AddTo(owner);
    }

    /// <summary>Forgets a flight still under way, so its end reports nothing.</summary>
    public void Reset() => _waiting = false;

    // The counter hears of the amount first: a flight that cannot run ends within DoAnimation.
    public void Fly(long amount)
    {
        _waiting = true;
        Hub.AnimateSoftCurrencyToProfile.Fire(amount);
        if (_flight is { IsDestroyed: false } flight)
        {
            flight.DoAnimation();
        }
        else
        {
            OnFlightComplete();
        }
    }

    private void OnFlightComplete()
    {
        if (!_waiting)
        {
            return;
        }

        _waiting = false;
        _ended();
    }
}
