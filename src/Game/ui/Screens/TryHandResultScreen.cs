using Data;
using Data.RateUs;
using Engine;
using Profile;
using R3;
using SignalsFramework;

namespace UI.Screens;

/// <summary>
/// A result screen whose stages may let the player try a hand: then its end loads the level at once (the lobby that
/// follows opens the lab) and asks for the rate-us step only when the lab closes. Hidden when the next load begins.
/// </summary>
public abstract class TryHandResultScreen : ResultScreen
{
    [Serialized] private RateUsConfig? _rateUsConfig;

    private bool _tryHand;
    private IDisposable? _toggleLabEventSub;

    /// <summary>The request sent at the end when no hand is being tried.</summary>
    protected abstract RateUsRequest EndRequest(bool showInterstitial);

    /// <summary>Loads or reloads the level after a hand try.</summary>
    protected abstract void LoadAfterTry();

    protected bool IsFirstRateUsShow => _rateUsConfig is not null && _rateUsConfig.IsFirstRateUsShowFor(PlayerProfile.RateUsData);

    protected override void OnCreated()
    {
        base.OnCreated();
        Hub.LevelLoadingStarted.Subscribe(_ => Toggle(false)).AddTo(this);
        Hub.TryHand.Subscribe(_ => _tryHand = true).AddTo(this);
    }

    protected override void OnDestroyed() => _toggleLabEventSub?.Dispose();

    protected override void OnShow()
    {
        _tryHand = false;
        base.OnShow();
    }

    protected override void OnStagesComplete()
    {
        Toggle(false);
        if (!_tryHand)
        {
            Hub.ShowRateUs.Fire(EndRequest(IsFirstRateUsShow));
            return;
        }

        _toggleLabEventSub?.Dispose();
        _toggleLabEventSub = Hub.ToggleLab.Subscribe(OnToggleLab);
        LoadAfterTry();
    }

    private void OnToggleLab(bool open)
    {
        if (open)
        {
            return;
        }

        _toggleLabEventSub?.Dispose();
        _toggleLabEventSub = null;
        Hub.ShowRateUs.Fire(new RateUsRequest(false, false, IsFirstRateUsShow));
    }
}
