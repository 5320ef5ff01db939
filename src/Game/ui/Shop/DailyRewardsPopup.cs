/*
 * Show reads the two daily amounts from the subscription offer and clears what the last taking
 * left behind; a press on the button then runs Get. Get raises the event that asks for the payout,
 * starts the two flights and sends both amounts to the hub. The end of each flight comes back
 * through OnFlightComplete, which hides the popup once both flags are set. Show has to run before
 * each taking, as nothing else clears those flags or enables the button again.
 */
using System.Globalization;
using Data;
using Data.Purchasing;
using Engine;
using Engine.Ui;
using FX.CoinFX;
using Purchasing;
using R3;
using SignalsFramework;

namespace UI;

/// <summary>
/// The popup that hands out the VIP subscription's daily coins and Skipits. Taking them raises
/// <see cref="GetRewards"/> (the daily rewards manager pays) and flies both currencies; the popup closes once both
/// flights have ended, also when a flight is off or has nothing to fly.
/// </summary>
public sealed class DailyRewardsPopup : Behaviour, IDailyRewardsPopup
{
    [Serialized] private SubscriptionOfferConfig? _subscriptionOffer;
    [Serialized] private SceneObject? _root;
    [Serialized] private Label? _softCurrencyText;
    [Serialized] private Label? _skipitsText;
    [Serialized] private Button? _getBtn;
    [Serialized] private FlightCoinFX? _coinFX;
    [Serialized] private FlightCoinFX? _skipitFX;

    public readonly Subject<Unit> GetRewards = new();

    private int _softCurrencyReward;
    private int _skipitsReward;
    private bool _coinFlightComplete;
    private bool _skipitsFlightComplete;
    /// <summary>
    /// True from the press until Hide or the next Show; it stops a second press from raising the
    /// payout again and decides whether a flight's end counts.
    /// </summary>
    private bool _taking;

    Observable<Unit> IDailyRewardsPopup.GetRewards => GetRewards;

    public bool IsOpen => _root is { ActiveSelf: true };

    public void Show()
    {
        _root?.SetActive(true);
        _coinFlightComplete = false;
        _skipitsFlightComplete = false;
        _taking = false;
        if (_getBtn is not null)
        {
            _getBtn.Interactable = true;
        }

        // Without an offer both amounts are 0, and the popup still opens with labels reading 0.
        _softCurrencyReward = _subscriptionOffer?.GetDailyPayoutAmountOfType(PayoutType.SoftCurrency) ?? 0;
        _skipitsReward = _subscriptionOffer?.GetDailyPayoutAmountOfType(PayoutType.Skipits) ?? 0;
        SetText(_softCurrencyText, _softCurrencyReward);
        SetText(_skipitsText, _skipitsReward);
    }

    public void Hide()
    {
        _taking = false;
        _root?.SetActive(false);
    }

    protected override void OnCreated()
    {
        _getBtn?.OnClick.Subscribe(_ => Get()).AddTo(this);
        _coinFX?.Complete.Subscribe(_ => OnFlightComplete(coins: true)).AddTo(this);
        _skipitFX?.Complete.Subscribe(_ => OnFlightComplete(coins: false)).AddTo(this);
    }

    protected override void OnDestroyed() => GetRewards.Dispose();

    private void Get()
    {
        if (_taking)
        {
            return;
        }

        // Set before the event and the flights, because Fly can report an end within this same
        // call and OnFlightComplete drops reports while this is false.
        _taking = true;
        GetRewards.OnNext(Unit.Default);
        if (_getBtn is not null)
        {
            _getBtn.Interactable = false;
        }

        Fly(_coinFX, coins: true);
        Hub.AnimateSoftCurrencyToProfile.Fire(_softCurrencyReward);
        // When neither flight is usable, this call sets the second flag and hides the popup before
        // Get returns; the signal below still goes out.
        Fly(_skipitFX, coins: false);
        Hub.AnimateSkipitsToProfile.Fire(_skipitsReward);
    }

    private void Fly(FlightCoinFX? flight, bool coins)
    {
        if (flight is { IsDestroyed: false })
        {
            flight.DoAnimation();
        }
        else
        {
            // A missing or destroyed flight will not report an end, so it is counted as ended
            // here; otherwise the popup would stay open.
            OnFlightComplete(coins);
        }
    }

    // Only the flights this popup started count, so a flight ending while nothing was taken closes nothing.
    private void OnFlightComplete(bool coins)
    {
        if (!_taking)
        {
            return;
        }

        if (coins)
        {
            _coinFlightComplete = true;
        }
        else
        {
            _skipitsFlightComplete = true;
        }

        if (_coinFlightComplete && _skipitsFlightComplete)
        {
            Hide();
        }
    }

    private static void SetText(Label? label, int amount)
    {
        if (label is not null)
        {
            label.Text = amount.ToString("N0", CultureInfo.InvariantCulture);
        }
    }
}
