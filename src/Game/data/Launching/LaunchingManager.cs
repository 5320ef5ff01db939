using Engine;

namespace Launching;

/// <summary>
/// Starts the game's services in the main scene: when the component starts it runs the out-of-turn step and the
/// first step of the sequence at once; each later step of the sequence starts when the one before it completes.
/// The out-of-turn step runs beside the sequence and neither starts nor holds any of its steps. There is no
/// time-out: a launcher that never reports back holds its step, and every later one, for ever.
/// A sequence that lists a step twice (or the out-of-turn step again), a launcher in two places, or an empty
/// launcher slot is refused when the component starts: an error is logged and nothing is started.
/// </summary>
public class LaunchingManager : Behaviour
{
    [Serialized] private LaunchingStep _outOfTurnStep = new();
    [Serialized] private List<LaunchingStep> _stepsSequence = new();
    private readonly HashSet<LaunchingStep> _runningsSteps = new();

    public LaunchingStep OutOfTurnStep => _outOfTurnStep ??= new LaunchingStep();

    public IReadOnlyList<LaunchingStep> StepsSequence => _stepsSequence ??= new List<LaunchingStep>();

    protected override void OnStarted() => Run();

    private void Run()
    {
        var problem = FindProblem();
        if (problem is not null)
        {
            Log.Error($"[Launching] LaunchingManager '{Name}' refuses its steps: {problem}. No step is started.", this);
            return;
        }

        RememberRunningSteps();
        RunOutOfTurnStep();
        RunStepsSequence();
    }

    /// <summary>What makes the configured steps unusable, or null when they can run.</summary>
    private string? FindProblem()
    {
        var steps = new List<(LaunchingStep Step, string Where)> { (OutOfTurnStep, "the out-of-turn step") };
        for (int i = 0; i < StepsSequence.Count; i++)
        {
            if (StepsSequence[i] is null)
            {
                return $"step {i} of the sequence is empty";
            }

            steps.Add((StepsSequence[i], $"step {i} of the sequence"));
        }

        var stepSeen = new Dictionary<LaunchingStep, string>(ReferenceEqualityComparer.Instance);
        var launcherSeen = new Dictionary<Launcher, string>(ReferenceEqualityComparer.Instance);
        foreach (var (step, where) in steps)
        {
            if (!stepSeen.TryAdd(step, where))
            {
                return $"{where} is listed twice (it is also {stepSeen[step]})";
            }

            for (int j = 0; j < step.Launchers.Count; j++)
            {
                var launcher = step.Launchers[j];
                var slot = $"launcher {j} of {where}";
                if (launcher is null || launcher.IsDestroyed)
                {
                    return $"{slot} is empty";
                }

                if (!launcherSeen.TryAdd(launcher, slot))
                {
                    return $"{slot} ({launcher.GetType().Name} '{launcher.Name}') is listed twice (it is also {launcherSeen[launcher]})";
                }
            }
        }

        return null;
    }

    private void RememberRunningSteps()
    {
        _runningsSteps.Clear();
        _runningsSteps.Add(OutOfTurnStep);
        foreach (var step in StepsSequence)
        {
            _runningsSteps.Add(step);
        }
    }

    private void RunOutOfTurnStep() => OutOfTurnStep.Run(OnStepCompleted);

    private void RunStepsSequence()
    {
        if (StepsSequence.Count > 0)
        {
            StepsSequence[0].Run(OnStepCompleted);
        }
    }

    private void OnStepCompleted(LaunchingStep step)
    {
        _runningsSteps.Remove(step);
        int index = _stepsSequence.IndexOf(step);
        if (_runningsSteps.Count == 0 || index < 0)
        {
            return;
        }

        if (index < _stepsSequence.Count - 1)
        {
            _stepsSequence[index + 1].Run(OnStepCompleted);
        }
    }
}
