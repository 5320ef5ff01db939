using Engine;
using Engine.Data;
using UpdateSys;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>
/// Base of game tests: a fresh engine runtime with the game's dispatchers attached, a private data folder,
/// the log captured, and the loop stepped by hand.
/// </summary>
public abstract class GameTest : IDisposable
{
    private readonly IDisposable _logListener;

    protected GameTest()
    {
        EngineRuntime.Reset();
        TypeRegistry.Register(typeof(GameAssembly).Assembly);
        TypeRegistry.Register(typeof(GameTest).Assembly);
        Rand.InitState(12345);
        DataFolder = Directory.CreateTempSubdirectory("eh-game-test-").FullName;
        Engine.Platform.Application.PersistentDataPath = DataFolder;
        UpdateSystem.Reset();
        TickUpdateSystem.Reset();
        UpdateSystem.Init();
        TickUpdateSystem.Init();
        Utility.RenderUtils.MaterialBlockLookup.Reset();
        Utility.RenderUtils.MaterialBlockLookup.Init();
        _logListener = Log.Listen(e => Logged.Add(e));
    }

    protected List<LogEntry> Logged { get; } = new();

    protected string DataFolder { get; }

    protected static void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            EngineRuntime.Current.Loop.RunFrame(dt);
        }
    }

    public void Dispose()
    {
        _logListener.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clean.
        }

        GC.SuppressFinalize(this);
    }
}
