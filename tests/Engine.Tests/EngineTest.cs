using Engine;
using Engine.Data;

namespace Engine.Tests;

/// <summary>
/// Base of engine tests: a fresh runtime per test, the log captured, and helpers to step the loop by hand.
/// The engine's state is process-wide, so test classes run one at a time.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private readonly IDisposable _logListener;

    protected EngineTest()
    {
        EngineRuntime.Reset();
        TypeRegistry.Register(typeof(EngineTest).Assembly);
        Rand.InitState(12345);
        DataFolder = Directory.CreateTempSubdirectory("eh-test-data-").FullName;
        Engine.Platform.Application.PersistentDataPath = DataFolder;
        _logListener = Log.Listen(e => Logged.Add(e));
    }

    /// <summary>A fresh data folder for this test; the user's own is never touched.</summary>
    protected string DataFolder { get; }

    /// <summary>Every log line written during the test.</summary>
    protected List<LogEntry> Logged { get; } = new();

    protected static FrameLoop Loop => EngineRuntime.Current.Loop;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    protected static void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.RunFrame(dt);
        }
    }

    /// <summary>The repository's assets folder.</summary>
    protected static string AssetsRoot => AssetDatabase.Root;

    public void Dispose()
    {
        _logListener.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open; the temp folder is cleaned by the system.
        }

        GC.SuppressFinalize(this);
    }
}
