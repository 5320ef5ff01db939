using Engine.Testing;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace App.Tests;

/// <summary>Base of the App's tests: the world booted with the assemblies the App boots with.</summary>
public abstract class AppTest : HostedTest
{
    protected AppTest(string? firstScene = null)
        : base(firstScene, typeof(Game.GameAssembly).Assembly, typeof(Services.ServicesAssembly).Assembly, typeof(AppTest).Assembly)
    {
    }
}
