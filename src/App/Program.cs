using System.Runtime.InteropServices;
using App;
using Engine;
using Engine.Data;
using Engine.Platform;
using Engine.RaylibBackend;

var cmd = CommandLine.Parse(args, out var error);
if (cmd is null)
{
    Console.Error.WriteLine($"App: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (cmd.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (cmd.Headless && cmd.Screenshot is not null)
{
    Console.Error.WriteLine("App: --screenshot needs a window; leave out --headless.");
    return 2;
}

if (cmd.CheckAssets)
{
    return AssetCheckCommand.Run(GameAssemblies.All, Console.Out);
}

AppDomain.CurrentDomain.UnhandledException += (_, e) => CrashLog.Write(e.ExceptionObject as Exception);

EngineHost host;
try
{
    host = EngineHost.Boot(new EngineOptions
    {
        DataPath = cmd.DataDir,
        Assemblies = GameAssemblies.All,
        FirstScene = cmd.Scene,
        Headless = cmd.Headless,
    });
}
catch (Exception ex) when (ex is DataException or DirectoryNotFoundException or ArgumentException)
{
    // Logged to the console and the log file; with a window the player sees it too, until the window closes.
    Log.Error($"The game could not start: {ex.Message}");
    Log.CloseFile();
    if (!cmd.Headless)
    {
        ErrorScreen.Show("The game could not start", ex.Message, new WindowOptions { Frames = cmd.Frames, ScreenshotPath = cmd.Screenshot });
    }

    return 1;
}

Autoplay.SoakMonitor? soak = null;
if (cmd.Autoplay)
{
    // The driver lives beside the first scene on an object of its own and plays through the pointer feed; it plays
    // the bonus and boss levels it is offered and does its errands between levels, all drawn from the seed.
    int seed = cmd.Seed ?? 1;
    Rand.InitState(seed);
    var driver = Autoplay.AutoplayDriver.Start(acceptSpecialLevels: true, errands: new Autoplay.AutoplayErrands(seed) { LoseOneIn = cmd.SoakMinutes is null ? 0 : 6 });
    if (cmd.SoakMinutes is not null)
    {
        soak = new Autoplay.SoakMonitor(driver);
    }
}

if (cmd.Headless)
{
    // Headless runs as fast as it can on a steady 60 Hz clock; a soak until its game time has passed.
    const float dt = 1f / 60f;
    int frames = cmd.Frames ?? int.MaxValue;
    bool stopped = false;
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        frames = 0;
        stopped = true;
    };
    double soakSeconds = (cmd.SoakMinutes ?? 0) * 60;
    for (int i = 0; i < frames && (soak is null || soak.GameSeconds < soakSeconds); i++)
    {
        host.RunFrame(dt);
    }

    int code = 0;
    if (soak is not null)
    {
        var report = soak.Finish();
        foreach (var line in report.ToString().Split('\n'))
        {
            Log.Info(line);
        }

        code = report.Passed && !stopped ? 0 : 1;
    }

    host.Shutdown();
    return code;
}

var window = new RaylibWindow(host, new WindowOptions { Frames = cmd.Frames, ScreenshotPath = cmd.Screenshot });

// Ctrl+C in the terminal or a stop signal ends the game as closing its window does: the frame under way is the
// last (and the screenshot's), then the game saves and shuts down.
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
return window.Run();

void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    window.RequestStop();
}

/// <summary>The assemblies whose types authored data may name.</summary>
internal static class GameAssemblies
{
    public static readonly System.Reflection.Assembly[] All = [typeof(Game.GameAssembly).Assembly, typeof(Services.ServicesAssembly).Assembly];
}

/// <summary>Writes what is known about a crash to the data folder.</summary>
internal static class CrashLog
{
    public static void Write(Exception? ex)
    {
        try
        {
            var path = Path.Combine(Application.PersistentDataPath, "logs", $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss}.log");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var scene = SceneManager.ActiveScene?.Name ?? "(none)";
            File.WriteAllText(path, $"""
                version: {typeof(CrashLog).Assembly.GetName().Version}
                os: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}
                runtime: {RuntimeInformation.FrameworkDescription}
                scene: {scene}
                frame: {Time.FrameCount}
                {ex}
                """);
            Console.Error.WriteLine($"The game crashed; details are in {path}");
        }
        catch (IOException)
        {
            // Nothing more can be done while crashing.
        }
    }
}
