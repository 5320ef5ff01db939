using System.Globalization;
using Engine;
using Engine.Platform;

namespace Veskel.OrrinSDK;

/// <summary>
/// The publisher layer's logger: information, warning and error lines "{date time} - Orrin SDK/{tag}: {message}"
/// through the engine's log. Outside a device build a line is written only when the level allows it. Secrets
/// never go through it in the clear: <see cref="Mask"/> shortens an id or token to its last characters.
/// </summary>
public static class VeskelLog
{
    public const string TAG = "Orrin SDK";

    private static VeskelLogLevel _logLevel = VeskelLogLevel.ERROR;
    private static bool s_enabled = true;

    static VeskelLog() => EngineRuntime.Created += _ =>
    {
        _logLevel = VeskelLogLevel.ERROR;
        s_enabled = true;
    };

    public static VeskelLogLevel LogLevel => _logLevel;

    public static void Initialize(VeskelLogLevel level)
    {
        _logLevel = level;
        EnableLogs();
    }

    public static void EnableLogs() => s_enabled = true;

    public static void DisableLogs() => s_enabled = false;

    public static bool IsLogsEnabled() => s_enabled;

    public static void Log(string tag, string message)
    {
        if (Writes(VeskelLogLevel.DEBUG))
        {
            Engine.Log.Info(Format(tag, message));
        }
    }

    public static void LogW(string tag, string message)
    {
        if (Writes(VeskelLogLevel.WARNING))
        {
            Engine.Log.Warning(Format(tag, message));
        }
    }

    public static void LogE(string tag, string message)
    {
        if (Writes(VeskelLogLevel.ERROR))
        {
            Engine.Log.Error(Format(tag, message));
        }
    }

    public static string Format(string tag, string message)
        => string.Format(CultureInfo.InvariantCulture, "{0} - {1}/{2}: {3}", TimeProvider.System.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), TAG, tag, message);

    /// <summary>An id or token as it may appear in a log: "***" and, for a long one, its last four characters.</summary>
    public static string Mask(string? secret)
        => string.IsNullOrEmpty(secret) ? "(none)" : secret.Length > 8 ? "***" + secret[^4..] : "***";

    private static bool Writes(VeskelLogLevel level) => s_enabled && (Application.Platform != RuntimePlatform.Desktop || _logLevel >= level);
}
