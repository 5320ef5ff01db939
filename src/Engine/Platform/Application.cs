using R3;

namespace Engine.Platform;

/// <summary>
/// The application around the game: focus, pause (minimise) and quit notifications, and the persistent data folder.
/// The window backend (or a test) reports the changes; behaviours hear them through the application handler
/// interfaces, other code through the streams here.
/// </summary>
public static class Application
{
    private static Subject<bool> s_focus = new();
    private static Subject<bool> s_pause = new();
    private static Subject<Unit> s_quit = new();
    private static string? s_dataPath;

    public static bool IsFocused { get; private set; } = true;

    public static bool IsPaused { get; private set; }

    public static bool IsQuitting { get; private set; }

    /// <summary>True (with focus) or false (focus lost), once for each change.</summary>
    public static Observable<bool> FocusChanged => s_focus;

    /// <summary>True when the application is paused (minimised), false when it resumes.</summary>
    public static Observable<bool> PauseChanged => s_pause;

    public static Observable<Unit> Quitting => s_quit;

    /// <summary>True when the process was started without a window.</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>
    /// The folder for save files, preferences, logs and service files: a per-user folder by default,
    /// or the one given with --data-dir.
    /// </summary>
    public static string PersistentDataPath
    {
        get => s_dataPath ??= DefaultDataPath();
        set => s_dataPath = Path.GetFullPath(value);
    }

    public static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "ElementalHands");
    }

    /// <summary>Reports a focus change; nothing happens when the state is unchanged.</summary>
    public static void NotifyFocus(bool hasFocus)
    {
        if (IsFocused == hasFocus)
        {
            return;
        }

        IsFocused = hasFocus;
        EngineRuntime.Current.Loop.DispatchApplicationEvent(ApplicationEventKind.Focus, hasFocus);
        s_focus.OnNext(hasFocus);
    }

    public static void NotifyPause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        EngineRuntime.Current.Loop.DispatchApplicationEvent(ApplicationEventKind.Pause, paused);
        s_pause.OnNext(paused);
    }

    /// <summary>Reports that the application is quitting (closing the window is a focus loss and then a quit).</summary>
    public static void NotifyQuit()
    {
        if (IsQuitting)
        {
            return;
        }

        NotifyFocus(false);
        IsQuitting = true;
        EngineRuntime.Current.Loop.DispatchApplicationEvent(ApplicationEventKind.Quit, true);
        s_quit.OnNext(Unit.Default);
    }

    internal static void ResetForRuntime()
    {
        IsFocused = true;
        IsPaused = false;
        IsQuitting = false;
        s_focus.Dispose();
        s_pause.Dispose();
        s_quit.Dispose();
        s_focus = new Subject<bool>();
        s_pause = new Subject<bool>();
        s_quit = new Subject<Unit>();
    }
}
