using Engine;

namespace Utility;

/// <summary>The game's error line for an exception it catches at one object and goes on after.</summary>
public static class GameLog
{
    /// <summary>Logs "<paramref name="prefix"/> Unhandled ex:: message Stack: trace" as an error that keeps the exception.</summary>
    public static void Unhandled(string prefix, Exception ex, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(ex);
        Log.Error($"{prefix} Unhandled ex:: {ex.Message} Stack: {ex.StackTrace}", ex, context);
    }
}
