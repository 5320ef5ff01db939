using System.Reflection;
using Engine.Data;
using Engine.Platform;

namespace Engine;

/// <summary>How to start the engine.</summary>
public sealed class EngineOptions
{
    /// <summary>The persistent data folder; the per-user default when null.</summary>
    public string? DataPath { get; init; }

    /// <summary>The assets folder; found next to the program or above it when null.</summary>
    public string? AssetsRoot { get; init; }

    /// <summary>Assemblies whose components, assets, records and load hooks authored data may use.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>The first scene: a build-list name, or null for build index 0.</summary>
    public string? FirstScene { get; init; }

    /// <summary>Whether to load the first scene between the two load stages; tests that build their own world do not.</summary>
    public bool LoadsFirstScene { get; init; } = true;

    public bool Headless { get; init; } = true;

    /// <summary>Whether to write the log to a file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}

/// <summary>
/// Boots the engine: a fresh runtime, the data folder and log, the project settings, the load hooks before the
/// first scene, the first scene, then the load hooks after it. The window backend or a headless runner then calls
/// <see cref="RunFrame"/>.
/// </summary>
public sealed class EngineHost
{
    private EngineHost(EngineOptions options) => Options = options;

    public EngineOptions Options { get; }

    public FrameLoop Loop => EngineRuntime.Current.Loop;

    public Scene? FirstScene { get; private set; }

    public static EngineHost Boot(EngineOptions options)
    {
        EngineRuntime.Reset();
        Application.IsHeadless = options.Headless;
        if (options.AssetsRoot is not null)
        {
            AssetDatabase.Root = options.AssetsRoot;
        }

        foreach (var asm in options.Assemblies)
        {
            TypeRegistry.Register(asm);
        }

        // The project file names the per-user data folder, so it is read before the folder is made.
        var settings = ProjectSettings.Load();
        if (options.DataPath is not null)
        {
            Application.PersistentDataPath = options.DataPath;
        }

        Directory.CreateDirectory(Application.PersistentDataPath);
        if (options.LogToFile)
        {
            Log.OpenFile(Path.Combine(Application.PersistentDataPath, "logs", "game.log"));
        }

        Log.Info($"{settings.ProductName} starting; data folder {Application.PersistentDataPath}, assets {AssetDatabase.Root}");

        var host = new EngineHost(options);
        TypeRegistry.RunLoadHooks(LoadStage.BeforeFirstScene);
        if (options.LoadsFirstScene)
        {
            host.FirstScene = options.FirstScene is null ? SceneManager.LoadScene(0) : SceneManager.LoadScene(options.FirstScene);
        }

        TypeRegistry.RunLoadHooks(LoadStage.AfterFirstScene);
        return host;
    }

    public void RunFrame(float unscaledDelta) => EngineRuntime.Current.Loop.RunFrame(unscaledDelta);

    /// <summary>Tells the game the application is quitting (a focus loss first) and closes the log.</summary>
    public void Shutdown()
    {
        Application.NotifyQuit();
        Log.Info("Shut down.");
        Log.CloseFile();
    }
}
