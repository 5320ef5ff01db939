using Engine.Testing;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>Base of engine tests: the engine booted with this test assembly's types, on the shared test host.</summary>
public abstract class EngineTest : HostedTest
{
    protected EngineTest(string? firstScene = null)
        : base(firstScene, typeof(EngineTest).Assembly)
    {
    }
}
