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

if (cmd.Autoplay)
{
    // The driver lives beside the first scene on an object of its own and plays through the pointer feed; it plays
    // the bonus and boss levels it is offered.
    Autoplay.AutoplayDriver.Start(acceptSpecialLevels: true);
}

if (cmd.Headless)
{
    // Headless runs as fast as it can on a steady 60 Hz clock.
    const float dt = 1f / 60f;
    int frames = cmd.Frames ?? int.MaxValue;
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        frames = 0;
    };
    for (int i = 0; i < frames; i++)
    {
        host.RunFrame(dt);
    }

    host.Shutdown();
    return 0;
}

var window = new RaylibWindow(host, new WindowOptions { Frames = cmd.Frames, ScreenshotPath = cmd.Screenshot });
return window.Run();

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
