using Engine;
using Engine.Reactive;
using R3;

namespace UpdateSys;

/// <summary>An endless routine on one of the engine's frame providers.</summary>
internal sealed class FrameRoutine(Action pass) : IFrameRunnerWorkItem
{
    public bool MoveNext(long frameCount)
    {
        pass();
        return true;
    }
}
