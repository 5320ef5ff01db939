using Engine;
using R3;

namespace UI.Screens.Stages;

/// <summary>
/// Plays a result screen's stages in list order: each stage is asked whether it should be shown when it is
/// reached, the ones that answer false are skipped, and <see cref="Complete"/> comes after the last one.
/// <see cref="ChangeBackgroundState"/> tells the screen whether its common background should show for the
/// stage being shown.
/// </summary>
public sealed class ScreenStagesPlayer : Behaviour
{
    [Serialized] private List<ScreenStage?> _stages = new();

    public readonly Subject<Unit> Complete = new();
    public readonly Subject<bool> ChangeBackgroundState = new();

    private int _currentStageIndex = -1;
    private ScreenStage? _currentStage;

    public IReadOnlyList<ScreenStage?> Stages => _stages;

    /// <summary>The stage being shown, or null before the first and after the last.</summary>
    public ScreenStage? CurrentStage => _currentStage;

    /// <summary>Starts the sequence from the first stage; a sequence with nothing to show completes at once.</summary>
    public void Play()
    {
        HideAllStages();
        _currentStageIndex = -1;
        _currentStage = null;
        ShowNextOrComplete();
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

    /// <summary>From the start of the list: the first stage that should be shown now, if any.</summary>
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

    private void OnStageCompleted()
    {
        if (_currentStage is { IsDestroyed: false } current)
        {
            current.Hide();
        }

        ShowNextOrComplete();
    }

    private void ShowNextOrComplete()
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
        while (true)
        {
            _currentStageIndex++;
            if (_currentStageIndex >= _stages.Count)
            {
                _currentStageIndex = _stages.Count;
                stage = null;
                return false;
            }

            var candidate = _stages[_currentStageIndex];
            if (candidate is { IsDestroyed: false } && candidate.ShouldBeShown)
            {
                stage = candidate;
                return true;
            }
        }
    }
}
