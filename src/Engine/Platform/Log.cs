using System.Globalization;

namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log; <paramref name="Exception"/> is the exception the line reports, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, Exception? Exception = null);

/// <summary>
/// The engine's log: to the console, to a file in the data folder once one is set, and to any listener.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly Lock s_lock = new();
    private static StreamWriter? s_file;
    private static readonly List<Action<LogEntry>> s_listeners = new();

    /// <summary>Lines below this level are not written to the console (they still reach the file and listeners).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>An error line whose text the caller words itself, reporting <paramref name="exception"/>.</summary>
    public static void Error(string message, Exception exception, object? context = null) => Write(LogLevel.Error, message, context, exception);

    /// <summary>Logs a caught exception: "Type: message Stack: trace".</summary>
    public static void Exception(Exception ex, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(ex);
        Write(LogLevel.Error, Describe(ex), context, ex);
    }

    /// <summary>Logs a caught exception after what was being done: "what: Type: message Stack: trace".</summary>
    public static void Exception(string what, Exception ex, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(ex);
        Write(LogLevel.Error, $"{what}: {Describe(ex)}", context, ex);
    }

    /// <summary>Receives every line until the returned handle is disposed.</summary>
    public static IDisposable Listen(Action<LogEntry> listener)
    {
        lock (s_lock)
        {
            s_listeners.Add(listener);
        }

        return new Unlisten(listener);
    }

    /// <summary>Writes the log to <paramref name="path"/> from now on, keeping the previous file as "*.prev.log".</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path))
                {
                    File.Move(path, Path.ChangeExtension(path, ".prev.log"), overwrite: true);
                }

                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[Log] cannot write the log file {path}: {ex.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    private static string Describe(Exception ex) => $"{ex.GetType().Name}: {ex.Message} Stack: {ex.StackTrace}";

    private static void Write(LogLevel level, string message, object? context, Exception? exception = null)
    {
        string? ctx = context switch
        {
            null => null,
            Component c => $"{c.GetType().Name} on {PathOf(c.OwnerObject)}",
            SceneObject so => PathOf(so),
            _ => context.ToString(),
        };
        var entry = new LogEntry(level, message, ctx, exception);
        lock (s_lock)
        {
            string line = ctx is null ? $"[{Tag(level)}] {message}" : $"[{Tag(level)}] {message} (at {ctx})";
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            }

            s_file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {line}"));
            foreach (var l in s_listeners)
            {
                l(entry);
            }
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };

    private static string PathOf(SceneObject? so)
    {
        if (so is null)
        {
            return "(detached)";
        }

        var parts = new List<string>();
        for (var t = so.Transform; t is not null; t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    private sealed class Unlisten(Action<LogEntry> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (s_lock)
            {
                s_listeners.Remove(listener);
            }
        }
    }
}
