using System.Collections;
using Data;
using Data.Levels;
using Engine;
using Engine.Ui;
using Profile;
using R3;
using Tweening;
using UI.Screens.Stages;

namespace UI.Screens;

/// <summary>
/// What the four result screens share: a root, a fade (A hidden, B shown), a common background that the current
/// stage may turn off, and a stages player. Each screen answers its trigger only on the levels it is for (bonus or
/// not), shows after its delay, plays its stages and, when they are done, says what comes next.
/// </summary>
public abstract class ResultScreen : Behaviour
{
    [Serialized] private SceneObject? _root;

    /// <summary>A hidden, B shown.</summary>
    [Serialized] private ABTweener? _fadeTweener;

    [Serialized] private Image? _background;
    [Serialized] private ScreenStagesPlayer? _stagesPlayer;

    private bool _isActive;
    private LevelMetaData _metaData;

    public bool IsShown => _isActive;

    protected ABTweener? FadeTweener => _fadeTweener;

    /// <summary>Seconds between the trigger and the showing.</summary>
    protected abstract float ShowDelay { get; }

    /// <summary>The screen answers on bonus levels (the special screens) or on every other level.</summary>
    protected abstract bool ForBonusLevels { get; }

    /// <summary>The hub event after which the screen shows: a death or a completed level.</summary>
    protected abstract Observable<Unit> Trigger { get; }

    /// <summary>
    /// A special level the player did not decline: such a level ends on the special screens, every other level on
    /// the ordinary ones.
    /// </summary>
    public static bool IsBonusLevel(LevelMetaData metaData) =>
        metaData.IsSpecial && !PlayerProfile.SkippedLevelIndices.Contains(metaData.VisualLevelIndex);

    public void Toggle(bool state)
    {
        if (state == _isActive)
        {
            return;
        }

        _isActive = state;
        if (state)
        {
            OnShow();
            _stagesPlayer?.Play();
        }
        else
        {
            _stagesPlayer?.HideAllStages();
            _root?.SetActive(false);
        }
    }

    /// <summary>A revive hides the screen (the fail screens).</summary>
    protected virtual bool HidesOnRevive => false;

    /// <summary>Runs on showing, before the stages play; by default the fade goes to B.</summary>
    protected virtual void OnShow() => _fadeTweener?.DoB();

    /// <summary>The stages are done.</summary>
    protected abstract void OnStagesComplete();

    protected override void OnCreated()
    {
        Trigger.Subscribe(_ => OnTrigger()).AddTo(this);
        Hub.LevelLoadingCompleted.Subscribe(m =>
        {
            _metaData = m;
            Toggle(false);
        }).AddTo(this);
        Hub.ShowRateUs.Subscribe(_ => Toggle(false)).AddTo(this);
        if (HidesOnRevive)
        {
            Hub.RevivePlayer.Subscribe(_ => Toggle(false)).AddTo(this);
        }

        if (_stagesPlayer is not null)
        {
            _stagesPlayer.ChangeBackgroundState.Subscribe(state => _background?.SceneObject.SetActive(state)).AddTo(this);
            _stagesPlayer.Complete.Subscribe(_ => OnStagesComplete()).AddTo(this);
        }
    }

    private void OnTrigger()
    {
        if (IsBonusLevel(_metaData) == ForBonusLevels)
        {
            StartRoutine(ShowAfterDelay());
        }
    }

    private IEnumerator ShowAfterDelay()
    {
        yield return new WaitSeconds(ShowDelay);
        Toggle(true);
    }
}
