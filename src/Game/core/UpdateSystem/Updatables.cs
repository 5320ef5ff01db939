namespace UpdateSys;

/// <summary>Marker of everything the dispatchers can drive.</summary>
public interface IAnyUpdatable
{
}

/// <summary>Called once a frame by the update pass.</summary>
public interface IUpdatable : IAnyUpdatable
{
    void OnSystemUpdate(float deltaTime);
}

/// <summary>Called once a frame right after every <see cref="IUpdatable"/> of the frame.</summary>
public interface ISecondUpdatable : IAnyUpdatable
{
    void OnSystemSecondUpdate(float deltaTime);
}

/// <summary>Called at every fixed (physics) step.</summary>
public interface IFixedUpdatable : IAnyUpdatable
{
    void OnSystemFixedUpdate(float deltaTime);
}

/// <summary>Called once a frame after all per-frame callbacks.</summary>
public interface ILateUpdatable : IAnyUpdatable
{
    void OnSystemLateUpdate(float deltaTime);
}

/// <summary>Called at its own rate by <see cref="TickUpdateSystem"/>, with a small random spread.</summary>
public interface ITickUpdatable : IAnyUpdatable
{
    /// <summary>Seconds left before the next tick; the dispatcher counts it down.</summary>
    float TimeBeforeTickUpdate { get; set; }

    /// <summary>Seconds between ticks.</summary>
    float UpdateTickRate { get; }

    void OnSystemTickUpdate(float dt);
}

/// <summary>Declared for completeness; no dispatcher drives it.</summary>
public interface ISecondFixedUpdatable
{
    void OnSystemSecondFixedUpdate(float deltaTime);
}
