namespace UpdateSys;

/// <summary>Called at its own rate by <see cref="TickUpdateSystem"/>, with a small random spread.</summary>
public interface ITickUpdatable : IAnyUpdatable
{
    /// <summary>Seconds left before the next tick; the dispatcher counts it down.</summary>
    float TimeBeforeTickUpdate { get; set; }

    /// <summary>Seconds between ticks.</summary>
    float UpdateTickRate { get; }

    void OnSystemTickUpdate(float dt);
}
