using Engine;

namespace Launching;

/// <summary>
/// A group of launchers that start together. The step starts them one after another in list order, entering each
/// in its waiting set just before starting it, and completes (once) when the waiting set empties. So a launcher
/// that reports back at once can complete the step before the step's later launchers have started; their later
/// reports do not complete it again. A step without launchers completes as soon as it runs.
/// </summary>
[DataRecord]
public class LaunchingStep
{
    [Serialized] private List<Launcher> _launchers = new();
    private readonly HashSet<Launcher> _runningLaunchers = new();
    private Action<LaunchingStep>? _completeCallback;
    private bool _isCompleted;

    public LaunchingStep()
    {
    }

    public LaunchingStep(params Launcher[] launchers) => _launchers = new List<Launcher>(launchers);

    public IReadOnlyList<Launcher> Launchers => _launchers ?? (IReadOnlyList<Launcher>)Array.Empty<Launcher>();

    /// <summary>True once the step has reported completion.</summary>
    public bool IsCompleted => _isCompleted;

    /// <summary>Starts the step; <paramref name="completeCallback"/> receives it when it completes.</summary>
    public void Run(Action<LaunchingStep>? completeCallback)
    {
        if (Launchers.Count == 0)
        {
            _isCompleted = true;
            completeCallback?.Invoke(this);
            return;
        }

        _isCompleted = false;
        _completeCallback = completeCallback;
        RunLaunchers();
    }

    private void RunLaunchers()
    {
        _runningLaunchers.Clear();
        foreach (var launcher in Launchers)
        {
            _runningLaunchers.Add(launcher);
            try
            {
                launcher.Run(OnLauncherCompleted);
            }
            catch (Exception ex)
            {
                // A launcher that fails is expected to report back all the same; one that throws is taken as
                // having done so, or it would hold every later step for ever.
                Log.Exception($"[Launching] {launcher.GetType().Name} '{launcher.Name}' failed to start", ex, launcher);
                OnLauncherCompleted(launcher);
            }
        }
    }

    private void OnLauncherCompleted(Launcher launcher)
    {
        // A report from a launcher that is not waited for (a second report, or one of another step) changes nothing.
        if (!_runningLaunchers.Remove(launcher))
        {
            return;
        }

        if (_runningLaunchers.Count == 0 && !_isCompleted)
        {
            _isCompleted = true;
            _completeCallback?.Invoke(this);
        }
    }
}
