using System.ComponentModel;
using System.Diagnostics;
using Engine.Data;
using R3;

namespace Engine.Platform;

/// <summary>The kind of device the game runs on; code that branches on phones reads it.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhone,
}

/// <summary>How the device reaches the network, as the platform reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// The application around the game: focus, pause (minimise) and quit notifications, the persistent data folder,
/// the product's name and identifier, the platform, network reachability, the device's region and opening URLs.
/// The window backend (or a test) reports the changes; behaviours hear them through the application handler
/// interfaces, other code through the streams here.
/// </summary>
public static class Application
{
    /// <summary>URL schemes <see cref="OpenURL"/> hands to the desktop opener; anything else is refused.</summary>
    public static readonly IReadOnlyList<string> AllowedUrlSchemes = ["http", "https", "market"];

    private const int MaxUrlLength = 8192;
    private static readonly List<string> s_openedUrls = new();
    private static Region? s_deviceRegion;
    private static bool s_deviceRegionKnown;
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

        return Path.Combine(root, DataFolderName);
    }

    /// <summary>The product name from assets/project.json (the executable's name before it is read).</summary>
    public static string ProductName => ProjectSettings.Current?.ProductName ?? AppDomain.CurrentDomain.FriendlyName;

    /// <summary>The application identifier (reverse domain name) from assets/project.json.</summary>
    public static string Identifier => ProjectSettings.Current?.Identifier ?? ProductName;

    /// <summary>
    /// The name of the per-user data folder: "dataFolder" in assets/project.json, else the product name's letters
    /// and digits.
    /// </summary>
    public static string DataFolderName => ProjectString("dataFolder") ?? new string(ProductName.Where(char.IsLetterOrDigit).ToArray());

    /// <summary>
    /// The prefix of the environment variables the game is switched by: "environmentPrefix" in
    /// assets/project.json, else the data folder's name in capitals and an underscore.
    /// </summary>
    public static string EnvironmentPrefix => ProjectString("environmentPrefix") ?? DataFolderName.ToUpperInvariant() + "_";

    private static string? ProjectString(string key)
        => ProjectSettings.Current is { } settings && settings.TryGetSection(key, out var value) && value.ValueKind == System.Text.Json.JsonValueKind.String
            ? value.GetString()
            : null;

    /// <summary>The platform the game runs on: desktop, unless a test plays a phone.</summary>
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>Whether the network can be reached; the services layer keeps it current.</summary>
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The device's own region setting, or null when the system names none.</summary>
    public static Region? DeviceRegion
    {
        get
        {
            if (!s_deviceRegionKnown)
            {
                s_deviceRegion = Region.FromSystem();
                s_deviceRegionKnown = true;
            }

            return s_deviceRegion;
        }

        set
        {
            s_deviceRegion = value;
            s_deviceRegionKnown = true;
        }
    }

    /// <summary>The URLs handed to the opener in this runtime, in order (tests read them).</summary>
    public static IReadOnlyList<string> OpenedUrls => s_openedUrls;

    /// <summary>
    /// Opens an http, https or store-page ("market://") URL with the desktop's opener (xdg-open, open or
    /// explorer), passing the URL as one argument and never through a shell. Any other URL is refused and
    /// logged. Headless (and so in tests) the URL is only recorded in <see cref="OpenedUrls"/>.
    /// </summary>
    /// <returns>True when the URL was accepted.</returns>
    public static bool OpenURL(string? url)
    {
        if (!TryCheckUrl(url, out var uri, out var reason))
        {
            Log.Warning($"OpenURL refused {Printable(url)}: {reason}");
            return false;
        }

        var target = uri.AbsoluteUri;
        s_openedUrls.Add(target);
        if (IsHeadless)
        {
            return true;
        }

        try
        {
            using var process = Process.Start(OpenerStartInfo(target));
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"OpenURL: the opener could not be started for {target}: {ex.Message}");
        }

        return true;
    }

    /// <summary>The opener's command line for <paramref name="url"/>: the opener program and the URL as its only argument.</summary>
    internal static ProcessStartInfo OpenerStartInfo(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    internal static bool TryCheckUrl(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "empty";
            return false;
        }

        if (url.Length > MaxUrlLength)
        {
            reason = "too long";
            return false;
        }

        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            reason = "it holds blanks or control characters";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "not an absolute URL";
            return false;
        }

        if (!AllowedUrlSchemes.Contains(parsed.Scheme))
        {
            reason = $"the scheme '{parsed.Scheme}' is not allowed";
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "no host";
            return false;
        }

        uri = parsed;
        reason = "";
        return true;
    }

    private static string Printable(string? s)
    {
        if (s is null)
        {
            return "(null)";
        }

        var shown = new string(s.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return "'" + shown + (s.Length > 200 ? "...'" : "'");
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
        Platform = RuntimePlatform.Desktop;
        InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        s_deviceRegion = null;
        s_deviceRegionKnown = false;
        s_openedUrls.Clear();
        s_focus.Dispose();
        s_pause.Dispose();
        s_quit.Dispose();
        s_focus = new Subject<bool>();
        s_pause = new Subject<bool>();
        s_quit = new Subject<Unit>();
    }
}
