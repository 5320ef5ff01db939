using Engine.Testing;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Services.Tests;

/// <summary>
/// Base of the stand-in tests: the world booted with the services' types on the shared test host, and a record
/// of which thread each callback ran on and whether it ran inside a call.
/// </summary>
public abstract class ServiceTest : HostedTest
{
    protected ServiceTest()
        : base(null, typeof(ServicesAssembly).Assembly)
    {
    }

    /// <summary>Callbacks heard, in order.</summary>
    protected List<string> Heard { get; } = new();

    /// <summary>True while the test is inside a call on a service.</summary>
    protected bool InCall { get; private set; }

    /// <summary>Callbacks that came on another thread or inside a call.</summary>
    protected List<string> Misplaced { get; } = new();

    protected static ServiceHost Host => ServiceHost.Current;

    /// <summary>Runs <paramref name="call"/> as a call on a service: callbacks heard during it are misplaced.</summary>
    protected void Call(Action call)
    {
        InCall = true;
        try
        {
            call();
        }
        finally
        {
            InCall = false;
        }
    }

    /// <summary>Records a callback and where it ran.</summary>
    protected void Hear(string name)
    {
        Heard.Add(name);
        if (InCall || !Host.Dispatcher.IsMainThread)
        {
            Misplaced.Add(name);
        }
    }

    /// <summary>Makes a fresh runtime on the same data folder: the next start of the application.</summary>
    protected void Restart() => Reboot();
}

/// <summary>A wall clock that moves only when told.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}
