using Engine;
using Engine.Platform;
using Services;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Services.Tests;

/// <summary>
/// Base of the stand-in tests: a fresh runtime and an empty data folder per test, the log captured, and a
/// record of which thread each callback ran on and whether it ran inside a call.
/// </summary>
public abstract class ServiceTest : IDisposable
{
    private readonly IDisposable _logListener;

    protected ServiceTest()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "services-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        Log.ConsoleEnabled = false;
        EngineRuntime.Reset();
        _logListener = Log.Listen(e => Logged.Add(e));
    }

    protected string DataFolder { get; }

    protected List<LogEntry> Logged { get; } = new();

    /// <summary>Callbacks heard, in order.</summary>
    protected List<string> Heard { get; } = new();

    /// <summary>True while the test is inside a call on a service.</summary>
    protected bool InCall { get; private set; }

    /// <summary>Callbacks that came on another thread or inside a call.</summary>
    protected List<string> Misplaced { get; } = new();

    protected static ServiceHost Host => ServiceHost.Current;

    protected static void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            EngineRuntime.Current.Loop.RunFrame(dt);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of engine time have passed.</summary>
    protected static void StepSeconds(double seconds, float dt = 0.1f)
    {
        for (double t = 0; t < seconds - 1e-6; t += dt)
        {
            EngineRuntime.Current.Loop.RunFrame(dt);
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (work on other threads), failing after a few real seconds.</summary>
    protected static void StepUntil(Func<bool> done, double realSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting");
            Thread.Sleep(2);
            Step();
        }
    }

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
    protected static void Restart() => EngineRuntime.Reset();

    public void Dispose()
    {
        _logListener.Dispose();
        EngineRuntime.Reset();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}

/// <summary>A wall clock that moves only when told.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}
