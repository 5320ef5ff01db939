using Engine.Platform;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>How the window runs.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = Engine.Platform.Application.ProductName;

    /// <summary>Stop after this many frames; run until closed when null.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame drawn to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>
/// The desktop window: a resizable portrait window that remembers its size and mode, borderless fullscreen on
/// F11 and Alt+Enter, nothing drawn while minimised; closing it is a focus loss and a quit. Whatever its shape,
/// the game keeps its whole portrait play area (<see cref="PlayArea"/>), boxed by bars when the shapes differ.
/// </summary>
public sealed class RaylibWindow
{
    private readonly EngineHost _host;
    private readonly WindowOptions _options;
    private readonly SceneRenderer _renderer = new();
    private readonly List<IWindowModule> _modules = new();
    private bool _drawThisFrame;
    private bool _captureThisFrame;
    private bool _borderless;
    private bool _measureThisFrame;
    private long _measuredFrames;
    private long _frameBytes;
    private long _drawBytes;
    private long _frameDrawBytes;
    private long _quietFrames;
    private long _quietDraws;
    private volatile bool _stopRequested;

    public RaylibWindow(EngineHost host, WindowOptions options)
    {
        _host = host;
        _options = options;
    }

    /// <summary>
    /// Makes the next frame the last, as if the frame count had been reached (the screenshot, when asked for, is of
    /// it), then shuts down as closing the window does. Safe from any thread: a terminal's Ctrl+C or a stop signal.
    /// </summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Draw calls submitted in the last frame.</summary>
    public int LastDrawCount => _renderer.LastDrawCount;

    /// <summary>Runs until the window closes or the frame count is reached; returns the process exit code.</summary>
    public int Run()
    {
        var dataFolder = Application.PersistentDataPath;
        var settings = WindowSettings.Load(dataFolder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(settings.Width, settings.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("[Window] the window could not be opened (is there a display?).");
            return 3;
        }

        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        int fps = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60;
        Raylib.SetTargetFPS(fps);
        if (settings.Borderless)
        {
            ToggleBorderless();
        }

        Application.IsHeadless = false;
        CreateModules();
        using var drawHook = _host.Loop.AddHook(LoopPhase.Draw, 0, DrawFrame);
        int frame = 0;
        int exitCode = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                if (Time.TargetFrameRate > 0 && Time.TargetFrameRate != fps)
                {
                    fps = Time.TargetFrameRate;
                    Raylib.SetTargetFPS(fps);
                }

                HandleWindowKeys();
                PlayArea.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Screen.SetSize(PlayArea.Area.Width, PlayArea.Area.Height);
                bool minimised = Raylib.IsWindowMinimized();
                Application.NotifyPause(minimised);
                Application.NotifyFocus(Raylib.IsWindowFocused() && !minimised);

                frame++;
                bool last = (_options.Frames is { } n && frame >= n) || _stopRequested;
                _drawThisFrame = !minimised;
                _captureThisFrame = last && _options.ScreenshotPath is not null;

                // A run of a set length measures what its steady second half allocates (the screenshot frame aside).
                _measureThisFrame = _options.Frames is { } total && frame > total / 2 && !_captureThisFrame;
                long before = GC.GetAllocatedBytesForCurrentThread();
                _frameDrawBytes = 0;
                foreach (var m in _modules)
                {
                    m.BeforeFrame();
                }

                Raylib.BeginDrawing();
                _host.RunFrame(Raylib.GetFrameTime());
                Raylib.EndDrawing();
                if (_measureThisFrame)
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    _frameBytes += bytes;
                    _drawBytes += _frameDrawBytes;
                    _quietFrames += bytes == 0 ? 1 : 0;
                    _quietDraws += _frameDrawBytes == 0 ? 1 : 0;
                    _measuredFrames++;
                }

                if (last)
                {
                    ReportAllocations();
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            exitCode = 1;
        }
        finally
        {
            _host.Shutdown();
            for (int i = _modules.Count - 1; i >= 0; i--)
            {
                _modules[i].Shutdown();
            }

            if (!_borderless)
            {
                settings = new WindowSettings(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
            }
            else
            {
                settings = settings with { Borderless = true };
            }

            settings.Save(dataFolder);
            PlayArea.Unload();
            RaylibResources.UnloadAll();
            Raylib.CloseWindow();
        }

        return exitCode;
    }

    private void ReportAllocations()
    {
        if (_measuredFrames > 0)
        {
            // A buffer that grows to a new peak allocates once; a steady frame allocates nothing.
            Log.Info($"[Window] of {_measuredFrames} steady frames {_quietFrames} allocated nothing ({_quietDraws} in drawing); {_frameBytes / _measuredFrames} B each on average, drawing {_drawBytes / _measuredFrames} B.");
        }
    }

    private void CreateModules()
    {
        foreach (var type in typeof(RaylibWindow).Assembly.GetTypes())
        {
            if (typeof(IWindowModule).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false })
            {
                _modules.Add((IWindowModule)Activator.CreateInstance(type)!);
            }
        }

        _modules.Sort((a, b) => a.Order.CompareTo(b.Order));
        foreach (var m in _modules)
        {
            m.Initialize(_host);
        }
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleBorderless();
        }
    }

    private void ToggleBorderless()
    {
        Raylib.ToggleBorderlessWindowed();
        _borderless = !_borderless;
    }

    private void DrawFrame()
    {
        if (!_drawThisFrame)
        {
            return;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The game's picture goes into the portrait play area; the debug panel draws over the whole window.
        _renderer.Draw();
        foreach (var m in _modules)
        {
            if (m.DrawsInPlayArea)
            {
                PlayArea.Begin();
                m.Draw();
                PlayArea.End();
            }
        }

        PlayArea.Present();
        foreach (var m in _modules)
        {
            if (!m.DrawsInPlayArea)
            {
                m.Draw();
            }
        }

        _frameDrawBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        if (_captureThisFrame && _options.ScreenshotPath is { } path)
        {
            SaveScreenshot(path);
        }
    }

    /// <summary>Saves what has been drawn so far this frame to a PNG file.</summary>
    internal static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            Log.Info($"[Window] screenshot saved to {full}");
        }
        else
        {
            Log.Error($"[Window] the screenshot could not be saved to {full}");
        }
    }
}
