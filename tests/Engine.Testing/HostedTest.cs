using System.Diagnostics;
using System.Reflection;
using Engine.Data;

namespace Engine.Testing;

/// <summary>
/// A test world booted the way the App boots it: a fresh runtime on a private data folder, the given assemblies
/// registered, every start-up hook of both stages run and, when asked, the first scene loaded from the build list.
/// The log is captured, the random source seeded, and the loop is stepped by hand. The engine's state is
/// process-wide, so test classes run one at a time.
/// </summary>
public abstract class HostedTest : IDisposable
{
    private readonly Assembly[] _assemblies;
    private readonly string? _firstScene;
    private readonly IDisposable _logListener;
    private readonly List<IDisposable> _cleanups = new();

    /// <param name="firstScene">A build-list name (or scene path) to load between the load stages; null loads none.</param>
    /// <param name="assemblies">The assemblies whose types, assets and start-up hooks the world uses.</param>
    protected HostedTest(string? firstScene, params Assembly[] assemblies)
    {
        _assemblies = assemblies;
        _firstScene = firstScene;
        Log.ConsoleEnabled = false;
        DataFolder = Directory.CreateTempSubdirectory("eh-test-").FullName;
        _logListener = Log.Listen(e =>
        {
            lock (Logged)
            {
                Logged.Add(e);
            }
        });
        try
        {
            Boot();
        }
        catch
        {
            // xunit does not dispose a test whose constructor threw.
            Release();
            throw;
        }
    }

    /// <summary>A fresh data folder for this test; the user's own is never touched.</summary>
    protected string DataFolder { get; }

    /// <summary>Every log line written during the test (the boot's own lines are cleared once it booted cleanly).</summary>
    protected List<LogEntry> Logged { get; } = new();

    /// <summary>The scene the boot loaded, or null when none was asked for.</summary>
    protected Scene? FirstScene { get; private set; }

    protected static FrameLoop Loop => EngineRuntime.Current.Loop;

    /// <summary>The assets folder in use.</summary>
    protected static string AssetsRoot => AssetDatabase.Root;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    protected static void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.RunFrame(dt);
        }
    }

    /// <summary>
    /// Runs frames of <paramref name="dt"/> seconds, the last one shorter when needed, until exactly
    /// <paramref name="seconds"/> of engine time have passed.
    /// </summary>
    protected static void StepSeconds(double seconds, float dt = 0.1f)
    {
        while (seconds > 1e-6)
        {
            float frame = (float)Math.Min(dt, seconds);
            Loop.RunFrame(frame);
            seconds -= frame;
        }
    }

    /// <summary>
    /// Steps frames of <paramref name="dt"/> until <paramref name="condition"/> holds, giving other threads a moment
    /// between frames; throws when it still does not hold after <paramref name="timeout"/> of real time
    /// (20 seconds when not given).
    /// </summary>
    protected static void StepUntil(Func<bool> condition, TimeSpan? timeout = null, float dt = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var limit = timeout ?? TimeSpan.FromSeconds(20);
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit)
            {
                throw new TimeoutException($"the condition did not hold within {limit.TotalSeconds:0.###} s");
            }

            Thread.Sleep(1);
            Loop.RunFrame(dt);
        }
    }

    /// <summary>A throw-away assets folder in use until the test ends; see <see cref="Testing.TempAssets"/>.</summary>
    protected TempAssets UseTempAssets(params string[] scenes)
    {
        var assets = new TempAssets(scenes);
        _cleanups.Add(assets);
        return assets;
    }

    /// <summary>Boots a fresh runtime on the same data folder: the next start of the application.</summary>
    protected void Reboot() => Boot();

    private void Boot()
    {
        var host = EngineHost.Boot(new EngineOptions
        {
            DataPath = DataFolder,
            Assemblies = _assemblies,
            FirstScene = _firstScene,
            LoadsFirstScene = _firstScene is not null,
            LogToFile = false,
        });
        FirstScene = host.FirstScene;
        Rand.InitState(12345);
        lock (Logged)
        {
            var errors = Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
            if (errors.Count > 0)
            {
                throw new InvalidOperationException("The test world did not boot cleanly:" + Environment.NewLine + string.Join(Environment.NewLine, errors));
            }

            Logged.Clear();
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Lets go of the world: the log listener, temporary assets, the runtime and the data folder.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            Release();
        }
    }

    private void Release()
    {
        _logListener.Dispose();
        for (int i = _cleanups.Count - 1; i >= 0; i--)
        {
            _cleanups[i].Dispose();
        }

        EngineRuntime.Reset();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open; the temp folder is cleaned by the system.
        }
    }
}
