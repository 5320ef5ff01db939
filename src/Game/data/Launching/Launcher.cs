using Engine;

namespace Launching;

/// <summary>
/// Starts one service of the game when its start-up step runs. <see cref="Run"/> must call the callback with the
/// launcher exactly once, when the service is ready or has failed; it may do so before <see cref="Run"/> returns.
/// </summary>
public abstract class Launcher : Behaviour
{
    public abstract void Run(Action<Launcher> completeCallback);
}
