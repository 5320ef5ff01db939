/*
 * Records game-analytics calls in host.Log under one service name, with nothing queued or answered
 * later. Initialize only logs and sets IsInitialized; the event methods do not consult that flag,
 * so events are logged before it as well.
 */
namespace Services.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The game-analytics service: progression and design events.</summary>
public interface IGameAnalytics
{
    bool IsInitialized { get; }

    void Initialize();

    void AddProgressionEvent(ProgressionStatus status, string progression01);

    void AddDesignEvent(string eventId);
}

public sealed class LocalGameAnalytics(ServiceHost host) : IGameAnalytics
{
    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        host.Log.Call("gameAnalytics", nameof(Initialize));
        IsInitialized = true;
    }

    /// <summary>
    /// The status is logged by name, so renaming an enum member changes the log.
    /// </summary>
    public void AddProgressionEvent(ProgressionStatus status, string progression01)
        => host.Log.Call("gameAnalytics", nameof(AddProgressionEvent), new { status = status.ToString(), progression01 });

    public void AddDesignEvent(string eventId) => host.Log.Call("gameAnalytics", nameof(AddDesignEvent), new { eventId });
}
