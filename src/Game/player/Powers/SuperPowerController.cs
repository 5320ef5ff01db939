using Data;
using Data.Levels;
using Engine;
using Profile;
using R3;
using UI;

namespace Player.Powers;

/// <summary>
/// Charges the super power with kills on bonus levels (special levels the player chose to play) and drives its HUD
/// button: hidden on other levels, full after <c>_killsForActivation</c> kills, and a press sets the salvo off.
/// Kills are counted as whole numbers, so the charge is full after exactly that many.
/// </summary>
public sealed class SuperPowerController : Behaviour
{
    [Serialized] private int _killsForActivation = 25;
    [Serialized] private SuperPower? _power;
    [Serialized] private SuperPowerButton? _button;

    private LevelMetaData _levelData;
    private bool _levelSkipped;
    private int _kills;

    /// <summary>The charge, 0 to 1.</summary>
    public float Progress => Math.Min(1f, (float)_kills / KillsForActivation);

    public bool IsFull => _kills >= KillsForActivation;

    private int KillsForActivation => Math.Max(1, _killsForActivation);

    /// <summary>The level is special and the player did not decline it.</summary>
    public static bool IsBonusLevel(LevelMetaData level)
        => level.IsSpecial && !PlayerProfile.SkippedLevelIndices.Contains(level.VisualLevelIndex);

    /// <summary>Sets the salvo off and empties the charge.</summary>
    public void ActivatePower()
    {
        _power?.Activate();
        _kills = 0;
        _button?.SetProgress(0f, false);
        _button?.PlayActivationAnim();
    }

    public void StopPower() => _power?.Stop();

    public void ToggleButton(bool state) => _button?.SceneObject.SetActive(state);

    protected override void OnCreated()
    {
        Hub.Cleanup.Subscribe(_ => StopPower()).AddTo(this);
        Hub.LevelLoadingCompleted.Subscribe(OnLevelLoaded).AddTo(this);
        Hub.LevelStarted.Subscribe(_ => OnLevelStarted()).AddTo(this);
        Hub.EnemyDied.Subscribe(_ => Charge()).AddTo(this);
        Hub.OfferPet.Subscribe(_ => ToggleButton(false)).AddTo(this);
        Hub.BossDefeated.Subscribe(_ => ToggleButton(false)).AddTo(this);
        _button?.OnClick.Subscribe(_ => ActivatePower()).AddTo(this);
    }

    private void OnLevelLoaded(LevelMetaData level)
    {
        _levelData = level;
        _kills = 0;
        _button?.SetProgress(0f, true);
    }

    private void OnLevelStarted()
    {
        _levelSkipped = PlayerProfile.SkippedLevelIndices.Contains(PlayerProfile.VisualLevelIndex);
        ToggleButton(IsBonusLevel(_levelData));
    }

    private void Charge()
    {
        if (!_levelData.IsSpecial || _levelSkipped || _power is { IsWorking: true } || IsFull)
        {
            return;
        }

        _kills++;
        _button?.SetProgress(Progress, false);
        if (IsFull)
        {
            _button?.PlayProgressAnimation();
        }
    }
}
