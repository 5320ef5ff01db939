using System.Text.Json;
using System.Text.Json.Nodes;

namespace Services;

/// <summary>
/// The record of what the real services would have received and answered: one JSON object a line, with the
/// service, "call" or "event", its name and its arguments, the frame and the real clock. Values whose name
/// ends in "key", "token" (the attribution app and event tokens) or "transactionId" are masked, so no secret or
/// purchase id reaches the file.
/// </summary>
public sealed class CallLog : IDisposable
{
    private readonly Lock _lock = new();
    private readonly StreamWriter? _writer;
    private readonly List<JsonObject> _lines = new();
    private readonly ServiceDispatcher _dispatcher;

    /// <summary>The most lines kept in memory; the file keeps all of them.</summary>
    private const int MaxLinesKept = 10_000;

    public CallLog(string path, ServiceDispatcher dispatcher)
    {
        Path = path;
        _dispatcher = dispatcher;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"[Services] the call log {path} cannot be written: {ex.Message}");
        }
    }

    public string Path { get; }

    /// <summary>The lines written since this log opened (the latest ones in a long run), oldest first.</summary>
    public IReadOnlyList<JsonObject> Lines
    {
        get
        {
            lock (_lock)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>Records a call the game made on a service.</summary>
    public void Call(string service, string name, object? args = null) => Write(service, "call", name, args);

    /// <summary>Records a callback or notice a service raised for the game.</summary>
    public void Event(string service, string name, object? args = null) => Write(service, "event", name, args);

    private void Write(string service, string kind, string name, object? args)
    {
        var line = new JsonObject
        {
            ["service"] = service,
            [kind] = name,
        };
        if (args is not null)
        {
            var node = JsonSerializer.SerializeToNode(args, ServiceSettings.Json);
            if (node is JsonObject o)
            {
                Mask(o);
            }

            line["args"] = node;
        }

        bool main = _dispatcher.IsMainThread;
        if (main)
        {
            line["frame"] = Engine.Time.FrameCount;
            line["time"] = Math.Round(Engine.Time.UnscaledElapsed, 4);
        }

        var text = line.ToJsonString();
        lock (_lock)
        {
            if (_lines.Count >= MaxLinesKept)
            {
                _lines.RemoveRange(0, MaxLinesKept / 10);
            }

            _lines.Add(line);
            _writer?.WriteLine(text);
        }
    }

    private static void Mask(JsonObject o)
    {
        foreach (var (k, v) in o.ToArray())
        {
            if (IsSecret(k) && v is JsonValue)
            {
                o[k] = "***";
            }
            else if (v is JsonObject inner)
            {
                Mask(inner);
            }
        }
    }

    /// <summary>Argument names whose values are never written in the clear: keys, tokens and transaction ids.</summary>
    internal static bool IsSecret(string name)
        => name.EndsWith("key", StringComparison.OrdinalIgnoreCase) || name.EndsWith("token", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("transactionId", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
        }
    }
}
