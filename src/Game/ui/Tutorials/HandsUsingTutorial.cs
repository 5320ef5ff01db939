using System.Collections;
using Data;
using Engine;
using Profile;
using R3;
using UI.Control;

namespace Tutorials;

/// <summary>
/// The first-level hints for the hands: a tip over the left touch area until it is pressed, then one over the right
/// area, and at the next stop a tip to use both hands together. It runs only on its level and listens to nothing
/// anywhere else. The tips draw over the touch areas but never catch the pointer, so input is never blocked.
/// </summary>
public sealed class HandsUsingTutorial : Behaviour
{
    [Serialized] private int _levelIndex;
    [Serialized] private SceneObject? _leftTip;
    [Serialized] private HandInput? _leftHandInput;
    [Serialized] private SceneObject? _rightTip;
    [Serialized] private HandInput? _rightHandInput;
    [Serialized] private SceneObject? _combineTip;
    [Serialized] private float _nextTipDelay = 1.5f;

    private readonly CompositeDisposable _eventsSub = new();
    private readonly SerialDisposable _nextStageSub = new();
    private bool _leftUsed;
    private bool _rightUsed;
    private bool _combineUsed;

    /// <summary>Whether the tutorial still listens (false on other levels and once it has finished).</summary>
    public bool IsListening => _eventsSub.Count > 0;

    public void Show()
    {
        if (!_leftUsed)
        {
            ShowLeftTip();
        }
        else if (!_rightUsed)
        {
            ShowRightTip();
        }
        else if (_combineUsed)
        {
            HideFinally();
        }
        else
        {
            ShowCombineTip();
        }
    }

    public void Hide()
    {
        StopAllRoutines();
        Toggle(_leftTip, false);
        Toggle(_rightTip, false);
        Toggle(_combineTip, false);
    }

    public void HideFinally()
    {
        UnsubscibeFromEvents();
        Hide();
    }

    public void ShowLeftTip() => Toggle(_leftTip, true);

    public void ShowRightTip() => Toggle(_rightTip, true);

    public void ShowCombineTip()
    {
        _combineUsed = true;
        Toggle(_combineTip, true);
    }

    public void OnLeftHandUsed()
    {
        _leftUsed = true;
        Toggle(_leftTip, false);
        if (!_rightUsed)
        {
            StopAllRoutines();
            StartRoutine(ShowLater(() => !_rightUsed, ShowRightTip));
        }
    }

    public void OnRightHandUsed()
    {
        _rightUsed = true;
        Toggle(_rightTip, false);
        if (!_leftUsed)
        {
            StopAllRoutines();
            StartRoutine(ShowLater(() => !_leftUsed, ShowLeftTip));
        }
    }

    public void UnsubscibeFromEvents()
    {
        _nextStageSub.Disposable = null;
        _eventsSub.Clear();
    }

    protected override void OnCreated()
    {
        // Let go with the object even when its world is thrown away without callbacks.
        _eventsSub.AddTo(this);
        _nextStageSub.AddTo(this);
        Hide();
        if (PlayerProfile.VisualLevelIndex != _levelIndex)
        {
            return;
        }

        _eventsSub.Add(Hub.LevelStarted.Subscribe(_ => Show()));
        _eventsSub.Add(Hub.LevelStageEnded.Subscribe(_ => OnStageEnded()));
        _eventsSub.Add(Hub.LevelFailed.Subscribe(_ => Abandon()));
        _eventsSub.Add(Hub.LoadLevel.Subscribe(_ => Abandon()));
        _eventsSub.Add(Hub.LevelComplete.Subscribe(_ => HideFinally()));
        if (_leftHandInput is not null)
        {
            _eventsSub.Add(_leftHandInput.PointerDown.Subscribe(_ => OnLeftHandUsed()));
        }

        if (_rightHandInput is not null)
        {
            _eventsSub.Add(_rightHandInput.PointerDown.Subscribe(_ => OnRightHandUsed()));
        }
    }

    protected override void OnDestroyed() => UnsubscibeFromEvents();

    // The level is over or going: the tips go and so does a wait for the next stop, which belongs to this attempt.
    private void Abandon()
    {
        _nextStageSub.Disposable = null;
        Hide();
    }

    private void OnStageEnded()
    {
        if (_combineUsed)
        {
            HideFinally();
            return;
        }

        Hide();
        // One wait for the next stop is enough, however many stops end before it starts.
        _nextStageSub.Disposable ??= Hub.LevelStageStarted.Subscribe(_ =>
        {
            _nextStageSub.Disposable = null;
            ShowCombineTip();
        });
    }

    private IEnumerator ShowLater(Func<bool> stillNeeded, Action show)
    {
        yield return new WaitSeconds(_nextTipDelay);
        if (stillNeeded())
        {
            show();
        }
    }

    private static void Toggle(SceneObject? tip, bool state)
    {
        if (tip is { IsDestroyed: false })
        {
            tip.SetActive(state);
        }
    }
}
