using System.Collections;
using Data;
using Data.Levels;
using Engine;
using Levels;
using Profile;
using R3;
using Tweening;
using UI.Progress;

namespace UI.Screens;

/// <summary>
/// The in-level HUD: the soft-currency counter, the boss alert, the level progress bar and the keys panel. It fades
/// in when the level starts or the player is revived and out when the level ends, the player dies or the next load
/// begins; after a won special level it stays <c>_hideDelay</c> seconds first.
/// </summary>
public sealed class GameScreen : Behaviour
{
    [Serialized] private SceneObject? _root;

    /// <summary>A hidden, B shown.</summary>
    [Serialized] private ABTweener? _fadeTweener;

    [Serialized] private SoftCurrencyPanel? _softCurrencyPanel;
    [Serialized] private BossAlert? _bossAlert;
    [Serialized] private LevelProgressBarSingle? _progressBar;
    [Serialized] private KeysPanel? _keysPanel;
    [Serialized] private float _hideDelay = 1f;

    private bool _isActive;
    private WaitSeconds? _waitForHideDelay;
    private LevelMetaData _levelMetaData;

    public bool IsShown => _isActive;

    public void Toggle(bool state)
    {
        _isActive = state;
        if (!state)
        {
            _fadeTweener?.DoA();
            return;
        }

        _fadeTweener?.DoB();
        if (WorldLogic.Instance?.CurrentLevel is { IsDestroyed: false, HasBoss: true })
        {
            _bossAlert?.Show();
        }

        _progressBar?.SceneObject.SetActive(true);
        _keysPanel?.SceneObject.SetActive(true);
    }

    protected override void OnCreated()
    {
        if (_root is not null && !_root.ActiveSelf)
        {
            _root.SetActive(true);
            _root.SetActive(false);
        }

        _waitForHideDelay = new WaitSeconds(_hideDelay);
        Hub.LevelLoadingCompleted.Subscribe(m => _levelMetaData = m).AddTo(this);
        Hub.LevelStarted.Subscribe(_ => OnLevelStarted()).AddTo(this);
        Hub.LevelComplete.Subscribe(_ => OnLevelComplete()).AddTo(this);
        Hub.PlayerDied.Subscribe(_ => HideAtOnce()).AddTo(this);
        Hub.RevivePlayer.Subscribe(_ => Toggle(true)).AddTo(this);
        Hub.LevelLoadingStarted.Subscribe(_ =>
        {
            if (_isActive)
            {
                HideAtOnce();
            }
        }).AddTo(this);
        Hub.OfferPet.Subscribe(_ =>
        {
            _progressBar?.SceneObject.SetActive(false);
            _keysPanel?.SceneObject.SetActive(false);
        }).AddTo(this);
    }

    protected override void OnStarted()
    {
        _isActive = false;
        _fadeTweener?.DoA();
    }

    private void OnLevelStarted()
    {
        _softCurrencyPanel?.SetValue(PlayerProfile.SoftCurrency);
        Toggle(true);
    }

    private void OnLevelComplete()
    {
        if (_levelMetaData.IsSpecial)
        {
            StartRoutine(HideAfterDelay());
        }
        else
        {
            HideAtOnce();
        }
    }

    private IEnumerator HideAfterDelay()
    {
        yield return _waitForHideDelay;
        Toggle(false);
    }

    private void HideAtOnce()
    {
        _isActive = false;
        _fadeTweener?.DoA();
    }
}
