using Engine;

namespace Purchasing;

/// <summary>Actions queued until something is ready, run once in queue order; one that throws is logged and the rest still run.</summary>
internal sealed class WaitingActions
{
    private readonly List<Action> _actions = new();

    public void Add(Action action) => _actions.Add(action);

    public void Clear() => _actions.Clear();

    /// <summary>Runs and forgets every queued action; <paramref name="waitedFor"/> names what they waited for in a failure's log line.</summary>
    public void RunAll(string waitedFor, object? context)
    {
        var queued = _actions.ToList();
        _actions.Clear();
        foreach (var action in queued)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception($"[Purchasing] An action waiting for {waitedFor} failed", ex, context);
            }
        }
    }
}
