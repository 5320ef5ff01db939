using Engine;
using R3;

namespace UI.Screens.Stages;

/// <summary>
/// Plays the stages of one result screen in list order, skipping each stage whose <see cref="ScreenStage.ShouldBeShown"/>
/// is false when it is reached, and raises <see cref="Complete"/> after the last one.
/// </summary>
public sealed class ScreenStagesPlayer : Behaviour
{
    [Serialized] private List<ScreenStage> _stages = new();

    public readonly Subject<Unit> Complete = new();

    /// <summary>True while the screen's common background should show (the current stage has none of its own).</summary>
    public readonly Subject<bool> ChangeBackgroundState = new();

    private int _currentStageIndex = -1;
    private ScreenStage? _currentStage;

    public void Play()
    {
        HideAllStages();
        _currentStageIndex = -1;
        ShowNext();
    }

    public void HideAllStages()
    {
        foreach (var stage in _stages)
        {
            if (stage is { IsDestroyed: false })
            {
                stage.Hide();
            }
        }
    }

    public void Stop() => HideAllStages();

    /// <summary>Starts the search over and returns the first stage that would show now.</summary>
    public bool TryGetFirstStage(out ScreenStage? stage)
    {
        _currentStageIndex = -1;
        return TryGetNextStage(out stage);
    }

    protected override void OnCreated()
    {
        foreach (var stage in _stages)
        {
            stage?.Completed.Subscribe(_ => OnStageCompleted()).AddTo(this);
        }
    }

    protected override void OnDestroyed()
    {
        Complete.Dispose();
        ChangeBackgroundState.Dispose();
    }

    private void OnStageCompleted()
    {
        _currentStage?.Hide();
        ShowNext();
    }

    private void ShowNext()
    {
        if (!TryGetNextStage(out var stage) || stage is null)
        {
            _currentStage = null;
            Complete.OnNext(Unit.Default);
            return;
        }

        _currentStage = stage;
        ChangeBackgroundState.OnNext(!stage.HasOwnBackground);
        stage.Show();
    }

    private bool TryGetNextStage(out ScreenStage? stage)
    {
        while (++_currentStageIndex < _stages.Count)
        {
            var candidate = _stages[_currentStageIndex];
            if (candidate is { IsDestroyed: false, ShouldBeShown: true })
            {
                stage = candidate;
                return true;
            }
        }

        _currentStageIndex = _stages.Count;
        stage = null;
        return false;
    }
}
