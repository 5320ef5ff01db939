using Data;
using Data.Levels;
using Engine;
using Profile;
using R3;
using SignalsFramework;

namespace Levels;

/// <summary>
/// Owns the outcome of a level: the special-level offer before it starts, the sum of the progress shares its
/// points and stages report, the win once progress is complete and the player reached the end, the fail after a
/// refused revival, the reward, and the saved level indices (wrapping to the first location after the last).
/// </summary>
public sealed class LevelProgressHandler : Behaviour
{
    /// <summary>
    /// Shares are float fractions 1/n of the level; for many n their sum stops just short of 1 (n = 12 or 40 sum to
    /// 0.99999994). A sum this close to 1 counts as every share arrived.
    /// </summary>
    public const float CompleteTolerance = 1e-4f;

    [Serialized] private LocationOrderConfig? _locationOrderConfig;

    /// <summary>The merge-hand offer popup (an <see cref="IMergeHandOffer"/>); without one, ordinary levels start at once.</summary>
    [Serialized] private Behaviour? _mergeOfferUI;

    private bool _levelIsPlaying;
    private bool _levelIsLoading;
    private bool _awaitingSpecialDecision;
    private float _levelProgress;
    private bool _playerFinished;
    private LevelMetaData _levelMetaData;

    public float LevelProgress => _levelProgress;

    public bool LevelIsPlaying => _levelIsPlaying;

    /// <summary>Moves the saved indices to the level after the current one, past the last location to the first.</summary>
    public void SwitchToNextLevel()
    {
        if (_locationOrderConfig is not { LocationsCount: > 0 } order)
        {
            return;
        }

        int location = Math.Clamp(PlayerProfile.ActualLocationIndex, 0, order.LocationsCount - 1);
        int level = PlayerProfile.LocationLevelIndex;
        if (level < order.GetLocation(location).LevelsCount - 1)
        {
            level++;
        }
        else
        {
            PlayerProfile.VisualLocationIndex++;
            location = location >= order.LocationsCount - 1 ? 0 : location + 1;
            level = 0;
        }

        PlayerProfile.ActualLocationIndex = location;
        PlayerProfile.LocationLevelIndex = level;
        PlayerProfile.VisualLevelIndex++;
    }

    /// <summary>Moves the saved indices to the level before the current one, before the first location to the last.</summary>
    public void SwitchToPrevLevel()
    {
        if (_locationOrderConfig is not { LocationsCount: > 0 } order)
        {
            return;
        }

        int location = Math.Clamp(PlayerProfile.ActualLocationIndex, 0, order.LocationsCount - 1);
        int level = PlayerProfile.LocationLevelIndex;
        if (level <= 0)
        {
            PlayerProfile.VisualLocationIndex--;
            location = location == 0 ? order.LocationsCount - 1 : location - 1;
            level = order.GetLocation(location).LevelsCount;
        }

        PlayerProfile.ActualLocationIndex = location;
        PlayerProfile.LocationLevelIndex = level - 1;
        PlayerProfile.VisualLevelIndex--;
    }

    protected override void OnCreated()
    {
        Hub.LevelLoadingStarted.Subscribe(_ => OnLevelLoadingStarted()).AddTo(this);
        Hub.LevelLoadingCompleted.Subscribe(OnLevelLoadingCompleted).AddTo(this);
        Hub.LevelStartReached.Subscribe(_ => OnLevelStartReached()).AddTo(this);
        Hub.SpecialLevelOfferDecided.Subscribe(OnSpecialLevelOfferDecided).AddTo(this);
        Hub.LevelStarted.Subscribe(_ => OnLevelStarted()).AddTo(this);
        Hub.AddLevelProgress.Subscribe(AddProgress).AddTo(this);
        Hub.PlayerFinished.Subscribe(_ => OnPlayerFinished()).AddTo(this);
        Hub.EnemyAttack.Subscribe(_ => _levelIsPlaying = false).AddTo(this);
        Hub.PlayerDied.Subscribe(_ => _levelIsPlaying = false).AddTo(this);
        Hub.RevivePlayer.Subscribe(_ => _levelIsPlaying = true).AddTo(this);
        Hub.PlayerRevivalRejected.Subscribe(_ => FailLevel()).AddTo(this);
        Hub.ForceGoToLevel.Subscribe(ForceGoToLevel).AddTo(this);
    }

    private IMergeHandOffer? MergeOffer => _mergeOfferUI is { IsDestroyed: false } ui ? ui as IMergeHandOffer : null;

    private void OnLevelLoadingStarted()
    {
        _levelIsPlaying = false;
        _levelIsLoading = true;
        _awaitingSpecialDecision = false;
        if (MergeOffer is { IsActive: true } offer)
        {
            offer.Hide();
        }
    }

    private void OnLevelLoadingCompleted(LevelMetaData metaData)
    {
        _levelMetaData = metaData;
        _levelProgress = 0f;
        _levelIsLoading = false;
    }

    private void OnLevelStartReached()
    {
        // A start reached by the level being left while the next one loads starts nothing.
        if (_levelIsLoading)
        {
            return;
        }

        if (_levelMetaData.IsSpecial)
        {
            _awaitingSpecialDecision = true;
            Hub.OfferSpecialLevelPlay.Fire();
            return;
        }

        if (MergeOffer is { } offer && offer.ShoudBeShow())
        {
            Hub.OfferMergeHand.Fire();
            PlayerProfile.LevelsToOfferSuperpower = (int)Math.Clamp(Settings.CustomRemoteConfigValues.levels_to_offer_superpower, 0, int.MaxValue);
            offer.Show(() =>
            {
                // An offer closed after the next level began loading starts nothing.
                if (!_levelIsLoading)
                {
                    Hub.LevelStarted.Fire();
                }
            });
            return;
        }

        Hub.LevelStarted.Fire();
    }

    private void OnSpecialLevelOfferDecided(bool accepted)
    {
        // Only the answer to an open offer counts; one that arrives after a new load began is dropped.
        if (!_awaitingSpecialDecision || _levelIsLoading)
        {
            return;
        }

        _awaitingSpecialDecision = false;
        var skipped = PlayerProfile.SkippedLevelIndices;
        if (accepted)
        {
            skipped.Remove(_levelMetaData.VisualLevelIndex);
            Hub.LevelStarted.Fire();
            return;
        }

        skipped.Add(_levelMetaData.VisualLevelIndex);
        if (WorldLogic.Instance?.CurrentLevel is { HasAltRoute: true } level)
        {
            level.ChooseAltRoute();
            Hub.LevelStarted.Fire();
            return;
        }

        SwitchToNextLevel();
        Hub.LoadLevel.Fire();
    }

    private void OnLevelStarted()
    {
        _levelIsPlaying = true;
        _playerFinished = false;
    }

    private void AddProgress(float share)
    {
        if (!_levelIsPlaying)
        {
            return;
        }

        _levelProgress += share;
        if (_levelProgress < 0f)
        {
            _levelProgress = 0f;
        }
        else
        {
            if (_levelProgress >= 1f - CompleteTolerance)
            {
                _levelProgress = 1f;
            }

            if (_levelProgress >= 1f && _playerFinished)
            {
                CompleteLevel();
            }
        }

        Hub.LevelProgressChanged.Fire(_levelProgress);
    }

    private void OnPlayerFinished()
    {
        if (!_levelIsPlaying)
        {
            return;
        }

        _playerFinished = true;
        if (_levelProgress >= 1f)
        {
            CompleteLevel();
        }
    }

    private void CompleteLevel()
    {
        _levelIsPlaying = false;
        PlayerProfile.SoftCurrency += _levelMetaData.Reward;
        var rateUs = PlayerProfile.RateUsData;
        rateUs.RateUsLevels++;
        PlayerProfile.RateUsData = rateUs;

        // Every subscriber still sees the indices of the level just won; they move on afterwards.
        Hub.LevelComplete.Fire();
        SwitchToNextLevel();

        // The reward and the next level are written at once: a game closed or killed before its next focus loss
        // would otherwise lose the level just won.
        PlayerProfile.SaveData();
    }

    private void FailLevel()
    {
        _levelIsPlaying = false;
        Hub.LevelFailed.Fire();
    }

    private void ForceGoToLevel(int levelNumber)
    {
        int steps = Math.Max(levelNumber, 0) - (PlayerProfile.VisualLevelIndex + 1);
        for (; steps > 0; steps--)
        {
            SwitchToNextLevel();
        }

        for (; steps < 0; steps++)
        {
            SwitchToPrevLevel();
        }
    }
}
