using System.Globalization;
using Data;
using Engine;
using Engine.Ui;
using FX.CoinFX;
using Player;
using Profile;
using R3;
using SignalsFramework;

namespace UI.Screens.Stages;

/// <summary>
/// The level's coins, with an offer to multiply them for a rewarded video or a Skipit. Continuing (or taking the
/// multiplier) flies the coins to the counter and ends the stage when the flight ends; with no coins, continue
/// ends it at once.
/// </summary>
public sealed class ScoresStage : ScreenStage
{
    [Serialized] private float _continueBtnDelay = 2.5f;
    [Serialized] private Label? _levelText;
    [Serialized] private ResizableText? _coinsText;
    [Serialized] private Button? _continueBtn;
    [Serialized] private FlightCoinFX? _flightCoinFX;
    [Serialized] private float _multiplier = 10f;
    [Serialized] private RewardPlacement? _multiplierPlacement;
    [Serialized] private Label? _multiplierText;
    [Serialized] private long _levelReward;

    private WaitSeconds? _waitForContinueBtn;
    private Routine? _continueRoutine;
    private bool _rewardTaken;
    private StageCoinFlight? _coinFlight;

    public override bool ShouldBeShown => true;

    public long LevelReward => _levelReward;

    /// <summary>
    /// The multiplied reward: <paramref name="multiplier"/> times <paramref name="reward"/>, to the nearest whole
    /// coin with halves to even, computed exactly on the reward's own type (2.5 times 1 gives 2, 10 times 7 gives 70).
    /// </summary>
    public static long Multiply(float multiplier, long reward)
    {
        if (!float.IsFinite(multiplier))
        {
            return reward;
        }

        try
        {
            return (long)Math.Round((decimal)multiplier * reward, MidpointRounding.ToEven);
        }
        catch (OverflowException)
        {
            return (multiplier > 0f) == (reward > 0) ? long.MaxValue : long.MinValue;
        }
    }

    public override void Show()
    {
        base.Show();
        _rewardTaken = false;
        _coinFlight?.Reset();
        var stats = StatsTracker.Instance is { IsDestroyed: false } s ? s : null;
        if (_levelText is not null && stats is not null)
        {
            _levelText.Text = StageTexts.Level(stats.PassedLevelMetaData.VisualLevelIndex);
        }

        _levelReward = stats?.CollectedSoftCurrency ?? 0;
        _coinsText?.SetText(StageTexts.Plus(_levelReward));

        StopRoutine(_continueRoutine);
        _continueRoutine = null;
        if (_levelReward != 0)
        {
            _multiplierPlacement?.Show();
            _continueRoutine = DelayedReveal.Start(this, _continueBtn, _waitForContinueBtn);
        }
        else
        {
            _multiplierPlacement?.Hide();
            _continueBtn?.SceneObject.SetActive(true);
        }
    }

    /// <summary>Hides the multiplier offer and the continue button.</summary>
    public void HideButtons()
    {
        StopRoutine(_continueRoutine);
        _continueRoutine = null;
        _multiplierPlacement?.Hide();
        _continueBtn?.SceneObject.SetActive(false);
    }

    protected override void OnCreated()
    {
        _waitForContinueBtn = new WaitSeconds(_continueBtnDelay);
        if (_multiplierText is not null)
        {
            _multiplierText.Text = _multiplier.ToString("0.##", CultureInfo.InvariantCulture);
        }

        _multiplierPlacement?.ReceiveReward.Subscribe(_ => OnMultipliedReward()).AddTo(this);
        _coinFlight = new StageCoinFlight(_flightCoinFX, Complete, this);
        _continueBtn?.OnClick.Subscribe(_ => OnContinue()).AddTo(this);
    }

    private void OnContinue()
    {
        if (_rewardTaken)
        {
            return;
        }

        _rewardTaken = true;
        HideButtons();
        if (_levelReward <= 0)
        {
            Complete();
            return;
        }

        FlyCoins(_levelReward);
    }

    private void OnMultipliedReward()
    {
        if (_rewardTaken)
        {
            return;
        }

        _rewardTaken = true;
        long total = Multiply(_multiplier, _levelReward);
        PlayerProfile.SoftCurrency += total - _levelReward;
        _coinsText?.SetText(StageTexts.Plus(total));
        HideButtons();
        FlyCoins(total);
    }

    private void FlyCoins(long amount)
    {
        if (_coinFlight is null)
        {
            Complete();
            return;
        }

        _coinFlight.Fly(amount);
    }
}
