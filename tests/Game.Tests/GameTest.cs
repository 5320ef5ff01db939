using Engine.Testing;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>Base of game tests: the world booted as the App boots it, with the game's and the services' types.</summary>
public abstract class GameTest : HostedTest
{
    protected GameTest(string? firstScene = null)
        : base(firstScene, typeof(GameAssembly).Assembly, typeof(Services.ServicesAssembly).Assembly, typeof(GameTest).Assembly)
    {
    }
}
