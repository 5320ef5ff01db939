using Ads;
using Data.Analytics;
using Data;
using Engine;
using Engine.Ui;
using FX.CoinFX;
using Profile;
using R3;
using SignalsFramework;
using Services;
using Settings;

namespace UI;

/// <summary>
/// A free reward of coins and Skipits for a rewarded video, once per refresh interval. The time of the last reward
/// is saved, so the countdown goes on across restarts; a video that fails or is closed early pays nothing and leaves
/// the offer as it was.
/// </summary>
public sealed class AdOfferPanel : Behaviour, IUpdateCallback
{
    [Serialized] private int _softCurrency = 500;
    [Serialized] private int _skipits = 1;
    [Serialized] private string? _specificShowEvent;
    [Serialized] private Button? _getBtn;
    [Serialized] private SceneObject? _timerGO;
    [Serialized] private Label? _timerText;
    [Serialized] private FlightCoinFX? _coinFX;
    [Serialized] private FlightCoinFX? _skipitsFX;

    private TimeSpan _interval;
    private TimeSpan _timeLeft;
    private bool _isAvailable;

    public bool IsAvailable => _isAvailable;

    public TimeSpan TimeLeft => _timeLeft;

    public void ShowAd()
    {
        if (!_isAvailable)
        {
            return;
        }

        bool track = !string.IsNullOrEmpty(_specificShowEvent);
        Hub.ShowRewardedVideo.Fire(new RewardedVideoAdRequest(RVShowReason.AdOffer, null, RecieveReward, null, track, track ? _specificShowEvent : null));
    }

    public void RecieveReward()
    {
        PlayerProfile.SoftCurrency += _softCurrency;
        PlayerProfile.Skipits += _skipits;
        var data = PlayerProfile.OffersShopData;
        data.LastAdOfferTime = Now().ToUnixTimeSeconds();
        PlayerProfile.OffersShopData = data;
        PlayerProfile.SaveNow();
        _coinFX?.DoAnimation();
        _skipitsFX?.DoAnimation();
        Hub.AnimateSoftCurrencyToProfile.Fire(_softCurrency);
        Hub.AnimateSkipitsToProfile.Fire(_skipits);
        CheckTime();
        SetAvailable(_timeLeft <= TimeSpan.Zero);
    }

    /// <summary>Works out the time left until the next reward and shows it.</summary>
    public void CheckTime()
    {
        // Read here as well as at start: the panel is switched on before it starts, and a zero interval then would
        // offer the reward again straight after a restart.
        if (_interval <= TimeSpan.Zero)
        {
            ReadInterval();
        }

        long elapsed = Now().ToUnixTimeSeconds() - PlayerProfile.OffersShopData.LastAdOfferTime;
        _timeLeft = _interval - TimeSpan.FromSeconds(elapsed);
        if (_timerText is not null)
        {
            _timerText.Text = ShopCountdown.NextAttempt(_timeLeft);
        }
    }

    public void OnUpdate()
    {
        if (_isAvailable)
        {
            return;
        }

        CheckTime();
        if (_timeLeft <= TimeSpan.Zero)
        {
            SetAvailable(true);
        }
    }

    protected override void OnStarted()
    {
        ReadInterval();
        _getBtn?.OnClick.Subscribe(_ => ShowAd()).AddTo(this);
        Refresh();
    }

    protected override void OnEnabled() => Refresh();

    private void Refresh()
    {
        CheckTime();
        SetAvailable(_timeLeft <= TimeSpan.Zero);
    }

    private void ReadInterval() => _interval = TimeSpan.FromMinutes(CustomRemoteConfigValues.RV_gamestore_placement_refresh_every_x_minutes);

    private void SetAvailable(bool available)
    {
        _isAvailable = available;
        if (_getBtn is not null)
        {
            _getBtn.Interactable = available;
        }

        _timerGO?.SetActive(!available);
    }

    private static DateTimeOffset Now() => ServiceHost.Current.Clock.GetUtcNow();
}
