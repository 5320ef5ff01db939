/*
 * Forwards messages to the engine's log. The Conditional attribute makes the compiler drop each
 * call, along with the evaluation of its arguments, wherever the calling code is built without
 * DEBUG, so no argument may carry a side effect the game needs.
 */
using System.Numerics;
using Engine;
using R3;

namespace Utility;

/// <summary>A logging facade whose calls exist only in debug builds.</summary>
public static class C
{
    [System.Diagnostics.Conditional("DEBUG")]
    public static void Log(string message, object? context = null) => Engine.Log.Info(message, context);

    [System.Diagnostics.Conditional("DEBUG")]
    public static void LogFormat(string format, params object[] args) => Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    [System.Diagnostics.Conditional("DEBUG")]
    public static void LogWarning(string message, object? context = null) => Engine.Log.Warning(message, context);

    [System.Diagnostics.Conditional("DEBUG")]
    public static void LogError(string message, object? context = null) => Engine.Log.Error(message, context);
}
